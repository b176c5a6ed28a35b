/*
 * Turns two sheets of the master spreadsheet into the level value list and the list of difficulty
 * adjustments. Import looks up both sheets, parses them through MasterSheets.DataRows, and then
 * writes each table that was found and reloads the running manager. A sheet that is not found
 * skips its table only.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// Writes the two tables of the dynamic difficulty from the master spreadsheet's sheets "Dificultad
/// dinámica" and "Parámetros Dif Dinámica"; the running difficulty manager reloads after each.
/// </summary>
public sealed class DynamicDifficultyValuesDownloader(ISheetDrive drive, ImportFolders folders, string documentId)
    : SheetImportTool(drive, folders, documentId)
{
    protected override string WorkingFolder => "masterFileSheets";

    protected override void Import(IReadOnlyList<DriveSheet> sheets)
    {
        var valuesSheet = Wanted(sheets, MasterSheets.LEVEL_VALUES);
        var actionsSheet = Wanted(sheets, MasterSheets.ACTIONS);
        // Both sheets are parsed before either file is written, so an exception from the second
        // sheet also leaves the first file as it was.
        var values = valuesSheet is null ? null : ParseValuesFile(SheetTable.From(valuesSheet));
        var actions = actionsSheet is null ? null : ParseActionsFile(SheetTable.From(actionsSheet));
        if (values is not null)
        {
            WriteAll([(folders.Packaged(MasterSheets.LEVEL_VALUES_FILE), BoardJson.ToCompactJson(values))]);
            Reload();
        }
        if (actions is not null)
        {
            WriteAll([(folders.Packaged(MasterSheets.ACTIONS_FILE), BoardJson.ToCompactJson(actions))]);
            Reload();
        }
    }

    /// <summary>
    /// Only column B is read, so a value's place in the list comes from the row order and not from
    /// the level in column A; blank rows take no place.
    /// </summary>
    public static List<float> ParseValuesFile(SheetTable t)
        => MasterSheets.DataRows(t, endMarker: false).Select(r => t.Decimal(r, 1)).ToList();

    public static List<DifficultyAdjust> ParseActionsFile(SheetTable t)
    {
        var list = new List<DifficultyAdjust>();
        foreach (int r in MasterSheets.DataRows(t, endMarker: false))
        {
            // Columns C and D are not read. An adjustment name that is not in AdjustTypes,
            // compared with case, gives 0.
            list.Add(new DifficultyAdjust
            {
                value = t.Decimal(r, 0, dashIsZero: true),
                adjustType = MasterSheets.AdjustTypes.GetValueOrDefault(t.Cell(r, 1)),
                parameter1 = t.Decimal(r, 4, dashIsZero: true),
                parameter2 = t.Decimal(r, 5, dashIsZero: true),
                parameter3 = t.Decimal(r, 6, dashIsZero: true),
            });
        }
        return list;
    }

    private static void Reload()
    {
        // An import can run without a game world or a difficulty manager; the files are then
        // written and nothing is reloaded.
        if (World.CurrentOrNull is not null) DynamicDifficultyManager.instance?.Init();
    }
}
