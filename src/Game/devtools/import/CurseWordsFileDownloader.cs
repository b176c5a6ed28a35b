using System.Text;
using Caprivolt.Game.Social;
using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// Writes the word filter's list "cursewords/cursewords.txt" from every sheet of the word-filter
/// spreadsheet, in sheet order: each row's cells joined, followed by ";". Every row is an entry.
/// </summary>
public sealed class CurseWordsFileDownloader(ISheetDrive drive, ImportFolders folders, string documentId = "")
    : SheetImportTool(drive, folders, documentId)
{
    protected override string WorkingFolder => "cursewords";

    public void downloadFile(string fileId, Action<bool> callback)
    {
        spreadsheetFileId = fileId;
        Start(fileId, callback);
    }

    protected override void Import(IReadOnlyList<DriveSheet> sheets)
    {
        var text = new StringBuilder();
        foreach (var sheet in sheets) text.Append(parseSheet(SheetTable.From(sheet)));
        WriteAll([(folders.Packaged(CurseWordsManager.WORDS_FILE), text.ToString())]);
    }

    /// <summary>
    /// The entries of one sheet. The filter compares lower-cased words with the entries as they stand,
    /// and an empty entry refuses every word of one letter, so an empty row or a capital letter fails
    /// the sheet, as does a ";" or a line break, which would split the entry.
    /// </summary>
    public static string parseSheet(SheetTable t)
    {
        var text = new StringBuilder();
        for (int r = 0; r < t.Rows.Count; r++)
        {
            var entry = string.Concat(t.Rows[r]);
            if (entry.Length == 0) throw new SheetImportException($"{t.Where(r, 0)}: an empty row would refuse every one-letter word");
            if (entry != entry.ToLowerInvariant()) throw new SheetImportException($"{t.Where(r, 0)}: '{entry}' has a capital letter and would match nothing");
            if (entry.AsSpan().IndexOfAny(";\r\n") >= 0) throw new SheetImportException($"{t.Where(r, 0)}: '{entry}' holds ';' or a line break");
            text.Append(entry).Append(';');
        }
        return text.ToString();
    }
}
