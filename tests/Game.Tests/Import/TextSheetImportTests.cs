/*
 * Tests the import of translation sheets, where column A is the key, column B holds notes and each
 * further column is a language named by its header. Each sheet becomes one properties file per
 * language, named from the sheet and the language, with key=text lines. The failure tests check
 * that a bad cell or header is refused, and the last test uses a held drive to overlap two runs.
 */
using Caprivolt.Game.DevTools;

namespace Caprivolt.Game.Tests.Import;

public class TextSheetImportTests
{
    private static readonly string[] Header = ["key", "notes", "English", "Spanish", "French"];

    [Fact]
    public void Each_language_gets_its_lines_in_row_order_and_an_empty_cell_gives_no_line()
    {
        using var f = new SheetsFixture();
        // The empty French cell leaves b.key out of the French file only, while only.key has no
        // text at all and appears nowhere. Notes are not exported, and ";" and "|" pass through
        // unchanged.
        f.Sheet("tr", "misc", Header,
            ["b.key", "a note", "Bee", "Abeja", ""],
            ["only.key", "", "", "", ""],
            ["a.key", "", "A; b | c", "Á", "À"]);
        var tool = new TextSheetsDownloader(f.Drive, f.Folders, "tr");
        Assert.True(SheetsFixture.Run(tool));
        Assert.Equal("b.key=Bee\na.key=A; b | c\n", f.ReadData("localization/misc_English.properties"));
        Assert.Equal("b.key=Abeja\na.key=Á\n", f.ReadData("localization/misc_Spanish.properties"));
        Assert.Equal("a.key=À\n", f.ReadData("localization/misc_French.properties"));
        Assert.Equal(["misc"], tool.tables);
    }

    /// <summary>
    /// An "=" in a key or a text, or a line break in a text, is refused in a format of key=text
    /// lines. In the last case the key is missing, and the error names column C, the first cell
    /// with text in that row.
    /// </summary>
    [Theory]
    [InlineData("a=b", "text", "misc row 3 column A")]
    [InlineData("key", "x = y", "misc row 3 column D")]
    [InlineData("key", "two\nlines", "misc row 3 column D")]
    [InlineData("", "no key", "misc row 3 column C")]
    public void A_cell_the_text_format_cannot_hold_fails_naming_it_and_writes_nothing(string key, string text, string where)
    {
        using var f = new SheetsFixture();
        f.DataFile("localization/misc_English.properties", "old=1\n");
        f.Sheet("tr", "misc", Header, ["fine", "", "Fine", "", ""], [key, "", "ok", text, ""]);
        // This sheet is valid, yet its files must not appear either: one bad cell stops the
        // writing for the whole document.
        f.Sheet("tr", "other", Header, ["k", "", "K", "", ""]);
        var tool = new TextSheetsDownloader(f.Drive, f.Folders, "tr");
        Assert.False(SheetsFixture.Run(tool));
        Assert.Contains(where, tool.error);
        Assert.Equal("old=1\n", f.ReadData("localization/misc_English.properties"));
        Assert.Null(f.ReadData("localization/other_English.properties"));
    }

    /// <summary>
    /// The language becomes part of a file name such as misc_English.properties, so path parts are
    /// refused, and so is the underscore that separates table and language there.
    /// </summary>
    [Theory]
    [InlineData("../../escape")]
    [InlineData("Eng_lish")]
    public void A_header_that_cannot_name_a_language_file_fails(string language)
    {
        using var f = new SheetsFixture();
        f.Sheet("tr", "misc", ["key", "notes", language], ["k", "", "v"]);
        Assert.False(SheetsFixture.Run(new TextSheetsDownloader(f.Drive, f.Folders, "tr")));
        // The search covers the whole temporary tree, so a file that landed outside the
        // localization folder would be found too.
        Assert.Empty(Directory.GetFiles(f.Root, "*.properties", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_text_past_the_last_language_fails()
    {
        using var f = new SheetsFixture();
        // The header ends at column C, so "stray" in column D belongs to no language and is
        // reported instead of dropped.
        f.Sheet("tr", "misc", ["key", "notes", "English"], ["k", "", "v", "stray"]);
        var tool = new TextSheetsDownloader(f.Drive, f.Folders, "tr");
        Assert.False(SheetsFixture.Run(tool));
        Assert.Contains("misc row 2 column D", tool.error);
    }

    [Fact]
    public void A_second_run_while_one_is_under_way_is_refused()
    {
        using var f = new SheetsFixture();
        var drive = new HeldDrive();
        var tool = new TextSheetsDownloader(drive, f.Folders, "tr");
        var results = new List<bool>();
        tool.downloadTextFiles(results.Add);
        tool.downloadTextFiles(results.Add);
        Assert.Equal([false], results);
        // An empty list of sheets is a valid answer: the first run ends with true and the tool is
        // free again.
        drive.ReleaseSheets([]);
        Assert.Equal([false, true], results);
        Assert.False(tool.busy);
    }
}
