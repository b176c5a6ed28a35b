/*
 * Gives each import test its own folder tree under the system's temporary folder, with helpers to
 * write input, read results and run a tool. The constructor creates the three folders, so tools
 * and tests can use them at once, and Dispose deletes the whole tree. The new Guid in the root
 * name keeps tests that run at the same time apart.
 */
using System.Text;
using Caprivolt.Game.DevTools;
using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.Tests.Import;

/// <summary>A temporary sheets folder, packaged data folder and writable folder for one import test.</summary>
internal sealed class SheetsFixture : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "caprivolt-import-" + Guid.NewGuid().ToString("N"));
    public string Sheets => Path.Combine(Root, "sheets");
    public string Data => Path.Combine(Root, "data");
    public string Writable => Path.Combine(Root, "writable");
    public ImportFolders Folders => new(Data, Writable);
    public LocalSheetDrive Drive => new(Sheets);

    public SheetsFixture()
    {
        Directory.CreateDirectory(Sheets);
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Writable);
    }

    /// <summary>Writes a sheet of the document; each row is its cells.</summary>
    public void Sheet(string document, string name, params string[][] rows)
    {
        Directory.CreateDirectory(Path.Combine(Sheets, document));
        // A document is a folder and a sheet is a CSV file in it, so writing the same name again
        // replaces the sheet.
        File.WriteAllBytes(Path.Combine(Sheets, document, name + ".csv"), SheetCsv.Write(rows));
    }

    public void DataFile(string relative, string text)
    {
        var path = Path.Combine(Data, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Null means the file does not exist, which lets a test tell "not written" from "written
    /// empty".
    /// </summary>
    public string? ReadData(string relative)
    {
        var path = Path.Combine(Data, relative);
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
    }

    /// <summary>Runs a tool to its callback; the callback must have run.</summary>
    public static bool Run(SheetImportTool tool)
    {
        // Null until the callback runs, so a tool that returns without calling back fails the
        // assertion below instead of passing for a plain false.
        bool? result = null;
        tool.downloadTextFiles(ok => result = ok);
        Assert.NotNull(result);
        return result!.Value;
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error is left behind, so that cleanup
        // does not fail a test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
