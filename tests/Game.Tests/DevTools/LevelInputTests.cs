/*
 * Tests the level field on the menu: which typed texts move the player to another level, and what
 * then follows in the record, the play button and the background. Menu starts a game at level 20
 * and hands it over once the menu has settled; the caller disposes it.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.DevTools;

/// <summary>The menu's level jump field of developer builds.</summary>
public class LevelInputTests
{
    private const string Field = "Main Menu/Menu Container/View/Game Panel/LevelInput";
    private const string Label = "Main Menu/Menu Container/View/Game Panel/Play Button/text";

    private static TestGame Menu(bool release = false)
    {
        var game = new TestGame(new TestGame.Setup
        {
            Player = p => { p.currLevel = 20; TestPlayers.PastMenuTutorials(p); p.name = "Tester"; },
            Before = _ => GameParams.RELEASE_MODE = release,
        });
        game.UntilScene(GameScenes.MenuScreen);
        game.Seconds(3);
        return game;
    }

    [Theory]
    [InlineData("", 20, false)]
    [InlineData("0", 20, false)]
    [InlineData("-3", 20, false)]
    [InlineData("abc", 20, false)]
    [InlineData("99999999999", 20, false)]
    [InlineData("12", 12, true)]
    [InlineData("500", 500, true)]
    public void A_typed_level_of_one_or_more_becomes_the_current_level_and_the_play_button_follows(string typed, long level, bool jumped)
    {
        using var game = Menu();
        var pdm = PlayerDataManager.instance!;
        Assert.Equal("20", game.Find(Field)!.GetComponent<Engine.UI.InputField>()!.text);
        long stamp = pdm.getPlayerData().dataStamp;
        var label = game.TextAt(Label);
        var background = game.Find("Episode Background")!.GetComponent<Caprivolt.Game.Menu.EpisodeBackgroundImage>()!.bg;

        game.Script($"fill \"{Field}\" \"{typed}\"");

        Assert.Equal(level, pdm.getLevel());
        // An accepted level raises the record's stamp by exactly one, while a rejected text must
        // leave it alone.
        Assert.Equal(jumped ? stamp + 1 : stamp, pdm.getPlayerData().dataStamp);
        Assert.Equal(jumped ? $"LEVEL {level}" : label, game.TextAt(Label));
        // The text stays as typed even when rejected, so "abc" remains in the field while the
        // level is still 20.
        Assert.Equal(typed, game.Find(Field)!.GetComponent<Engine.UI.InputField>()!.text);
        var now = game.Find("Episode Background")!.GetComponent<Caprivolt.Game.Menu.EpisodeBackgroundImage>()!.bg;
        // Compares by reference: a jump must bring in another background object, a rejected text
        // must keep the same one.
        Assert.Equal(jumped, !ReferenceEquals(background, now));
        if (!jumped) return;
        // Reads the record back from the store, which shows that the new level was saved and not
        // just held in memory.
        var stored = PlayerDataGO.FromJson(game.Store.GetString(PlayerDataManager.key_player_data_anonymnous, ""));
        Assert.Equal(level, stored!.currLevel);
    }

    [Fact]
    public void A_shipped_build_hides_the_field()
    {
        using var game = Menu(release: true);
        // The field must exist and be inactive, so a wrong path can't make the next check pass.
        Assert.NotNull(game.Find(Field));
        Assert.False(game.IsActive(Field));
    }
}
