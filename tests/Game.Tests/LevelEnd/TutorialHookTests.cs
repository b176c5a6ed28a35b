/*
 * Checks how the level controller answers while a tutorial runs: which board state it enters,
 * which presses get through, and when the tutorial lets go. Each test builds a level through
 * WithSteps, whose callback puts step components on the tutorial's root object, and then reads the
 * controller, the bottom bar and the tutorial script after presses or a stretch of simulated time.
 * The rig must be created unstarted, given its template and started after that, so that the level
 * finds the replaced tutorial.
 */
using Caprivolt.Game.Tests.Support;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Tests.LevelEnd;

/// <summary>The level controller's answers to the tutorial's callbacks: states, locks, the armed powerup, the superpower step.</summary>
public class TutorialHookTests
{
    /// <summary>Shipped level 1 (a tutorial level) with a tutorial of the given steps in place of its own.</summary>
    internal static LevelEndRig WithSteps(Action<GameObject> steps, int level = 1, int hero = 1)
    {
        // With start: false the level is held back until the template is registered under the same
        // level number; registering after Start would be too late for the tutorial the level opens
        // with.
        var r = LevelEndRig.Play(level, hero: hero, start: false, tutorial: true);
        TutorialTemplates.Register(r.w.Templates, level, steps);
        r.Start();
        return r;
    }

    private static void Objectives(GameObject root, int step = 1)
    {
        var s = root.AddComponent<ObjectivesTutorial>();
        s.Step = step;
        s.popupPosition = TutorialStep.PopupPosition.Center;
        s.popupCloseButton = true;
    }

    private static void Shuriken(GameObject root, int row, int step = 1)
    {
        var s = root.AddComponent<ShurikenPowerupTutorial>();
        s.Step = step;
        s.rowPosition = row;
    }

    /// <summary>
    /// No time is stepped here, so the finish has to happen within Start itself: an empty tutorial
    /// must not hold the board for even a frame.
    /// </summary>
    [Fact]
    public void A_tutorial_without_steps_finishes_at_once_and_the_board_opens()
    {
        using var r = WithSteps(_ => { });
        Assert.False(r.s.tutorialActive);
        Assert.Equal(GameStateManager.IN_GAME, r.state.GetCurrentState());
    }

    /// <summary>
    /// The tap on the locked board must cost no move. Closing then has three stages: the button
    /// returns the state to IN_GAME at once, tutorialActive has dropped 0.35 s later, and the
    /// manager and script objects are gone after another 0.35 s.
    /// </summary>
    [Fact]
    public void An_objectives_step_locks_the_board_and_its_button_opens_it_again()
    {
        using var r = WithSteps(root => Objectives(root));
        Assert.True(r.s.tutorialActive);
        Assert.Equal(GameStateManager.PIECE_TUTORIAL, r.state.GetCurrentState());
        int moves = r.s.level.moves;
        r.h.Tap(2, 1);
        Assert.Equal(moves, r.s.level.moves);
        var script = r.s.Tutorial().tutorialManagerScript!.tutorialScript!;
        Assert.True(script.button!.activeSelf);
        script.ButtonClicked();
        Assert.Equal(GameStateManager.IN_GAME, r.state.GetCurrentState());
        r.Seconds(0.35f);
        Assert.False(r.s.tutorialActive);
        r.Seconds(0.35f);
        Assert.False(LevelEndRig.Alive(r.s.Tutorial().tutorialManager));
        Assert.False(LevelEndRig.Alive(script.gameObject));
    }

    /// <summary>
    /// Escape goes down before the single step, so that step is the one that could count a back
    /// press.
    /// </summary>
    [Fact]
    public void The_back_key_is_off_while_a_tutorial_runs()
    {
        using var r = WithSteps(root => Objectives(root));
        r.w.Input.BeginFrame();
        r.w.Input.SetKey(Key.Escape, true);
        r.w.Step(1 / 60f);
        Assert.Equal(0, r.s.Menus().backPresses);
    }

    /// <summary>
    /// Order matters: the hammer is refused while the step waits for the shuriken, the shuriken
    /// arms, and the row lifts after a delay. A click at column 0, row 0 then leaves powerups2Used
    /// at 0, and one at column 3, row 2 raises it to 1, while the stock count and the power_up_used
    /// events stay untouched.
    /// </summary>
    [Fact]
    public void A_powerup_step_arms_its_button_points_half_a_unit_above_it_then_lifts_its_row_and_uses_nothing_from_the_stock()
    {
        using var r = WithSteps(root => Shuriken(root, row: 2));
        var hud = r.lower;
        var script = r.s.Tutorial().tutorialManagerScript!.tutorialScript!;
        var at = hud.shurikenPowerUpPosition;
        Assert.Equal(script.CanvasPoint(new Vector3(at.X, at.Y + 0.5f, 1f)), ((RectTransform)script.pointer!.transform).anchoredPosition);
        Assert.Equal(TutorialScript.HAND_POINTER, script.currentPointer);
        Assert.Equal(GameStateManager.POWERUP_TUTORIAL, r.state.GetCurrentState());
        int count = hud.CountOf(PowerUpManager.SHURIKEN);
        hud.PowerupButtonPressed(PowerUpManager.HAMMER);
        Assert.Null(hud.selectedPowerup);
        hud.PowerupButtonPressed(PowerUpManager.SHURIKEN);
        Assert.Equal("shuriken", hud.selectedPowerup);
        // The row's pieces are lifted 0.3 s after the press; only they take the powerup.
        Assert.False(r.h.PieceAt(3, 2)!.isTutorialPiece);
        r.Seconds(0.35f);
        for (int x = 0; x < r.s.columns; x++) Assert.True(r.h.PieceAt(x, 2)!.isTutorialPiece);
        r.s.pieceClicked(0, 0);
        Assert.Equal(0, r.s.powerups2Used);
        r.s.pieceClicked(3, 2);
        Assert.Equal(1, r.s.powerups2Used);
        Assert.Equal(count, hud.CountOf(PowerUpManager.SHURIKEN));
        Assert.Empty(r.events.Named("power_up_used"));
        r.Seconds(0.35f);
        Assert.False(r.s.tutorialActive);
    }

    /// <summary>
    /// Step 1 is played through first, so step 2 is seen pending before the superpower meter is
    /// filled.
    /// </summary>
    [Fact]
    public void A_superpower_step_after_a_powerup_step_ends_the_armed_powerup_when_it_shows()
    {
        using var r = WithSteps(root =>
        {
            Shuriken(root, row: 2);
            root.AddComponent<SuperpowerTutorial>().Step = 2;
        }, level: 4);
        r.lower.PowerupButtonPressed(PowerUpManager.SHURIKEN);
        r.Seconds(0.35f);
        r.s.pieceClicked(3, 2);
        var t = r.s.Tutorial().tutorialManagerScript!;
        Assert.True(t.HasPendingSuperpowerTutorial());
        // One life is added per place in the meter, so the loop follows maxSuperPowersCount if
        // that number changes.
        for (int i = 0; i < r.top.maxSuperPowersCount; i++) r.top.addSuperPowerLife(false);
        r.Seconds(0.75f);
        Assert.True(r.lower.tapsBlockedByTutorial);
        Assert.Equal(GameStateManager.SUPERPOWER_TUTORIAL, r.state.GetCurrentState());
        // A locked shuriken stays locked: the tutorial's arming, which ignores the stock, is over.
        r.lower.RefreshPowerups(-1, -1, -1, -1);
        r.lower.PowerupButtonPressed(PowerUpManager.SHURIKEN);
        Assert.Null(r.lower.selectedPowerup);
    }
}
