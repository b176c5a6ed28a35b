/*
 * Turns a CSV export of a spreadsheet into the packaged task file. A run starts in
 * downloadTaskConfigFiles, which asks the drive for the export; Finish then saves the bytes,
 * parses them, fills the gaps and writes the JSON. The outcome reaches the caller as a bool, with
 * the details left in error or written. The busy flag spans the run, so runs do not overlap.
 */
using System.Text;
using Caprivolt.Engine;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Platform.Drive;
using Newtonsoft.Json;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// Regenerates "tasks/tasks.json" from the task spreadsheet's CSV export. The old file stays until
/// the whole export has converted.
/// </summary>
public sealed class TasksConfigDownloader(ISheetDrive drive, ImportFolders folders, string spreadsheetFileId)
{
    public const string TASKS_FILE = "tasks/tasks.json";

    public readonly bool isReady = true;
    public string spreadsheetFileId = spreadsheetFileId;
    public bool busy;

    /// <summary>Why the last run failed, or null.</summary>
    public string? error;

    /// <summary>The file the last run wrote, or null.</summary>
    public string? written;

    public void downloadTaskConfigFiles(Action<bool> callback)
    {
        // A refused call leaves error and written alone, since they belong to the run in progress.
        if (busy)
        {
            callback(false);
            return;
        }
        // Set before the export is requested: a drive that called back before returning would
        // otherwise have its cleared flag set again.
        busy = true;
        error = null;
        written = null;
        if (!drive.ExportCsv(spreadsheetFileId, bytes => callback(Finish(bytes))))
        {
            Fail($"the export of {spreadsheetFileId} cannot start (no sheets folder)");
            busy = false;
            callback(false);
        }
    }

    public static TasksConfigGO createTasksConfig(string? csv) => TaskCsv.createTasksConfig(csv);

    /// <summary>The definitions as indented JSON with every field: absent texts as "", absent lists as [].</summary>
    public static string ToFullJson(TasksConfigGO config)
    {
        // The round trip through JSON makes a deep copy, so filling in defaults leaves the
        // caller's config unchanged.
        var copy = JsonConvert.DeserializeObject<TasksConfigGO>(JsonConvert.SerializeObject(config))!;
        copy.tasks ??= new();
        foreach (var t in copy.tasks) Complete(t);
        // A fixed line ending gives the same text on every platform.
        using var text = new StringWriter { NewLine = "\n" };
        JsonSerializer.Create(new JsonSerializerSettings { Formatting = Formatting.Indented }).Serialize(text, copy);
        return text.ToString();
    }

    private static void Complete(TaskConfigGO t)
    {
        t.id ??= "";
        t.iconUrl ??= "";
        t.title ??= "";
        t.requirements ??= new();
        t.objectives ??= new();
        t.rewards ??= new();
        // Relies on requirements having been created just above, as the lists below rely on
        // objectives.
        t.requirements.completedTasks ??= new();
        var o = t.objectives;
        o.destroyNormalPieces ??= new();
        o.destroySpecialPieces ??= new();
        foreach (var p in o.destroySpecialPieces) p.pieceId ??= "";
        o.usePowerups ??= new();
        o.useBoosters ??= new();
        o.useBoosterCombinations ??= new();
        o.completeLevelsWithHero ??= new();
    }

    private bool Finish(byte[]? bytes)
    {
        try
        {
            if (bytes is null)
            {
                Fail($"document {spreadsheetFileId} could not be exported");
                return false;
            }
            var copy = folders.Writable("tasks.csv");
            SheetFiles.WriteAtomically(copy, bytes);
            // Reading the saved copy back as text also drops a leading byte order mark, which
            // would otherwise stick to the first cell.
            var config = TaskCsv.createTasksConfig(File.ReadAllText(copy, Encoding.UTF8));
            var path = folders.Packaged(TASKS_FILE);
            // ToFullJson runs before WriteText is entered, so a failed conversion leaves the old
            // file in place.
            ImportOutput.WriteText(path, ToFullJson(config));
            written = path;
            return true;
        }
        catch (Exception e) when (e is SheetImportException or IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
            return false;
        }
        finally
        {
            // Cleared before the caller's callback runs, so that callback may start another run.
            busy = false;
        }
    }

    private void Fail(string message)
    {
        error = message;
        World.CurrentOrNull?.Log.Error("task import failed: " + message);
    }
}
