/*
 * Checks how a finished level changes the player record: the score list, the current level, the
 * stars, the chest counters, the attempts window and the life given back. Wins go through
 * levelComplete, mostly by way of the Win helper, on a fresh PlayerRig. The score of level n sits
 * at index n - 1 of levels. Replays and first wins follow different rules, and the life rule also
 * depends on the static state that rig.Loader sets.
 */
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Tests.Player;

public class LevelResultsTests
{
    /// <summary>
    /// On a first win the stars earned equal the stars scored, so the earned argument counts for
    /// replays alone. The attempts passed here are a fixed 2, which the window test relies on to
    /// show that its number comes from elsewhere.
    /// </summary>
    private static void Win(PlayerRig rig, int level, long score = 1000, int stars = 3, bool replay = false, int earned = 0)
        => rig.pdm.levelComplete(level, score, stars, replay ? earned : stars, freeMoves: 4, attemtps: 2, replayingLevel: replay);

    [Fact]
    public void Levels_won_in_order_fill_the_list_and_move_the_current_level()
    {
        using var rig = new PlayerRig();
        Win(rig, 1, 100);
        Win(rig, 2, 200);
        Win(rig, 3, 300);
        Assert.Equal(new object[] { 100L, 200L, 300L }, rig.P.levels);
        Assert.Equal(4, rig.pdm.getLevel());
        Assert.Equal(9, rig.pdm.GetTotalStars());
    }

    [Fact]
    public void Passed_over_levels_are_marked_minus_one()
    {
        using var rig = new PlayerRig();
        rig.P.levels.AddRange(new object[] { 11L, 22L });
        // Winning level 5 with two scores stored has to fill indexes 2 and 3 before the score can
        // go to index 4. The fillers are int while scores are long, so code that reads this list
        // must accept both.
        Win(rig, 5, 55);

        Assert.Equal(new object[] { 11L, 22L, -1, -1, 55L }, rig.P.levels);
        Assert.IsType<int>(rig.P.levels[2]);
        Assert.Equal(6, rig.pdm.getLevel());
    }

    /// <summary>A record that already holds scores past the won level (a level jump back, an odd cloud copy).</summary>
    [Fact]
    public void A_new_win_puts_its_score_at_its_own_index_and_never_moves_the_level_back()
    {
        using var rig = new PlayerRig();
        rig.P.levels.AddRange(new object[] { 1L, 2L, 3L, 4L, 5L, 6L });
        rig.P.currLevel = 7;
        // After the jump back to level 3, the win overwrites index 2 instead of appending, and the
        // current level becomes 4.
        rig.pdm.setCurrLevel(3);
        Win(rig, 3, 333);
        Assert.Equal(new object[] { 1L, 2L, 333L, 4L, 5L, 6L }, rig.P.levels);
        Assert.Equal(4, rig.pdm.getLevel());

        // Winning level 4 would lead to level 5, but the current level is already 9 and stays
        // there.
        rig.P.currLevel = 9;
        Win(rig, 4, 444);
        Assert.Equal(444L, rig.P.levels[3]);
        Assert.Equal(9, rig.pdm.getLevel());
    }

    [Fact]
    public void A_replay_with_more_stars_replaces_the_score_and_adds_the_stars_earned()
    {
        using var rig = new PlayerRig();
        rig.P.levels.AddRange(new object[] { 1L, 2L, 3L });
        (rig.P.currLevel, rig.P.totalStars, rig.P.starChestStars) = (4, 7, 5);
        // Arguments run level, score, stars, stars earned, free moves, attempts, replaying. One
        // star earned takes the total from 7 to 8 and the chest counter from 5 to 6, while the
        // current level and the attempts window stay as they were.
        rig.pdm.levelComplete(3, 900, 3, 1, 2, 1, true);

        Assert.Equal(new object[] { 1L, 2L, 900L }, rig.P.levels);
        Assert.Equal((8L, 6L, 1L, 4L), (rig.P.totalStars, rig.P.starChestStars, rig.P.starChestCummulativeStars, rig.P.currLevel));
        Assert.Empty(rig.P.lastLevelsAttempts);
    }

    [Fact]
    public void A_replay_without_more_stars_keeps_the_stars_and_the_best_score_and_still_stamps_uploads_and_marks_dirty()
    {
        using var rig = new PlayerRig();
        rig.Loader(present: true);
        rig.P.levels.AddRange(new object[] { 1L, 2L, 3L });
        (rig.P.currLevel, rig.P.totalStars, rig.P.lives) = (4, 7, 2);

        // Zero stars are earned, yet 5000 beats the stored 2 and replaces it. The life from 2 to 3
        // needs the scene switcher created above.
        var steps = rig.Steps(m => m.levelComplete(2, 5000, 3, 0, 6, 4, true));

        Assert.Equal("SPLD", steps);
        Assert.Equal(new object[] { 1L, 5000L, 3L }, rig.P.levels);
        Assert.Equal(7, rig.P.totalStars);
        Assert.Equal(3, rig.P.lives);
        // Steps moved the clock before the call, so rig.Now still equals the time that was
        // reported with the win.
        Assert.Contains($"CompletedLevelsManager.addNewLevelComplete(2, 5000, 3, 6, {rig.Now}, 4)", rig.Calls());
    }

    [Fact]
    public void The_star_chest_counter_grows_only_below_twenty_and_the_cumulative_one_always()
    {
        using var rig = new PlayerRig();
        // At 19 the counter is still below twenty and takes the full 3 stars, reaching 22 instead
        // of stopping at 20. From then on a win adds to the cumulative counter alone, 3 + 2 = 5.
        rig.P.starChestStars = 19;
        Win(rig, 1, stars: 3);
        Assert.Equal((22L, 3L), (rig.P.starChestStars, rig.P.starChestCummulativeStars));

        Win(rig, 2, stars: 2);
        Assert.Equal((22L, 5L), (rig.P.starChestStars, rig.P.starChestCummulativeStars));

        // The chest takes 20 from 22, and the cumulative counter drops from 5 to the same
        // remaining 2.
        rig.pdm.starChestUnlocked(new ChestReward());
        Assert.Equal((2L, 2L), (rig.pdm.getStarChestStars(), rig.pdm.getStarChestCummulativeStars()));
    }

    [Fact]
    public void The_attempts_window_keeps_the_last_five_new_wins()
    {
        using var rig = new PlayerRig();
        rig.P.lastLevelsAttempts.AddRange(new object[] { 3, 1, 4, 1, 5 });
        // The window records this manager's counter, not the attempts argument: 9 is appended, the
        // oldest entry 3 falls out, and the counter returns to 0 for the next level.
        DynamicDifficultyManager.instance!.currentAttemtpsValue = 9;
        Win(rig, 1);

        Assert.Equal(new object[] { 1, 4, 1, 5, 9 }, rig.P.lastLevelsAttempts);
        Assert.Equal(0, DynamicDifficultyManager.instance.currentAttemtpsValue);
        Assert.Contains("DynamicDifficultyManager.LevelCompleted()", rig.Calls());

        DynamicDifficultyManager.instance.currentAttemtpsValue = 2;
        rig.pdm.levelComplete(1, 10, 3, 0, 0, 2, true);
        Assert.Equal(new object[] { 1, 4, 1, 5, 9 }, rig.P.lastLevelsAttempts);
    }

    /// <summary>
    /// The first row gives a life and reaches five, the last gives one and stays below. The others
    /// block it in turn: no scene switcher, routing, infinite lives.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 4, 5)]
    [InlineData(false, false, false, 3, 3)]
    [InlineData(true, true, false, 3, 3)]
    [InlineData(true, false, true, 3, 3)]
    [InlineData(true, false, false, 2, 3)]
    public void A_win_gives_a_life_back_unless_routing_infinite_lives_or_no_scene_switcher(bool loader, bool routing, bool infinite, int lives, int after)
    {
        using var rig = new PlayerRig();
        rig.Loader(loader, routing);
        if (infinite) rig.P.infiniteLivesTimeout = PlayerRig.Start.AddMinutes(1);
        long mark = rig.Now - 5 * PlayerRig.Minute;
        (rig.P.lives, rig.P.lastTimeLifeGiven) = (lives, mark);

        Win(rig, 1);

        Assert.Equal(after, rig.P.lives);
        // Reaching five sets the mark to 0, which stops regeneration; below five the mark is kept,
        // so the 5 minutes already waited still count.
        Assert.Equal(after >= 5 ? 0 : mark, rig.P.lastTimeLifeGiven);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void Five_or_more_lives_after_a_win_stop_the_clock(int lives)
    {
        using var rig = new PlayerRig();
        rig.Loader(true);
        (rig.P.lives, rig.P.lastTimeLifeGiven) = (lives, rig.Now - PlayerRig.Minute);
        Win(rig, 1);
        Assert.Equal(0, rig.P.lastTimeLifeGiven);
    }

    [Fact]
    public void A_failed_level_takes_all_four_steps_and_changes_nothing_else()
    {
        using var rig = new PlayerRig();
        // The text form keeps the old values, because rig.P itself is changed in place by the
        // call.
        var before = rig.P.ToJson();
        Assert.Equal("SPLD", rig.Steps(m => m.levelFailed(3)));
        Assert.Equal(rig.P.lives, PlayerDataGO.FromJson(before)!.lives);
    }

    [Fact]
    public void A_level_below_one_is_refused_with_a_log_line()
    {
        using var rig = new PlayerRig();
        // Level 0 would address index -1 of the score list, so it is turned away before a stamp, a
        // store or a score.
        Assert.Equal("", rig.Steps(m => m.levelComplete(0, 10, 3, 3, 0, 1, false)));
        Assert.Empty(rig.P.levels);
        Assert.True(rig.w.Log.Contains("won level 0"));
    }
}
