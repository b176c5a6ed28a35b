/*
 * Feeds story dialogue sheets to DialogFileManager.parseSheet, either directly or through a full
 * TextSheetsDownloader run on the folders of a SheetsFixture. Rows are grouped by level and kind;
 * each group becomes one JSON file, and an index lists them all. Ordinary text sheets in the same
 * run still become one properties file per language. A bad dialogue sheet fails the run before any
 * of these files are written.
 */
using Caprivolt.Game.DevTools;

namespace Caprivolt.Game.Tests.Import;

public class DialogueSheetImportTests
{
    /// <summary>
    /// The test rows fill these columns by position, with one column per language from the sixth
    /// on.
    /// </summary>
    private static readonly string[] Header = ["level", "kind", "notes", "speaker", "expression", "English", "Spanish", "French", "German"];

    /// <summary>
    /// Gives null for a file that was not written, so a test can also assert that nothing came out.
    /// </summary>
    private static string? Dialogue(SheetsFixture f, string name)
    {
        var path = Path.Combine(f.Writable, DialogFileManager.FOLDER, name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    [Fact]
    public void A_level_begin_then_end_gives_two_files_and_an_index_and_texts_still_import()
    {
        using var f = new SheetsFixture();
        f.Sheet("tr", "misc", ["key", "notes", "English"], ["k", "", "v"]);
        // The second row has no kind but the same level, so it continues the dialogue above it.
        // "Entrada" gives type 1 and the begin file, "Salida" type 2 and the end file. Empty
        // language cells are left out of the JSON.
        f.Sheet("tr", "story_dialogues", Header,
            ["3", "Entrada", "", "Max", "Max enojado", "Stop!", "¡Alto!", "", ""],
            ["3", "", "", "Adam_Ite", "Adam_Ite ALEGRE", "No.", "", "Non.", ""],
            ["3", "Salida", "", "Presentadora", "contento", "Done", "", "", "Fertig"]);
        var tool = new TextSheetsDownloader(f.Drive, f.Folders, "tr");
        Assert.True(SheetsFixture.Run(tool));
        Assert.Equal("""{"levels":[{"level":3,"type":1},{"level":3,"type":2}]}""" + "\n", Dialogue(f, DialogFileManager.INDEX_FILE));
        Assert.Equal("""{"dialogs":[{"text_eng":"Stop!","text_esp":"¡Alto!","characterId":"hero.0","expressionId":"angry"},"""
            + """{"text_eng":"No.","text_fra":"Non.","characterId":"villain.0","expressionId":"cheerful"}]}""" + "\n", Dialogue(f, "dialogue_3_begin.json"));
        Assert.Equal("""{"dialogs":[{"text_eng":"Done","text_deu":"Fertig","characterId":"presenter_1","expressionId":"presenter_happy"}]}""" + "\n",
            Dialogue(f, "dialogue_3_end.json"));
        // The dialogue sheet is handled apart and does not count as a text table.
        Assert.Equal(["misc"], tool.tables);
        Assert.Equal("k=v\n", f.ReadData("localization/misc_English.properties"));
    }

    /// <summary>
    /// Letter case and the hero's name do not matter, but a hero's expression needs a name before
    /// it: "enojado" alone is looked up among the presenters, where it is unknown, and gives null.
    /// </summary>
    [Theory]
    [InlineData("Max enojado", "angry")]
    [InlineData("Zudi ENOJADO", "angry")]
    [InlineData("enojado", null)]
    [InlineData("serio", "presenter_serious")]
    [InlineData("Max", null)]
    public void The_expression_is_the_second_word_among_the_heroes_or_the_whole_cell_among_the_presenters(string cell, string? expected)
        => Assert.Equal(expected, DialogFileManager.Expression(cell));

    [Fact]
    public void A_new_level_without_a_kind_keeps_type_zero()
    {
        // The kind is not carried over from the row above when the level changes, so level 2 gets
        // type 0 and a file name with nothing after its last underscore.
        var groups = DialogFileManager.parseSheet(new SheetTable("d", [Header, ["1", "Viñeta", "", "Max", "", "a"], ["2", "", "", "Max", "", "b"]]));
        Assert.Equal([(1, 4), (2, 0)], groups.Select(g => (g.level, g.type)));
        Assert.Equal("dialogue_2_.json", DialogFileManager.FileName(2, 0));
    }

    [Fact]
    public void A_header_only_sheet_gives_one_empty_dialogue()
    {
        // The single group keeps level 0 and type 0, and its dialogs stay null instead of becoming
        // an empty list.
        var group = Assert.Single(DialogFileManager.parseSheet(new SheetTable("d", [Header])));
        Assert.Equal((0, 0), (group.level, group.type));
        Assert.Null(group.dialogs);
    }

    /// <summary>
    /// The header counts as row 1, so the first data row is reported as row 2, and the level is in
    /// column A.
    /// </summary>
    [Theory]
    [InlineData("x", "d row 2 column A")]
    [InlineData("", "d row 2 column A")]
    public void A_level_that_is_not_a_number_fails(string level, string where)
    {
        var e = Assert.Throws<SheetImportException>(() => DialogFileManager.parseSheet(new SheetTable("d", [Header, [level, "Entrada", "", "Max", "", "a"]])));
        Assert.Contains(where, e.Message);
    }

    [Fact]
    public void A_level_and_kind_given_twice_fails_instead_of_losing_the_first_and_writes_nothing()
    {
        using var f = new SheetsFixture();
        f.Sheet("tr", "misc", ["key", "notes", "English"], ["k", "", "v"]);
        // The level 4 row ends the first level 3 dialogue, so the last row starts a second one
        // that would go to the same file name.
        f.Sheet("tr", "dialogues", Header,
            ["3", "Entrada", "", "Max", "", "first"],
            ["4", "Entrada", "", "Max", "", "other"],
            ["3", "Entrada", "", "Max", "", "again"]);
        var tool = new TextSheetsDownloader(f.Drive, f.Folders, "tr");
        Assert.False(SheetsFixture.Run(tool));
        Assert.Contains("level 3 has two dialogues", tool.error);
        Assert.Null(Dialogue(f, DialogFileManager.INDEX_FILE));
        // The text sheet is valid by itself, yet it is not written either, because the failure
        // stops the whole run.
        Assert.Null(f.ReadData("localization/misc_English.properties"));
    }
}
