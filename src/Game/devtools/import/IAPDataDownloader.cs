/*
 * Turns the rows of the store sheet into prize records and writes them as one JSON list; Import
 * finds the sheet and ParseValuesFile maps its columns by fixed position.
 */
using Caprivolt.Game.Board;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.DevTools;

/// <summary>Writes the store prize list from the master spreadsheet's sheet "IAPs".</summary>
public sealed class IAPDataDownloader(ISheetDrive drive, ImportFolders folders, string documentId)
    : SheetImportTool(drive, folders, documentId)
{
    protected override string WorkingFolder => "masterFileSheets";

    protected override void Import(IReadOnlyList<DriveSheet> sheets)
    {
        var sheet = Wanted(sheets, MasterSheets.IAPS);
        // Without the sheet nothing is written, so the existing prize file stays.
        if (sheet is null) return;
        WriteAll([(folders.Packaged(MasterSheets.IAPS_FILE), BoardJson.ToCompactJson(ParseValuesFile(SheetTable.From(sheet))))]);
    }

    public static List<IAPProductPrizesGO> ParseValuesFile(SheetTable t)
    {
        var list = new List<IAPProductPrizesGO>();
        foreach (int r in MasterSheets.DataRows(t, endMarker: true))
        {
            // The column numbers repeat the order of MasterSheets.IapColumns, in which power-ups
            // and boosters are mixed: powerup4 is column 3 and powerup1 column 4. Moving a column
            // means changing both places.
            list.Add(new IAPProductPrizesGO
            {
                bundleName = t.Cell(r, 0),
                coins = t.Integer(r, 1),
                infiniteLivesTime = t.Decimal(r, 2),
                powerup4 = t.Integer(r, 3),
                powerup1 = t.Integer(r, 4),
                booster3 = t.Integer(r, 5),
                powerup2 = t.Integer(r, 6),
                powerup3 = t.Integer(r, 7),
                booster1 = t.Integer(r, 8),
                booster2 = t.Integer(r, 9),
                discount = t.Decimal(r, 10),
            });
        }
        return list;
    }
}
