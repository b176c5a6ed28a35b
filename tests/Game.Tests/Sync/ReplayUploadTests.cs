/*
 * Checks which finished levels are queued for upload: a first win is, and a replay only when it
 * earns more stars or beats the stored score. Tests fill P.levels with scores, level n at index n
 * - 1, then call levelComplete and look at the count of unsaved levels.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Player;

namespace Caprivolt.Game.Tests.Sync;

public class ReplayUploadTests
{
    /// <summary>
    /// Level 2 has 5,000 stored, so 5,001 goes up while an equal 5,000 does not. One extra star is
    /// enough even with a score of 100. The first case is a first win of level 4, where there is
    /// nothing to beat.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 100, true)]
    [InlineData(true, 1, 100, true)]
    [InlineData(true, 0, 5001, true)]
    [InlineData(true, 0, 5000, false)]
    [InlineData(true, 0, 10, false)]
    public void A_replay_is_uploaded_only_when_it_earns_more_stars_or_beats_the_score(bool replaying, int earnedStars, long score, bool uploaded)
    {
        using var rig = new PlayerRig();
        rig.Loader(present: true);
        rig.P.levels.AddRange(new object[] { 1200L, 5000L, 3L });
        rig.P.currLevel = 4;

        rig.pdm.levelComplete(replaying ? 2 : 4, score, 2, earnedStars, 6, 3, replaying);

        var queued = CompletedLevelsManager.instance!.unsavedCompletedLevels;
        Assert.Equal(uploaded, queued.Count == 1);
        // Stamped and marked dirty all the same: the record still changed (a life, the play time).
        Assert.True(rig.pdm.requiresCloudSave);
    }

    /// <summary>Stored 2; a replay of 5,000 goes up; a later replay of 3,000 must not replace it in the cloud.</summary>
    [Fact]
    public void A_second_lower_replay_is_compared_with_the_best_score_and_stays_down()
    {
        using var rig = new PlayerRig();
        rig.Loader(present: true);
        rig.P.levels.AddRange(new object[] { 1200L, 2L, 3L });
        rig.P.currLevel = 4;
        int Queued() => CompletedLevelsManager.instance!.unsavedCompletedLevels.Count;

        rig.pdm.levelComplete(2, 5000, 2, 0, 6, 3, true);
        Assert.Equal(1, Queued());
        // The new best must be written back to the list at once, because the next replay is
        // measured against it.
        Assert.Equal(5000L, rig.P.levels[1]);

        rig.pdm.levelComplete(2, 3000, 2, 0, 6, 3, true);
        Assert.Equal(1, Queued());
        Assert.Equal(5000L, rig.P.levels[1]);

        rig.pdm.levelComplete(2, 5200, 2, 0, 6, 3, true);
        Assert.Equal(2, Queued());
        Assert.Equal(5200L, rig.P.levels[1]);
    }

    [Fact]
    public void A_replay_of_a_passed_over_level_is_uploaded()
    {
        using var rig = new PlayerRig();
        rig.Loader(present: true);
        // Level 2 holds -1 instead of a score, so even 10 points without a new star count as an
        // improvement.
        rig.P.levels.AddRange(new object[] { 1200L, -1, 3L });
        rig.P.currLevel = 4;
        rig.pdm.levelComplete(2, 10, 1, 0, 6, 3, true);
        Assert.Single(CompletedLevelsManager.instance!.unsavedCompletedLevels);
    }
}
