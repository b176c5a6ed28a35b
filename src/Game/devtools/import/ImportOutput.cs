using System.Text;
using Caprivolt.Game.Board;
using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.DevTools;

/// <summary>How the importers write: UTF-8, one line end closing the file, through a temporary file and a move.</summary>
public static class ImportOutput
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> closed by exactly one line end.</summary>
    public static void WriteText(string path, string text) => WriteRaw(path, text.TrimEnd('\n') + "\n");

    /// <summary>Writes the text as it is.</summary>
    public static void WriteRaw(string path, string text) => SheetFiles.WriteAtomically(path, Utf8.GetBytes(text));

    /// <summary>JSON without null and default members, closed by a line end.</summary>
    public static void WriteCompactJson(string path, object value) => WriteText(path, BoardJson.ToCompactJson(value));

    /// <summary>JSON with every member, closed by a line end.</summary>
    public static void WriteFullJson(string path, object value) => WriteText(path, BoardJson.ToFullJson(value));

    /// <summary>Replaces the folder's content with the sheets, each under its plain file name; other names are refused.</summary>
    public static void WorkingCopies(string folder, IEnumerable<DriveSheet> sheets)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        foreach (var sheet in sheets)
        {
            if (!SheetFiles.IsPlainName(sheet.FileName)) throw new SheetImportException($"sheet file name '{sheet.FileName}' is not a plain file name");
            File.WriteAllBytes(Path.Combine(folder, sheet.FileName), sheet.Content);
        }
    }
}
