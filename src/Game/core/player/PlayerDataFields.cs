/*
 * Describes each field of a player record as a row of name, value kind, optional cloud key and
 * boxed accessors, and copies records to and from a cloud map by walking those rows. Writing
 * follows CloudOrder and looks each key up in byCloudKey; reading walks byCloudKey and passes each
 * raw value through CloudValue before a setter sees it. The tables are static and built once, in
 * textual order, so the row table must stay above the dictionaries made from it. A new cloud field
 * needs its key constant, a row in All and a place in CloudOrder.
 */
using System.Collections;

namespace Caprivolt.Game.Core;

/// <summary>
/// The kind decides which raw cloud values CloudValue accepts and which boxed type it hands to the
/// setter. A kind without an arm there falls to the default arm, yields null, and its field would
/// keep its default on every cloud read.
/// </summary>
internal enum PlayerFieldKind { Text, Flag, Int64, Double, DateTime, List }

/// <summary>One field of the player record: its name, kind, cloud key (null for local only) and accessors.</summary>
internal sealed record PlayerField(string name, PlayerFieldKind kind, string? cloudKey,
    Func<PlayerDataGO, object?> get, Action<PlayerDataGO, object?> set);

/// <summary>The player record's fields as a table, which both stored forms walk.</summary>
internal static class PlayerDataFields
{
    /// <summary>
    /// Text is the one kind whose setter takes null as an ordinary value. The getter is passed on
    /// as it is, because a delegate returning a reference type converts to one returning object.
    /// </summary>
    private static PlayerField T(string n, string? k, Func<PlayerDataGO, string?> g, Action<PlayerDataGO, string?> s)
        => new(n, PlayerFieldKind.Text, k, g, (p, v) => s(p, (string?)v));

    /// <summary>
    /// The getter is wrapped in a lambda because delegate variance does not cover value types: the
    /// lambda boxes the bool. The setter unboxes it, so a null or a value of another type would
    /// throw here; CloudValue filters those out first on the cloud path.
    /// </summary>
    private static PlayerField B(string n, string? k, Func<PlayerDataGO, bool> g, Action<PlayerDataGO, bool> s)
        => new(n, PlayerFieldKind.Flag, k, p => g(p), (p, v) => s(p, (bool)v!));

    /// <summary>
    /// The setter unboxes exactly a long. A boxed int would throw InvalidCastException even though
    /// its number fits, so whoever calls set must widen first. The key parameter is not nullable,
    /// so each whole-number field has to have a cloud key.
    /// </summary>
    private static PlayerField I(string n, string k, Func<PlayerDataGO, long> g, Action<PlayerDataGO, long> s)
        => new(n, PlayerFieldKind.Int64, k, p => g(p), (p, v) => s(p, (long)v!));

    /// <summary>
    /// Unboxes exactly a double, so a boxed float or long has to be converted before it gets here.
    /// A null key is allowed, as firstDayTimePlayed uses it to stay local.
    /// </summary>
    private static PlayerField F(string n, string? k, Func<PlayerDataGO, double> g, Action<PlayerDataGO, double> s)
        => new(n, PlayerFieldKind.Double, k, p => g(p), (p, v) => s(p, (double)v!));

    /// <summary>
    /// The DateTime is carried as it stands, with no change of its Kind or time zone in either
    /// direction.
    /// </summary>
    private static PlayerField D(string n, string? k, Func<PlayerDataGO, DateTime> g, Action<PlayerDataGO, DateTime> s)
        => new(n, PlayerFieldKind.DateTime, k, p => g(p), (p, v) => s(p, (DateTime)v!));

    /// <summary>
    /// Hands over the list object itself, not a copy, both ways: the record and whoever holds the
    /// value then share one list. The cast lets null through and would leave the field null, so
    /// callers must pass a real list.
    /// </summary>
    private static PlayerField L(string n, string k, Func<PlayerDataGO, List<object>> g, Action<PlayerDataGO, List<object>> s)
        => new(n, PlayerFieldKind.List, k, g, (p, v) => s(p, (List<object>)v!));

    /// <summary>All 74 fields in declaration order.</summary>
    public static readonly PlayerField[] All =
    {
        T("playerId", null, p => p.playerId, (p, v) => p.playerId = v),
        T("name", PlayerDataGO.key_name, p => p.name, (p, v) => p.name = v),
        T("location", PlayerDataGO.key_location, p => p.location, (p, v) => p.location = v),
        B("locationRegistered", PlayerDataGO.key_location_registered, p => p.locationRegistered, (p, v) => p.locationRegistered = v),
        B("isFacebook", PlayerDataGO.key_isFacebook, p => p.isFacebook, (p, v) => p.isFacebook = v),
        I("coins", PlayerDataGO.key_coins, p => p.coins, (p, v) => p.coins = v),
        I("sessions", PlayerDataGO.key_sessions, p => p.sessions, (p, v) => p.sessions = v),
        I("dataStamp", PlayerDataGO.key_data_stamp, p => p.dataStamp, (p, v) => p.dataStamp = v),
        T("teamID", PlayerDataGO.key_team_id, p => p.teamID, (p, v) => p.teamID = v),
        T("teamName", PlayerDataGO.key_team_name, p => p.teamName, (p, v) => p.teamName = v),
        T("teamIcon", PlayerDataGO.key_team_icon, p => p.teamIcon, (p, v) => p.teamIcon = v),
        I("powerup1", PlayerDataGO.key_powerup1, p => p.powerup1, (p, v) => p.powerup1 = v),
        I("powerup2", PlayerDataGO.key_powerup2, p => p.powerup2, (p, v) => p.powerup2 = v),
        I("powerup3", PlayerDataGO.key_powerup3, p => p.powerup3, (p, v) => p.powerup3 = v),
        I("powerup4", PlayerDataGO.key_powerup4, p => p.powerup4, (p, v) => p.powerup4 = v),
        I("booster1", PlayerDataGO.key_booster1, p => p.booster1, (p, v) => p.booster1 = v),
        I("booster2", PlayerDataGO.key_booster2, p => p.booster2, (p, v) => p.booster2 = v),
        I("booster3", PlayerDataGO.key_booster3, p => p.booster3, (p, v) => p.booster3 = v),
        B("powerup1Unlocked", PlayerDataGO.key_powerup1Unlocked, p => p.powerup1Unlocked, (p, v) => p.powerup1Unlocked = v),
        B("powerup2Unlocked", PlayerDataGO.key_powerup2Unlocked, p => p.powerup2Unlocked, (p, v) => p.powerup2Unlocked = v),
        B("powerup3Unlocked", PlayerDataGO.key_powerup3Unlocked, p => p.powerup3Unlocked, (p, v) => p.powerup3Unlocked = v),
        B("powerup4Unlocked", PlayerDataGO.key_powerup4Unlocked, p => p.powerup4Unlocked, (p, v) => p.powerup4Unlocked = v),
        B("booster1Unlocked", PlayerDataGO.key_booster1Unlocked, p => p.booster1Unlocked, (p, v) => p.booster1Unlocked = v),
        B("booster2Unlocked", PlayerDataGO.key_booster2Unlocked, p => p.booster2Unlocked, (p, v) => p.booster2Unlocked = v),
        B("booster3Unlocked", PlayerDataGO.key_booster3Unlocked, p => p.booster3Unlocked, (p, v) => p.booster3Unlocked = v),
        B("hero1Unlocked", PlayerDataGO.key_hero1Unlocked, p => p.hero1Unlocked, (p, v) => p.hero1Unlocked = v),
        B("hero2Unlocked", PlayerDataGO.key_hero2Unlocked, p => p.hero2Unlocked, (p, v) => p.hero2Unlocked = v),
        B("hero3Unlocked", PlayerDataGO.key_hero3Unlocked, p => p.hero3Unlocked, (p, v) => p.hero3Unlocked = v),
        B("hero4Unlocked", PlayerDataGO.key_hero4Unlocked, p => p.hero4Unlocked, (p, v) => p.hero4Unlocked = v),
        B("hero5Unlocked", PlayerDataGO.key_hero5Unlocked, p => p.hero5Unlocked, (p, v) => p.hero5Unlocked = v),
        B("hero6Unlocked", PlayerDataGO.key_hero6Unlocked, p => p.hero6Unlocked, (p, v) => p.hero6Unlocked = v),
        B("hero7Unlocked", PlayerDataGO.key_hero7Unlocked, p => p.hero7Unlocked, (p, v) => p.hero7Unlocked = v),
        I("currLevel", PlayerDataGO.key_currLevel, p => p.currLevel, (p, v) => p.currLevel = v),
        I("totalStars", PlayerDataGO.key_totalStars, p => p.totalStars, (p, v) => p.totalStars = v),
        I("starChestStars", PlayerDataGO.key_starChestStars, p => p.starChestStars, (p, v) => p.starChestStars = v),
        I("starChestCummulativeStars", PlayerDataGO.key_starChestCummulativeStars, p => p.starChestCummulativeStars, (p, v) => p.starChestCummulativeStars = v),
        I("levelChestLevel", PlayerDataGO.key_levelChestLevel, p => p.levelChestLevel, (p, v) => p.levelChestLevel = v),
        I("dailyRewardsCollected", PlayerDataGO.key_daily_rewards_collected, p => p.dailyRewardsCollected, (p, v) => p.dailyRewardsCollected = v),
        I("lives", PlayerDataGO.key_lives, p => p.lives, (p, v) => p.lives = v),
        I("lastTimeLifeGiven", PlayerDataGO.key_last_time_life_given, p => p.lastTimeLifeGiven, (p, v) => p.lastTimeLifeGiven = v),
        B("levelChestTutorialComplete", PlayerDataGO.key_level_chest_tutorial_complete, p => p.levelChestTutorialComplete, (p, v) => p.levelChestTutorialComplete = v),
        B("starChestTutorialComplete", PlayerDataGO.key_star_chest_tutorial_complete, p => p.starChestTutorialComplete, (p, v) => p.starChestTutorialComplete = v),
        B("beginnersBundlePurchased", PlayerDataGO.key_beginners_bundle_purchased, p => p.beginnersBundlePurchased, (p, v) => p.beginnersBundlePurchased = v),
        D("infiniteLivesTimeout", PlayerDataGO.key_infinite_lives_timeout, p => p.infiniteLivesTimeout, (p, v) => p.infiniteLivesTimeout = v),
        D("lastDailyRewardObtained", PlayerDataGO.key_last_daily_reward_obtained, p => p.lastDailyRewardObtained, (p, v) => p.lastDailyRewardObtained = v),
        I("totalPurchases", PlayerDataGO.key_total_purchases, p => p.totalPurchases, (p, v) => p.totalPurchases = v),
        I("lifesPurchases", PlayerDataGO.key_lifes_purchases, p => p.lifesPurchases, (p, v) => p.lifesPurchases = v),
        F("totalTimePlayed", PlayerDataGO.key_total_time_played, p => p.totalTimePlayed, (p, v) => p.totalTimePlayed = v),
        I("currHero", PlayerDataGO.key_current_hero, p => p.currHero, (p, v) => p.currHero = v),
        D("lastUpdate", PlayerDataGO.key_last_update, p => p.lastUpdate, (p, v) => p.lastUpdate = v),
        L("levels", PlayerDataGO.key_complete_levels, p => p.levels, (p, v) => p.levels = v),
        T("leaderboardId", PlayerDataGO.key_leaderboard_id, p => p.leaderboardId, (p, v) => p.leaderboardId = v),
        D("lastSuperRoulettePurchased", PlayerDataGO.key_last_superroulette_purchased, p => p.lastSuperRoulettePurchased, (p, v) => p.lastSuperRoulettePurchased = v),
        D("superRouletteTimeout", PlayerDataGO.key_superroulette_timeout, p => p.superRouletteTimeout, (p, v) => p.superRouletteTimeout = v),
        D("askLifesLockTimeout", PlayerDataGO.key_ask_lifes_lock_timeout, p => p.askLifesLockTimeout, (p, v) => p.askLifesLockTimeout = v),
        D("teamUserdataLastSync", PlayerDataGO.key_team_userdata_last_sync, p => p.teamUserdataLastSync, (p, v) => p.teamUserdataLastSync = v),
        B("teamJoinRewardClaimed", PlayerDataGO.key_team_join_reward_claimed, p => p.teamJoinRewardClaimed, (p, v) => p.teamJoinRewardClaimed = v),
        I("teamHelpsCounter", PlayerDataGO.key_team_helps_counter, p => p.teamHelpsCounter, (p, v) => p.teamHelpsCounter = v),
        D("menuScreenLastVideoTime", PlayerDataGO.key_menu_screen_last_video_time, p => p.menuScreenLastVideoTime, (p, v) => p.menuScreenLastVideoTime = v),
        D("noMoreLivesPopupLastVideoTime", PlayerDataGO.key_no_more_lives_last_video_time, p => p.noMoreLivesPopupLastVideoTime, (p, v) => p.noMoreLivesPopupLastVideoTime = v),
        D("noMoreMovesPopupLastVideoTime", PlayerDataGO.key_no_more_moves_last_video_Time, p => p.noMoreMovesPopupLastVideoTime, (p, v) => p.noMoreMovesPopupLastVideoTime = v),
        I("totalDaysPlayed", PlayerDataGO.key_total_days_played, p => p.totalDaysPlayed, (p, v) => p.totalDaysPlayed = v),
        D("lastDayPlayed", PlayerDataGO.key_last_day_played, p => p.lastDayPlayed, (p, v) => p.lastDayPlayed = v),
        B("playingFirstDay", null, p => p.playingFirstDay, (p, v) => p.playingFirstDay = v),
        D("firstDayPlayedDate", null, p => p.firstDayPlayedDate, (p, v) => p.firstDayPlayedDate = v),
        F("firstDayTimePlayed", null, p => p.firstDayTimePlayed, (p, v) => p.firstDayTimePlayed = v),
        B("rated", PlayerDataGO.key_rated, p => p.rated, (p, v) => p.rated = v),
        L("skippedRateUsPopupLevels", PlayerDataGO.key_skipped_rateus_popup_levels, p => p.skippedRateUsPopupLevels, (p, v) => p.skippedRateUsPopupLevels = v),
        L("lastLevelsAttempts", PlayerDataGO.key_last_levels_attempts, p => p.lastLevelsAttempts, (p, v) => p.lastLevelsAttempts = v),
        D("lastSmartIapOfferDate", PlayerDataGO.key_last_smart_iap_offer_date, p => p.lastSmartIapOfferDate, (p, v) => p.lastSmartIapOfferDate = v),
        D("smartIapOfferTimeout", PlayerDataGO.key_smart_iap_offer_timeout, p => p.smartIapOfferTimeout, (p, v) => p.smartIapOfferTimeout = v),
        L("smartIapItems", PlayerDataGO.key_smart_iap_items, p => p.smartIapItems, (p, v) => p.smartIapItems = v),
        I("activeSmartIapOfferItem", PlayerDataGO.key_active_smart_iap_offer_item, p => p.activeSmartIapOfferItem, (p, v) => p.activeSmartIapOfferItem = v),
        I("bundleSmartIapSessionCount", PlayerDataGO.key_bundle_smart_iap_session_count, p => p.bundleSmartIapSessionCount, (p, v) => p.bundleSmartIapSessionCount = v),
    };

    /// <summary>The cloud keys in the order of the cloud form (which is not the declaration order).</summary>
    public static readonly string[] CloudOrder =
    {
        PlayerDataGO.key_name, PlayerDataGO.key_location, PlayerDataGO.key_location_registered, PlayerDataGO.key_isFacebook,
        PlayerDataGO.key_coins, PlayerDataGO.key_sessions, PlayerDataGO.key_data_stamp,
        PlayerDataGO.key_powerup1, PlayerDataGO.key_powerup2, PlayerDataGO.key_powerup3, PlayerDataGO.key_powerup4,
        PlayerDataGO.key_booster1, PlayerDataGO.key_booster2, PlayerDataGO.key_booster3,
        PlayerDataGO.key_powerup1Unlocked, PlayerDataGO.key_powerup2Unlocked, PlayerDataGO.key_powerup3Unlocked, PlayerDataGO.key_powerup4Unlocked,
        PlayerDataGO.key_booster1Unlocked, PlayerDataGO.key_booster2Unlocked, PlayerDataGO.key_booster3Unlocked,
        PlayerDataGO.key_hero1Unlocked, PlayerDataGO.key_hero2Unlocked, PlayerDataGO.key_hero3Unlocked, PlayerDataGO.key_hero4Unlocked,
        PlayerDataGO.key_hero5Unlocked, PlayerDataGO.key_hero6Unlocked, PlayerDataGO.key_hero7Unlocked,
        PlayerDataGO.key_currLevel, PlayerDataGO.key_totalStars, PlayerDataGO.key_starChestStars, PlayerDataGO.key_starChestCummulativeStars,
        PlayerDataGO.key_levelChestLevel, PlayerDataGO.key_daily_rewards_collected, PlayerDataGO.key_lives, PlayerDataGO.key_last_time_life_given,
        PlayerDataGO.key_infinite_lives_timeout, PlayerDataGO.key_last_daily_reward_obtained,
        PlayerDataGO.key_level_chest_tutorial_complete, PlayerDataGO.key_star_chest_tutorial_complete, PlayerDataGO.key_beginners_bundle_purchased,
        PlayerDataGO.key_total_purchases, PlayerDataGO.key_lifes_purchases, PlayerDataGO.key_total_time_played, PlayerDataGO.key_current_hero,
        PlayerDataGO.key_last_update, PlayerDataGO.key_complete_levels, PlayerDataGO.key_leaderboard_id,
        PlayerDataGO.key_last_superroulette_purchased, PlayerDataGO.key_superroulette_timeout,
        PlayerDataGO.key_team_id, PlayerDataGO.key_team_name, PlayerDataGO.key_team_icon,
        PlayerDataGO.key_ask_lifes_lock_timeout, PlayerDataGO.key_team_join_reward_claimed, PlayerDataGO.key_team_helps_counter,
        PlayerDataGO.key_team_userdata_last_sync,
        PlayerDataGO.key_menu_screen_last_video_time, PlayerDataGO.key_no_more_lives_last_video_time, PlayerDataGO.key_no_more_moves_last_video_Time,
        PlayerDataGO.key_total_days_played, PlayerDataGO.key_last_day_played, PlayerDataGO.key_rated,
        PlayerDataGO.key_skipped_rateus_popup_levels, PlayerDataGO.key_last_levels_attempts,
        PlayerDataGO.key_last_smart_iap_offer_date, PlayerDataGO.key_smart_iap_offer_timeout, PlayerDataGO.key_smart_iap_items,
        PlayerDataGO.key_active_smart_iap_offer_item, PlayerDataGO.key_bundle_smart_iap_session_count,
    };

    /// <summary>
    /// Leaves out the four rows without a cloud key (playerId, playingFirstDay, firstDayPlayedDate,
    /// firstDayTimePlayed), so 70 of 74 remain. Two rows with the same key would make ToDictionary
    /// throw while the class initialises, and then no member of it could be used.
    /// </summary>
    private static readonly Dictionary<string, PlayerField> byCloudKey =
        All.Where(f => f.cloudKey is not null).ToDictionary(f => f.cloudKey!, StringComparer.Ordinal);

    /// <summary>
    /// Covers the local-only rows too, unlike byCloudKey. Lookup is case-sensitive and goes by the
    /// string written in the row, not by the C# member, so renaming a member leaves the stored name
    /// alone while editing the string changes it.
    /// </summary>
    public static readonly Dictionary<string, PlayerField> ByName = All.ToDictionary(f => f.name, StringComparer.Ordinal);

    /// <summary>
    /// Builds the map by key order rather than row order, reading each value through its row's
    /// getter. The scalars are boxed at this moment, so later changes to the record do not show in
    /// them, but the three kinds of history that are lists are shared: adding to the record's
    /// levels afterwards also changes the map.
    /// </summary>
    public static OrderedDictionary<string, object?> ToCloud(PlayerDataGO p)
    {
        // Sized for the final count so it does not grow while filling. The ordered type matters
        // because the order of insertion is the order of the cloud form, which a plain Dictionary
        // does not promise to keep.
        var map = new OrderedDictionary<string, object?>(CloudOrder.Length, StringComparer.Ordinal);
        // CloudOrder and the rows must agree. A key listed without a row throws
        // KeyNotFoundException at the lookup, and a key listed twice throws in Add. A row whose
        // key is missing from CloudOrder fails silently: it is never written, although FromCloud
        // would still read it.
        foreach (var key in CloudOrder) map.Add(key, byCloudKey[key].get(p));
        // Null texts are present as entries with a null value, so the count is the same for a new
        // player as for an old one.
        return map;
    }

    /// <summary>
    /// Starts from a new player's record and overwrites only what the map supplies in a usable
    /// form. One bad entry costs that one field and not the whole record. The four local-only
    /// fields are not read, so they come back as a new player's, and a caller that wants to keep
    /// them has to copy them over.
    /// </summary>
    public static PlayerDataGO FromCloud(IDictionary<string, object?> dict)
    {
        // The constructor's initial values are the fallback: a map without "coins" gives 100
        // coins, and one without "lives" gives 5 lives.
        var p = new PlayerDataGO();
        // Walks the known keys and not the map, so entries under unknown keys are ignored without
        // a warning. The order does not matter, since each setter writes a single field.
        foreach (var (key, f) in byCloudKey)
        {
            // A missing entry and a null one are treated alike and pass without a warning, which
            // fits ToCloud writing unset texts as null. Whether the match is case-sensitive
            // depends on the comparer of the map passed in.
            if (!dict.TryGetValue(key, out var raw) || raw is null) continue;
            // CloudValue gives back the exact boxed type the setter unboxes, or null for a misfit.
            // Zero and false are boxed objects and not null, so they are stored: "lives" holding 0
            // sets 0 and does not fall back to 5. A string under "coins" is no DateTime or list
            // case but goes to TryLong, whose answer decides. A List<object> is taken over by
            // reference, while another IList is copied into a new list.
            if (CloudValue(f.kind, raw) is { } v) f.set(p, v);
            else Caprivolt.Engine.World.CurrentOrNull?.Log.Warning($"player record: cloud entry '{key}' holds a {raw.GetType().Name}, kept the default");
        }
        // The record may share its List<object> values with the map it was read from, so a caller
        // that goes on using the map should not change those lists.
        return p;
    }

    /// <summary>The map value in the field's own kind, or null when it is of another kind.</summary>
    private static object? CloudValue(PlayerFieldKind kind, object raw) => kind switch
    {
        PlayerFieldKind.Text => raw as string,
        PlayerFieldKind.Flag => raw as bool?,
        PlayerFieldKind.Int64 => PlayerDataLists.TryLong(raw, out var l) ? l : null,
        // The play time was once stored as a whole number of seconds.
        PlayerFieldKind.Double => raw switch { double d => d, float f => (double)f, _ => PlayerDataLists.TryLong(raw, out var l) ? (double)l : null },
        PlayerFieldKind.DateTime => raw as DateTime?,
        PlayerFieldKind.List => raw switch { List<object> list => list, IList other => other.Cast<object>().ToList(), _ => null },
        _ => null,
    };
}
