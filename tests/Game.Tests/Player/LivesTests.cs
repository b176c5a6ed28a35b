/*
 * Checks how lives are regenerated, spent, added and made infinite on the game clock.
 * lastTimeLifeGiven is the mark in ticks from which the next half hour is counted, and 0 means the
 * clock is stopped. There is no background timer in these tests: reading getLives or calling
 * consumeLife is what credits lives that have come due, so tests set lives and mark by hand and
 * then make the call.
 */
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Player;

public class LivesTests
{
    private const long M = PlayerRig.Minute;

    /// <summary>
    /// A half hour must be passed, not just reached: 30 minutes give nothing, one tick more gives a
    /// life. The mark moves 30 minutes per life given, so 95 minutes from 2 lives give 3 and leave
    /// 5 minutes counting. With 4 lives and 61 minutes the cap lets one through and the mark moves
    /// just once.
    /// </summary>
    [Theory]
    [InlineData(4, 61 * M, 5, 30)]
    [InlineData(2, 95 * M, 5, 90)]
    [InlineData(2, 90 * M, 4, 60)]
    [InlineData(3, 30 * M, 3, 0)]
    [InlineData(3, 30 * M + 1, 4, 30)]
    [InlineData(0, 151 * M, 5, 150)]
    public void Regeneration_gives_a_life_per_full_half_hour_past_the_mark_up_to_five(int lives, long elapsed, int expected, int markMovedMinutes)
    {
        using var rig = new PlayerRig();
        long mark = rig.Now - elapsed;
        (rig.P.lives, rig.P.lastTimeLifeGiven) = (lives, mark);

        Assert.Equal(expected, rig.pdm.getLives());

        Assert.Equal(mark + markMovedMinutes * M, rig.P.lastTimeLifeGiven);
        // Each regenerated life adds one stamp and the record is stored locally, but regeneration
        // alone does not ask for a cloud save.
        Assert.Equal(expected - lives, rig.P.dataStamp);
        Assert.Equal(expected != lives, rig.Stored);
        Assert.False(rig.pdm.requiresCloudSave);
    }

    [Fact]
    public void Six_lives_are_kept_and_nothing_is_stored()
    {
        using var rig = new PlayerRig();
        (rig.P.lives, rig.P.lastTimeLifeGiven) = (6, rig.Now - 500 * M);

        Assert.Equal(6, rig.pdm.getLives());
        Assert.False(rig.Stored);
        Assert.Equal(0, rig.P.dataStamp);
    }

    [Fact]
    public void Asking_every_frame_stores_the_record_only_when_a_life_arrives()
    {
        // With 29 minutes already waited, lives arrive at second 61 and at second 1861; after that
        // the cap of five stops further writes.
        using var rig = new PlayerRig();
        (rig.P.lives, rig.P.lastTimeLifeGiven) = (3, rig.Now - 29 * M);
        int writes = 0;
        for (int i = 0; i < 61 * 60; i++) // frames a second apart for 61 minutes
        {
            rig.clock.Advance(TimeSpan.FromSeconds(1));
            rig.pdm.getLives();
            if (!rig.Stored) continue;
            writes++;
            // Removing the key again lets the next write show up as a new one.
            Prefs.DeleteKey(PlayerDataManager.key_player_data_anonymnous);
        }
        Assert.Equal(2, writes);
        Assert.Equal(5, rig.P.lives);
    }

    [Fact]
    public void The_next_life_time_is_the_rest_of_the_half_hour_in_milliseconds()
    {
        using var rig = new PlayerRig();
        (rig.P.lives, rig.P.lastTimeLifeGiven) = (3, rig.Now - 20 * M);
        Assert.Equal(600_000, rig.pdm.getNextLifeTime());
    }

    [Fact]
    public void Taking_a_life_from_five_starts_the_clock_now_and_leaves_the_cloud_copy_clean()
    {
        using var rig = new PlayerRig();
        rig.pdm.consumeLife();

        Assert.Equal(4, rig.P.lives);
        // At five lives no clock was running, so the first life taken has to set the mark for the
        // half hour to be counted from.
        Assert.Equal(rig.Now, rig.P.lastTimeLifeGiven);
        Assert.Equal(4, rig.StoredRecord!.lives);
        Assert.False(rig.pdm.requiresCloudSave);
    }

    [Fact]
    public void Taking_a_life_with_the_clock_running_keeps_its_mark()
    {
        using var rig = new PlayerRig();
        long mark = rig.Now - 10 * M;
        (rig.P.lives, rig.P.lastTimeLifeGiven) = (3, mark);

        rig.pdm.consumeLife();

        Assert.Equal((2L, mark), (rig.P.lives, rig.P.lastTimeLifeGiven));
    }

    /// <summary>Restarting an overrun clock would throw away the lives already due.</summary>
    [Theory]
    [InlineData(3, 95, 4)]
    [InlineData(1, 61, 2)]
    [InlineData(4, 31, 4)]
    public void Taking_a_life_credits_the_lives_already_due_first(int lives, int minutesAgo, int expected)
    {
        // With 1 life and 61 minutes, two lives are due: 1 + 2 - 1 = 2. With 3 lives and 95
        // minutes the credit fills up to 5, so the spend starts a new half hour and the later read
        // finds 4, not 5.
        using var rig = new PlayerRig();
        (rig.P.lives, rig.P.lastTimeLifeGiven) = (lives, rig.Now - minutesAgo * M);

        rig.pdm.consumeLife();

        Assert.Equal(expected, rig.pdm.getLives());
    }

    [Fact]
    public void Added_lives_have_no_cap_and_a_refill_stops_the_clock()
    {
        using var rig = new PlayerRig();
        // The cap of five binds regeneration alone: 5 + 4 = 9 is kept by the following read. The
        // refill instead sets exactly 5 and is the one counted as a lives purchase.
        rig.pdm.addLives(4);
        Assert.Equal(9, rig.pdm.getLives());

        (rig.P.lives, rig.P.lastTimeLifeGiven) = (1, rig.Now - 5 * M);
        rig.pdm.refillLives();
        Assert.Equal((5L, 0L, 1L), (rig.P.lives, rig.P.lastTimeLifeGiven, rig.pdm.GetLivesPurchases()));
    }

    [Fact]
    public void Infinite_lives_last_until_their_timeout_on_the_game_clock()
    {
        using var rig = new PlayerRig();
        rig.P.infiniteLivesTimeout = PlayerRig.Start.AddMinutes(10);
        Assert.True(rig.pdm.hasInfiniteLives());
        Assert.Equal(600_000, rig.pdm.getInfiniteLivesTimeout());

        // At the exact timeout the period is over. The remaining time is not cut off at zero, so
        // one second later it reads -1000 milliseconds.
        rig.clock.Advance(TimeSpan.FromMinutes(10));
        Assert.False(rig.pdm.hasInfiniteLives());
        rig.clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(-1000, rig.pdm.getInfiniteLivesTimeout());
    }
}
