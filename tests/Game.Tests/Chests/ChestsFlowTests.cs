/*
 * Drives a whole game from the menu through a chest and back, pressing objects by path and reading
 * the labels on screen. A press on a widget's Open Button leads to the chests screen; there the
 * first press on the button opens the chest and changes the player record, and the second claims
 * and returns to the menu. Waits on a condition cover the changes of screen, fixed waits cover the
 * animations. The path constants also serve the widget and screen tests.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Menu;

namespace Caprivolt.Game.Tests.Chests;

/// <summary>Opening the chests from the menu of a whole game: the screen, the grant and the way back.</summary>
public class ChestsFlowTests
{
    public const string Home = "Main Menu/Menu Container/View/Game Panel/";
    public const string LevelChestButton = Home + "Level Chest/Open Button";
    public const string LevelChestLabel = Home + "Level Chest/Background/Label";
    public const string StarsChestButton = Home + "Stars Chest/Open Button";
    public const string ScreenButton = "Chests Screen/Layout/Button";

    [Fact]
    public void The_full_level_chest_opens_on_its_own_screen_and_the_prizes_land_in_the_record()
    {
        using var game = MenuGame.Open(p => { p.levelChestLevel = 10; p.coins = 100; }, level: 10);
        var pdm = PlayerDataManager.instance!;
        Assert.True(game.IsActive(LevelChestButton));
        Assert.False(game.IsActive(LevelChestLabel));

        game.Press(LevelChestButton);
        // Both halves matter: the screen's button must be up and the menu hidden before the next
        // press can be meant for the chest.
        game.Until(() => game.IsActive(ScreenButton) && !game.IsActive("Main Menu/Menu Container"), 5f, "the chests screen");
        Assert.False(game.IsActive("Main Menu/Menu Container"));
        Assert.Equal("OPEN", game.TextAt(ScreenButton + "/Label"));
        Assert.True(game.IsActive("Chests Screen/Layout/Level Chest"));
        Assert.False(game.IsActive("Chests Screen/Layout/Stars Chest"));
        game.Seconds(0.6f);

        game.Press(ScreenButton);
        // The grant comes with the opening press, not with the claim: the chest level has moved
        // from 10 to 20 before any time passes.
        Assert.Equal(20, pdm.getLevelChestLevel());
        Assert.Equal(game.Analytics.Named("reward_earned").Single().parameters[0].Value, "level_chest");
        var screen = ChestsScreen.instance!;
        Assert.Equal(3, screen.rewards.Count);
        // The draws are not forced here, so the expected balance is worked out from the amount
        // granted. Single also demands that exactly one of the three prizes is coins.
        var coins = screen.rewards.Single(r => r.item == ChestPrizes.COINS_REWARD).amount;
        Assert.Equal(100 + coins, pdm.playerData.coins);

        game.Seconds(4f);
        Assert.Equal("CLAIM", game.TextAt(ScreenButton + "/Label"));
        Assert.Equal(screen.rewards.Select(r => ChestPrizes.Label(r.item, r.amount)),
            Enumerable.Range(0, 3).Select(i => game.TextAt($"Chests Screen/Layout/Reward Labels/Label {i}/Text")));
        game.Press(ScreenButton);
        game.Until(() => game.IsActive(Home + "Play Button"), 3f, "the menu again");
        // The scene's unloading has its own wait, as it need not fall on the frame in which the
        // menu returns.
        game.Until(() => game.World.Scenes.GetSceneByName(GameScenes.ChestsScene) is null, 1f, "the chests scene unloaded");
        game.Seconds(0.5f);
        Assert.Equal("Level 20", game.TextAt(LevelChestLabel));
        Assert.False(game.IsActive(LevelChestButton));
        Assert.False(MainMenuScreen.instance!.popupActive);
    }

    [Fact]
    public void The_star_chest_opens_at_20_stars_and_counts_afresh()
    {
        // One star more than the 20 needed, so that the remainder can be told apart from a plain
        // reset to zero.
        using var game = MenuGame.Open(p => { p.starChestStars = 21; p.starChestCummulativeStars = 21; }, level: 12);
        Assert.True(game.IsActive(StarsChestButton), game.TextAt(Home + "Stars Chest/Background/Label") + " " + PlayerDataManager.instance!.getStarChestStars());
        game.Press(StarsChestButton);
        game.Until(() => game.IsActive(ScreenButton) && !game.IsActive("Main Menu/Menu Container"), 5f, "the chests screen");
        Assert.True(game.IsActive("Chests Screen/Layout/Stars Chest"));
        game.Seconds(0.6f);
        game.Press(ScreenButton);
        // Opening takes 20 stars off and keeps the rest: 21 - 20 = 1, which the widget later shows
        // as 1/20.
        Assert.Equal(1, PlayerDataManager.instance!.getStarChestStars());
        game.Seconds(2.5f);
        game.Press(ScreenButton);
        game.Until(() => game.IsActive(Home + "Stars Chest/Background/Label"), 3f, "the star widget locked again");
        Assert.Equal("1/20", game.TextAt(Home + "Stars Chest/Background/Label"));
    }
}
