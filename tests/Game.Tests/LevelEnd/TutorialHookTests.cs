using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Tests.LevelEnd;

public class TutorialHookTests
{
    /// <summary>Level 1 (a tutorial level) with the given steps in its tutorial.</summary>
    private static LevelEndRig WithSteps(params TutorialManager.Step[] steps)
    {
        var r = LevelEndRig.Play(1, start: false);
        var go = new GameObject("Tutorial Manager");
        var t = go.AddComponent<TutorialManager>();
        t.steps.AddRange(steps);
        r.s.tutorialManager = go;
        r.Start();
        return r;
    }

    [Fact]
    public void A_tutorial_without_steps_finishes_at_once_and_the_board_opens()
    {
        using var r = WithSteps();
        Assert.False(r.s.tutorialActive);
        Assert.Equal(GameStateManager.IN_GAME, r.state.GetCurrentState());
    }

    [Fact]
    public void A_popup_step_locks_the_board_and_its_button_opens_it_again()
    {
        using var r = WithSteps(new TutorialManager.Step(TutorialManager.POPUP), new TutorialManager.Step(TutorialManager.PIECE));
        Assert.True(r.s.tutorialActive);
        Assert.Equal(GameStateManager.POPUP_TUTORIAL, r.state.GetCurrentState());
        Assert.True(r.state.IsClickLocked());
        r.s.tutorialManagerScript!.ButtonPressed();
        Assert.Equal(GameStateManager.PIECE_TUTORIAL, r.state.GetCurrentState());
        r.s.tutorialManagerScript.TutorialAction();
        Assert.False(r.s.tutorialActive);
        r.Seconds(0.4f);
        Assert.False(LevelEndRig.Alive(r.s.tutorialManager));
    }

    [Fact]
    public void The_back_key_is_off_while_a_tutorial_runs()
    {
        using var r = WithSteps(new TutorialManager.Step(TutorialManager.POPUP));
        r.w.Input.BeginFrame();
        r.w.Input.SetKey(Key.Escape, true);
        r.w.Step(1 / 60f);
        Assert.Equal(0, r.s.backPresses);
    }

    [Fact]
    public void A_powerup_step_arms_its_button_points_half_a_unit_above_it_and_uses_nothing_from_the_stock()
    {
        using var r = WithSteps(new TutorialManager.Step(TutorialManager.POWERUP, PowerUpManager.SHURIKEN), new TutorialManager.Step(TutorialManager.POWERUP_TARGET));
        var hud = r.lower;
        var at = hud.shurikenPowerUpPosition;
        Assert.Equal(new System.Numerics.Vector3(at.X, at.Y + 0.5f, 1f), r.s.tutorialManagerScript!.pointerPosition);
        Assert.Equal(GameStateManager.POWERUP_TUTORIAL, r.state.GetCurrentState());
        int count = hud.CountOf(PowerUpManager.SHURIKEN);
        hud.PowerupButtonPressed(PowerUpManager.HAMMER);
        Assert.Null(hud.selectedPowerup);
        hud.PowerupButtonPressed(PowerUpManager.SHURIKEN);
        Assert.Equal("shuriken", hud.selectedPowerup);
        // The step after the button highlights a piece; only it takes the powerup.
        var p = r.h.PieceAt(2, 2)!;
        p.isTutorialPiece = true;
        r.s.pieceClicked(0, 0);
        Assert.Equal(0, r.s.powerups2Used);
        r.s.pieceClicked(2, 2);
        Assert.Equal(1, r.s.powerups2Used);
        Assert.Equal(count, hud.CountOf(PowerUpManager.SHURIKEN));
        Assert.Empty(r.events.Named("power_up_used"));
        Assert.False(r.s.tutorialActive);
    }

    [Fact]
    public void A_superpower_step_while_a_powerup_step_is_armed_closes_the_powerup_tutorial_first()
    {
        using var r = WithSteps(new TutorialManager.Step(TutorialManager.POWERUP, PowerUpManager.HAMMER), new TutorialManager.Step(TutorialManager.SUPERPOWER));
        Assert.True(r.state.powerupTutorial);
        r.s.tutorialManagerScript!.TutorialAction();
        Assert.True(r.lower.tapsBlockedByTutorial);
        Assert.Equal(GameStateManager.SUPERPOWER_TUTORIAL, r.state.GetCurrentState());
        // The armed hammer answers no more: the powerup tutorial was finished on the display.
        r.lower.PowerupButtonPressed(PowerUpManager.SHURIKEN);
        Assert.NotEqual("hammer", r.lower.selectedPowerup);
        Assert.True(r.s.tutorialManagerScript.HasPendingSuperpowerTutorial());
    }
}
