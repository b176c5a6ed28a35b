/*
 * Checks the board's state machine: which state number a transition enters, what it tells its
 * listener and whether the board and the HUD then take clicks. Tests that follow notifications
 * pass heard.Add to Init before the first transition, so heard holds the reported states in call
 * order. The lock test joins two tables by transition name: Locks holds the expected values and
 * Transitions the call to make. The later tests follow flags that outlive the state that set them
 * and change where the next return to idle leads.
 */
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

public class GameStateManagerTests
{
    /// <summary>
    /// Rows are looked up by name because state numbers repeat: 2 and 15 are each entered by two
    /// transitions. LevelFailedState gets true here, which reports state 6 at once; false would
    /// hold the report back.
    /// </summary>
    private static readonly (string name, Action<GameStateManager> enter, int state)[] Transitions =
    {
        ("PreGameState", s => s.PreGameState(), 1),
        ("InactiveState", s => s.InactiveState(), 2),
        ("LevelContinuedState", s => s.LevelContinuedState(), 2),
        ("FallingPiecesState", s => s.FallingPiecesState(), 8),
        ("ShufflingPieces", s => s.ShufflingPieces(), 9),
        ("MergingPiecesState", s => s.MergingPiecesState(), 10),
        ("ExplodingPowerState", s => s.ExplodingPowerState(), 11),
        ("SettingsPopUp", s => s.SettingsPopUp(), 13),
        ("PowerPopUp", s => s.PowerPopUp(), 14),
        ("SuperPower", s => s.SuperPower(), 15),
        ("SpecialPowerPopUp", s => s.SpecialPowerPopUp(), 15),
        ("PowerUp", s => s.PowerUp(), 16),
        ("Popup", s => s.Popup(), 17),
        ("PieceTutorialState", s => s.PieceTutorialState(), 18),
        ("PopupTutorialState", s => s.PopupTutorialState(), 19),
        ("PowerupTutorialState", s => s.PowerupTutorialState(), 20),
        ("SuperpowerTutorialState", s => s.SuperpowerTutorialState(), 21),
        ("LevelCompletedState", s => s.LevelCompletedState(), 5),
        ("LevelFailedState", s => s.LevelFailedState(true), 6),
    };

    /// <summary>
    /// xUnit finds this through its name, so it must stay public and static. A name here must occur
    /// exactly once in Transitions, or Single throws. The two bools are the expected IsClickLocked
    /// and HudClickLocked, which can differ: 13 locks the board alone and 18 the HUD alone.
    /// </summary>
    public static TheoryData<string, int, bool, bool> Locks => new()
    {
        { "PreGameState", 1, true, true },
        { "InactiveState", 2, false, false },
        { "LevelContinuedState", 2, false, false },
        { "FallingPiecesState", 8, false, false },
        { "ShufflingPieces", 9, true, true },
        { "MergingPiecesState", 10, true, true },
        { "ExplodingPowerState", 11, true, true },
        { "SettingsPopUp", 13, true, false },
        { "PowerPopUp", 14, false, false },
        { "SuperPower", 15, true, true },
        { "SpecialPowerPopUp", 15, true, true },
        { "PowerUp", 16, true, true },
        { "Popup", 17, true, true },
        { "PieceTutorialState", 18, false, true },
        { "PopupTutorialState", 19, true, true },
        { "PowerupTutorialState", 20, false, false },
        { "SuperpowerTutorialState", 21, true, false },
        { "LevelCompletedState", 5, true, true },
        { "LevelFailedState", 6, true, true },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Each_transition_enters_its_state_and_sets_the_board_and_display_locks(string transition, int state, bool board, bool displays)
    {
        var s = new GameStateManager();
        var heard = new List<int>();
        s.Init(heard.Add);
        Transitions.Single(t => t.name == transition).enter(s);
        Assert.Equal(state, s.GetCurrentState());
        Assert.Equal(board, s.IsClickLocked());
        Assert.Equal(displays, s.HudClickLocked());
        // SuperpowerTutorialState moves to 21 without calling the listener, so its row expects an
        // empty list; the other rows expect exactly one report.
        Assert.Equal(transition == "SuperpowerTutorialState" ? Array.Empty<int>() : new[] { state }, heard);
        Assert.Equal(state == 2, s.IsIdle());
    }

    [Theory]
    [InlineData(nameof(GameStateManager.noMovements), true, true)]
    [InlineData(nameof(GameStateManager.exploding), true, true)]
    [InlineData(nameof(GameStateManager.levelCompleted), true, true)]
    [InlineData(nameof(GameStateManager.levelFailed), true, true)]
    [InlineData(nameof(GameStateManager.popupTutorial), true, true)]
    [InlineData(nameof(GameStateManager.pieceTutorial), false, true)]
    [InlineData(nameof(GameStateManager.superpowerTutorial), true, false)]
    [InlineData(nameof(GameStateManager.powerupTutorial), false, false)]
    [InlineData(nameof(GameStateManager.noMovementsTouchLock), true, true)]
    [InlineData(nameof(GameStateManager.state_shuffling), true, true)]
    [InlineData(nameof(GameStateManager.powerUpPopUp), false, false)]
    public void In_play_each_sticky_flag_locks_what_it_locks(string flag, bool board, bool displays)
    {
        var s = new GameStateManager();
        // Idle by itself leaves both locks open, so a lock seen below comes from the flag alone.
        s.InactiveState();
        // GetField without binding flags finds public fields only. If a flag became a property or
        // private, it would return null and this line would throw.
        typeof(GameStateManager).GetField(flag)!.SetValue(s, true);
        Assert.Equal(board, s.IsClickLocked());
        Assert.Equal(displays, s.HudClickLocked());
    }

    [Fact]
    public void Falling_does_not_interrupt_an_exploding_power()
    {
        var s = new GameStateManager();
        var heard = new List<int>();
        s.Init(heard.Add);
        s.ExplodingPowerState();
        // The exploding flag is still set, so this call is dropped: the state stays 11 and the
        // listener hears nothing new.
        s.FallingPiecesState();
        Assert.Equal(11, s.CURRENT_STATE);
        Assert.Equal(new[] { 11 }, heard);
        // Going idle clears the exploding flag, which lets the same falling call through to 8.
        s.InactiveState();
        Assert.False(s.exploding);
        s.FallingPiecesState();
        Assert.Equal(8, s.CURRENT_STATE);
    }

    [Fact]
    public void Once_the_level_is_won_every_return_to_idle_reports_the_win_again()
    {
        var s = new GameStateManager();
        var heard = new List<int>();
        s.Init(heard.Add);
        s.LevelCompletedState();
        s.InactiveState();
        s.ShufflingPieces();
        s.InactiveState();
        // Continuing enters 2 but leaves the win recorded, so the next InactiveState goes to 5
        // again. The six calls therefore report 5, 5, 9, 5, 2, 5.
        s.LevelContinuedState();
        s.InactiveState();
        Assert.Equal(new[] { 5, 5, 9, 5, 2, 5 }, heard);
        Assert.True(s.IsClickLocked());
    }

    [Fact]
    public void A_continue_after_a_failure_opens_both_locks()
    {
        var s = new GameStateManager();
        var heard = new List<int>();
        s.Init(heard.Add);
        s.NoMovementsTouchLock(true);
        // With false the state becomes 6 silently, and the listener hears 6 only when
        // InactiveState runs next.
        s.LevelFailedState(false);
        Assert.Empty(heard);
        Assert.Equal(6, s.CURRENT_STATE);
        s.InactiveState();
        Assert.Equal(new[] { 6 }, heard);
        // Continuing has to clear the failure and the no-movements touch lock together, since
        // either one left set would keep both locks shut.
        s.LevelContinuedState();
        Assert.Equal(new[] { 6, 2 }, heard);
        Assert.False(s.IsClickLocked());
        Assert.False(s.HudClickLocked());
    }

    [Fact]
    public void Idle_lands_on_the_powerup_popup_while_a_powerup_is_chosen()
    {
        var s = new GameStateManager();
        s.PowerPopUp();
        s.MergingPiecesState();
        // The popup opened before the merge is still remembered, so idle leads to 14 instead of 2
        // until PowerPopUpClosed ends the choice and moves to 2 itself.
        s.InactiveState();
        Assert.Equal(14, s.CURRENT_STATE);
        s.PowerPopUpClosed();
        Assert.Equal(2, s.CURRENT_STATE);
        s.ShufflingPieces();
        // This only drops the shuffling flag; the state stays 9 until another transition is
        // called.
        s.ShuffleFinished();
        Assert.Equal(9, s.CURRENT_STATE);
        Assert.False(s.state_shuffling);
    }

    [Fact]
    public void Tutorial_states_set_their_flags_and_finishing_clears_them_without_a_state_change()
    {
        var s = new GameStateManager();
        var heard = new List<int>();
        s.Init(heard.Add);
        s.PopupTutorialState();
        // Entering the piece tutorial also drops the popup tutorial's flag, set one call earlier.
        s.PieceTutorialState();
        Assert.True(s.pieceTutorial && !s.popupTutorial && s.isPiecesTutorial() && s.isInTutorial());
        s.PowerupTutorialState();
        s.SuperpowerTutorialState();
        Assert.True(s.isInTutorial());
        // Finishing clears the four flags but leaves the state at 21, so InactiveState is still
        // needed to get back to 2.
        s.TutorialFinished();
        Assert.False(s.pieceTutorial || s.popupTutorial || s.superpowerTutorial || s.powerupTutorial || s.isInTutorial());
        Assert.Equal(21, s.CURRENT_STATE);
        Assert.Equal(new[] { 19, 18, 20 }, heard);
        s.InactiveState();
        Assert.Equal(2, s.CURRENT_STATE);
    }

    /// <summary>
    /// States without a label, such as 4, 20 and 21, give null and not a fallback text.
    /// </summary>
    [Theory]
    [InlineData(1, "CURRENT STATE: PRE_GAME")]
    [InlineData(8, "CURRENT STATE: FALLING_STATE")]
    [InlineData(14, "CURRENT STATE: POWER_POPUP")]
    [InlineData(16, "CURRENT STATE: POWER_UP_ACTION")]
    [InlineData(17, "CURRENT STATE: POPUP ACTIVE")]
    [InlineData(20, null)]
    [InlineData(21, null)]
    [InlineData(4, null)]
    public void States_name_their_debug_label(int state, string? label) => Assert.Equal(label, GameStateManager.DebugLabel(state));
}
