/*
 * Runs a whole game at a chosen player level and star count, and checks what the chest widgets
 * show and call back. MenuGame.Open takes a delegate that sets up the player record, so the
 * widgets start from those values. The tests then call the chest scripts directly or press the
 * widgets by path, and advance game time in small steps to look just before and just after a
 * change. Object paths build on the Home constant of ChestsFlowTests.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Chests;

/// <summary>The two chest widgets of the home page: locked and full, landing stars and the locked messages.</summary>
public class ChestWidgetsTests
{
    private const string Home = ChestsFlowTests.Home;

    /// <summary>
    /// Gives null when there is no message manager, current message or label, so a missing message
    /// fails the comparison instead of throwing.
    /// </summary>
    private static string? Message(TestGame game)
        => ScreenTextMessageManager.instance?.currentRect?.gameObject.GetComponentInChildren<Text>(true)?.text;

    [Fact]
    public void Stars_landing_one_by_one_count_up_and_turn_the_chest_full()
    {
        using var game = MenuGame.Open(p => { p.starChestStars = 18; p.starChestCummulativeStars = 18; }, level: 12);
        var chest = MenuGame.Menu.starsChestScript!;
        Assert.Equal("18/20", game.TextAt(Home + "Stars Chest/Background/Label"));
        int unlocked = 0, finished = 0;
        chest.SetUnlockedCallback(() => unlocked++);
        // The record already holds the full total of 21 while the label still counts up from 18,
        // one star per landing.
        PlayerDataManager.instance!.playerData.starChestStars = 21;

        chest.AddStars(3, () => finished++);
        Assert.NotNull(chest.star3);
        game.Seconds(1.55f);
        Assert.Equal(("19/20", 0), (game.TextAt(Home + "Stars Chest/Background/Label"), unlocked));
        // At 1.95 s the second star has landed, and 18 + 2 = 20 fills the chest. The third lands
        // by 2.35 s, which calls the unlocked callback a second time and the finished callback
        // once.
        game.Seconds(0.4f);
        Assert.Equal(1, unlocked);
        Assert.True(chest.fullChest);
        Assert.True(game.IsActive(Home + "Stars Chest/Open Button"));
        Assert.Equal(0, finished);
        game.Seconds(0.4f);
        Assert.Equal((2, 1), (unlocked, finished));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_star_count_outside_1_to_3_flies_nothing_and_finishes_at_once(int stars)
    {
        using var game = MenuGame.Open(p => p.starChestStars = 5, level: 12);
        int finished = 0;
        MenuGame.Menu.starsChestScript!.AddStars(stars, () => finished++);
        // No frame is stepped before this check, so the callback has to run inside AddStars
        // itself.
        Assert.Equal(1, finished);
        Assert.Equal("5/20", game.TextAt(Home + "Stars Chest/Background/Label"));
    }

    [Fact]
    public void Locked_chests_show_how_far_they_are()
    {
        using var game = MenuGame.Open(p => { p.starChestStars = 13; p.levelChestLevel = 20; }, level: 14);
        Assert.Equal("Level 20", game.TextAt(Home + "Level Chest/Background/Label"));
        Assert.Equal("13/20", game.TextAt(Home + "Stars Chest/Background/Label"));
        game.Press(Home + "Stars Chest");
        game.Frames(2);
        // The star message counts what is missing, 20 - 13 = 7, while the level message names the
        // target level, 20.
        Assert.Equal(UiBuilder.Text("main_menu_tab", "starschest.locked.message", 7), Message(game));
        Assert.Contains("7", Message(game));
        game.Press(Home + "Level Chest");
        game.Frames(2);
        Assert.Equal(UiBuilder.Text("main_menu_tab", "levelchest.locked.message", 20), Message(game));
        Assert.False(MenuGame.Menu.chestOpening);
    }

    [Fact]
    public void The_level_chest_turns_full_when_an_update_finds_the_level_reached()
    {
        using var game = MenuGame.Open(p => p.levelChestLevel = 20, level: 19);
        var chest = MenuGame.Menu.levelChestScript!;
        int unlocked = 0;
        chest.SetUnlockedCallback(() => unlocked++);
        // The level has to change before LevelUpdate looks at it; the widget then turns full
        // between 0.25 s and 0.35 s later.
        PlayerDataManager.instance!.playerData.currLevel = 20;
        chest.LevelUpdate();
        game.Seconds(0.25f);
        Assert.False(chest.fullChest);
        game.Seconds(0.1f);
        Assert.True(chest.fullChest);
        Assert.Equal(1, unlocked);
        Assert.True(game.IsActive(Home + "Level Chest/Open Button"));
        Assert.Equal("lvl_chest_full", chest.GetComponentInChildren<ChestFigure>()!.state);
    }
}
