/*
 * Checks which levels are said to have a dialogue, which file a dialogue is read from and which
 * language a line speaks. Most tests give a StoryRig a few files as text and question its Dialogs
 * manager; rig.read lists the paths asked for and so shows what was opened. The story switch
 * decides the three Has questions only: GetDialogForLevel reads its file with the story off too.
 */
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Tests.Story;

/// <summary>The dialogue index, the three story questions and the per-level files.</summary>
public class DialogueDataTests
{
    /// <summary>
    /// Level 3 has all of begin (1), end (2) and news (3), level 12 has an end only, and other
    /// levels are not listed.
    /// </summary>
    private const string Index = "{\"levels\":[{\"level\":3,\"type\":1},{\"level\":3,\"type\":2},{\"level\":3,\"type\":3},{\"level\":12,\"type\":2}]}";

    private static StoryRig Rig(bool storyOn) => new(new() { [GameDialogsManager.INDEX_RESOURCE] = Index }, storyOn);

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(40)]
    public void With_the_story_off_no_level_has_a_dialogue_or_news_whatever_the_index_lists(int level)
    {
        using var rig = Rig(storyOn: false);
        var d = rig.Dialogs;
        // The index did load, so the three answers of no come from the switch and not from missing
        // data.
        Assert.NotNull(d.dialogsData);
        Assert.Equal((false, false, false), (d.HasDialogForLevelBegin(level), d.HasDialogForLevelEnd(level), d.HasNewsDialogForLevel(level)));
    }

    [Theory]
    [InlineData(3, true, true, true)]
    [InlineData(12, false, true, false)]
    [InlineData(13, false, false, false)]
    public void With_the_story_on_each_question_answers_from_the_index(int level, bool begin, bool end, bool news)
    {
        using var rig = Rig(storyOn: true);
        var d = rig.Dialogs;
        Assert.Equal((begin, end, news), (d.HasDialogForLevelBegin(level), d.HasDialogForLevelEnd(level), d.HasNewsDialogForLevel(level)));
    }

    [Theory]
    [InlineData(12, 1, "Data/dialogues/dialogue_12_begin")]
    [InlineData(12, 2, "Data/dialogues/dialogue_12_end")]
    [InlineData(7, 3, "Data/dialogues/dialogue_7_news")]
    [InlineData(1, 4, "Data/dialogues/dialogue_1_vignette")]
    public void A_dialogue_is_read_from_the_file_named_by_its_level_and_kind(int level, int type, string path)
    {
        using var rig = Rig(storyOn: false);
        var d = rig.Dialogs;
        // Taking Dialogs first and clearing afterwards drops whatever was read to set it up, the
        // index included, so only the dialogue's own path can be left.
        rig.read.Clear();
        d.GetDialogForLevel(level, type);
        Assert.Equal(new[] { path }, rig.read);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_kind_outside_one_to_four_gives_no_dialogue_and_reads_nothing(int type)
    {
        using var rig = Rig(storyOn: true);
        var d = rig.Dialogs;
        rig.read.Clear();
        // The story is on and level 12 is in the index, so the kind alone is what gets refused; 0
        // and 5 lie just outside the range.
        Assert.Null(d.GetDialogForLevel(12, type));
        Assert.Empty(rig.read);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"dialogs\":[]}")]
    [InlineData("{}")]
    public void A_broken_or_empty_dialogue_file_gives_no_dialogue(string text)
    {
        // Text that does not parse, an empty list and a missing list all end as null, so a caller
        // has one case to test for.
        using var rig = new StoryRig(new() { ["Data/dialogues/dialogue_9_end"] = text });
        Assert.Null(rig.Dialogs.GetDialogForLevel(9, 2));
    }

    [Fact]
    public void With_no_index_the_questions_answer_no_and_the_files_still_read()
    {
        using var rig = new StoryRig(new Dictionary<string, string> { ["Data/dialogues/dialogue_3_end"] = StoryRig.Lines(("hero.1", "hi")) }.WithMissingIndex());
        var d = rig.Dialogs;
        Assert.Null(d.dialogsData);
        Assert.False(d.HasDialogForLevelEnd(3));
        // Reading a dialogue does not consult the index, so the file is found though the question
        // above says no.
        Assert.Equal("hi", d.GetDialogForLevel(3, 2)!.dialogs![0].GetText("English"));
    }

    [Theory]
    [InlineData("English", "Hello")]
    [InlineData("Spanish", "Hola")]
    [InlineData("French", "Bonjour")]
    [InlineData("German", "Hello")]
    [InlineData("Italian", "Hello")]
    public void A_line_speaks_the_language_it_has_and_english_where_it_has_none(string language, string expected)
    {
        // text_deu is left unset, so German falls back to English, as does Italian, which has no
        // field here.
        var line = new DialogsGO.Dialog { text_eng = "Hello", text_esp = "Hola", text_fra = "Bonjour" };
        Assert.Equal(expected, line.GetText(language));
    }

    /// <summary>
    /// When English is missing as well there is nothing to fall back on, and the result is an empty
    /// string, not null.
    /// </summary>
    [Theory]
    [InlineData("Spanish")]
    [InlineData("English")]
    public void A_line_without_its_text_gives_an_empty_text(string language)
        => Assert.Equal("", new DialogsGO.Dialog { characterId = "hero.1" }.GetText(language));

    [Fact]
    public void Every_shipped_dialogue_the_index_lists_loads_with_lines_in_all_four_languages()
    {
        using var rig = new StoryRig();
        var d = rig.Dialogs;
        Assert.NotEmpty(d.dialogsData!.levels);
        // Makes sure the loop below meets at least one vignette.
        Assert.Contains(d.dialogsData.levels, l => l.level == 1 && l.type == DialogsGO.VIGNETTE_DIALOG);
        foreach (var entry in d.dialogsData.levels)
        {
            var dialog = d.GetDialogForLevel(entry.level, entry.type);
            Assert.NotNull(dialog);
            foreach (var line in dialog!.dialogs!)
            {
                // Looks at the fields themselves, because GetText would answer a missing
                // translation with the English text and hide the gap.
                Assert.All(new[] { line.text_eng, line.text_esp, line.text_fra, line.text_deu }, t => Assert.False(string.IsNullOrWhiteSpace(t)));
                Assert.False(string.IsNullOrEmpty(line.characterId));
            }
        }
    }
}

internal static class StoryFiles
{
    /// <summary>The index answers as a missing file.</summary>
    public static Dictionary<string, string> WithMissingIndex(this Dictionary<string, string> files)
    {
        // The key stays in with a null value, which the rig answers as a missing file. The
        // dictionary passed in is changed and returned, not copied.
        files[GameDialogsManager.INDEX_RESOURCE] = null!;
        return files;
    }
}
