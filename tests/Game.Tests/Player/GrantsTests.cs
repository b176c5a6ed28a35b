/*
 * Checks what rewards pay into a player record: roulette prizes, chests, purchases, claimed tasks
 * and rewarded videos. A test builds its own PlayerRig, calls a reward method on the player data
 * manager and compares the record with a new player's values: 3 of an item, 100 coins and 5 lives.
 * Calls made through rig.Steps first move the clock on one second, then return a letter per
 * effect: S for a stamp added, P for play time, L for the local store and D for the cloud-save
 * mark. An empty string from it means that none of these happened.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Tests.Player;

public class GrantsTests
{
    /// <summary>
    /// Looks the field up by name in PlayerDataFields, so a test row can name its target as text.
    /// The cast unboxes a long, so a field of another type throws here.
    /// </summary>
    private static long Field(PlayerDataGO p, string name) => (long)PlayerDataFields.ByName[name].get(p)!;

    private static readonly string[] Counts = { "powerup1", "powerup2", "powerup3", "powerup4", "booster1", "booster2", "booster3", "coins" };

    private static Dictionary<string, long> Snapshot(PlayerDataGO p) => Counts.ToDictionary(c => c, c => Field(p, c));

    /// <summary>
    /// A null field matches no name in Counts, so the check then demands that the eight counts
    /// stayed as they were. Otherwise the named count must have grown by exactly the given amount
    /// and the other seven by nothing.
    /// </summary>
    private static void AssertOnlyChanged(Dictionary<string, long> before, PlayerDataGO p, string? field, long by)
    {
        foreach (var c in Counts) Assert.Equal(before[c] + (c == field ? by : 0), Field(p, c));
    }

    /// <summary>
    /// Ids 0 to 3 pay one powerup, 4 to 6 one booster and 7 pays 25 coins. Id 8 pays nothing but
    /// must still be counted, dated and saved like the rest.
    /// </summary>
    [Theory]
    [InlineData(0, "powerup1", 1)]
    [InlineData(1, "powerup2", 1)]
    [InlineData(2, "powerup3", 1)]
    [InlineData(3, "powerup4", 1)]
    [InlineData(4, "booster1", 1)]
    [InlineData(5, "booster2", 1)]
    [InlineData(6, "booster3", 1)]
    [InlineData(7, "coins", 25)]
    [InlineData(8, null, 0)]
    public void A_daily_roulette_prize_pays_its_item_counts_the_collection_and_opens_the_super_roulette(int id, string? field, long by)
    {
        using var rig = new PlayerRig();
        // Values are copied out before the call, because the manager changes the record in place.
        var before = Snapshot(rig.P);
        var steps = rig.Steps(m => m.dailyRewardObtained(id));

        AssertOnlyChanged(before, rig.P, field, by);
        // This operation raises the data stamp by two, hence the double S; the super roulette
        // below raises it by one.
        Assert.Equal("SSPLD", steps);
        Assert.Equal(1, rig.pdm.GetDailyRewardsCollected());
        var got = rig.pdm.getLastDailyRewardObtained();
        // Ticks and kind are compared apart because DateTime equality ignores the kind. The date
        // holds the game clock's ticks but is marked Unspecified.
        Assert.Equal((rig.Now, DateTimeKind.Unspecified), (got.Ticks, got.Kind));
        // 22:30:01 UTC is 00:30:01 the next day at UTC+2; the window ends an hour later, in local time.
        var timeout = rig.pdm.GetSuperRouletteTimeout();
        Assert.Equal((new DateTime(2025, 3, 11, 1, 30, 1), DateTimeKind.Local), (timeout, timeout.Kind));
    }

    [Theory]
    [InlineData(0, "coins", 1000)]
    [InlineData(1, "powerup1", 10)]
    [InlineData(2, "powerup4", 8)]
    [InlineData(3, "powerup2", 8)]
    [InlineData(4, "coins", 500)]
    [InlineData(5, "booster3", 10)]
    [InlineData(6, null, 0)]
    public void A_super_roulette_prize_pays_its_item_and_dates_the_local_day(int id, string? field, long by)
    {
        using var rig = new PlayerRig();
        var before = Snapshot(rig.P);
        Assert.Equal("SPLD", rig.Steps(m => m.superRouletteRewardObtained(id)));

        AssertOnlyChanged(before, rig.P, field, by);
        // The prize is dated with midnight of the local day. At 22:30:01 UTC the UTC+2 zone is
        // already in the following day, so taking the UTC day would give the wrong date.
        var day = rig.pdm.getLastSuperRoulettePurchasedDate();
        Assert.Equal((new DateTime(2025, 3, 11), DateTimeKind.Local), (day, day.Kind));
    }

    /// <summary>
    /// The next chest level is strictly above the current one: 11 gives 20, but 20 itself gives 30.
    /// </summary>
    [Theory]
    [InlineData(11, 20)]
    [InlineData(20, 30)]
    [InlineData(1, 10)]
    [InlineData(99, 100)]
    public void The_level_chest_moves_to_the_next_multiple_of_ten(long level, long next)
    {
        using var rig = new PlayerRig();
        rig.P.currLevel = level;
        rig.pdm.LevelChestUnlocked(new ChestReward());
        Assert.Equal(next, rig.pdm.getLevelChestLevel());
    }

    [Fact]
    public void Chest_prizes_add_only_positive_amounts_and_never_lives()
    {
        using var rig = new PlayerRig();
        // Only powerup1, booster2 and coins move: 3 + 2 = 5, 3 + 1 = 4 and 100 + 50 = 150. The -4
        // is skipped rather than subtracted, and the 3 lives are ignored.
        Assert.Equal("SPLD", rig.Steps(m => m.LevelChestUnlocked(new ChestReward { powerup1 = 2, powerup3 = -4, booster2 = 1, coins = 50, lives = 3 })));
        Assert.Equal((5L, 3L, 4L, 150L, 5L), (rig.P.powerup1, rig.P.powerup3, rig.P.booster2, rig.P.coins, rig.P.lives));

        // Opening the star chest costs 20 stars, so 25 leaves 5. The cumulative counter started at
        // 0 and is set to the same remainder.
        rig.P.starChestStars = 25;
        Assert.Equal("SPLD", rig.Steps(m => m.starChestUnlocked(new ChestReward { powerup4 = 1, booster3 = -1, coins = 0, lives = 2 })));
        Assert.Equal((4L, 3L, 150L, 5L), (rig.P.powerup4, rig.P.booster3, rig.P.coins, rig.P.lives));
        Assert.Equal((5L, 5L), (rig.P.starChestStars, rig.P.starChestCummulativeStars));
    }

    [Theory]
    [InlineData(30, 150)]   // a running period is extended
    [InlineData(-10, 120)]  // an expired one starts now
    public void Infinite_lives_from_a_purchase_extend_a_running_period_or_start_now(int minutesLeft, int minutesAfter)
    {
        using var rig = new PlayerRig();
        rig.P.infiniteLivesTimeout = PlayerRig.Start.AddMinutes(minutesLeft);
        // Called directly rather than through rig.Steps, so the clock still stands at Start. With
        // 30 minutes left the two hours give 150; with a period that ended 10 minutes ago they
        // count from now and give 120, not 110.
        rig.pdm.productPurchased("lives_2h", new IAPProductPrizesGO { infiniteLivesTime = 2f }, false);

        // Two hours are multiplied in single precision: a few hundred microseconds off at most.
        Assert.InRange(rig.P.infiniteLivesTimeout - PlayerRig.Start, TimeSpan.FromMinutes(minutesAfter) - TimeSpan.FromMilliseconds(1), TimeSpan.FromMinutes(minutesAfter) + TimeSpan.FromMilliseconds(1));
        Assert.True(rig.pdm.hasInfiniteLives());
    }

    [Fact]
    public void A_purchase_adds_its_prize_as_it_is_counts_and_reports_itself()
    {
        using var rig = new PlayerRig();
        // The purchase event reports the scene the player is in, so a scene must be loaded and
        // stepped before the purchase for screen_source to read GameScreen.
        rig.w.Scenes.Register("GameScreen", _ => { });
        rig.w.Scenes.LoadScene("GameScreen");
        rig.w.Step(1 / 60f);
        rig.P.currLevel = 33;
        // Unlike the chests, a purchase adds negative amounts too: booster3 goes from 3 to 2.
        // infiniteLivesTime is left unset, so the infinite lives timeout must stay at its default.
        var prize = new IAPProductPrizesGO { powerup1 = 1, powerup2 = 2, powerup3 = 3, powerup4 = 4, booster1 = 5, booster2 = 6, booster3 = -1, coins = 1200 };

        var steps = rig.Steps(m => m.productPurchased("bundle_beginners", prize, true));

        Assert.Equal("SPLD", steps);
        var p = rig.P;
        Assert.Equal(new long[] { 4, 5, 6, 7, 8, 9, 2, 1300 }, new[] { p.powerup1, p.powerup2, p.powerup3, p.powerup4, p.booster1, p.booster2, p.booster3, p.coins });
        Assert.True(rig.pdm.isBeginnersBundlePurchased());
        Assert.Equal(default, p.infiniteLivesTimeout);
        var e = Assert.Single(Analytics.Recorder!.Named("product_purchased"));
        // Parameter names and their order are both fixed by this comparison; the next one also
        // fixes the value types, since a boxed 33 does not equal 33L.
        Assert.Equal(new[] { "user_id", "level", "product_id", "total_purchases", "time_played_in_seconds", "screen_source" }, e.parameters.Select(x => x.Key));
        Assert.Equal(new object[] { "", 33L, "bundle_beginners", 1L, p.totalTimePlayed, "GameScreen" }, e.parameters.Select(x => x.Value));
    }

    [Fact]
    public void A_claimed_task_pays_every_item_as_it_is()
    {
        using var rig = new PlayerRig();
        // The task's item names map in order to powerup1 to powerup4 and then booster1 to
        // booster3. The negative coins are applied as they are, 100 - 20 = 80.
        var r = new TaskRewards { hammers = 1, shurikens = 2, batteries = 3, anvils = 4, rockets = 5, bombs = 6, balls = 7, coins = -20 };
        Assert.Equal("SPLD", rig.Steps(m => m.taskCompleted(r)));
        var p = rig.P;
        Assert.Equal(new long[] { 4, 5, 6, 7, 8, 9, 10, 80 }, new[] { p.powerup1, p.powerup2, p.powerup3, p.powerup4, p.booster1, p.booster2, p.booster3, p.coins });
    }

    /// <summary>
    /// The menu pays 25 coins, the lives popup 2 lives, which may pass five, and the movements
    /// popup changes neither count. The last column names the record field that takes the date, not
    /// its cloud key.
    /// </summary>
    [Theory]
    [InlineData(RewardedAdsManager.VideoAdSource.MenuScreen, 125, 5, "menuScreenLastVideoTime")]
    [InlineData(RewardedAdsManager.VideoAdSource.NoMoreLivesPopup, 100, 7, "noMoreLivesPopupLastVideoTime")]
    [InlineData(RewardedAdsManager.VideoAdSource.NoMoreMovementsPopup, 100, 5, "noMoreMovesPopupLastVideoTime")]
    public void A_video_pays_its_placements_prize_and_dates_it_with_all_four_steps(RewardedAdsManager.VideoAdSource source, long coins, long lives, string dated)
    {
        using var rig = new PlayerRig();
        Assert.Equal("SPLD", rig.Steps(m => m.adRewardObtained(source)));
        Assert.Equal((coins, lives), (rig.P.coins, rig.P.lives));
        Assert.Equal(rig.clock.UtcNow, (DateTime)PlayerDataFields.ByName[dated].get(rig.P)!);
    }

    [Fact]
    public void A_video_of_an_unknown_placement_pays_and_stores_nothing()
    {
        using var rig = new PlayerRig();
        // The cast makes a value outside the three placements tested above, and the empty result
        // shows that neither a stamp nor a save followed.
        Assert.Equal("", rig.Steps(m => m.adRewardObtained((RewardedAdsManager.VideoAdSource)7)));
    }

    [Fact]
    public void The_developer_reset_of_the_roulettes_touches_memory_only()
    {
        using var rig = new PlayerRig();
        // Both prizes are taken first so that the three dates are set; on a new record they would
        // equal their defaults before the reset.
        rig.pdm.dailyRewardObtained(1);
        rig.pdm.superRouletteRewardObtained(1);
        Assert.Equal("", rig.Steps(m => m.setDailyRewardAvailable()));
        Assert.Equal(default, rig.pdm.getLastDailyRewardObtained());
        Assert.Equal(default, rig.pdm.GetSuperRouletteTimeout());
        Assert.Equal(default, rig.pdm.getLastSuperRoulettePurchasedDate());
    }
}
