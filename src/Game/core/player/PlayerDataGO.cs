/*
 * Holds one player's state as plain public fields, together with the constant strings that name
 * those fields in the cloud map. The initial values define a new player and also serve as the
 * fallback when a cloud map lacks an entry. Conversion is delegated: the cloud form goes through
 * PlayerDataFields, whose table pairs each field with its key, and the local form through
 * PlayerDataJson. The class checks nothing itself, so ranges and consistency between fields are up
 * to the code that writes them.
 */
namespace Caprivolt.Game.Core;

/// <summary>
/// The player's progress and possessions. Kept in memory by <see cref="PlayerDataManager"/>, stored
/// locally as JSON under the field names (<see cref="ToJson"/>, <see cref="FromJson"/>) and in the
/// cloud as a field map under the key constants (<see cref="convertToDictionary"/>,
/// <see cref="createFromDictionary"/>). Lists hold boxed whole numbers of either width; readers
/// convert each element (<see cref="PlayerDataLists.ToLong"/>) rather than rely on its width.
/// </summary>
public sealed class PlayerDataGO
{
    // Cloud keys, in the order of the field table.
    public static readonly string key_name = "name";
    /// <summary>
    /// These strings name data already stored. Changing one makes entries under the old key go
    /// unread, and the field then falls back to its default. The C# names can change freely.
    /// </summary>
    public static readonly string key_location = "location";
    public static readonly string key_location_registered = "locationRegistered";
    public static readonly string key_isFacebook = "isFacebook";
    public static readonly string key_coins = "coins";
    public static readonly string key_sessions = "sessions";
    public static readonly string key_data_stamp = "dataStamp";
    public static readonly string key_team_id = "teamID";
    public static readonly string key_team_name = "teamName";
    public static readonly string key_team_icon = "teamIcon";
    public static readonly string key_powerup1 = "powerup1";
    public static readonly string key_powerup2 = "powerup2";
    public static readonly string key_powerup3 = "powerup3";
    public static readonly string key_powerup4 = "powerup4";
    public static readonly string key_booster1 = "booster1";
    public static readonly string key_booster2 = "booster2";
    public static readonly string key_booster3 = "booster3";
    public static readonly string key_powerup1Unlocked = "powerup1Unlocked";
    public static readonly string key_powerup2Unlocked = "powerup2Unlocked";
    public static readonly string key_powerup3Unlocked = "powerup3Unlocked";
    public static readonly string key_powerup4Unlocked = "powerup4Unlocked";
    public static readonly string key_booster1Unlocked = "booster1Unlocked";
    public static readonly string key_booster2Unlocked = "booster2Unlocked";
    public static readonly string key_booster3Unlocked = "booster3Unlocked";
    public static readonly string key_hero1Unlocked = "hero1Unlocked";
    public static readonly string key_hero2Unlocked = "hero2Unlocked";
    public static readonly string key_hero3Unlocked = "hero3Unlocked";
    public static readonly string key_hero4Unlocked = "hero4Unlocked";
    public static readonly string key_hero5Unlocked = "hero5Unlocked";
    public static readonly string key_hero6Unlocked = "hero6Unlocked";
    public static readonly string key_hero7Unlocked = "hero7Unlocked";
    public static readonly string key_currLevel = "currLevel";
    public static readonly string key_totalStars = "totalStars";
    public static readonly string key_starChestStars = "starChestStars";
    /// <summary>
    /// The spelling with a double m is part of the stored key and must stay as it is.
    /// </summary>
    public static readonly string key_starChestCummulativeStars = "starChestCummulativeStars";
    public static readonly string key_levelChestLevel = "levelChestLevel";
    public static readonly string key_daily_rewards_collected = "dailyRewardsCollected";
    public static readonly string key_lives = "lives";
    /// <summary>
    /// Written with underscores, unlike the field lastTimeLifeGiven, so the key cannot be derived
    /// from the field name.
    /// </summary>
    public static readonly string key_last_time_life_given = "last_time_life_given";
    public static readonly string key_level_chest_tutorial_complete = "levelChestTutorialComplete";
    public static readonly string key_star_chest_tutorial_complete = "starChestTutorialComplete";
    public static readonly string key_beginners_bundle_purchased = "beginnersBundlePurchased";
    public static readonly string key_infinite_lives_timeout = "infiniteLivesTimeout";
    public static readonly string key_last_daily_reward_obtained = "lastDailyRewardObtained";
    public static readonly string key_total_purchases = "totalPurchases";
    public static readonly string key_lifes_purchases = "lifesPurchases";
    /// <summary>
    /// The key carries the unit, seconds, which the field name totalTimePlayed does not.
    /// </summary>
    public static readonly string key_total_time_played = "totalTimePlayedInSeconds";
    public static readonly string key_current_hero = "currHero";
    public static readonly string key_last_update = "lastUpdate";
    /// <summary>
    /// Names the field levels, and is all lower case.
    /// </summary>
    public static readonly string key_complete_levels = "completelevels";
    public static readonly string key_leaderboard_id = "leaderboardId";
    /// <summary>
    /// Has a small r in "roulette" where the field has a capital one; the next key differs from its
    /// field in the same way. Under an ordinal comparer the two spellings are different keys.
    /// </summary>
    public static readonly string key_last_superroulette_purchased = "lastSuperroulettePurchased";
    public static readonly string key_superroulette_timeout = "superrouletteTimeout";
    public static readonly string key_ask_lifes_lock_timeout = "askLifesLockTimeout";
    public static readonly string key_team_userdata_last_sync = "teamUserdataLastSync";
    public static readonly string key_team_join_reward_claimed = "teamJoinRewardClaimed";
    public static readonly string key_team_helps_counter = "teamHelpsCounter";
    public static readonly string key_menu_screen_last_video_time = "menuScreenLastVideoTime";
    /// <summary>
    /// The key leaves out the "Popup" that the field name noMoreLivesPopupLastVideoTime has, as
    /// does the key for no more moves.
    /// </summary>
    public static readonly string key_no_more_lives_last_video_time = "noMoreLivesLastVideoTime";
    public static readonly string key_no_more_moves_last_video_Time = "noMoreMovesLastVideoTime";
    public static readonly string key_total_days_played = "totalDaysPlayed";
    public static readonly string key_last_day_played = "lastDayPlayed";
    public static readonly string key_rated = "rated";
    public static readonly string key_skipped_rateus_popup_levels = "skipped_rateus_popup_levels";
    /// <summary>
    /// Singular "level" here, although the field is lastLevelsAttempts.
    /// </summary>
    public static readonly string key_last_levels_attempts = "last_level_attempts";
    public static readonly string key_last_smart_iap_offer_date = "last_smart_iap_offer_date";
    public static readonly string key_smart_iap_offer_timeout = "smart_iap_offer_timeout";
    /// <summary>
    /// The stored key says "offer_items" while the field is smartIapItems.
    /// </summary>
    public static readonly string key_smart_iap_items = "smart_iap_offer_items";
    public static readonly string key_active_smart_iap_offer_item = "active_smart_iap_offer_item";
    public static readonly string key_bundle_smart_iap_session_count = "bundle_smart_iap_session_count";

    // Fields in declaration order, which is also the member order of the local form.
    public string? playerId;
    public string? name;
    public string? location;
    public bool locationRegistered;
    public bool isFacebook;
    /// <summary>
    /// A cloud map without this entry also yields 100, but a stored 0 is kept as 0.
    /// </summary>
    public long coins = 100;
    public long sessions;
    public long dataStamp;
    public string? teamID;
    public string? teamName;
    public string? teamIcon;
    /// <summary>
    /// The four powerups and three boosters each start with a stock of 3 while their unlocked flags
    /// start false, so a count above zero does not mean the item is unlocked.
    /// </summary>
    public long powerup1 = 3;
    public long powerup2 = 3;
    public long powerup3 = 3;
    public long powerup4 = 3;
    public long booster1 = 3;
    public long booster2 = 3;
    public long booster3 = 3;
    public bool powerup1Unlocked;
    public bool powerup2Unlocked;
    public bool powerup3Unlocked;
    public bool powerup4Unlocked;
    public bool booster1Unlocked;
    public bool booster2Unlocked;
    public bool booster3Unlocked;
    public bool hero1Unlocked;
    /// <summary>
    /// The only unlocked flag that starts true. A cloud map holding false for it overrides this.
    /// </summary>
    public bool hero2Unlocked = true;
    public bool hero3Unlocked;
    public bool hero4Unlocked;
    public bool hero5Unlocked;
    public bool hero6Unlocked;
    public bool hero7Unlocked;
    /// <summary>
    /// Level counting starts at 1, so 0 is not a new player's value.
    /// </summary>
    public long currLevel = 1;
    public long totalStars;
    public long starChestStars;
    public long starChestCummulativeStars;
    public long levelChestLevel = 10;
    public long dailyRewardsCollected;
    public long lives = 5;
    /// <summary>
    /// A whole number, unlike the other moments in this record, which are DateTime. It starts at 0.
    /// </summary>
    public long lastTimeLifeGiven;
    public bool levelChestTutorialComplete;
    public bool starChestTutorialComplete;
    public bool beginnersBundlePurchased;
    /// <summary>
    /// An unset DateTime is DateTime.MinValue and not null, so a timeout that was never set
    /// compares as long past. The cloud form writes that value like any other.
    /// </summary>
    public DateTime infiniteLivesTimeout;
    public DateTime lastDailyRewardObtained;
    public long totalPurchases;
    public long lifesPurchases;
    /// <summary>
    /// A double, so fractions of a second add up; the cloud read also accepts a whole number for
    /// it.
    /// </summary>
    public double totalTimePlayed;
    public long currHero = 1;
    public DateTime lastUpdate;
    /// <summary>
    /// The lists start empty and not null, so code can add to them without a check. A setter given
    /// null would break that, which is why the cloud read drops nulls before setting.
    /// </summary>
    public List<object> levels = new();
    public string? leaderboardId;
    public DateTime lastSuperRoulettePurchased;
    public DateTime superRouletteTimeout;
    public DateTime askLifesLockTimeout;
    public DateTime teamUserdataLastSync;
    public bool teamJoinRewardClaimed;
    public long teamHelpsCounter;
    public DateTime menuScreenLastVideoTime;
    public DateTime noMoreLivesPopupLastVideoTime;
    public DateTime noMoreMovesPopupLastVideoTime;
    public long totalDaysPlayed;
    public DateTime lastDayPlayed;
    /// <summary>
    /// This flag and the two firstDay fields below have no cloud key: they live in the local form
    /// only, and a record built from the cloud has them at their defaults.
    /// </summary>
    public bool playingFirstDay;
    public DateTime firstDayPlayedDate;
    public double firstDayTimePlayed;
    public bool rated;
    public List<object> skippedRateUsPopupLevels = new();
    public List<object> lastLevelsAttempts = new();
    public DateTime lastSmartIapOfferDate;
    public DateTime smartIapOfferTimeout;
    public List<object> smartIapItems = new();
    /// <summary>
    /// Starts at -1 and not 0, so a record that never had a value here stays distinct from one that
    /// stored 0.
    /// </summary>
    public long activeSmartIapOfferItem = -1;
    public long bundleSmartIapSessionCount;

    /// <summary>A new player's record.</summary>
    public PlayerDataGO() { }

    /// <summary>
    /// The cloud form: the 70 cloud keys in their fixed order. An unset text is an entry without
    /// value (the writer leaves it out); lists are the record's own list objects.
    /// </summary>
    public OrderedDictionary<string, object?> convertToDictionary() => PlayerDataFields.ToCloud(this);

    /// <summary>A record from a cloud field map: keys the map lacks, or holds with a value of the wrong kind, keep their defaults.</summary>
    public static PlayerDataGO createFromDictionary(IDictionary<string, object?> dict) => PlayerDataFields.FromCloud(dict);

    /// <summary>The local form: one JSON object with every field, in declaration order.</summary>
    public string ToJson() => PlayerDataJson.Write(this);

    /// <summary>Reads a local form; null when the text is not a JSON object (the caller logs and falls back).</summary>
    public static PlayerDataGO? FromJson(string json) => PlayerDataJson.Read(json);
}
