using System.Text;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// The text import: each sheet of the translations spreadsheet is a text table, written as
/// "localization/&lt;table&gt;_&lt;Language&gt;.properties" per language column, in row order. Sheets whose
/// name holds "dialogues" are the story's script, written by <see cref="DialogFileManager"/> into the
/// writable folder. Nothing is written unless every sheet converts.
/// </summary>
public sealed class TextSheetsDownloader(ISheetDrive drive, ImportFolders folders, string documentId)
    : SheetImportTool(drive, folders, documentId)
{
    public const string DIALOGUES = "dialogues";

    /// <summary>The text tables of the last run, in sheet order (dialogue sheets excluded).</summary>
    public readonly List<string> tables = new();

    protected override string WorkingFolder => "translationsSheets";

    protected override void Import(IReadOnlyList<DriveSheet> sheets)
    {
        tables.Clear();
        var outputs = new List<(string, string)>();
        var dialogues = new List<DialogsGO.Level>();
        bool anyDialogues = false;
        foreach (var sheet in sheets)
        {
            var table = SheetTable.From(sheet);
            if (sheet.Name.Contains(DIALOGUES, StringComparison.Ordinal))
            {
                dialogues.AddRange(DialogFileManager.parseSheet(table));
                anyDialogues = true;
                continue;
            }
            if (!SheetFiles.IsPlainName(table.Name)) throw new SheetImportException($"sheet name '{table.Name}' cannot name a file");
            foreach (var (language, text) in ParseTextSheet(table))
                outputs.Add((folders.Packaged($"localization/{table.Name}_{language}.properties"), text));
            tables.Add(table.Name);
        }
        DialogFileManager.Check(dialogues);
        foreach (var (path, text) in outputs)
        {
            ImportOutput.WriteRaw(path, text);
            written.Add(path);
        }
        if (anyDialogues) written.AddRange(DialogFileManager.Write(dialogues, folders.WritableFolder));
    }

    /// <summary>
    /// The text of each language file of the sheet: header columns 0 and 1 are titles, every later
    /// filled header cell names a language. A key or text that the text format cannot hold (an "=",
    /// a line break), a text in a column without a language, or a text without a key fails the sheet.
    /// </summary>
    public static List<(string language, string text)> ParseTextSheet(SheetTable t)
    {
        if (t.Rows.Count == 0) return [];
        var header = t.Rows[0];
        int last = header.Length - 1;
        while (last >= 2 && header[last].Length == 0) last--;
        var languages = new List<string>();
        for (int c = 2; c <= last; c++)
        {
            if (!SheetFiles.IsPlainName(header[c]) || header[c].Contains('_'))
                throw new SheetImportException($"{t.Where(0, c)}: '{header[c]}' does not name a language");
            languages.Add(header[c]);
        }
        var files = languages.Select(_ => new StringBuilder()).ToList();
        for (int r = 1; r < t.Rows.Count; r++)
        {
            var key = t.Cell(r, 0);
            for (int c = 2; c < t.Rows[r].Length; c++)
            {
                var text = t.Rows[r][c];
                if (text.Length == 0) continue;
                if (c - 2 >= languages.Count) throw new SheetImportException($"{t.Where(r, c)}: a text in a column without a language");
                if (key.Length == 0) throw new SheetImportException($"{t.Where(r, c)}: a text without a key");
                if (CannotHold(key)) throw new SheetImportException($"{t.Where(r, 0)}: a key holding '=' or a line break");
                if (CannotHold(text)) throw new SheetImportException($"{t.Where(r, c)}: a text holding '=' or a line break");
                files[c - 2].Append(key).Append('=').Append(text).Append('\n');
            }
        }
        return languages.Select((l, i) => (l, files[i].ToString())).ToList();
    }

    // The text reader cuts a line at "=" and at line ends.
    private static bool CannotHold(string text) => text.AsSpan().IndexOfAny("=\r\n") >= 0;
}
