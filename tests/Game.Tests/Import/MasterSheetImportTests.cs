/*
 * Tests the tools that turn the sheets of the "master" document into JSON data files: level
 * scores, in-app products and the two dynamic difficulty tables. Most tests write a sheet through
 * the fixture, run a tool to its callback and compare the exact file text, ending line feed
 * included. The failure tests look at the error text too, and where an earlier file exists they
 * check that it is kept.
 */
using Caprivolt.Game.DevTools;

namespace Caprivolt.Game.Tests.Import;

public class MasterSheetImportTests
{
    private static readonly string[] ScoreHeader = ["level", "oneStar", "twoStars", "threeStars"];

    /// <summary>
    /// A "-" leaves its member out of the object, a decimal comma reads like a point ("1,5" gives
    /// 1.5), and a whole number in a star column after the first gains a decimal ("2" gives 2.0).
    /// </summary>
    [Theory]
    [InlineData("-", "1.5", "2", """[{"level":1,"twoStars":1.5,"threeStars":2.0}]""")]
    [InlineData("300", "1,5", "2.25", """[{"level":1,"oneStar":300,"twoStars":1.5,"threeStars":2.25}]""")]
    [InlineData("(end)", "", "", "[]")]
    public void Score_cells_follow_the_number_rules(string oneStar, string two, string three, string expected)
    {
        using var f = new SheetsFixture();
        string[] row = oneStar == "(end)" ? ["(end)"] : ["1", oneStar, two, three];
        // The row after "(end)" holds letters where numbers belong, so the run could not succeed
        // if reading went on past the marker.
        f.Sheet("master", MasterSheets.SCORES, ScoreHeader, row, ["(end)"], ["2", "x", "y", "z"]);
        Assert.True(SheetsFixture.Run(new LevelScoresDownloader(f.Drive, f.Folders, "master")));
        Assert.Equal(expected + "\n", f.ReadData(MasterSheets.SCORES_FILE));
    }

    [Fact]
    public void A_header_only_sheet_writes_an_empty_list()
    {
        using var f = new SheetsFixture();
        f.Sheet("master", MasterSheets.IAPS, [.. MasterSheets.IapColumns]);
        Assert.True(SheetsFixture.Run(new IAPDataDownloader(f.Drive, f.Folders, "master")));
        Assert.Equal("[]\n", f.ReadData(MasterSheets.IAPS_FILE));
    }

    [Fact]
    public void A_prize_row_of_coins_only_is_written_with_its_name_and_coins()
    {
        using var f = new SheetsFixture();
        // The nine zero prizes are left out of the object, so only the name and the 130 coins
        // remain. The short row after "(end)" is not read.
        f.Sheet("master", MasterSheets.IAPS, [.. MasterSheets.IapColumns], ["sku.coins", "130", "0", "0", "0", "0", "0", "0", "0", "0", "0"], ["(end)"], ["ignored"]);
        Assert.True(SheetsFixture.Run(new IAPDataDownloader(f.Drive, f.Folders, "master")));
        Assert.Equal("""[{"bundleName":"sku.coins","coins":130}]""" + "\n", f.ReadData(MasterSheets.IAPS_FILE));
    }

    /// <summary>
    /// An empty or blank cell is as wrong as letters here; leaving a value out takes an explicit
    /// "-". The header counts as row 1, so the first data row is reported as row 2.
    /// </summary>
    [Theory]
    [InlineData("x", "row 2 column B")]
    [InlineData("", "row 2 column B")]
    [InlineData("  ", "row 2 column B")]
    public void A_cell_that_is_not_a_number_fails_and_keeps_the_old_file(string cell, string where)
    {
        using var f = new SheetsFixture();
        f.DataFile(MasterSheets.SCORES_FILE, "old");
        f.Sheet("master", MasterSheets.SCORES, ScoreHeader, ["1", cell, "1.5", "2"]);
        var tool = new LevelScoresDownloader(f.Drive, f.Folders, "master");
        Assert.False(SheetsFixture.Run(tool));
        Assert.Equal("old", f.ReadData(MasterSheets.SCORES_FILE));
        Assert.Contains(MasterSheets.SCORES + " " + where, tool.error);
        Assert.False(tool.busy);
    }

    [Fact]
    public void Adjustments_keep_their_columns_and_an_unknown_name_gives_no_type()
    {
        using var f = new SheetsFixture();
        // Value, type name and the three parameters sit in columns A, B and E to G. In the first
        // row the unknown name drops adjustType and the "-" drops parameter2, yet 3 still lands in
        // parameter3 instead of moving up. Zeros in the later rows are dropped as well.
        f.Sheet("master", MasterSheets.ACTIONS, [.. MasterSheets.ActionColumns],
            ["-0.5", "SOMETHING_ELSE", "", "", "0.1", "-", "3"],
            ["1", "", "note", "", "2", "0", "0"],
            ["2", "INITIAL_BOARD_REMOVE_COLOR", "", "", "1", "0", "0"]);
        var tool = new DynamicDifficultyValuesDownloader(f.Drive, f.Folders, "master");
        Assert.True(SheetsFixture.Run(tool));
        Assert.Equal("""[{"value":-0.5,"parameter1":0.1,"parameter3":3.0},{"value":1.0,"parameter1":2.0},{"value":2.0,"adjustType":5,"parameter1":1.0}]""" + "\n",
            f.ReadData(MasterSheets.ACTIONS_FILE));
        // The document has no level values sheet. That does not fail the run: no file is written
        // for it and its name is listed as missing.
        Assert.Null(f.ReadData(MasterSheets.LEVEL_VALUES_FILE));
        Assert.Single(tool.written);
        Assert.Equal([MasterSheets.LEVEL_VALUES], tool.missing);
    }

    [Fact]
    public void Level_values_come_from_column_B_and_an_empty_one_fails()
    {
        using var f = new SheetsFixture();
        // The second data row has an empty column A and still counts, because the values are taken
        // from column B alone.
        f.Sheet("master", MasterSheets.LEVEL_VALUES, ["level", "value"], ["1", "1.5"], ["", "2,5"]);
        var tool = new DynamicDifficultyValuesDownloader(f.Drive, f.Folders, "master");
        Assert.True(SheetsFixture.Run(tool));
        Assert.Equal("[1.5,2.5]\n", f.ReadData(MasterSheets.LEVEL_VALUES_FILE));

        // The same sheet is overwritten with a gap in its second data row, which is row 3 counting
        // the header. The valid rows around the gap are not written either, so the result of the
        // first run stays.
        f.Sheet("master", MasterSheets.LEVEL_VALUES, ["level", "value"], ["1", "1.5"], ["2", ""], ["3", "3"]);
        Assert.False(SheetsFixture.Run(tool));
        Assert.Contains("row 3 column B", tool.error);
        Assert.Equal("[1.5,2.5]\n", f.ReadData(MasterSheets.LEVEL_VALUES_FILE));
    }

    [Fact]
    public void A_missing_document_or_sheets_folder_fails()
    {
        using var f = new SheetsFixture();
        Assert.False(SheetsFixture.Run(new IAPDataDownloader(f.Drive, f.Folders, "nothing-here")));
        // A drive without a folder is a different failure from an absent document: the export does
        // not start, and the tool must not be left busy.
        var noFolder = new IAPDataDownloader(new Platform.Drive.LocalSheetDrive(null), f.Folders, "master");
        Assert.False(SheetsFixture.Run(noFolder));
        Assert.False(noFolder.busy);
        Assert.Contains("cannot start", noFolder.error);
    }

    [Fact]
    public void A_sheet_whose_name_is_not_a_plain_file_name_is_never_copied()
    {
        using var f = new SheetsFixture();
        // A held drive lets the test supply a sheet name with a path in it, which a file listed
        // from a folder could not have.
        var drive = new HeldDrive();
        var tool = new IAPDataDownloader(drive, f.Folders, "master");
        bool? result = null;
        tool.downloadTextFiles(ok => result = ok);
        drive.ReleaseSheets([new Platform.Drive.DriveSheet("../IAPs.csv", [65])]);
        // The result is nullable, and Assert.False also rejects null, so this proves that the
        // callback ran.
        Assert.False(result);
        Assert.Contains("not a plain file name", tool.error);
        Assert.False(File.Exists(Path.Combine(f.Writable, "IAPs.csv")));
    }
}
