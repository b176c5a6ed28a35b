using Caprivolt.Engine;
using Caprivolt.Platform.Drive;
using Newtonsoft.Json;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// One import from a spreadsheet document: refused while one is under way, the sheets exported and
/// copied into a working folder (emptied first), converted, then written. Nothing is written when
/// any sheet fails to convert, and each file is replaced whole. The callback gets the outcome.
/// </summary>
public abstract class SheetImportTool
{
    protected readonly ISheetDrive drive;
    protected readonly ImportFolders folders;

    /// <summary>An import of this object is under way.</summary>
    public bool busy;

    /// <summary>The spreadsheet's document id.</summary>
    public string spreadsheetFileId;

    /// <summary>The files the last run wrote (full paths).</summary>
    public readonly List<string> written = new();

    /// <summary>The wanted sheets the last run did not find (no failure).</summary>
    public readonly List<string> missing = new();

    /// <summary>Why the last run failed, or null.</summary>
    public string? error;

    protected SheetImportTool(ISheetDrive drive, ImportFolders folders, string documentId)
    {
        this.drive = drive;
        this.folders = folders;
        spreadsheetFileId = documentId;
    }

    /// <summary>The working folder in the writable data folder.</summary>
    protected abstract string WorkingFolder { get; }

    /// <summary>Converts the sheets and writes the outputs; throws <see cref="SheetImportException"/> on a sheet that does not convert.</summary>
    protected abstract void Import(IReadOnlyList<DriveSheet> sheets);

    public void downloadTextFiles(Action<bool> callback) => Start(spreadsheetFileId, callback);

    protected void Start(string documentId, Action<bool> callback)
    {
        if (busy)
        {
            callback(false);
            return;
        }
        busy = true;
        written.Clear();
        missing.Clear();
        error = null;
        bool started = drive.ExportSheets(documentId, sheets => callback(Finish(documentId, sheets)));
        if (!started)
        {
            Fail($"the export of {documentId} cannot start (no sheets folder)");
            busy = false;
            callback(false);
        }
    }

    private bool Finish(string documentId, IReadOnlyList<DriveSheet>? sheets)
    {
        try
        {
            if (sheets is null)
            {
                Fail($"document {documentId} could not be exported");
                return false;
            }
            ImportOutput.WorkingCopies(folders.Writable(WorkingFolder), sheets);
            Import(sheets);
            return true;
        }
        catch (Exception e) when (e is SheetImportException or IOException or UnauthorizedAccessException or JsonException)
        {
            Fail(e.Message);
            return false;
        }
        finally
        {
            busy = false;
        }
    }

    private void Fail(string message)
    {
        error = message;
        World.CurrentOrNull?.Log.Error($"{GetType().Name}: import failed: {message}");
    }

    /// <summary>Writes the prepared outputs, each whole, and lists them.</summary>
    protected void WriteAll(IEnumerable<(string path, string text)> outputs)
    {
        foreach (var (path, text) in outputs)
        {
            ImportOutput.WriteText(path, text);
            written.Add(path);
        }
    }

    /// <summary>The first sheet whose name holds <paramref name="name"/>, or null (and it is listed as missing).</summary>
    protected DriveSheet? Wanted(IReadOnlyList<DriveSheet> sheets, string name)
    {
        var sheet = sheets.FirstOrDefault(s => s.Name.Contains(name, StringComparison.Ordinal));
        if (sheet is null) missing.Add(name);
        return sheet;
    }
}
