/*
 * Turns each data row of the score sheet into one level's star thresholds and writes them as a
 * JSON list, leaving the existing file alone when the sheet is not found.
 */
using Caprivolt.Game.Board;
using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.DevTools;

/// <summary>Writes the star thresholds per level from the master spreadsheet's sheet "Puntajes".</summary>
public sealed class LevelScoresDownloader(ISheetDrive drive, ImportFolders folders, string documentId)
    : SheetImportTool(drive, folders, documentId)
{
    protected override string WorkingFolder => "masterFileSheets";

    protected override void Import(IReadOnlyList<DriveSheet> sheets)
    {
        var sheet = Wanted(sheets, MasterSheets.SCORES);
        if (sheet is null) return;
        WriteAll([(folders.Packaged(MasterSheets.SCORES_FILE), BoardJson.ToCompactJson(ParseValuesFile(SheetTable.From(sheet))))]);
    }

    public static List<LevelScoreGO> ParseValuesFile(SheetTable t)
    {
        var list = new List<LevelScoreGO>();
        // Each record takes its level from column A, so a skipped blank row does not shift the
        // levels after it.
        foreach (int r in MasterSheets.DataRows(t, endMarker: true))
            list.Add(new LevelScoreGO { level = t.Integer(r, 0), oneStar = t.Integer(r, 1), twoStars = t.Decimal(r, 2), threeStars = t.Decimal(r, 3) });
        return list;
    }
}
