/*
 * Tests the import of the word list, which joins the sheets of one document into a single text of
 * entries that each end in ";". Run drives the tool to its callback, and the tests compare the
 * resulting file or check that a bad entry leaves the old one in place.
 */
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Social;

namespace Caprivolt.Game.Tests.Import;

public class WordListImportTests
{
    private static bool Run(SheetsFixture f, out CurseWordsFileDownloader tool)
    {
        tool = new CurseWordsFileDownloader(f.Drive, f.Folders);
        bool? result = null;
        tool.downloadFile("words", ok => result = ok);
        return result!.Value;
    }

    [Fact]
    public void Rows_become_entries_and_sheets_follow_in_file_name_order()
    {
        using var f = new SheetsFixture();
        // Sheet b is written first but its entry comes last, because the file name decides. The
        // cells of a row are joined, so "x" and "y" give "xy".
        f.Sheet("words", "b", ["x", "y"]);
        f.Sheet("words", "a", ["a"], ["b"], ["c"]);
        Assert.True(Run(f, out _));
        Assert.Equal("a;b;c;xy;\n", f.ReadData(CurseWordsManager.WORDS_FILE));
    }

    [Fact]
    public void No_sheets_write_only_a_line_end()
    {
        using var f = new SheetsFixture();
        // The document folder is made by hand, since it normally comes into being with its first
        // sheet.
        Directory.CreateDirectory(Path.Combine(f.Sheets, "words"));
        Assert.True(Run(f, out _));
        Assert.Equal("\n", f.ReadData(CurseWordsManager.WORDS_FILE));
    }

    /// <summary>
    /// The ";" ends an entry in the stored list, so "a;b" would come back as two words.
    /// </summary>
    [Theory]
    [InlineData("", "empty row")]
    [InlineData("Bad", "capital")]
    [InlineData("a;b", "';'")]
    public void An_entry_the_filter_would_misread_fails_and_keeps_the_old_list(string entry, string reason)
    {
        using var f = new SheetsFixture();
        f.DataFile(CurseWordsManager.WORDS_FILE, "old;\n");
        f.Sheet("words", "a", ["a"], [entry], ["c"]);
        Assert.False(Run(f, out var tool));
        Assert.Contains("a row 2 column A", tool.error);
        Assert.Contains(reason, tool.error);
        Assert.Equal("old;\n", f.ReadData(CurseWordsManager.WORDS_FILE));
    }
}
