using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// What the level and star chests share: the draw with its odds and level gates, the grant through
/// the player data, the record and its per-user upload queue, and the reports of an opening.
/// </summary>
public abstract class ChestManager<TSelf, TReward> : ReadyServiceManager<TSelf>
    where TSelf : ChestManager<TSelf, TReward>
    where TReward : ChestReward, new()
{
    public const int REWARD_ROCKET = 0;
    public const int REWARD_BOMB = 1;
    public const int REWARD_BALL = 2;
    public const int REWARD_HAMMER = 3;
    public const int REWARD_SHURIKEN = 4;
    public const int REWARD_BATTERY = 5;
    public const int REWARD_ANVIL = 6;
    public const int FIVE_COINS = 0;
    public const int TEN_COINS = 1;

    /// <summary>Player level captured when an opening starts; the draw's gates read it.</summary>
    public long currLevel;

    /// <summary>Test hook: the next draws' r values, taken before the world's generator.</summary>
    public readonly Queue<float> forcedDraws = new();

    private RouletteQueue<TReward>? queueHolder;

    private RouletteQueue<TReward> queue => queueHolder ??= new RouletteQueue<TReward>(
        unsavedListKey, (collection, "chest"), r => r.id, (r, id) => r.id = id, r => r.convertToDictionary());

    protected abstract ChestOdds odds { get; }

    /// <summary>"key_unsaved_…_": prefix of the stored queue key.</summary>
    protected abstract string unsavedListKey { get; }

    protected abstract string collection { get; }

    /// <summary>"source" of the "reward_earned" event.</summary>
    protected abstract string source { get; }

    protected abstract string appEventName { get; }

    /// <summary>Whether an opening may go ahead now.</summary>
    protected abstract bool CanOpen();

    protected abstract void Grant(PlayerDataManager pdm, TReward reward);

    protected abstract void TaskHook(PlayerTasksManager tasks);

    /// <summary>The signed-in user's queue, head first; null until a cycle found a user id.</summary>
    protected List<TReward>? Queued => queue.current?.Entries.Select(e => e.record).ToList();

    public bool occupied => queue.current?.occupied ?? false;

    protected override void Start() => StartCoroutine(StartUp());

    private System.Collections.IEnumerator StartUp()
    {
        yield return ManagerTrace.WaitFor(
            () => LoginManager.IsInstanceReady,
            () => Firestore.IsInstanceReady,
            () => PlayerDataManager.IsInstanceReady,
            () => PlayerTasksManager.IsInstanceReady);
        var login = LoginManager.instance!;
        if (login.isAnonymousLoggedIn() || login.isFacebookLoggedIn()) beginCycle();
        MarkReady();
    }

    public void loginCallback(bool anonymous, bool facebook)
    {
        ManagerTrace.Call($"{typeof(TSelf).Name}.loginCallback({anonymous}, {facebook})");
        if (anonymous || facebook) beginCycle();
    }

    /// <summary>Loads the current user's queue and (re)starts the 10 s upload tick.</summary>
    public void beginCycle() => queue.Begin(this);

    /// <summary>
    /// Draws, grants, records and reports one opening. Refuses (logs, returns null) when the chest
    /// is not openable: below its goal the draw could not end and the counters would run below 0.
    /// </summary>
    public TReward? openChest()
    {
        var pdm = PlayerDataManager.instance;
        if (pdm is null || !CanOpen())
        {
            world.Log.Warning($"{typeof(TSelf).Name}: openChest refused, the chest is not open");
            return null;
        }
        currLevel = pdm.getLevel();
        var record = randomizeReward();
        var t = GameClock.For(world).UtcNow;
        var uid = LoginManager.instance?.getUserId();
        record.date = t;
        // With nobody signed in the id waits without its user; the queue puts it in front once one exists.
        record.id = ChestReward.MakeId(string.IsNullOrEmpty(uid) ? null : uid, t);
        // The grant and its record go to disk in one save: a stop never keeps one without the other.
        using (Prefs.Atomic())
        {
            Grant(pdm, record);
            queue.Add(record);
        }
        if (string.IsNullOrEmpty(uid)) return record;
        sendLogEvent(record);
        sendFacebookEvent(record);
        var tasks = PlayerTasksManager.instance;
        if (tasks is not null) TaskHook(tasks);
        return record;
    }

    /// <summary>One booster, a second booster (up to level 12) or a powerup, then 5 or 10 coins.</summary>
    public TReward randomizeReward()
    {
        var r = new TReward();
        int first = getBoosterReward();
        int second;
        if (currLevel <= 12)
        {
            do second = getBoosterReward();
            while (second == first);
        }
        else second = getPowerUpReward();
        int coin = getCoinsReward();
        Add(r, first);
        Add(r, second);
        r.coins += coin == FIVE_COINS ? 5 : 10;
        return r;
    }

    private static void Add(ChestReward r, int prize)
    {
        switch (prize)
        {
            case REWARD_ROCKET: r.booster1++; break;
            case REWARD_BOMB: r.booster2++; break;
            case REWARD_BALL: r.booster3++; break;
            case REWARD_HAMMER: r.powerup1++; break;
            case REWARD_SHURIKEN: r.powerup2++; break;
            case REWARD_BATTERY: r.powerup3++; break;
            case REWARD_ANVIL: r.powerup4++; break;
        }
    }

    /// <summary>
    /// Rocket, bomb or ball. Boosters are open from level 8; a draw below that (only a developer
    /// edit can ask for one) takes the booster as drawn rather than redrawing for ever.
    /// </summary>
    public int getBoosterReward()
    {
        float r = Next();
        var o = odds;
        if (r <= o.booster_1_odd) return REWARD_ROCKET;
        if (r <= o.booster_1_odd + o.booster_2_odd) return REWARD_BOMB;
        return REWARD_BALL;
    }

    /// <summary>Hammer, shuriken, battery or anvil, redrawn until the level gate of the drawn one holds.</summary>
    public int getPowerUpReward()
    {
        // Below 13 no powerup passes its gate; a hammer is the least gated prize.
        if (currLevel < 13) return REWARD_HAMMER;
        var o = odds;
        while (true)
        {
            float r = Next();
            float b1 = o.powerup_1_odd, b2 = b1 + o.powerup_2_odd, b3 = b2 + o.powerup_3_odd;
            var (prize, gate) = r <= b1 ? (REWARD_HAMMER, 13) : r <= b2 ? (REWARD_SHURIKEN, 15) : r <= b3 ? (REWARD_BATTERY, 17) : (REWARD_ANVIL, 21);
            if (currLevel >= gate) return prize;
        }
    }

    public int getCoinsReward() => Next() <= odds.five_coins_odd ? FIVE_COINS : TEN_COINS;

    private float Next() => forcedDraws.Count > 0 ? forcedDraws.Dequeue() : world.Random.value;

    /// <summary>Sends the head of the queue, if it may.</summary>
    protected void ProcessQueue() => queue.Process();

    public void sendLogEvent(TReward r)
    {
        var pdm = PlayerDataManager.instance;
        Analytics.LogEvent("reward_earned",
            ("source", source),
            ("user_id", LoginManager.instance?.getUserId() ?? ""),
            ("powerup_1", (int)r.powerup1),
            ("powerup_2", (int)r.powerup2),
            ("powerup_3", (int)r.powerup3),
            ("powerup_4", (int)r.powerup4),
            ("booster_1", (int)r.booster1),
            ("booster_2", (int)r.booster2),
            ("booster_3", (int)r.booster3),
            ("coins", (int)r.coins),
            ("lives", (int)r.lives),
            ("level", pdm?.getLevel() ?? 0),
            ("time_played_in_seconds", pdm?.playerData.totalTimePlayed ?? 0d));
    }

    public void sendFacebookEvent(TReward r)
    {
        var p = new List<(string, object)> { ("user_id", LoginManager.instance?.getUserId() ?? "") };
        if (r.powerup1 > 0) p.Add(("hammer", true));
        if (r.powerup2 > 0) p.Add(("shuriken", true));
        if (r.powerup3 > 0) p.Add(("battery", true));
        if (r.powerup4 > 0) p.Add(("anvil", true));
        if (r.booster1 > 0) p.Add(("rocket", true));
        if (r.booster2 > 0) p.Add(("bomb", true));
        if (r.booster3 > 0) p.Add(("ball", true));
        if (r.coins > 0) p.Add(("coins", r.coins));
        FacebookAppEvents.LogAppEvent(appEventName, 0f, p.ToArray());
    }
}
