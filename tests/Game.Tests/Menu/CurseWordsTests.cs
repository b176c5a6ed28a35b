using Caprivolt.Engine;

namespace Caprivolt.Game.Tests.Menu;

public class CurseWordsTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("Captain Comet", true)]
    [InlineData("shit", false)]
    [InlineData("SHIT", false)]
    [InlineData("big shits", false)]
    [InlineData("shitty", true)]
    [InlineData("hero merde", false)]
    [InlineData("two  spaces", true)]
    public void A_text_is_refused_when_a_word_is_a_listed_word_or_one_letter_longer(string? text, bool valid)
    {
        using var w = new World(1) { RethrowErrors = true };
        Assert.Equal(valid, CurseWordsManager.isValid(text));
    }
}
