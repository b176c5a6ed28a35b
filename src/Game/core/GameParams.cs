/*
 * Gives the game its tuning numbers, ids and switches from one static class. The const values are
 * compiled into the code that uses them, so a change needs every assembly that reads them rebuilt,
 * while the switches are properties that read and write the GameParamsState of the current world
 * through S. The first switch used in a world creates that state with GameParamsState.AtStart and
 * registers it as a service, where later uses find it. HeroCarouselOrder builds its table of
 * unlock levels from the hero constants here.
 */
using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// The game's shared configuration: compile-time constants and a few switches that take their
/// values when the class is first used and may change during a run.
/// </summary>
public static class GameParams
{
    // ---- switches and settings that may change at run time ----------------------------------

    // Each world (one game, or one test) has its own copy, so parallel tests cannot see each other's switches.
    private static readonly GameParamsState fallback = new();

    /// <summary>
    /// Looks the state up again on each access, so a switch follows the current world when that
    /// changes. With no world, callers share the fallback, which holds the plain field defaults; a
    /// value set there does not carry over into a world.
    /// </summary>
    private static GameParamsState S
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w is null) return fallback;
            var s = w.GetService<GameParamsState>();
            if (s is null)
            {
                // The state is registered only after AtStart returns, so code that AtStart reaches
                // must not use a switch of this class: S would find no service and call AtStart
                // again without end. AtStart reads the developer build flag only if GameResources
                // is already registered, so that service must be in place before the first switch
                // is used; otherwise the shipped values are the ones kept.
                s = GameParamsState.AtStart(w);
                w.SetService(s);
            }
            return s;
        }
    }

    /// <summary>
    /// Starts true, or false when AtStart finds the developer build flag set.
    /// </summary>
    public static bool RELEASE_MODE { get => S.RELEASE_MODE; set => S.RELEASE_MODE = value; }
    public static bool FORCE_APK_LEVELS { get => S.FORCE_APK_LEVELS; set => S.FORCE_APK_LEVELS = value; }

    /// <summary>Set once by the first scene background on a wide screen; never goes back to false.</summary>
    public static bool TABLET_LAYOUT { get => S.TABLET_LAYOUT; set => S.TABLET_LAYOUT = value; }

    public static bool LEADERBOARD_ENABLED { get => S.LEADERBOARD_ENABLED; set => S.LEADERBOARD_ENABLED = value; }
    /// <summary>
    /// Starts true, and SetReleaseMode leaves it as it is, unlike the leaderboard switch.
    /// </summary>
    public static bool TEAMS_TAB_ENABLED { get => S.TEAMS_TAB_ENABLED; set => S.TEAMS_TAB_ENABLED = value; }
    public static bool DAILY_REWARD_ENABLED { get => S.DAILY_REWARD_ENABLED; set => S.DAILY_REWARD_ENABLED = value; }
    /// <summary>
    /// Starts false; neither AtStart nor SetReleaseMode touches it, so it takes a direct set to
    /// turn it on.
    /// </summary>
    public static bool PLAYER_TASKS_ENABLED { get => S.PLAYER_TASKS_ENABLED; set => S.PLAYER_TASKS_ENABLED = value; }
    public static bool NOTIFICATIONS_ENABLED { get => S.NOTIFICATIONS_ENABLED; set => S.NOTIFICATIONS_ENABLED = value; }
    public static bool SUPER_REWARD_ENABLED { get => S.SUPER_REWARD_ENABLED; set => S.SUPER_REWARD_ENABLED = value; }

    /// <summary>The story (intro, level dialogues, news): off as shipped; tests and the services file switch it on.</summary>
    public static bool GAME_INTRO_AND_DIALOGUES_ENABLED { get => S.GAME_INTRO_AND_DIALOGUES_ENABLED; set => S.GAME_INTRO_AND_DIALOGUES_ENABLED = value; }

    /// <summary>
    /// Readonly protects the reference, not the elements. The array is shared by all worlds, so a
    /// write to an element would show in parallel tests too; treat it as read-only.
    /// </summary>
    public static readonly int[] RATEUS_LEVELS = { 8, 40, 120 };
    public static readonly int[] CUSTOM_LEVEL_COMPLETED_EVENT = { 5, 10, 15, 20, 25, 30, 35, 40, 45, 50 };

    /// <summary>The ad network's published test unit for rewarded videos.</summary>
    public static readonly string test_ad_unit_id = "ca-app-pub-3940256099942544/5224354917";

    // Our own placements; the desktop build has no ad network, so these only name the placements.
    public static readonly string menu_screen_ad_unit_id_android = "caprivolt-android-menu-screen-rewarded";
    public static readonly string no_more_lives_popup_ad_unit_id_android = "caprivolt-android-no-more-lives-rewarded";
    public static readonly string no_more_movements_ad_unit_id_android = "caprivolt-android-no-more-movements-rewarded";
    public static readonly string menu_screen_ad_unit_id_ios = "caprivolt-ios-menu-screen-rewarded";
    public static readonly string no_more_lives_popup_ad_unit_id_ios = "caprivolt-ios-no-more-lives-rewarded";
    public static readonly string no_more_movements_ad_unit_id_ios = "caprivolt-ios-no-more-movements-rewarded";

    public static readonly int retry_attempts = 5;

    /// <summary>Ticks (100 ns): 30 minutes.</summary>
    public static readonly long menu_screen_ad_unit_interval = 18_000_000_000L;
    /// <summary>
    /// Same unit as above: 18,000,000,000 ticks at 10,000,000 a second are 1,800 seconds. Compare
    /// it with DateTime or TimeSpan ticks, not with milliseconds.
    /// </summary>
    public static readonly long no_more_lives_ad_unit_interval = 18_000_000_000L;
    public static readonly long no_more_movements_ad_unit_interval = 18_000_000_000L;

    public static readonly int menu_screen_ad_unit_reward = 25;
    public static readonly int no_more_lives_ad_unit_reward = 2;
    public static readonly int no_more_movements_ad_unit_reward = 2;

    /// <summary>
    /// Switches release mode. The developer screen calls it; whatever the mode, the leaderboard,
    /// daily rewards and notifications end up switched on.
    /// </summary>
    public static void SetReleaseMode(bool enabled)
    {
        // Passing false changes only this switch; the three below become true either way. A caller
        // that wants one of them off must set it after this call, because an earlier false is
        // overwritten.
        RELEASE_MODE = enabled;
        LEADERBOARD_ENABLED = true;
        DAILY_REWARD_ENABLED = true;
        NOTIFICATIONS_ENABLED = true;
    }

    // ---- feature switches and texts --------------------------------------------------------

    public const bool RATEUS_ENABLED = true;
    /// <summary>
    /// A constant, unlike the switches above: it cannot be changed during a run or per world, and
    /// the compiler may drop the branch it rules out.
    /// </summary>
    public const bool SHOW_RATEUS_AFTER_CLICKED = true;
    public const string USERNAME_PREFIX = "Hero";
    /// <summary>
    /// Seven digits at most. Put after the four letters of USERNAME_PREFIX that makes up to 11
    /// characters, one under USERNAME_CHARS_LIMIT (12), so check that limit before lengthening
    /// either part.
    /// </summary>
    public const int USERNAME_RANDOM_RANGE = 9999999;

    /// <summary>Cloud file id of the content master spreadsheet; the local import tools read a local export instead.</summary>
    public const string MASTER_FILE_SPREADSHEET_FILE_ID = "caprivolt-master-content";

    /// <summary>
    /// The ids run from 0 without gaps. Give a new language the next number rather than
    /// renumbering, so that code comparing or indexing by these ids keeps its meaning.
    /// </summary>
    public const int LANG_ENGLISH = 0;
    public const int LANG_SPANISH = 1;
    public const int LANG_FRENCH = 2;

    // ---- board and level timings (seconds) -------------------------------------------------

    public const float MERGING_PIECE_DESTROY_DELAY = 0.35f;
    public const float MERGING_SPECIAL_PIECE_DESTROY_DELAY = 0.3f;
    public const float MERGING_SPECIAL_PIECE_APPEAR_DELAY = 0.2f;
    public const float FALLING_DELAY = 0.05f;
    public const float FALLING_DELAY_AFTER_SUPERPOWER = 0.4f;
    /// <summary>
    /// Longer than MERGING_PIECE_DESTROY_DELAY: counted from the same merge, 0.45 against 0.35
    /// leaves 0.1 seconds between the piece going and the fall. Keep that order when tuning either
    /// value.
    /// </summary>
    public const float FALLING_PIECES_DELAY_AFTER_MERGE = 0.45f;
    public const float ROCKET_SEQUENCE_DELAY = 0.08f;
    public const float BALL_ACTIVATION_ANIMATION_DELAY = 0.3f;
    public const float ROCKETS_DESTRUCTION_DELAY = 0.3f;
    public const float DOUBLE_BOMB_DESTRUCTION_DELAY = 0.15f;
    public const float BOMB_DESTRUCTION_DELAY = 0.3f;
    public const float RAY_APPARITION_DELAY = 0.3f;
    public const float SHUFFLE_TIMER = 1.0f;
    public const float BOMB_BOMB_ANIMATION = 1.8f;
    public const float ROCKET_ROCKET_ANIMATION = 1.0f;
    public const float BALL_BALL_ANIMATION = 1.6f;
    public const float ROCKET_BOMB_COMBINATION = 1.3f;
    public const float ROCKET_BOMB_ANIMATION = 0.75f;
    public const float ROCKET_BALL_ANIMATION = 1.0f;
    public const float BOMB_ANIMATION = 0.5f;
    /// <summary>
    /// A duration like its neighbours, despite a name that reads like a kind of piece; the same
    /// goes for VERTICAL_ROCKET.
    /// </summary>
    public const float HORIZONTAL_ROCKET = 0.35f;
    public const float VERTICAL_ROCKET = 0.5f;
    public const float OBJECTIVE_PIECE_INITIAL_TIMER = 0.5f;
    public const float OBJECTIVE_TIMER = 1.0f;
    public const float OBJECTIVE_SOUL_TIMER = 1.2f;
    public const float BOOSTERS_APPEAR_DELAY = 0.15f;
    public const float IDLE_ANIMATION_TIMER = 2.0f;
    public const float GAME_FINISHED_WAIT_DELAY = 0.5f;
    public const float HAMMER_DESTROY_DELAY = 2.0f;
    public const float ANVIL_DESTROY_DELAY = 1.0f;
    public const float ANVIL_SEQUENCE_DELAY = 0.09f;
    public const float SHURIKEN_SEQUENCE_DELAY = 0.08f;

    // ---- loading screens (seconds) ---------------------------------------------------------

    public const float MIN_LOADING_TIMER = 2.0f;
    /// <summary>
    /// The two fades add up to 0.4 seconds, well inside the 2 seconds of MIN_LOADING_TIMER.
    /// </summary>
    public const float LOADING_SCREEN_FADEIN = 0.2f;
    public const float LOADING_SCREEN_FADEOUT = 0.2f;

    // ---- drawing order ---------------------------------------------------------------------

    public const int OVERLAY_ZINDEX = 101;
    public const int BLOCK_DESTROY_ZINDEX = 102;
    public const float SPECIAL_PIECES_ZINDEX = 103.0f;
    /// <summary>
    /// The fractions fit layers between whole numbers: overlay 101, this 101.5, bubble soap 101.7,
    /// block destruction 102, special pieces and villain 103, normal pieces from 104. Moving one
    /// value past a neighbour changes which is drawn over which.
    /// </summary>
    public const float SPECIAL_PIECE_ANIMATION_ZINDEX = 101.5f;
    public const float RAY_ZINDEX = 0.5f;
    public const float VILLAIN_ZINDEX = 103.0f;
    public const float NORMAL_PIECE_STARTING_ZINDEX = 104.0f;
    public const float BUBBLE_SOAP_ZINDEX = 101.7f;

    /// <summary>
    /// From here on the values are whole-number sorting orders, a separate scale from the Z values
    /// above; the two must not be compared with each other.
    /// </summary>
    public const int OBJECTIVE_PIECE_SORTING_ORDER = 5;
    public const int TUTORIAL_SORTING_ORDER = 5;
    public const int UPPERHUD_SORTING_ORDER_IDLE = 2;
    public const int LOWERHUD_SORTING_ORDER_IDLE = 1;
    /// <summary>
    /// The upper HUD goes from one above the lower (2 and 1) to two below it (-3 and -1), so the
    /// pair swaps order under a popup. On the settings screen it is one below, and during a
    /// superpower both are 2.
    /// </summary>
    public const int UPPERHUD_SORTING_ORDER_ON_POPUP = -3;
    public const int LOWERHUD_SORTING_ORDER_ON_POPUP = -1;
    public const int UPPERHUD_SORTING_ORDER_ON_SETTINGS = -2;
    public const int LOWERHUD_SORTING_ORDER_ON_SETTINGS = -1;
    public const int UPPERHUD_SORTING_ORDER_ON_SUPERPOWER = 2;
    public const int LOWERHUD_SORTING_ORDER_ON_SUPERPOWER = 2;
    /// <summary>
    /// Drops the pane from its idle 3 to below both HUD parts, which are at 2 during a superpower.
    /// </summary>
    public const int OVERLAY_PANE_SORTING_ORDER_ON_POWERUP = -1;
    public const int OVERLAY_PANE_SORTING_ORDER_IDLE = 3;
    public const int FRAME_SORTING_ORDER_POPUP = -1;
    public const int FRAME_SORTING_ORDER_IDLE = 3;

    // ---- limits ----------------------------------------------------------------------------

    public const int SPECIAL_PIECE_APPARITION_WITHOUT_ANIMATION = -5;
    public const int SHUFFLE_LOOP_LIMIT = 100;
    public const int USERNAME_CHARS_LIMIT = 12;
    public const int LEADERBOARDS_ITEM_LIMIT = 100;
    public const int MAX_LIFES = 10;
    public const int CHAT_MAX_CHARACTERS = 150;
    public const int LEVEL_LIMIT = 200;
    public const int MAX_BATTERY_PARTICLES = 10;
    public const float TUTORIAL_BACKGROUND_OPACITY = 0.75f;

    // ---- heroes' superpowers ---------------------------------------------------------------

    public const int MAX_SUPERPOWER_COST = 16;
    /// <summary>
    /// One cost per hero. MAX in the constant above is the hero Max, not a ceiling: Mike (18),
    /// Amanda (20) and Mary (40) all cost more than its 16.
    /// </summary>
    public const int ZUDI_SUPERPOWER_COST = 12;
    public const int AMANDA_SUPERPOWER_COST = 20;
    public const int NOAH_SUPERPOWER_COST = 10;
    public const int MIKE_SUPERPOWER_COST = 18;
    public const int ZURED_SUPERPOWER_COST = 12;
    public const int MARY_SUPERPOWER_COST = 40;
    /// <summary>
    /// Separate from ZUDI_SUPERPOWER_COST although both are 12; changing one does not require
    /// changing the other.
    /// </summary>
    public const int ZUDI_SUPERPOWER_PIECES = 12;
    public const int MIKE_SUPERPOWER_PIECES = 10;
    public const int ZURED_SUPERPOWER_MOVES = 2;

    // ---- unlock levels ---------------------------------------------------------------------

    public const int MIKE_UNLOCK_LEVEL = 16;
    /// <summary>
    /// HeroCarouselOrder places these by slot, and the levels rise with the slots: 16, 27, 45, 70,
    /// 99. A level moved past its neighbour's would make the carousel order differ from the unlock
    /// order.
    /// </summary>
    public const int NOAH_UNLOCK_LEVEL = 27;
    public const int ZURED_UNLOCK_LEVEL = 45;
    public const int AMANDA_UNLOCK_LEVEL = 70;
    /// <summary>
    /// The level for the hero Max in slot 5, not an upper bound; Mary's is higher.
    /// </summary>
    public const int MAX_UNLOCK_LEVEL = 99;
    /// <summary>
    /// Lies above LEVEL_LIMIT (200), so no level within that limit reaches it.
    /// </summary>
    public const int MARY_UNLOCK_LEVEL = 999;
    public const int BOOSTERS_UNLOCK_LEVEL = 7;
    public const int HAMMER_UNLOCK_LEVEL = 12;
    public const int SHURIKEN_UNLOCK_LEVEL = 14;
    public const int BATTERY_UNLOCK_LEVEL = 16;
    public const int ANVIL_UNLOCK_LEVEL = 20;
    /// <summary>
    /// This and the next two share level 6, one before the boosters unlock at 7.
    /// </summary>
    public const int USERNAME_REQUEST_LEVEL = 6;
    public const int DAILY_REWARD_TUTORIAL_LEVEL = 6;
    public const int PLAY_BUTTONS_TUTORIAL_LEVEL = 6;
    public const int BEGINNERS_BUNDLE_SMART_OFFER_LEVEL = 30;

    // ---- amounts granted when an item unlocks ----------------------------------------------

    public const int ROCKET_UNLOCKED_AMOUNT = 3;
    /// <summary>
    /// Each item has its own amount, so one can change without the others even though all are 3
    /// now.
    /// </summary>
    public const int BOMB_UNLOCKED_AMOUNT = 3;
    public const int BALL_UNLOCKED_AMOUNT = 3;
    public const int HAMMER_UNLOCKED_AMOUNT = 3;
    public const int SHURIKEN_UNLOCKED_AMOUNT = 3;
    public const int BATTERY_UNLOCKED_AMOUNT = 3;
    public const int ANVIL_UNLOCKED_AMOUNT = 3;

    // ---- prices in coins -------------------------------------------------------------------

    public const int MOVEMENTS_PACK_COST = 50;
    public const int LIVES_PACK_COST = 50;
    public const int ROCKET_PACK_COST = 50;
    public const int BOMB_PACK_COST = 75;
    public const int BALL_PACK_COST = 100;
    public const int HAMMER_PACK_COST = 100;
    public const int BATTERY_PACK_COST = 150;
    public const int SHURIKEN_PACK_COST = 200;
    public const int ANVIL_PACK_COST = 200;
    public const int TEAM_CREATE_COST = 100;

    // ---- rewards and counters --------------------------------------------------------------

    public const int STARS_CHEST_AMOUNT = 20;
    public const int FREE_MOVEMENT_POINTS = 1000;
    public const int SUPERROULETTE_AVAILABLE_HOURS = 1;
    /// <summary>
    /// Equal to TEAM_CREATE_COST; weigh the two together when changing either.
    /// </summary>
    public const int TEAM_JOIN_REWARD_COINS = 100;

    // ---- social and teams ------------------------------------------------------------------

    public const float FACEBOOK_FRIEND_UPDATE_PRIORITY_MAX = 7.0f;
    /// <summary>
    /// The higher the priority, the smaller the number: 7, 14, 30. Keep them ascending.
    /// </summary>
    public const float FACEBOOK_FRIEND_UPDATE_PRIORITY_MID = 14.0f;
    public const float FACEBOOK_FRIEND_UPDATE_PRIORITY_LOW = 30.0f;
    public const float FACEBOOK_PICTURE_UPDATE = 14.0f;
    public const int LIVES_ASK_WAIT_HOURS = 3;
    public const int TEAM_USERDATA_SYNC_DAYS = 1;
    public const int TEAM_NAME_MIN_CHARACTERS = 3;
    public const int TEAM_DESCRIPTION_MIN_CHARACTERS = 3;
    public const int TEAM_SYNC_TIMER_SECONDS = 120;
    /// <summary>
    /// Twelve times shorter than the 120 seconds of the normal timer.
    /// </summary>
    public const int TEAM_SYNC_TIMER_SECONDS_OFFLINE = 10;
}
