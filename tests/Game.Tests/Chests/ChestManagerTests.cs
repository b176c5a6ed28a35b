/*
 * Tests the level chest and star chest managers from the draw to the upload. Rig starts a sync
 * environment with both managers, and the tests then set the player's progress, open chests and
 * compare the player's counters, the local queues, the cloud documents and the analytics. Draws
 * can be steered through forcedDraws, which the managers consume in place of random numbers. An
 * opened chest is granted at once and queued under a preference key until its upload succeeds, so
 * the later tests cover cloud failure, restart and a missing user.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Chests;

/// <summary>The level and star chest services: the draw and its bounds, openings, grants, records and their upload queues.</summary>
public class ChestManagerTests
{
    /// <summary>
    /// Read through the static instance on each use rather than stored, because every test builds
    /// new managers and a kept reference would point to an earlier rig.
    /// </summary>
    private static LevelChestManager Level => LevelChestManager.instance!;
    private static StarChestManager Star => StarChestManager.instance!;

    /// <summary>
    /// Builds a running rig. The before action runs ahead of StartManagers, for settings that must
    /// be in place from the first call, such as an offline login or the server's clock. Passing the
    /// same folder to two rigs makes the second continue from what the first one saved.
    /// </summary>
    private static SyncRig Rig(string? folder = null, Action<SyncRig>? before = null)
    {
        var r = new SyncRig(folder);
        before?.Invoke(r);
        r.StartManagers();
        r.Report();
        r.Add<PlayerTasksManager>();
        r.Add<LevelChestManager>();
        r.Add<StarChestManager>();
        // Nothing may use the managers before both report ready; the step limit turns a start that
        // hangs into a failed test.
        Assert.True(r.StepUntil(() => LevelChestManager.IsInstanceReady && StarChestManager.IsInstanceReady, 120));
        Level.loginCallback(true, false);
        Star.loginCallback(true, false);
        return r;
    }

    /// <summary>
    /// Writes a reward as one line of text for comparison. The order is fixed as powerups,
    /// boosters, coins, lives, whatever the order of the draw, so expected strings must follow it:
    /// one hammer, one rocket and five coins give "hammer rocket coins5".
    /// </summary>
    private static string Prizes(ChestReward c)
    {
        var parts = new List<string>();
        void Add(string n, long v)
        {
            // Zero amounts vanish and an amount of one shows the bare name, so a doubled booster
            // would read rocket2 and fail the comparison.
            if (v > 0) parts.Add(v == 1 ? n : $"{n}{v}");
        }
        Add("hammer", c.powerup1); Add("shuriken", c.powerup2); Add("battery", c.powerup3); Add("anvil", c.powerup4);
        Add("rocket", c.booster1); Add("bomb", c.booster2); Add("ball", c.booster3);
        Add("coins", c.coins); Add("lives", c.lives);
        return string.Join(" ", parts);
    }

    private static readonly ChestOdds L = LevelChestManager.Odds;
    private static readonly ChestOdds S = StarChestManager.Odds;
    /// <summary>
    /// The next representable float above f: the smallest step that can show whether a bound
    /// belongs to the lower band.
    /// </summary>
    private static float Up(float f) => MathF.BitIncrement(f);

    /// <summary>
    /// Up to level 12 the draws are first booster, second booster, coins; from 13 on they are
    /// booster, powerup, coins. A value on a bound stays in the lower band: on the level chest 0.30
    /// is still a rocket, the next float a bomb. Redraws use up further values: at level 13 the
    /// powerup values 1, 0.6 and 0.3 are refused before 0.1 gives a hammer. Later bounds are
    /// written as sums of the odds, so that they round exactly as the running sum does.
    /// </summary>
    public static TheoryData<string, bool, long, float[], string> DrawCases => new()
    {
        // why, star chest, level, the r values in draw order, prizes
        { "r on the rocket bound", false, 10, [0.30f, 1f, 0f], "rocket ball coins5" },
        { "r just above the rocket bound", false, 10, [Up(0.30f), 0f, 0f], "rocket bomb coins5" },
        { "r on the bomb bound (running sum)", false, 10, [L.booster_1_odd + L.booster_2_odd, 0f, 0f], "rocket bomb coins5" },
        { "r just above the bomb bound", false, 10, [Up(L.booster_1_odd + L.booster_2_odd), 0f, 0f], "rocket ball coins5" },
        { "an equal second booster is drawn again", false, 12, [0.1f, 0.2f, 0.3f, 0.9f, 0.67f], "rocket ball coins5" },
        { "r on the five-coins bound", false, 10, [0f, 1f, 0.67f], "rocket ball coins5" },
        { "r = 1 everywhere from level 21", false, 21, [1f, 1f, 1f], "anvil ball coins10" },
        { "r on the hammer bound", false, 21, [0f, 0.25f, 0f], "hammer rocket coins5" },
        { "r just above the hammer bound", false, 21, [0f, Up(0.25f), 0f], "shuriken rocket coins5" },
        { "r on the shuriken bound", false, 21, [0f, L.powerup_1_odd + L.powerup_2_odd, 0f], "shuriken rocket coins5" },
        { "r on the battery bound", false, 21, [0f, L.powerup_1_odd + L.powerup_2_odd + L.powerup_3_odd, 0f], "battery rocket coins5" },
        { "r just above the battery bound", false, 21, [0f, Up(L.powerup_1_odd + L.powerup_2_odd + L.powerup_3_odd), 0f], "anvil rocket coins5" },
        { "level 13: anvil, battery and shuriken are redrawn", false, 13, [0f, 1f, 0.6f, 0.3f, 0.1f, 0f], "hammer rocket coins5" },
        { "level 20: the anvil is redrawn", false, 20, [0f, 1f, 0.6f, 1f], "battery rocket coins10" },
        { "star: r on the rocket bound", true, 21, [0.24f, 0f, 0f], "hammer rocket coins5" },
        { "star: r just above the rocket bound", true, 21, [Up(0.24f), 0f, 0f], "hammer bomb coins5" },
        { "star: r on the bomb bound", true, 21, [S.booster_1_odd + S.booster_2_odd, 0f, 0f], "hammer bomb coins5" },
        { "star: r on the hammer bound", true, 21, [1f, 0.26f, 0f], "hammer ball coins5" },
        { "star: r just above the hammer bound", true, 21, [1f, Up(0.26f), 0f], "shuriken ball coins5" },
        { "star: r on the battery bound", true, 21, [1f, S.powerup_1_odd + S.powerup_2_odd + S.powerup_3_odd, Up(0.67f)], "battery ball coins10" },
    };

    [Theory]
    [MemberData(nameof(DrawCases))]
    public void The_draw_puts_each_bound_in_its_own_band(string why, bool star, long level, float[] draws, string expected)
    {
        using var r = Rig();
        ChestReward got;
        if (star)
        {
            // The level is set on the manager directly, since randomizeReward is called here
            // without an opening that would supply it.
            Star.currLevel = level;
            foreach (var d in draws) Star.forcedDraws.Enqueue(d);
            got = Star.randomizeReward();
            // An empty queue proves that the draw took as many values as the case lists, so an
            // expected redraw really happened.
            Assert.Empty(Star.forcedDraws);
        }
        else
        {
            Level.currLevel = level;
            foreach (var d in draws) Level.forcedDraws.Enqueue(d);
            got = Level.randomizeReward();
            Assert.Empty(Level.forcedDraws);
        }
        // Assert.True is used for its message, which names the case and the prizes actually drawn.
        Assert.True(expected == Prizes(got), $"{why}: {Prizes(got)}");
    }

    /// <summary>
    /// The gates open step by step: boosters only up to 12, the hammer from 13, shuriken from 15,
    /// battery from 17 and anvil from 21.
    /// </summary>
    [Theory]
    [InlineData(8, 12, "rocket bomb ball", "")]
    [InlineData(13, 14, "hammer", "shuriken battery anvil")]
    [InlineData(15, 16, "hammer shuriken", "battery anvil")]
    [InlineData(17, 20, "hammer shuriken battery", "anvil")]
    [InlineData(21, 30, "hammer shuriken battery anvil", "")]
    public void Seeded_draws_keep_the_level_gates(int from, int to, string seconds, string never)
    {
        using var r = Rig();
        var seen = new HashSet<string>();
        // Both chests go through the same loop and share one set, so a forbidden prize from either
        // fails, while a required one may come from either. The cast on the first lambda gives the
        // array its type.
        foreach (var chest in new[] { (Func<long, ChestReward>)(l => { Level.currLevel = l; return Level.randomizeReward(); }), l => { Star.currLevel = l; return Star.randomizeReward(); } })
        {
            for (long level = from; level <= to; level++)
            {
                // 150 draws per level and chest; levels 13 and 14 together give 600, enough that a
                // permitted prize is very unlikely to stay unseen.
                for (int i = 0; i < 150; i++)
                {
                    var c = chest(level);
                    Assert.Equal(0, c.lives);
                    Assert.True(c.coins is 5 or 10);
                    long boosters = c.booster1 + c.booster2 + c.booster3, powerups = c.powerup1 + c.powerup2 + c.powerup3 + c.powerup4;
                    // Two different boosters up to level 12, then one booster and one powerup.
                    Assert.Equal(level <= 12 ? (2L, 0L) : (1L, 1L), (boosters, powerups));
                    // With the count of two above, a limit of one per kind means that the two
                    // boosters must differ.
                    Assert.True(c.booster1 <= 1 && c.booster2 <= 1 && c.booster3 <= 1);
                    foreach (var p in Prizes(c).Split(' ')) seen.Add(p);
                }
            }
        }
        foreach (var p in seconds.Split(' ')) Assert.Contains(p, seen);
        // Dropping empty entries turns an empty list of forbidden prizes into no checks at all.
        foreach (var p in never.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.DoesNotContain(p, seen);
    }

    [Fact]
    public void A_draw_below_level_8_ends_with_two_boosters()
    {
        using var r = Rig();
        // Levels 0 to 7 lie below those in the other draw tests; the draw must still end there and
        // follow the two-booster rule.
        for (long level = 0; level < 8; level++)
        {
            Level.currLevel = level;
            var c = Level.randomizeReward();
            Assert.Equal(2, c.booster1 + c.booster2 + c.booster3);
            // Asked directly for a powerup at these levels, the manager must settle on the hammer,
            // the one kind that no level gate refuses.
            Assert.Equal(0, Level.getPowerUpReward() == LevelChestManager.REWARD_HAMMER ? 0 : 1);
        }
    }

    /// <summary>
    /// The new target lies ten above the old one in each row, and above the player's level: at
    /// level 37 the chest of 30 opens and the next waits at 40. Levels 10 and 20 show that reaching
    /// the target exactly is enough.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 20)]
    [InlineData(19, 10, 20)]
    [InlineData(20, 20, 30)]
    [InlineData(37, 30, 40)]
    public void Opening_the_level_chest_moves_its_level_and_grants_the_prize(long level, long chestLevel, long next)
    {
        using var r = Rig();
        (r.P.currLevel, r.P.levelChestLevel) = (level, chestLevel);
        // The seven counters are added up because the prize is random; the sum can be predicted
        // even though the kind cannot.
        var before = (r.P.coins, r.P.booster1 + r.P.booster2 + r.P.booster3 + r.P.powerup1 + r.P.powerup2 + r.P.powerup3 + r.P.powerup4);
        Assert.True(Level.isChestUnlocked());
        var c = Level.openChest()!;
        Assert.Equal(next, r.P.levelChestLevel);
        Assert.False(Level.isChestUnlocked());
        Assert.Equal(before.coins + c.coins, r.P.coins);
        // Two items in either case: two boosters at level 10, a booster and a powerup at the
        // higher levels.
        Assert.Equal(before.Item2 + 2, r.P.booster1 + r.P.booster2 + r.P.booster3 + r.P.powerup1 + r.P.powerup2 + r.P.powerup3 + r.P.powerup4);
        // The manager's own currLevel, which the draw reads, now holds the player's level.
        Assert.Equal(level, Level.currLevel);
    }

    [Fact]
    public void A_chest_that_is_not_open_refuses_and_changes_nothing()
    {
        using var r = Rig();
        (r.P.currLevel, r.P.levelChestLevel, r.P.starChestStars) = (9, 10, 19);
        // The player is one short on both chests, level 9 of 10 and 19 stars of 20. Comparing the
        // serialised player catches a change in any saved field, not just in the prize counters.
        var before = r.P.ToJson();
        Assert.Null(Level.openChest());
        Assert.Null(Star.openChest());
        Assert.Equal(before, r.P.ToJson());
        Assert.Empty(Level.unsavedLevelChests!);
        Assert.Empty(Star.unsavedStarChests!);
        Assert.Empty(Analytics.Recorder!.Named("reward_earned"));
    }

    [Fact]
    public void Opening_the_star_chest_at_22_leaves_2_on_both_counters()
    {
        using var r = Rig();
        (r.P.currLevel, r.P.starChestStars, r.P.starChestCummulativeStars) = (9, 22, 22);
        var c = Star.openChest()!;
        // An opening costs 20 stars and the surplus is kept on both counters: 22 - 20 = 2.
        Assert.Equal((2L, 2L), (r.P.starChestStars, r.P.starChestCummulativeStars));
        Assert.Equal(2, c.booster1 + c.booster2 + c.booster3);
        // The 2 stars left are below 20, so a second opening is refused.
        Assert.Null(Star.openChest());
    }

    [Fact]
    public void Record_ids_and_cloud_maps()
    {
        // The id is the user id followed by the date parts without leading zeros, so March is 3
        // and not 03; hours run to 23.
        Assert.Equal("42_2020_3_5_7_8_9", ChestReward.MakeId("42", new DateTime(2020, 3, 5, 7, 8, 9, DateTimeKind.Utc)));
        Assert.Equal("42_2020_12_31_23_0_0", ChestReward.MakeId("42", new DateTime(2020, 12, 31, 23, 0, 0, DateTimeKind.Utc)));
        var date = new DateTime(2020, 3, 5, 7, 8, 9, DateTimeKind.Utc);
        var level = new LevelChestReward { booster1 = 1, powerup2 = 1, coins = 5, date = date, id = "42_2020_3_5_7_8_9" };
        // Amounts of zero are left out, and the order of the keys is part of the check.
        Assert.Equal(["powerup2", "coins", "booster1", "date", "id", "levelChest"], level.convertToDictionary().Keys);
        // levelChest is the exception: it is written even at zero.
        Assert.Equal(0L, level.convertToDictionary()["levelChest"]);
        var star = new StarChestReward { booster2 = 1, booster3 = 1, coins = 10, date = date };
        // No id was set on this record, so the map has no id key; star records have no levelChest
        // key either.
        Assert.Equal(["coins", "booster2", "booster3", "date"], star.convertToDictionary().Keys);
        // The way back must restore the same values from the shortened map, the date included.
        var back = LevelChestReward.createFromDictionary(level.convertToDictionary());
        Assert.Equal((1L, 1L, 5L, date, "42_2020_3_5_7_8_9", 0L), (back.booster1, back.powerup2, back.coins, back.date, back.id, back.levelChest));
    }

    [Fact]
    public void An_opening_is_uploaded_once_and_reported_to_analytics_and_tasks()
    {
        // The server clock is set before the start, so the first time answer already carries it.
        using var r = Rig(before: x => x.ServerNow = new DateTime(2020, 3, 5, 7, 8, 9, DateTimeKind.Utc));
        // The id below contains the server's date, so the opening has to wait until the server
        // time has arrived.
        Assert.True(r.StepUntil(() => GameClock.For(r.World).serverTimeKnown, 120));
        (r.P.currLevel, r.P.levelChestLevel, r.P.starChestStars) = (15, 10, 20);
        // Level 15 is past the target of 10 and 20 stars are just enough, so both chests can be
        // opened.
        var uid = r.UserId!;
        var c = Level.openChest()!;
        var s = Star.openChest()!;
        // The clock runs on with the frames stepped since the answer, so the seconds may have moved.
        Assert.Matches($"^{System.Text.RegularExpressions.Regex.Escape(uid)}_2020_3_5_7_8_[0-9]+$", c.id);
        // A record leaves its queue once it is uploaded, so two empty queues mean that both
        // documents can be read.
        Assert.True(r.StepUntil(() => Level.unsavedLevelChests!.Count == 0 && Star.unsavedStarChests!.Count == 0, 120));
        var doc = r.Doc($"level_chests;{uid};chest;{c.id}")!;
        Assert.Equal(0L, doc.Get("levelChest")?.IntegerValue);
        // A prize of zero is missing from the document instead of being stored as 0.
        Assert.Null(doc.Get("lives"));
        Assert.Equal(c.coins, doc.Get("coins")?.IntegerValue);
        var starDoc = r.Doc($"star_chests;{uid};chest;{s.id}")!;
        Assert.Null(starDoc.Get("levelChest"));
        // The saved queue is kept under a key that ends in the user id, and is rewritten as an
        // empty list after the upload.
        Assert.Equal("[]", Prefs.GetString(LevelChestManager.key_unsaved_list + uid));

        var events = Analytics.Recorder!.Named("reward_earned").ToList();
        // The events come in the order of the openings, and the source is their first parameter.
        Assert.Equal(["level_chest", "star_chest"], events.Select(e => e.parameters[0].Value));
        // Unlike the cloud document, the event names all the prize kinds, including those that
        // were not won, in this order.
        Assert.Equal(["source", "user_id", "powerup_1", "powerup_2", "powerup_3", "powerup_4", "booster_1", "booster_2", "booster_3", "coins", "lives", "level", "time_played_in_seconds"],
            events[0].parameters.Select(p => p.Key));
        var fb = FacebookAppEvents.Of(r.World);
        Assert.Single(fb.Named("level_chest_unlocked"));
        Assert.Single(fb.Named("star_chest_unlocked"));
    }

    [Fact]
    public void A_chest_opened_while_the_cloud_fails_survives_a_restart_and_goes_up_once()
    {
        using var folder = new TempFolder();
        string uid, id;
        // The first rig is disposed at the end of this block, so the second starts from the files
        // in the shared folder alone.
        using (var first = Rig(folder.Path))
        {
            // From here on cloud calls fail, but the opening itself must still succeed and grant
            // its prize.
            first.Services.CloudOptions.FailEveryCall = true;
            (first.P.currLevel, first.P.levelChestLevel) = (10, 10);
            id = Level.openChest()!.id!;
            // Gives the upload eleven seconds in which to fail; the record must still be queued
            // afterwards.
            first.Seconds(11);
            uid = first.UserId!;
            Assert.Single(Level.unsavedLevelChests!);
            Assert.Equal(20, first.P.levelChestLevel);
        }

        using var second = Rig(folder.Path);
        // The raised target was saved too; otherwise the restart would let the player open the
        // same chest again.
        Assert.Equal(20, second.P.levelChestLevel);
        Assert.False(Level.isChestUnlocked());
        // A longer limit than elsewhere: 720 steps, twelve seconds at 60 frames a second, for the
        // queued record to go up.
        Assert.True(second.StepUntil(() => Level.unsavedLevelChests!.Count == 0, 60 * 12));
        var path = $"level_chests;{uid};chest;{id}";
        Assert.NotNull(second.Doc(path));
        // Counts the writes to this one document in the second run: exactly one, so the restored
        // record is not sent twice.
        Assert.Equal(1, second.Plugin.CallsOf("setData").Count(c => (string?)c[0] == path));
        Assert.Equal("[]", Prefs.GetString(LevelChestManager.key_unsaved_list + uid));
    }

    [Fact]
    public void A_chest_opened_with_nobody_signed_in_is_granted_kept_and_sent_once_a_user_exists()
    {
        // The login is taken offline before the managers start, so no user exists at any point in
        // the first half.
        using var r = Rig(before: x => x.Services.Auth.Offline = true);
        Assert.Null(r.UserId);
        (r.P.currLevel, r.P.levelChestLevel) = (10, 10);
        long coins = r.P.coins;
        var c = Level.openChest()!;
        Assert.Equal(coins + c.coins, r.P.coins);
        Assert.Equal(20, r.P.levelChestLevel);
        // With no user id in front, the id begins with the underscore that normally separates the
        // two.
        Assert.StartsWith("_", c.id);
        // The queue is kept under the bare key, because there is no user id to append yet.
        Assert.Contains(c.id!, Prefs.GetString(LevelChestManager.key_unsaved_list));
        // The analytics event is not recorded while nobody is signed in, although the prize has
        // been granted.
        Assert.Empty(Analytics.Recorder!.Named("reward_earned"));

        r.Services.Auth.Offline = false;
        r.FacebookLogin("Alice");
        // Tells the manager about the new user, which is its cue to take over the queue kept
        // without one.
        Level.loginCallback(false, true);
        var uid = r.UserId!;
        Assert.True(r.StepUntil(() => Level.unsavedLevelChests!.Count == 0, 120));
        // The user id is put in front of the stored id: user 42 and _2020_3_5_7_8_9 give
        // 42_2020_3_5_7_8_9. The reward handed out earlier keeps its short id, which is why the
        // path is put together here.
        Assert.NotNull(r.Doc($"level_chests;{uid};chest;{uid}{c.id}"));
        // The bare key must be gone, not merely empty, so that a later user does not inherit the
        // queue.
        Assert.False(Prefs.HasKey(LevelChestManager.key_unsaved_list));
    }
}
