using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The daily roulette: open once per UTC day of the server clock, eight prizes drawn with fixed
/// odds, granted through the player data and uploaded once to daily_reward through a per-user queue.
/// </summary>
public sealed class DailyRewardManager : ReadyServiceManager<DailyRewardManager>
{
    public const int REWARD_HAMMER = 0;
    public const int REWARD_SHURIKEN = 1;
    public const int REWARD_BATTERY = 2;
    public const int REWARD_ANVIL = 3;
    public const int REWARD_ROCKET = 4;
    public const int REWARD_BOMB = 5;
    public const int REWARD_BALL = 6;
    public const int REWARD_25_COINS = 7;

    public static readonly string key_unsaved_list = "key_unsaved_daily_rewards_";

    /// <summary>Record texts by prize id.</summary>
    public static readonly IReadOnlyList<string> rewardTexts = ["Hammer", "Shuriken", "Battery", "Anvil", "Rocket", "Bomb", "Ball", "25 Coins"];

    public float hammer_odds = 0.0875f;
    public float shuriken_odds = 0.175f;
    public float battery_odds = 0.175f;
    public float anvil_odds = 0.0625f;
    public float rocket_odds = 0.1625f;
    public float bomb_odds = 0.0625f;
    public float ball_odds = 0.125f;
    public float twentyfive_coins_odds = 0.15f;

    /// <summary>Test hook: the next draws' r values, taken before the world's generator.</summary>
    public readonly Queue<float> forcedDraws = new();

    private RouletteQueue<DailyReward>? queueHolder;

    private RouletteQueue<DailyReward> queue => queueHolder ??= new RouletteQueue<DailyReward>(
        key_unsaved_list, ("daily_reward", "reward"), r => r.id, (r, id) => r.id = id,
        r => r.convertToDictionary());

    /// <summary>The signed-in user's queue, head first; null until a cycle found a user id.</summary>
    public List<DailyReward>? unsavedDailyRewards => queue.current?.Entries.Select(e => e.record).ToList();

    public bool occupied => queue.current?.occupied ?? false;

    private GameClock Clock => GameClock.For(world);

    protected override void OnCreated()
    {
        if (!GameParams.DAILY_REWARD_ENABLED) MarkReady();
    }

    protected override void Start()
    {
        if (!isReady) StartCoroutine(StartUp());
    }

    private System.Collections.IEnumerator StartUp()
    {
        yield return ManagerTrace.WaitFor(
            () => LoginManager.IsInstanceReady,
            () => Firestore.IsInstanceReady,
            () => PlayerDataManager.IsInstanceReady,
            () => NotificationsManager.IsInstanceReady);
        var login = LoginManager.instance!;
        if (login.isAnonymousLoggedIn() || login.isFacebookLoggedIn()) beginCycle();
        MarkReady();
    }

    public void loginCallback(bool anonymous, bool facebook)
    {
        ManagerTrace.Call($"DailyRewardManager.loginCallback({anonymous}, {facebook})");
        if (anonymous || facebook) beginCycle();
    }

    /// <summary>Whether today's spin (UTC day of the server clock) is still open.</summary>
    public bool isDailyRewardAvailable()
    {
        if (!GameParams.DAILY_REWARD_ENABLED) return false;
        var pdm = PlayerDataManager.instance;
        if (pdm is null) return false;
        int collected = pdm.GetDailyRewardsCollected();
        if (!Clock.serverTimeKnown && collected > 0) return false;
        if (collected == 0) return true;
        var now = Clock.UtcNow;
        var last = pdm.getLastDailyRewardObtained();
        return now.Day != last.Day || now.Month != last.Month || now.Year != last.Year;
    }

    /// <summary>Draws, grants and queues one prize; its id, or -1 (switched off, or no prize).</summary>
    public int getDailyReward()
    {
        if (!GameParams.DAILY_REWARD_ENABLED) return -1;
        float r = forcedDraws.Count > 0 ? forcedDraws.Dequeue() : world.Random.value;
        int id = RouletteRecords.Draw(r, [hammer_odds, shuriken_odds, battery_odds, anvil_odds, rocket_odds, bomb_odds, ball_odds, twentyfive_coins_odds]);
        var now = Clock.UtcNow;
        var record = new DailyReward
        {
            date = now,
            id = RouletteRecords.DayId(LoginManager.instance?.getUserId(), now),
            reward = id >= 0 ? rewardTexts[id] : null,
        };
        // The grant and its record go to disk in one save: a stop never keeps one without the other.
        using (Prefs.Atomic())
        {
            PlayerDataManager.instance?.dailyRewardObtained(id);
            NotificationsManager.instance?.dailyRewardObtained();
            queue.Add(record);
        }
        return id;
    }

    /// <summary>Loads the current user's queue and (re)starts the 10 s upload tick.</summary>
    public void beginCycle() => queue.Begin(this);

    /// <summary>Sends the head of the queue, if it may.</summary>
    public void processDailyRewards() => queue.Process();
}
