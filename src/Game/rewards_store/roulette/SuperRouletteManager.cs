using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The paid super roulette: offered for an hour after a daily prize to players with two or more
/// daily prizes, once per local day. A bought spin is owed by the purchase itself (stored with its
/// grant), so a popup closed or a game stopped before the wheel turns still pays it, once.
/// </summary>
public sealed class SuperRouletteManager : ReadyServiceManager<SuperRouletteManager>
{
    public const int REWARD_1000_COINS = 0;
    public const int REWARD_10_HAMMER = 1;
    public const int REWARD_8_ANVIL = 2;
    public const int REWARD_8_SHURIKEN = 3;
    public const int REWARD_500_COINS = 4;
    public const int REWARD_10_BALL = 5;

    /// <summary>The store product of one spin.</summary>
    public const string product_super_roulette = "super_roulette";

    public static readonly string key_unsaved_list = "key_unsaved_super_roulette_";

    /// <summary>Spins bought and not yet drawn; written in the same save as the purchase's grant.</summary>
    public const string key_spins_owed = "key_super_roulette_spins_owed";

    /// <summary>Id of the last record made, so a second spin on one UTC date gets an id of its own.</summary>
    public const string key_last_record_id = "key_super_roulette_last_id";

    public static readonly IReadOnlyList<string> rewardTexts = ["1000 Coins", "10 Hammer", "8 Anvil", "8 Shuriken", "500 Coins", "10 Balls"];

    public float reward_1000_coins_odds = 0.10f;
    public float reward_10_hammer_odds = 0.20f;
    public float reward_8_anvil_odds = 0.15f;
    public float reward_8_shuriken_odds = 0.15f;
    public float reward_500_coins_odds = 0.20f;
    public float reward_10_ball_odds = 0.20f;

    private IRouletteProductStore? storeOverride;

    /// <summary>The store the spin is bought from: one set here, else the world's, else the store service.</summary>
    public IRouletteProductStore store
    {
        get => storeOverride ?? world.GetService<IRouletteProductStore>() ?? (storeOverride = new IAPRouletteProductStore());
        set => storeOverride = value;
    }

    /// <summary>Test hook: the next draws' r values, taken before the world's generator.</summary>
    public readonly Queue<float> forcedDraws = new();

    private static readonly long EpochTicks = new DateTime(1970, 1, 1).Ticks;

    private RouletteQueue<SuperRoulette>? queueHolder;

    private RouletteQueue<SuperRoulette> queue => queueHolder ??= new RouletteQueue<SuperRoulette>(
        key_unsaved_list, ("super_roulette", "reward"), r => r.id, (r, id) => r.id = id,
        r => r.convertToDictionary());

    public List<SuperRoulette>? unsavedSuperRoulette => queue.current?.Entries.Select(e => e.record).ToList();

    public bool occupied => queue.current?.occupied ?? false;

    /// <summary>Spins paid for and not yet drawn.</summary>
    public static int spinsOwed => Prefs.GetInt(key_spins_owed);

    private GameClock Clock => GameClock.For(world);

    protected override void OnCreated() => MarkReady();

    public void loginCallback(bool anonymous, bool facebook)
    {
        ManagerTrace.Call($"SuperRouletteManager.loginCallback({anonymous}, {facebook})");
        if (anonymous || facebook) beginCycle();
    }

    /// <summary>Whether the offer is open now.</summary>
    public bool IsAvailable()
    {
        if (!Clock.serverTimeKnown) return Refuse("super roulette server time not available");
        if (!store.IsOnSale(product_super_roulette)) return Refuse("super roulette iap not available");
        var pdm = PlayerDataManager.instance;
        if (pdm is null || pdm.GetDailyRewardsCollected() < 2) return false;
        var now = Clock.ToLocal(Clock.UtcNow);
        if (WholeSeconds(now) >= WholeSeconds(pdm.GetSuperRouletteTimeout())) return Refuse("timeout");
        if (WholeSeconds(pdm.getLastSuperRoulettePurchasedDate()) < WholeSeconds(now.Date)) return true;
        return Refuse("claimed today");
    }

    private bool Refuse(string reason)
    {
        if (!GameParams.RELEASE_MODE) world.Log.Info(reason);
        return false;
    }

    /// <summary>Seconds since 1970 of the date-time's own reading, with no time-zone conversion.</summary>
    private static long WholeSeconds(DateTime t) => (t.Ticks - EpochTicks) / TimeSpan.TicksPerSecond;

    /// <summary>Opens a new window of one hour from now.</summary>
    public void SetNewTimeout() => PlayerDataManager.instance?.SetNewSuperRouletteTimeout();

    /// <summary>The end of the offer window (local time).</summary>
    public DateTime GetTimeout() => PlayerDataManager.instance?.GetSuperRouletteTimeout() ?? default;

    /// <summary>
    /// Draws, queues and grants one owed spin and returns the prize id (0-5); -1 when no spin is
    /// owed or the odds gave no prize (the spin is then used all the same).
    /// </summary>
    public int GetReward()
    {
        int owed = spinsOwed;
        if (owed <= 0)
        {
            world.Log.Warning("super roulette: no spin is owed; nothing drawn");
            return -1;
        }
        float r = forcedDraws.Count > 0 ? forcedDraws.Dequeue() : world.Random.value;
        int id = RouletteRecords.Draw(r, [reward_1000_coins_odds, reward_10_hammer_odds, reward_8_anvil_odds, reward_8_shuriken_odds, reward_500_coins_odds, reward_10_ball_odds]);
        var now = Clock.UtcNow;
        var record = new SuperRoulette
        {
            date = now,
            id = UniqueId(RouletteRecords.DayId(LoginManager.instance?.getUserId(), now)),
            reward = id >= 0 ? rewardTexts[id] : null,
        };
        // The spin used, its record and its grant reach the disk together.
        using (Prefs.Atomic())
        {
            Prefs.SetInt(key_spins_owed, owed - 1);
            Prefs.SetString(key_last_record_id, record.id);
            queue.Add(record);
            PlayerDataManager.instance?.superRouletteRewardObtained(id);
        }
        return id;
    }

    /// <summary>A second spin on the same UTC date (two local days) gets "_2", a third "_3".</summary>
    private static string UniqueId(string dayId)
    {
        var last = Prefs.GetString(key_last_record_id);
        if (last == dayId) return dayId + "_2";
        if (last.StartsWith(dayId + "_", StringComparison.Ordinal)
            && int.TryParse(last.AsSpan(dayId.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return dayId + "_" + (n + 1).ToString(CultureInfo.InvariantCulture);
        return dayId;
    }

    /// <summary>Called with the grant of a confirmed purchase, inside its save.</summary>
    public static void SpinBought() => Prefs.SetInt(key_spins_owed, spinsOwed + 1);

    public void beginCycle() => queue.Begin(this);

    public void processSuperRoulettes() => queue.Process();
}
