/*
 * Checks the two written forms of a player record: the cloud dictionary, with its own key names,
 * and the local JSON, whose members carry the field names. Tests fill a record by reflection, send
 * it through one form and back, and compare field by field, so a newly added field is covered
 * without being named. Four fields exist in the local form alone. Whole numbers in lists may come
 * back as long where they went in as int, so lists are compared after widening.
 */
using System.Reflection;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Game.Tests.Player;

public class PlayerRecordFormsTests
{
    /// <summary>
    /// Key order is part of what is checked. Some keys differ from their field names, such as
    /// completelevels for levels and totalTimePlayedInSeconds for totalTimePlayed.
    /// </summary>
    private static readonly string[] CloudKeys =
    {
        "name", "location", "locationRegistered", "isFacebook", "coins", "sessions", "dataStamp",
        "powerup1", "powerup2", "powerup3", "powerup4", "booster1", "booster2", "booster3",
        "powerup1Unlocked", "powerup2Unlocked", "powerup3Unlocked", "powerup4Unlocked",
        "booster1Unlocked", "booster2Unlocked", "booster3Unlocked",
        "hero1Unlocked", "hero2Unlocked", "hero3Unlocked", "hero4Unlocked", "hero5Unlocked", "hero6Unlocked", "hero7Unlocked",
        "currLevel", "totalStars", "starChestStars", "starChestCummulativeStars", "levelChestLevel", "dailyRewardsCollected",
        "lives", "last_time_life_given", "infiniteLivesTimeout", "lastDailyRewardObtained",
        "levelChestTutorialComplete", "starChestTutorialComplete", "beginnersBundlePurchased",
        "totalPurchases", "lifesPurchases", "totalTimePlayedInSeconds", "currHero", "lastUpdate", "completelevels",
        "leaderboardId", "lastSuperroulettePurchased", "superrouletteTimeout", "teamID", "teamName", "teamIcon",
        "askLifesLockTimeout", "teamJoinRewardClaimed", "teamHelpsCounter", "teamUserdataLastSync",
        "menuScreenLastVideoTime", "noMoreLivesLastVideoTime", "noMoreMovesLastVideoTime", "totalDaysPlayed", "lastDayPlayed",
        "rated", "skipped_rateus_popup_levels", "last_level_attempts", "last_smart_iap_offer_date", "smart_iap_offer_timeout",
        "smart_iap_offer_items", "active_smart_iap_offer_item", "bundle_smart_iap_session_count",
    };

    /// <summary>
    /// These four fields have no cloud key, so the 70 keys and these make up the 74 fields of the
    /// record.
    /// </summary>
    private static readonly string[] LocalOnly = { "playerId", "playingFirstDay", "firstDayPlayedDate", "firstDayTimePlayed" };

    /// <summary>
    /// Instance fields only, which leaves out the record's static key constants.
    /// </summary>
    private static FieldInfo[] RecordFields => typeof(PlayerDataGO).GetFields(BindingFlags.Instance | BindingFlags.Public);

    /// <summary>A record with every field away from its default, dates of all three kinds.</summary>
    private static PlayerDataGO Filled()
    {
        var p = new PlayerDataGO();
        long n = 7;
        foreach (var f in RecordFields)
        {
            n++;
            // typeof cannot be a constant pattern, hence the guarded arms. Booleans are flipped
            // from their own default because hero2Unlocked starts true, and the list mixes int,
            // long and the -1 marker that passed-over levels get. An unlisted field type throws,
            // so it must be given a value here before the tests can run.
            object v = f.FieldType switch
            {
                var t when t == typeof(string) => "text-" + f.Name,
                var t when t == typeof(bool) => !(bool)f.GetValue(p)!,
                var t when t == typeof(long) => n * 1_000_003L,
                var t when t == typeof(double) => n + 0.125,
                var t when t == typeof(DateTime) => new DateTime(630_000_000_000_000_000L + n * 12_345_678L + 1,
                    (n % 3) switch { 0 => DateTimeKind.Utc, 1 => DateTimeKind.Local, _ => DateTimeKind.Unspecified }),
                var t when t == typeof(List<object>) => new List<object> { (int)n, n * 10L, -1 },
                var t => throw new InvalidOperationException(t.Name),
            };
            f.SetValue(p, v);
        }
        return p;
    }

    /// <summary>
    /// A boxed int never equals a boxed long of the same value, so list entries are widened to long
    /// first; other values pass through unchanged.
    /// </summary>
    private static object? Normalised(object? v) => v is List<object> l ? l.Select(PlayerDataLists.ToLong).ToList() : v;

    [Fact]
    public void A_new_record_has_a_new_players_values()
    {
        var p = new PlayerDataGO();
        Assert.Equal((100L, 5L, 1L, 1L, 10L, -1L), (p.coins, p.lives, p.currHero, p.currLevel, p.levelChestLevel, p.activeSmartIapOfferItem));
        Assert.All(new[] { p.powerup1, p.powerup2, p.powerup3, p.powerup4, p.booster1, p.booster2, p.booster3 }, c => Assert.Equal(3, c));
        var flags = RecordFields.Where(f => f.FieldType == typeof(bool) && f.GetValue(p) is true).Select(f => f.Name);
        Assert.Equal(new[] { "hero2Unlocked" }, flags);
        Assert.All(RecordFields.Where(f => f.FieldType == typeof(DateTime)), f => Assert.Equal(default(DateTime), f.GetValue(p)));
        Assert.All(RecordFields.Where(f => f.FieldType == typeof(List<object>)), f => Assert.Empty((List<object>)f.GetValue(p)!));
        // Two new records must not share a list, or a win stored in one would show up in the
        // other.
        Assert.NotSame(p.levels, new PlayerDataGO().levels);
    }

    [Fact]
    public void The_cloud_form_has_the_seventy_keys_in_order_and_hands_out_the_records_own_lists()
    {
        var p = Filled();
        var map = p.convertToDictionary();

        Assert.Equal(70, CloudKeys.Length);
        Assert.Equal(CloudKeys, map.Keys);
        // The dictionary holds the record's own lists, not copies, so a later change to the record
        // also shows in a map made earlier.
        Assert.Same(p.levels, map["completelevels"]);
        Assert.Same(p.smartIapItems, map["smart_iap_offer_items"]);
        Assert.Equal(p.lastTimeLifeGiven, map["last_time_life_given"]);
        Assert.IsType<double>(map["totalTimePlayedInSeconds"]);
        Assert.Equal("noMoreMovesLastVideoTime", PlayerDataGO.key_no_more_moves_last_video_Time);
        // Adding a field breaks this count on purpose: the new field then needs either a cloud key
        // or a place in LocalOnly.
        Assert.Equal(74, RecordFields.Length);
    }

    [Fact]
    public void An_unset_name_is_an_entry_without_value_and_reads_back_unset()
    {
        // The key is present with a null value, and reading it back must give null instead of some
        // default text.
        var map = new PlayerDataGO().convertToDictionary();
        Assert.True(map.ContainsKey("name"));
        Assert.Null(map["name"]);

        Assert.Null(PlayerDataGO.createFromDictionary(map).name);
    }

    [Fact]
    public void A_cloud_round_trip_keeps_every_cloud_field_and_never_sets_the_local_only_ones()
    {
        var p = Filled();
        var back = PlayerDataGO.createFromDictionary(p.convertToDictionary());
        var fresh = new PlayerDataGO();
        foreach (var f in RecordFields)
        {
            // The source record has values in the local-only fields too, so finding a fresh
            // record's values there shows that the map did not carry them.
            var expected = LocalOnly.Contains(f.Name) ? f.GetValue(fresh) : f.GetValue(p);
            Assert.Equal(Normalised(expected), Normalised(f.GetValue(back)));
        }
    }

    [Fact]
    public void A_cloud_map_with_some_keys_gives_defaults_for_the_rest()
    {
        // A whole number is accepted for the double play time, 120L becoming 120.0, while text for
        // currLevel is ignored and leaves 1. List entries keep the type they came with, so -1 is
        // still an int.
        var back = PlayerDataGO.createFromDictionary(new Dictionary<string, object?>
        {
            ["coins"] = 250L,
            ["totalTimePlayedInSeconds"] = 120L,
            ["playerId"] = "not a cloud key",
            ["currLevel"] = "twelve",
            ["completelevels"] = new List<object> { 9000L, -1 },
        });

        var fresh = new PlayerDataGO();
        Assert.Equal(250, back.coins);
        Assert.Equal(120.0, back.totalTimePlayed);
        Assert.Null(back.playerId);
        Assert.Equal(1, back.currLevel);
        Assert.Equal(new object[] { 9000L, -1 }, back.levels);
        // playerId and currLevel are deliberately not excluded: the entries given for them have to
        // leave the defaults untouched.
        foreach (var f in RecordFields.Where(f => f.Name is not ("coins" or "totalTimePlayed" or "levels")))
            Assert.Equal(Normalised(f.GetValue(fresh)), Normalised(f.GetValue(back)));
    }

    [Fact]
    public void A_local_round_trip_keeps_all_seventy_four_fields_with_tick_counts_and_date_kinds()
    {
        var p = Filled();
        var json = p.ToJson();
        var back = PlayerDataGO.FromJson(json)!;

        // JSON members must follow the order in which reflection lists the fields, as well as
        // match them by name.
        Assert.Equal(RecordFields.Select(f => f.Name), JObject.Parse(json).Properties().Select(m => m.Name));
        foreach (var f in RecordFields)
        {
            var (a, b) = (f.GetValue(p), f.GetValue(back));
            if (a is DateTime da)
            {
                // DateTime equality ignores the kind, so ticks and kind are checked as a pair.
                var db = (DateTime)b!;
                Assert.Equal((da.Ticks, da.Kind), (db.Ticks, db.Kind));
            }
            else Assert.Equal(Normalised(a), Normalised(b));
        }
        // JSON does not tell int from long, so each list number comes back as long, including
        // those stored as int.
        Assert.All(back.levels, e => Assert.IsType<long>(e));
    }

    /// <summary>
    /// The kind follows from the ending: Z gives Utc, an offset gives Local, nothing gives
    /// Unspecified. The clock reading is not converted, so +02:00 and -05:30 both read as 22:30
    /// local time.
    /// </summary>
    [Theory]
    [InlineData("2025-03-10T22:30:00.1234567Z", DateTimeKind.Utc)]
    [InlineData("2025-03-10T22:30:00.1234567+02:00", DateTimeKind.Local)]
    [InlineData("2025-03-10T22:30:00.1234567-05:30", DateTimeKind.Local)]
    [InlineData("2025-03-10T22:30:00.1234567", DateTimeKind.Unspecified)]
    public void A_stored_date_keeps_its_clock_reading_and_kind(string text, DateTimeKind kind)
    {
        Assert.True(PlayerDataJson.TryParseDate(text, out var d));
        // The seven decimals are whole ticks of 100 nanoseconds, so .1234567 seconds adds
        // 1,234,567 ticks. The first 27 characters of the text end just before the zone part.
        Assert.Equal((new DateTime(2025, 3, 10, 22, 30, 0).Ticks + 1_234_567, kind), (d.Ticks, d.Kind));
        // Local dates are written with this machine's offset; the reading before it is what counts.
        Assert.StartsWith(text[..27], PlayerDataJson.FormatDate(d));
    }

    [Fact]
    public void Reading_the_local_form_ignores_unknown_members_and_keeps_defaults_for_missing_or_wrong_ones()
    {
        // The world is created first so that there is a log to receive the line about the wrong
        // value for lives.
        using var w = new World();
        // The text for lives falls back to 5 and is logged, the unknown member is skipped, and the
        // list drops its bad entry but keeps 5 and 7.
        var back = PlayerDataGO.FromJson("""{"coins": 40, "lives": "many", "whatever": [1,2], "levels": [5, "x", 7], "name": null}""")!;

        Assert.Equal(40, back.coins);
        Assert.Equal(5, back.lives);
        Assert.Equal(new object[] { 5L, 7L }, back.levels);
        Assert.True(w.Log.Contains("'lives'"));
    }

    /// <summary>
    /// Broken text, an array and a JSON null come back as null without an exception, so a caller
    /// can tell them from a record full of defaults.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"coins\": 4")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void Text_that_is_no_record_reads_as_none(string text) => Assert.Null(PlayerDataGO.FromJson(text));
}
