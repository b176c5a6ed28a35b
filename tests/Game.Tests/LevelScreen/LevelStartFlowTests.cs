/*
 * Follows the way into a level in simulated time and checks that its stages come in the right
 * order. PlayFromMenu stops a tenth of a second after the last press, while the transition is
 * still covering the screen, and the tests step on from there. The transitions are reached through
 * static instances that become null when they end, so a test that needs one afterwards keeps its
 * own reference.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The road into a level through the whole game: the transitions from the menu, the intros, the first tutorial.</summary>
public class LevelStartFlowTests
{
    /// <summary>A player on <paramref name="level"/> who has just pressed Play in the menu and on the pre-level screen.</summary>
    private static TestGame PlayFromMenu(int level)
    {
        var game = new TestGame(new TestGame.Setup { Seed = 3, Player = p => { TestPlayers.PastMenuTutorials(p); p.currLevel = level; p.currHero = 1; } });
        game.UntilScene(GameScenes.MenuScreen);
        game.Seconds(1);
        game.Press("Main Menu/Menu Container/View/Game Panel/Play Button");
        game.Until(() => game.IsActive("Play Screen/Main Panel/Play Button"), 10f, "the pre-level screen");
        game.Seconds(1);
        game.Press("Play Screen/Main Panel/Play Button");
        // Short on purpose: callers read the transition's instance straight after the return, so a
        // longer wait could miss it.
        game.Seconds(0.1f);
        return game;
    }

    [Fact]
    public void Play_closes_the_jaws_over_the_menu_and_they_open_onto_the_bars_with_the_superpower_button_riding_the_line()
    {
        using var game = PlayFromMenu(9);
        // Kept in a local because the static instance is null by the time the button's home
        // position is read from it.
        var jaws = GameScreenTransitions.instance!;
        Assert.NotNull(jaws);
        game.Until(() => GameScript.instance is { levelStarted: true }, 30f, "the level");
        var top = GameScript.instance!.upperHUD!;
        var button = top.superpowerButton!;
        // While the jaws are there the button hangs from their line, not from the bar. It must be
        // handed back to main_panel at its home position, or it would be lost with the transition.
        Assert.Same(jaws.lineTransform, button.transform.parent);
        game.Until(() => GameScreenTransitions.instance is null, 5f, "the jaws to go");
        Assert.Equal(jaws.superpowerButtonHome, ((Engine.RectTransform)button.transform).anchoredPosition);
        Assert.Same(top.transform.Find("main_panel"), button.transform.parent);
        Assert.NotSame(jaws.lineTransform, button.transform.parent);
        Assert.True(game.IsActive("Level Screen/Game Intro"));
    }

    [Fact]
    public void A_battle_level_opens_behind_the_versus_transition_then_the_battle_intro_then_the_villain_bar_with_the_hero()
    {
        using var game = PlayFromMenu(25);
        var versus = BattleScreenTransition.instance!;
        // The villain shown is read at once, as the versus screen is gone by the end of the test.
        Assert.Equal(1, versus.shownVillain);
        game.Until(() => game.IsActive("Level Screen/Battle Intro"), 30f, "the battle intro");
        game.Until(() => GameScript.instance is { introFinished: true }, 10f, "the intro's end");
        var bar = GameScript.instance!.upperHUDVillain!;
        Assert.Equal(4, bar.shownEnergyCells);
        Assert.Equal("villains/don_aldo", bar.villainFigure!.figure!.name);
        Assert.Equal("heroes/zudi", bar.heroFigure!.figure!.name);
        // The transition may outlive the intro by a little, so its end is checked only after
        // another 1.5 seconds.
        game.Seconds(1.5f);
        Assert.Null(BattleScreenTransition.instance);
    }

    [Fact]
    public void A_fresh_player_is_taught_to_tap_the_green_group_then_shown_the_goals_and_the_button_opens_the_board()
    {
        using var game = new TestGame(new TestGame.Setup { Seed = 3 });
        game.Until(() => game.IsActive("Level 1 Tutorial/popup"), 40f, "the first tutorial");
        var level = GameScript.instance!;
        Assert.Equal(GameStateManager.PIECE_TUTORIAL, level.gameStateManager.GetCurrentState());
        Assert.True(level.Tutorial().tutorialManagerScript!.tutorialPiecesPosition.All(p => p.isTutorialPiece));
        // A tap away from the taught group is swallowed and costs no move, so the count stays at
        // 20. The tap on (2, 1) inside the group brings it to 19.
        game.Cell(0, 0);
        Assert.Equal(20, level.level.moves);
        game.Cell(2, 1);
        Assert.Equal(19, level.level.moves);
        game.Until(() => level.Tutorial().tutorialManagerScript?.tutorialScript?.tutorialStep is ObjectivesTutorial, 10f, "the goals step");
        game.Seconds(0.6f);
        game.Press("Level 1 Tutorial/popup/button");
        // The press puts the state back to IN_GAME at once, while tutorialActive and the popup's
        // object go later. The three are therefore checked in this order, with time between them.
        Assert.Equal(GameStateManager.IN_GAME, level.gameStateManager.GetCurrentState());
        game.Until(() => !level.tutorialActive, 2f, "the tutorial's end");
        game.Seconds(0.5f);
        Assert.Null(game.Find("Level 1 Tutorial"));
    }
}
