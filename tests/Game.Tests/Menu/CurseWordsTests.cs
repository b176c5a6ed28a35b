/*
 * Checks the word filter, which cuts a list string into entries and refuses a text by comparing
 * its space-separated words with them. The first tests hand the filter a list of their own, while
 * the later ones use the overload without a list and build a World first, whose resources decide
 * which entries there are.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Menu;

public class CurseWordsTests
{
    /// <summary>
    /// One extra character still counts as a match and two do not: "bad," is refused, "bad!!"
    /// passes. The empty entry in "a;;b" therefore refuses words of length 0 or 1, so a double or
    /// leading space is enough. Only the text is lower-cased, which is why the entry "Bad" matches
    /// neither spelling.
    /// </summary>
    [Theory]
    [InlineData("bad", "bad", false)]
    [InlineData("bad", "bad,", false)]
    [InlineData("bad", "xbad", false)]
    [InlineData("bad", "BAD", false)]
    [InlineData("bad", "so bad", false)]
    [InlineData("bad", "bad!!", true)]
    [InlineData("bad", "ba", true)]
    [InlineData("bad", "badly", true)]
    [InlineData("Bad", "bad", true)]
    [InlineData("Bad", "Bad", true)]
    [InlineData("a;;b", "x  y", false)]
    [InlineData("a;;b", "I", false)]
    [InlineData("a;;b", " lead", false)]
    [InlineData("a;;b", "two words", true)]
    [InlineData("bad;\n", "fine text", true)]
    [InlineData("bad", "", true)]
    [InlineData("bad", null, true)]
    public void A_text_is_refused_when_a_word_is_an_entry_or_holds_one_and_is_one_character_longer(string list, string? text, bool valid)
        => Assert.Equal(valid, CurseWordsManager.isValid(text, CurseWordsManager.Split(list)));

    [Fact]
    public void The_list_is_split_at_every_semicolon_and_kept_as_it_stands()
        => Assert.Equal(new[] { " Bad", "", "x", "\n" }, CurseWordsManager.Split(" Bad;;x;\n"));

    [Theory]
    [InlineData("Captain Comet", true)]
    [InlineData("shit", false)]
    [InlineData("big shits", false)]
    [InlineData("shitty", true)]
    [InlineData("hero merde", false)]
    [InlineData("two  spaces", true)]
    public void The_shipped_list_is_lower_case_with_no_empty_entry(string text, bool valid)
    {
        using var w = new World(1) { RethrowErrors = true };
        Assert.Equal(valid, CurseWordsManager.isValid(text));
        var entries = CurseWordsManager.curseWordsArray;
        // The final entry is the line break that ends the list, so it is left out here and checked
        // on its own below.
        Assert.All(entries[..^1], e => Assert.True(e.Length > 0 && e == e.ToLowerInvariant() && e.Trim() == e, $"entry '{e}'"));
        Assert.Equal("\n", entries[^1]);
    }

    [Fact]
    public void A_missing_list_lets_every_text_pass_and_says_so_in_one_error_line()
    {
        using var folder = new TempFolder();
        using var w = new World(1);
        // The empty folder has to be in place before the first check. Two checks follow, so the
        // single error line also shows that the failure is not reported again.
        w.SetService(new GameResources(root: folder.Path, dataFolder: folder.Path, log: w.Log));
        Assert.True(CurseWordsManager.isValid("shit"));
        Assert.True(CurseWordsManager.isValid("merde"));
        Assert.Single(w.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(CurseWordsManager.WORDS_FILE, StringComparison.Ordinal));
    }
}
