/*
 * Checks which difficulty rows DynamicDifficultyManager takes for a level and how it keeps the
 * attempt counters behind that choice. Manager() prepares the singleton with a known history,
 * expected values and rows, so a PlayerRig must be open first. GetActionsForLevel turns those into
 * a signed score and returns the rows that lie between zero and it. RegisterAttempt and the
 * completed and failed calls move the counters, which are also written to Prefs and read back at
 * the next start-up.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Player;
using Caprivolt.Game.Tests;

namespace Caprivolt.Game.Tests.Difficulty;

public class DifficultyChoiceTests
{
    /// <summary>
    /// The type matters only where a test tells rows of equal value apart.
    /// </summary>
    private static DifficultyAdjust Row(float value, int type = 2) => new() { value = value, adjustType = type };

    /// <summary>The player on <paramref name="level"/> with the attempts of the last won levels and the expected values 2 for every level.</summary>
    private static DynamicDifficultyManager Manager(PlayerRig rig, int level, int[] attempts, params float[] rows)
    {
        var ddm = DynamicDifficultyManager.instance!;
        rig.P.currLevel = level;
        rig.P.lastLevelsAttempts.Clear();
        foreach (var a in attempts) rig.P.lastLevelsAttempts.Add(a);
        // With 2 expected for each level, the five levels of a full history add up to 10, the
        // figure subtracted in the scores below.
        ddm.values = Enumerable.Repeat(2f, 40).ToList();
        ddm._adjusts = rows.Select(v => Row(v)).ToList();
        // The first attempt at a level adds nothing to the score; only those beyond it count.
        ddm.currentAttemtpsValue = 1;
        ddm.replayAdjustValue = 0;
        return ddm;
    }

    /// <summary>
    /// The score is (history + replay balance + current attempts − 1 − 10) ÷ 2. The first case
    /// gives (6 + 0 + 0 − 10) ÷ 2 = -2 and takes -0.5 and -1.5 but not -3; a fourth attempt lifts
    /// it to (6 + 3 − 10) ÷ 2 = -0.5. A row equal to the score is taken, as 3 is in the third case,
    /// and a score of 0 takes none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 2, 1, 1 }, 1, -2f, new[] { -0.5f, -1.5f })]
    [InlineData(new[] { 1, 1, 2, 1, 1 }, 4, -0.5f, new[] { -0.5f })]
    [InlineData(new[] { 4, 4, 3, 2, 3 }, 1, 3f, new[] { 1f, 2.5f, 3f })]
    [InlineData(new[] { 2, 2, 2, 2, 2 }, 1, 0f, new float[0])]
    public void The_signed_score_takes_the_rows_from_zero_towards_it(int[] attempts, int currentAttempts, float score, float[] taken)
    {
        using var rig = new PlayerRig();
        // Table order is not value order: the choice sorts the rows it takes.
        var ddm = Manager(rig, 12, attempts, 4f, -3f, 2.5f, -1.5f, 1f, -0.5f, 3f);
        ddm.currentAttemtpsValue = currentAttempts;
        var rows = ddm.GetActionsForLevel();
        Assert.Equal(score, ddm.lastScore);
        Assert.Equal(taken, rows.Select(r => r.value).ToArray());
    }

    [Fact]
    public void Rows_of_equal_value_keep_table_order_and_the_label_names_the_last_row_walked()
    {
        using var rig = new PlayerRig();
        var ddm = Manager(rig, 12, new[] { 4, 4, 3, 2, 3 });
        // The score is 3, so all four rows are taken. A stable sort puts the two of value 1 first
        // as types 3 and 1, then those of value 2 as types 6 and 4.
        ddm._adjusts = new() { Row(2f, 6), Row(1f, 3), Row(2f, 4), Row(1f, 1) };
        var label = new GameObject("a").AddComponent<Engine.UI.Text>();
        ddm.debuggerEnabled = true;
        ddm.debugText = label;
        var rows = ddm.GetActionsForLevel();
        Assert.Equal(new[] { 3, 1, 6, 4 }, rows.Select(r => r.adjustType).ToArray());
        // The label names the last row taken in table order, before the rows are sorted.
        Assert.Equal("Value: 3, Active level: 1", label.text);
    }

    /// <summary>
    /// The first two cases each miss one limit by one: level 5 with a full history, and level 6
    /// with four won levels. In the third, level 40 is already refused with 40 expected values.
    /// Nine attempts per level would otherwise give a score high enough to take rows.
    /// </summary>
    [Theory]
    [InlineData(5, 5, "(Disabled)")]
    [InlineData(6, 4, "(Disabled)")]
    [InlineData(40, 5, "(Disabled for level)")]
    public void Early_levels_short_histories_and_levels_past_the_table_take_nothing(int level, int history, string label)
    {
        using var rig = new PlayerRig();
        var ddm = Manager(rig, level, Enumerable.Repeat(9, history).ToArray(), 1f, 2f, 3f);
        var text = new GameObject("a").AddComponent<Engine.UI.Text>();
        (ddm.debuggerEnabled, ddm.debugText) = (true, text);
        Assert.Empty(ddm.GetActionsForLevel());
        Assert.Equal(label, text.text);
    }

    [Fact]
    public void Level_six_with_five_won_levels_is_adjusted_and_the_module_switch_stops_it()
    {
        using var rig = new PlayerRig();
        // The lowest level and shortest history that pass; (45 − 10) ÷ 2 = 17.5 is well above the
        // single row of value 1.
        var ddm = Manager(rig, 6, new[] { 9, 9, 9, 9, 9 }, 1f);
        Assert.Single(ddm.GetActionsForLevel());
        ddm.SetModuleEnabled(false);
        Assert.Empty(ddm.GetActionsForLevel());
        Assert.Equal(0, Prefs.GetInt(DynamicDifficultyManager.key_dynamic_difficulty_enabled, -1));
    }

    [Fact]
    public void Replays_and_attempts_count_into_the_score_and_are_stored()
    {
        using var rig = new PlayerRig();
        var ddm = Manager(rig, 12, new[] { 2, 2, 2, 2, 2 }, 0.5f, 1f, 1.5f);
        // Starts from 0 so that the two attempts registered below are the whole count.
        ddm.currentAttemtpsValue = 0;

        ddm.RegisterAttempt(12, replaying: false, 1);
        ddm.RegisterAttempt(12, replaying: false, 1);
        Assert.Equal(2, Prefs.GetInt(DynamicDifficultyManager.key_current_attemps_value));
        // (10 + 0 + 1 − 10) ÷ 2
        Assert.Equal(new[] { 0.5f }, ddm.GetActionsForLevel().Select(r => r.value));

        // A replay leaves the current level's attempts at 2 and moves only the replay balance, by
        // 1 for each failure.
        ddm.RegisterAttempt(9, replaying: true, 1);
        ddm.LevelReplayFailed();
        ddm.LevelReplayFailed();
        Assert.Equal(2, ddm.currentAttemtpsValue);
        Assert.Equal(2, Prefs.GetInt(DynamicDifficultyManager.key_replay_adjust_value));
        // (10 + 2 + 1 − 10) ÷ 2 = 1.5, so the row of 1.5 now comes within reach.
        Assert.Equal(1.5f, ddm.GetActionsForLevel()[^1].value);

        // Another level resets the replay balance; a completed replay lowers it.
        ddm.RegisterAttempt(8, replaying: true, 1);
        Assert.Equal(0, ddm.replayAdjustValue);
        ddm.LevelReplayCompleted();
        Assert.Equal(-1, Prefs.GetInt(DynamicDifficultyManager.key_replay_adjust_value));

        // Winning the level clears both counters, in memory and, for the attempts, in the store as
        // well.
        ddm.LevelCompleted();
        Assert.Equal((0, 0), (ddm.currentAttemtpsValue, ddm.replayAdjustValue));
        Assert.Equal(0, Prefs.GetInt(DynamicDifficultyManager.key_current_attemps_value, -1));
    }

    [Fact]
    public void A_won_new_level_hands_its_attempts_to_the_record_and_starts_counting_again()
    {
        using var rig = new PlayerRig();
        var ddm = Manager(rig, 3, new int[0]);
        ddm.currentAttemtpsValue = 0;
        ddm.RegisterAttempt(3, false, 1);
        ddm.RegisterAttempt(3, false, 1);
        ddm.RegisterAttempt(3, false, 1);
        // The win goes through the player data manager, which must take the count of 3 before it
        // is set back to 0.
        rig.pdm.levelComplete(3, 1000, 2, 2, 0, 3, false);
        Assert.Equal(new object[] { 3 }, rig.P.lastLevelsAttempts);
        Assert.Equal(0, ddm.currentAttemtpsValue);
    }

    [Fact]
    public void Stored_counters_and_developer_switches_are_read_at_start_up()
    {
        // Builds its own world instead of a PlayerRig, because the stored values must be in place
        // before the managers start.
        using var w = new World { RethrowErrors = true };
        GameParams.RELEASE_MODE = false;
        Prefs.SetInt(DynamicDifficultyManager.key_current_attemps_value, 4);
        Prefs.SetInt(DynamicDifficultyManager.key_replay_adjust_value, -2);
        Prefs.SetInt(DynamicDifficultyManager.key_dynamic_difficulty_enabled, 0);
        Prefs.SetInt(DynamicDifficultyManager.key_dynamic_difficulty_debugger_enabled, 1);
        Core.ManagerRig.SwitchOnAll();
        var ddm = DynamicDifficultyManager.instance!;
        Core.ManagerRig.Frames(w, 3);
        // The manager may not report ready while the player data is still loading.
        Assert.False(ddm.isReady && !PlayerDataManager.IsInstanceReady);
        // Waits at most 600 frames, ten seconds of game time, so a start-up that hangs fails the
        // assertion below instead of looping.
        for (int i = 0; i < 600 && !ddm.isReady; i++) w.Step(1 / 60f);
        Assert.True(ddm.isReady);
        Assert.Equal((4, -2, false, true), (ddm.currentAttemtpsValue, ddm.replayAdjustValue, ddm.moduleEnabled, ddm.debuggerEnabled));
        // The shipped tables load.
        Assert.True(ddm.values!.Count >= 30);
        Assert.Contains(ddm._adjusts, a => a.adjustType == DifficultyAdjust.INITIAL_BOARD_REMOVE_COLOR);
    }

    [Fact]
    public void Reset_deletes_the_stored_counters_and_validate_seeds_an_empty_history()
    {
        using var rig = new PlayerRig();
        var ddm = Manager(rig, 3, new int[0]);
        // Level 3 has no stored count, so its 3.5 becomes 4; the 2.5 of level 2 is passed over for
        // the stored 7.
        ddm.values = new List<float> { 1f, 2.5f, 3.5f, 1f };
        Prefs.SetInt(DynamicDifficultyManager.AttemptKey(2), 7);
        ddm.ValidateData();
        // Levels 1 to 3: the stored count, else the expected value rounded half to even.
        Assert.Equal(new object[] { 1, 7, 4 }, rig.P.lastLevelsAttempts);

        ddm.RegisterAttempt(3, false, 1);
        ddm.ResetData();
        Assert.False(Prefs.HasKey(DynamicDifficultyManager.AttemptKey(2)));
        Assert.False(Prefs.HasKey(DynamicDifficultyManager.key_current_attemps_value));
        // The reset removes the stored keys only: the count in memory, 1 from the set-up plus the
        // attempt just registered, stays.
        Assert.Equal(2, ddm.currentAttemtpsValue);
    }
}
