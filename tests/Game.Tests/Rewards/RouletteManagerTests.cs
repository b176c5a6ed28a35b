/*
 * Drives the daily and super roulette managers through a SyncRig, with a fake store, a server
 * clock set by hand and draws queued in forcedDraws instead of random ones. A daily draw grants
 * its prize and counts towards opening the super offer; a super draw first needs a spin that is
 * owed from a purchase. Both put a record in a queue that is saved per user and uploaded to the
 * cloud, and the later tests break that upload by failures, late answers, restarts and a change of
 * user.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Rewards;

/// <summary>The daily and super roulette services: availability, draws, grants and their upload queues.</summary>
public class RouletteManagerTests
{
    /// <summary>
    /// Looked up at each use, so after a restart inside a test these mean the managers of the
    /// newest rig.
    /// </summary>
    private static DailyRewardManager Daily => DailyRewardManager.instance!;
    private static SuperRouletteManager Super => SuperRouletteManager.instance!;

    /// <summary>
    /// A zone made from a bare offset keeps the results independent of the machine's own time zone
    /// and of daylight saving.
    /// </summary>
    private static TimeZoneInfo Zone(double hours)
        => TimeZoneInfo.CreateCustomTimeZone($"test{hours}", TimeSpan.FromHours(hours), $"test{hours}", $"test{hours}");

    /// <summary>
    /// Passing the same folder to two rigs, one after the other, acts as a restart of the game with
    /// its saved data.
    /// </summary>
    private static SyncRig Rig(FakeRouletteStore? store = null, string? folder = null)
    {
        var r = new SyncRig(folder).StartManagers();
        r.Report();
        r.Add<DailyRewardManager>();
        r.Add<SuperRouletteManager>();
        // Both managers must be ready before the store is replaced and the callbacks are called.
        Assert.True(r.StepUntil(() => DailyRewardManager.IsInstanceReady && SuperRouletteManager.IsInstanceReady));
        Super.store = store ?? new FakeRouletteStore();
        // The sign-in report was made before these two managers were added, so each is told of the
        // login by hand.
        Daily.loginCallback(true, false);
        Super.loginCallback(true, false);
        return r;
    }

    private static void At(SyncRig r, DateTime utc, bool known = true, double zone = 0)
    {
        var clock = GameClock.For(r.World);
        clock.SetServerTime(utc, known);
        clock.LocalZone = Zone(zone);
    }

    private static DateTime Utc(int y, int mo, int d, int h = 12, int mi = 0, int s = 0) => new(y, mo, d, h, mi, s, DateTimeKind.Utc);

    /// <summary>
    /// The first spin needs no server time, but every later one does. Days are compared as full UTC
    /// dates: 5 March and 5 April share a day number and still differ. At zone -3, 01:00 and 23:00
    /// UTC on 10 March are 22:00 on the 9th and 20:00 on the 10th, two local dates but one UTC day,
    /// so the spin stays closed.
    /// </summary>
    public static TheoryData<string, int, DateTime, DateTime, bool, double, bool> DailyCases => new()
    {
        { "never collected, no server time", 0, default, Utc(2025, 3, 10), false, 0, true },
        { "one collected, no server time", 1, Utc(2025, 3, 9), Utc(2025, 3, 10), false, 0, false },
        { "23:50 UTC then 00:05 UTC the next day", 1, Utc(2025, 3, 9, 23, 50), Utc(2025, 3, 10, 0, 5), true, 0, true },
        { "same UTC day at two local dates", 1, Utc(2025, 3, 10, 1, 0), Utc(2025, 3, 10, 23, 0), true, -3, false },
        { "5 March then 5 April", 3, Utc(2025, 3, 5), Utc(2025, 4, 5), true, 0, true },
        { "same day a year later", 3, Utc(2024, 3, 10), Utc(2025, 3, 10), true, 0, true },
        { "earlier the same day", 3, Utc(2025, 3, 10, 0, 1), Utc(2025, 3, 10, 23, 59), true, 14, false },
    };

    [Theory]
    [MemberData(nameof(DailyCases))]
    public void Daily_spin_opens_once_per_UTC_day(string why, int collected, DateTime last, DateTime now, bool known, double zone, bool expected)
    {
        using var r = Rig();
        r.P.dailyRewardsCollected = collected;
        // The kind is dropped, so the manager has to take the ticks as UTC without converting
        // them.
        r.P.lastDailyRewardObtained = new DateTime(last.Ticks, DateTimeKind.Unspecified);
        At(r, now, known, zone);
        Assert.True(expected == Daily.isDailyRewardAvailable(), why);
    }

    /// <summary>
    /// The odds are added up in order and the first sum that is at least r wins. The hammer's sum
    /// is 0.0875, so a draw of exactly 0.0875 is still a hammer and 0.08751 already falls to the
    /// shuriken.
    /// </summary>
    [Theory]
    [InlineData(0f, DailyRewardManager.REWARD_HAMMER)]
    [InlineData(0.0875f, DailyRewardManager.REWARD_HAMMER)]
    [InlineData(0.08751f, DailyRewardManager.REWARD_SHURIKEN)]
    [InlineData(0.2625f, DailyRewardManager.REWARD_SHURIKEN)]
    [InlineData(0.5f, DailyRewardManager.REWARD_ANVIL)]
    [InlineData(0.85f, DailyRewardManager.REWARD_BALL)]
    [InlineData(1f, DailyRewardManager.REWARD_25_COINS)]
    public void Daily_draw_takes_the_first_running_sum_that_reaches_r(float draw, int expected)
    {
        using var r = Rig();
        At(r, Utc(2020, 3, 5, 9));
        long coins = r.P.coins, hammers = r.P.powerup1;
        Daily.forcedDraws.Enqueue(draw);

        Assert.Equal(expected, Daily.getDailyReward());
        Assert.Equal(1, r.P.dailyRewardsCollected);
        Assert.Equal(expected == DailyRewardManager.REWARD_25_COINS ? coins + 25 : coins, r.P.coins);
        Assert.Equal(expected == DailyRewardManager.REWARD_HAMMER ? hammers + 1 : hammers, r.P.powerup1);
        var record = Assert.Single(Daily.unsavedDailyRewards!);
        // The id joins the user and the date without padding, as in 2020_3_5; the upload uses it
        // as the document's name.
        Assert.Equal($"{r.UserId}_2020_3_5", record.id);
        Assert.Equal(DailyRewardManager.rewardTexts[expected], record.reward);
    }

    [Fact]
    public void Odds_summing_below_one_give_no_prize_and_no_grant()
    {
        using var r = Rig(new FakeRouletteStore());
        At(r, Utc(2020, 3, 5));
        // Taking away the prize at the top of the range leaves the sums short of 0.9, so the draw
        // reaches none of them and the answer is -1.
        Daily.twentyfive_coins_odds = 0f;
        Super.reward_10_ball_odds = 0f;
        var before = r.P.ToJson();
        Daily.forcedDraws.Enqueue(0.9f);
        Assert.Equal(-1, Daily.getDailyReward());
        // The daily draw is still queued, with no reward text. The super spin below is likewise
        // used up although it won nothing.
        Assert.Null(Daily.unsavedDailyRewards![0].reward);

        // Owes a spin directly, without going through the store.
        SuperRouletteManager.SpinBought();
        Super.forcedDraws.Enqueue(0.9f);
        Assert.Equal(-1, Super.GetReward());
        Assert.Equal(0, SuperRouletteManager.spinsOwed);
        var after = PlayerDataGO.FromJson(r.P.ToJson())!;
        var was = PlayerDataGO.FromJson(before)!;
        Assert.Equal((was.coins, was.powerup1, was.powerup2, was.powerup3, was.powerup4, was.booster1, was.booster2, was.booster3),
            (after.coins, after.powerup1, after.powerup2, after.powerup3, after.powerup4, after.booster1, after.booster2, after.booster3));
    }

    [Theory]
    [InlineData(0.1f, SuperRouletteManager.REWARD_1000_COINS)]
    [InlineData(0.3f, SuperRouletteManager.REWARD_10_HAMMER)]
    [InlineData(0.45f, SuperRouletteManager.REWARD_8_ANVIL)]
    [InlineData(0.6f, SuperRouletteManager.REWARD_8_SHURIKEN)]
    [InlineData(0.8f, SuperRouletteManager.REWARD_500_COINS)]
    [InlineData(1f, SuperRouletteManager.REWARD_10_BALL)]
    public void Super_draw_uses_an_owed_spin_and_grants_its_prize(float draw, int expected)
    {
        var store = new FakeRouletteStore();
        using var r = Rig(store);
        At(r, Utc(2020, 3, 5, 9));
        long coins = r.P.coins, balls = r.P.booster3;
        // The fake store passes the purchase to the player data, and that is what adds the owed
        // spin.
        store.PurchaseConsumable(SuperRouletteManager.product_super_roulette, _ => { });
        Assert.Equal(1, SuperRouletteManager.spinsOwed);
        Super.forcedDraws.Enqueue(draw);

        Assert.Equal(expected, Super.GetReward());
        Assert.Equal(0, SuperRouletteManager.spinsOwed);
        // 0 and 4 are the numbers of the 1000 and 500 coin prizes; renumbering those constants
        // would break this line.
        long extra = expected switch { 0 => 1000, 4 => 500, _ => 0 };
        Assert.Equal(coins + extra, r.P.coins);
        Assert.Equal(expected == SuperRouletteManager.REWARD_10_BALL ? balls + 10 : balls, r.P.booster3);
        Assert.Equal(SuperRouletteManager.rewardTexts[expected], Assert.Single(Super.unsavedSuperRoulette!).reward);
        // The spin is paid once: a second call draws nothing.
        Assert.Equal(-1, Super.GetReward());
        Assert.Single(Super.unsavedSuperRoulette!);
    }

    /// <summary>
    /// Two collected daily prizes, a known server time, a product on sale and time left are all
    /// needed together. Each false case takes away one of them.
    /// </summary>
    public static TheoryData<string, int, bool, bool, int, bool> SuperCases => new()
    {
        // why, daily prizes, server time, on sale, seconds until the window ends, expected
        { "one daily prize", 1, true, true, 600, false },
        { "two daily prizes", 2, true, true, 600, true },
        { "now on the end second", 2, true, true, 0, false },
        { "half a second before the end: the same whole second", 2, true, true, -1, false },
        { "product missing", 2, true, false, 600, false },
        { "no server time", 2, false, true, 600, false },
    };

    [Theory]
    [MemberData(nameof(SuperCases))]
    public void Super_offer_is_open_only_inside_its_window(string why, int collected, bool known, bool onSale, int secondsLeft, bool expected)
    {
        using var r = Rig(new FakeRouletteStore { onSale = onSale });
        // Here -1 is a marker, not a count: it moves now to 12:00:00.5 while the end stays at
        // 12:00:00, so both lie in the same whole second. With 0 the two are equal, and that is
        // closed as well.
        var now = Utc(2025, 3, 10, 12, 0, 0).AddMilliseconds(secondsLeft < 0 ? 500 : 0);
        At(r, now, known, zone: 1);
        r.P.dailyRewardsCollected = collected;
        // The end of the window is kept in local time, so it is built from the converted clock:
        // 12:00 UTC is 13:00 in this zone.
        var localNow = GameClock.For(r.World).ToLocal(Utc(2025, 3, 10, 12));
        r.P.superRouletteTimeout = localNow.AddSeconds(Math.Max(secondsLeft, 0));
        Assert.True(expected == Super.IsAvailable(), why);
    }

    [Fact]
    public void A_spin_at_23_30_local_closes_the_offer_until_midnight_and_then_a_new_daily_prize_is_needed()
    {
        var store = new FakeRouletteStore();
        using var r = Rig(store);
        r.P.dailyRewardsCollected = 4;
        At(r, Utc(2025, 3, 10, 21, 0), zone: 2);
        Daily.getDailyReward();
        // 21:00 UTC is 23:00 local, and the daily prize just drawn has opened the offer.
        Assert.True(Super.IsAvailable());

        At(r, Utc(2025, 3, 10, 21, 30), zone: 2);
        store.PurchaseConsumable(SuperRouletteManager.product_super_roulette, _ => { });
        Super.GetReward();
        Assert.False(Super.IsAvailable());

        // 23:59 local, still the day of the spin.
        At(r, Utc(2025, 3, 10, 21, 59), zone: 2);
        Assert.False(Super.IsAvailable());
        At(r, Utc(2025, 3, 10, 22, 1), zone: 2);
        // 00:01 local on the next day. Midnight alone does not reopen the offer; the daily draw
        // below does.
        Assert.False(Super.IsAvailable());

        Daily.getDailyReward();
        Assert.True(Super.IsAvailable());
    }

    [Fact]
    public void Two_super_spins_on_one_UTC_date_from_two_local_days_get_ids_of_their_own()
    {
        var store = new FakeRouletteStore();
        using var r = Rig(store);
        // Failing uploads keep both records in the queue, where their ids can be read.
        r.Services.CloudOptions.FailEveryCall = true;
        At(r, Utc(2025, 3, 10, 1, 0), zone: -3);
        store.PurchaseConsumable(SuperRouletteManager.product_super_roulette, _ => { });
        Super.GetReward();
        // At zone -3 the first spin was at 22:00 on 9 March and this one is at 01:00 on 10 March,
        // but both are 10 March in UTC. Without the added _2 the second record would overwrite the
        // first in the cloud.
        At(r, Utc(2025, 3, 10, 4, 0), zone: -3);
        store.PurchaseConsumable(SuperRouletteManager.product_super_roulette, _ => { });
        Super.GetReward();
        var uid = r.UserId;
        Assert.Equal(new[] { $"{uid}_2025_3_10", $"{uid}_2025_3_10_2" }, Super.unsavedSuperRoulette!.Select(s => s.id));
    }

    [Fact]
    public void Prizes_queued_while_offline_are_stored_at_once_and_each_uploaded_once_after_a_restart()
    {
        using var folder = new TempFolder();
        string uid;
        // The first rig must be disposed before the second opens the same folder.
        using (var first = Rig(folder: folder.Path))
        {
            first.Services.CloudOptions.FailEveryCall = true;
            At(first, Utc(2020, 3, 5));
            Daily.getDailyReward();
            At(first, Utc(2020, 3, 6));
            Daily.getDailyReward();
            first.Step(2);
            uid = first.UserId!;
            Assert.Equal(2, Daily.unsavedDailyRewards!.Count);
        }

        using var second = Rig(folder: folder.Path);
        // Allows up to 720 steps for the two records to be uploaded and confirmed.
        Assert.True(second.StepUntil(() => Daily.unsavedDailyRewards!.Count == 0, 60 * 12));
        foreach (var day in new[] { 5, 6 })
        {
            var path = $"daily_reward;{uid};reward;{uid}_2020_3_{day}";
            Assert.NotNull(second.Doc(path));
            // One write for each path shows that a confirmed record is not sent again.
            Assert.Equal(1, second.Plugin.CallsOf("setData").Count(c => (string?)c[0] == path));
        }
        Assert.Equal("[]", Prefs.GetString(DailyRewardManager.key_unsaved_list + uid));
    }

    [Fact]
    public void A_super_prize_already_in_the_cloud_when_the_game_was_killed_leaves_its_queue_at_the_next_start_whatever_the_offers()
    {
        using var folder = new TempFolder();
        string uid;
        using (var first = Rig(folder: folder.Path))
        {
            At(first, Utc(2020, 3, 5));
            // The write reaches the cloud at once, its answer never comes: the game is killed first.
            first.Services.CloudOptions.AnswerAfterFrames = 6000;
            SuperRouletteManager.SpinBought();
            Super.GetReward();
            first.Step(3);
            uid = first.UserId!;
            // A record leaves the queue when its upload is confirmed, not when it is sent, so this
            // one is still there for the next start.
            Assert.Single(Super.unsavedSuperRoulette!);
        }

        // The switch is static and outlives the rig, so the finally block must turn it on again
        // for the tests that follow. With it off, the start must still empty the super queue.
        GameParams.DAILY_REWARD_ENABLED = false;
        try
        {
            using var second = Rig(folder: folder.Path);
            Assert.NotNull(second.Doc($"super_roulette;{uid};reward;{uid}_2020_3_5"));
            Assert.True(second.StepUntil(() => Super.unsavedSuperRoulette is { Count: 0 }, 60), "the queue did not drain within a second of the start");
            Assert.Equal("[]", Prefs.GetString(SuperRouletteManager.key_unsaved_list + uid));
        }
        finally
        {
            GameParams.DAILY_REWARD_ENABLED = true;
        }
    }

    [Fact]
    public void A_prize_drawn_with_no_user_is_kept_and_sent_once_a_user_exists()
    {
        using var r = Rig();
        var uid = r.UserId!;
        var stored = Prefs.GetString(LoginManager.key_anonym_login_id);
        // Without the stored anonymous id there is no user, so the record is saved under the bare
        // list key with no user id after it.
        Prefs.DeleteKey(LoginManager.key_anonym_login_id);
        At(r, Utc(2020, 3, 5));
        Daily.getDailyReward();
        Assert.True(Prefs.HasKey(DailyRewardManager.key_unsaved_list));

        Prefs.SetString(LoginManager.key_anonym_login_id, stored);
        // The login takes the ownerless record over into the user's queue and removes the bare
        // key, so the prize cannot be taken over twice.
        Daily.loginCallback(true, false);
        Assert.False(Prefs.HasKey(DailyRewardManager.key_unsaved_list));
        Assert.True(r.StepUntil(() => Daily.unsavedDailyRewards!.Count == 0, 60));
        Assert.NotNull(r.Doc($"daily_reward;{uid};reward;{uid}_2020_3_5"));
    }

    [Fact]
    public void A_late_confirmation_after_a_user_switch_removes_only_the_previous_users_record()
    {
        using var r = Rig();
        var anon = r.UserId!;
        At(r, Utc(2020, 3, 5));
        // Leaves the anonymous user's upload unanswered for 600 frames, long enough for the switch
        // of user to happen in between.
        r.Services.CloudOptions.AnswerAfterFrames = 600;
        Daily.getDailyReward();
        Assert.True(Daily.occupied);

        r.Services.CloudOptions.AnswerAfterFrames = 1;
        r.FacebookLogin("Carol");
        var fb = r.UserId!;
        Assert.NotEqual(anon, fb);
        // Keeps the new user's record in the queue, so that its removal could only come from the
        // late answer.
        r.Services.CloudOptions.FailEveryCall = true;
        Daily.loginCallback(false, true);
        Daily.getDailyReward();
        Assert.Equal($"{fb}_2020_3_5", Assert.Single(Daily.unsavedDailyRewards!).id);

        // Runs past the 600 frames, so the answer for the previous user arrives now. It must clear
        // that user's saved list and leave the list in memory, which belongs to the new user,
        // alone.
        r.Step(620);
        Assert.Equal("[]", Prefs.GetString(DailyRewardManager.key_unsaved_list + anon));
        Assert.Equal($"{fb}_2020_3_5", Assert.Single(Daily.unsavedDailyRewards!).id);
        Assert.Contains($"{fb}_2020_3_5", Prefs.GetString(DailyRewardManager.key_unsaved_list + fb));
    }

    [Fact]
    public void With_daily_rewards_off_nothing_is_offered_drawn_or_queued()
    {
        using var r = Rig();
        GameParams.DAILY_REWARD_ENABLED = false;
        try
        {
            Assert.False(Daily.isDailyRewardAvailable());
            // The draw checks the switch itself, so a caller that skips the availability check
            // still gets -1, with nothing counted or queued.
            Assert.Equal(-1, Daily.getDailyReward());
            Assert.Equal(0, r.P.dailyRewardsCollected);
            Assert.Empty(Daily.unsavedDailyRewards!);
        }
        finally
        {
            GameParams.DAILY_REWARD_ENABLED = true;
        }
    }
}
