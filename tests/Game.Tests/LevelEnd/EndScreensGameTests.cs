/*
 * Drives complete games through their scene paths, by scripted play, presses and the Escape key,
 * and checks which end screens come up, in what order and with which words. Game builds a game
 * with a fixed seed and a player who already stands at the wanted level, and Play must come next,
 * to bring that game from its start scene into the level. From there a test waits for a screen
 * under a time limit before it reads or presses anything on it, so the order of the waits is also
 * the order of screens being checked. Each test owns its game and disposes of it at the end, so no
 * game state passes between tests.
 */
using System.Text.RegularExpressions;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.Hosting;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Platform.Ads;

namespace Caprivolt.Game.Tests.LevelEnd;

/// <summary>The end screens in a whole game: what a player sees when a level is won, lost or left.</summary>
public class EndScreensGameTests
{
    /// <summary>
    /// Matches a whole label made of lower-case letters, digits and underscores with at least one
    /// inner dot. "levelcompletepopup.title" matches; "Level 1 completed!" does not, for its
    /// capital, spaces and exclamation mark, and "5000" does not because it has no dot.
    /// </summary>
    private static readonly Regex RawKey = new(@"^[a-z0-9_]+(\.[a-z0-9_]+)+$");

    /// <summary>No label of the screen at <paramref name="path"/> shows a text key instead of its words.</summary>
    private static void NoRawKeys(TestGame game, string path)
    {
        // The path must exist: if nothing is found there, the next line throws instead of letting
        // the check pass on no labels.
        var root = game.Find(path)!;
        // Inactive labels are read too, so a key is caught even on a part of the screen that is
        // hidden at this moment.
        var raw = root.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text).Where(t => RawKey.IsMatch(t)).ToList();
        Assert.Empty(raw);
    }

    /// <summary>
    /// Without a language nothing is written to the store, so the game picks its language as it
    /// would on its own. The seed is given by the caller so that the same board and scripted play
    /// come back on every run.
    /// </summary>
    private static TestGame Game(int level, int seed, string? language = null) => new(new TestGame.Setup
    {
        Seed = seed,
        Player = p =>
        {
            TestPlayers.PastMenuTutorials(p);
            p.currLevel = level;
            p.coins = 500;
            // One score for each level before the current one: level 21 gets twenty entries, level
            // 1 gets none.
            for (int i = 1; i < level; i++) p.levels.Add(5000L);
        },
        Before = g =>
        {
            if (language is not null) g.Store.SetString(LocaleManager.key_language, language);
        },
    });

    /// <summary>From the start to a level being played (levels 1 to 5 open it directly, later ones through the menu's Play).</summary>
    private static void Play(TestGame game, int level)
    {
        if (level > 5)
        {
            game.UntilScene(GameScenes.MenuScreen);
            game.Until(() => game.IsActive(Menu.MenuGame.PlayButton), 30, "the menu's play button");
            game.Seconds(1);
            game.Press(Menu.MenuGame.PlayButton);
            game.Until(() => game.IsActive(Menu.MenuGame.PreLevelPlay), 10, "the pre-level screen");
            game.Seconds(1);
            game.Press(Menu.MenuGame.PreLevelPlay);
        }
        // The settings button marks the level's HUD as present. The five seconds are a fixed
        // margin after it; a test that depends on the board taking input also waits for
        // introFinished itself.
        game.Until(() => game.IsActive("Level Screen/Lower HUD/main_panel/root/settings_panel/settings_button"), 30, "the level");
        game.Seconds(5);
    }

    /// <summary>
    /// The last value is an index into completedSprites: English and German share picture 0, while
    /// Spanish and French have their own. The French title has a no-break space before its
    /// exclamation mark, so a plain space there would fail the comparison.
    /// </summary>
    [Theory]
    [InlineData("English", "Level 1 completed!", 0)]
    [InlineData("German", "Level 1 geschafft!", 0)]
    [InlineData("Spanish", "¡Nivel 1 completado!", 1)]
    [InlineData("French", "Niveau 1 terminé\u00a0!", 2)]
    public void The_first_level_won_shows_the_logo_then_the_banner_with_its_hero_in_the_players_language_then_the_popup(string language, string title, int picture)
    {
        using var game = Game(1, 3, language);
        Play(game, 1);
        game.Script("autoplay");
        game.Until(() => game.IsActive("Super Caprivolt Animation/Logo"), 5, "the logo");
        // This wait starts only when the logo has been seen, and the popup's wait only after the
        // banner's checks, so a banner that came and went before the logo would fail here.
        game.Until(() => game.IsActive("Level Completed Animation"), 20, "the banner");
        var banner = game.Find("Level Completed Animation")!.GetComponent<LevelCompletedAnimation>()!;
        Assert.True(game.IsActive("Level Completed Animation/Layout/Heroes/zudi"));
        Assert.Equal(title, game.TextAt("Level Completed Animation/Layout/Title Ribbon/Title Text"));
        Assert.Same(banner.completedSprites[picture], game.Find("Level Completed Animation/Layout/Title Picture")!.GetComponent<Image>()!.sprite);
        game.Until(() => game.IsActive("Level Complete Popup/Layout/Continue Button"), 5, "the complete popup");
        Assert.Equal(title, game.TextAt("Level Complete Popup/Layout/Popup Background/Level Label/Level Text"));
        NoRawKeys(game, "Level Complete Popup");
        // Back on the popup is its Continue: the first levels lead straight into the next one.
        game.Key("Escape");
        // Only the end of the title is compared, because the words before the number depend on the
        // language. The space in " 2" keeps "12" from matching, and a title that is missing during
        // the change of level counts as not there yet.
        game.Until(() => game.TextAt("Level Screen/Upper HUD/main_panel/level_title")?.EndsWith(" 2", StringComparison.Ordinal) == true, 20, "level 2");
    }

    [Fact]
    public void A_confirmed_quit_names_the_quit_on_its_banner_and_back_on_the_failed_popup_returns_to_the_menu()
    {
        using var game = Game(21, 3);
        Play(game, 21);
        // The HUD is up before play begins, so this waits until the intro is over and the state is
        // IN_GAME before the quit is started.
        game.Until(() => GameScript.instance is { introFinished: true } && GameScript.instance.gameStateManager.GetCurrentState() == Caprivolt.Game.Board.GameStateManager.IN_GAME, 30, "play");
        game.Press("Level Screen/Lower HUD/main_panel/root/settings_panel/settings_button");
        game.Seconds(0.6f);
        game.Press("Level Screen/Lower HUD/powerup_popup_holder/Powerup Popup/overlay/settings_panel/quit_button");
        game.Until(() => game.IsActive("Exit Popup/Layout/Exit Button"), 5, "the leave-level popup");
        game.Seconds(1);
        game.Press("Exit Popup/Layout/Exit Button");
        // The banner is read almost at once, because it gives way to the failed popup that the
        // next wait looks for.
        game.Frames(2);
        Assert.Equal("Level abandoned!", game.TextAt("Level Failed Animation/Layout/Title"));
        game.Until(() => game.IsActive("Level Failed Popup/Layout/Retry Button"), 5, "the failed popup");
        Assert.Equal("Level 21 failed", game.TextAt("Level Failed Popup/Layout/Level Label/Level Text"));
        NoRawKeys(game, "Level Failed Popup");
        game.Seconds(1);
        game.Key("Escape");
        game.UntilScene(GameScenes.MenuScreen, 20);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Out_of_moves_two_video_presses_within_two_seconds_show_one_video_and_only_a_rewarded_one_gives_moves(bool watched)
    {
        using var game = Game(30, 1);
        Play(game, 30);
        // The outcome of the video is set before the offer appears: complete counts as watched to
        // the end and earns the moves, skip ends the video without a reward.
        game.Videos.show = watched ? RewardedVideoShowMode.complete : RewardedVideoShowMode.skip;
        game.Script("autoplay");
        game.Until(() => game.IsActive("No Movements Popup/Layout/Continue"), 10, "the out-of-moves offer");
        game.Seconds(1);
        NoRawKeys(game, "No Movements Popup");
        var popup = game.Find("No Movements Popup")!.GetComponent<NoMovementsPopup>()!;
        var script = game.World.FindObjectOfType<GameScript>(false)!;
        game.Press("No Movements Popup/Layout/Video Button/Active");
        game.Seconds(1);
        // The video covers the button: a second tap there lands on it and starts nothing.
        game.TapWhere("No Movements Popup/Layout/Video Button/Active");
        Assert.Equal(1, popup.videoButton!.shown);
        // Long enough for both the video's answer and the end of the button's hold on further
        // presses, which the unrewarded case checks below.
        game.Seconds(5);
        // A rewarded video puts two moves on the level and closes the offer. A skipped one leaves
        // zero moves, the offer open and the button ready again, and must not count as losing the
        // level.
        if (watched)
        {
            Assert.Equal(2, script.level.moves);
            Assert.False(game.IsActive("No Movements Popup"));
            return;
        }
        Assert.Equal(0, script.level.moves);
        Assert.True(game.IsActive("No Movements Popup/Layout/Continue"));
        Assert.True(popup.videoButton.accepting);
        Assert.False(game.IsActive("Level Failed Popup"));
    }
}
