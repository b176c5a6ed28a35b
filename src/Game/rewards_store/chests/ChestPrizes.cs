using System.Globalization;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The reward ids of the chests and the menu's reward flights, and how a chest record becomes prizes.</summary>
public static class ChestPrizes
{
    public const int ANVIL_REWARD = 0;
    public const int BALL_REWARD = 1;
    public const int BATTERY_REWARD = 2;
    public const int BOMB_REWARD = 3;
    public const int COINS_REWARD = 4;
    public const int HAMMER_REWARD = 5;
    public const int LIVES_REWARD = 6;
    public const int ROCKET_REWARD = 7;
    public const int SHURIKEN_REWARD = 8;

    /// <summary>Template names and pictures of the nine prize items, in reward-id order.</summary>
    public static readonly IReadOnlyList<(string name, string art)> Items =
    [
        ("Anvil", "powerups/anvil"), ("Ball", "pieces/ball"), ("Battery", "powerups/battery"), ("Bomb", "pieces/bomb"),
        ("Coins", "icons/coin"), ("Hammer", "powerups/hammer"), ("Lives", "icons/heart"), ("Rocket", "pieces/rocket_h"),
        ("Shuriken", "powerups/shuriken"),
    ];

    /// <summary>The record's prizes in display order, each only when its count is above 0.</summary>
    public static List<(int item, int amount)> From(ChestReward r)
    {
        var list = new List<(int, int)>();
        void Add(int id, long n)
        {
            if (n > 0) list.Add((id, (int)n));
        }
        Add(HAMMER_REWARD, r.powerup1);
        Add(SHURIKEN_REWARD, r.powerup2);
        Add(BATTERY_REWARD, r.powerup3);
        Add(ANVIL_REWARD, r.powerup4);
        Add(COINS_REWARD, r.coins);
        Add(ROCKET_REWARD, r.booster1);
        Add(BOMB_REWARD, r.booster2);
        Add(BALL_REWARD, r.booster3);
        Add(LIVES_REWARD, r.lives);
        return list;
    }

    /// <summary>"+5" for coins, "x1" for every other prize.</summary>
    public static string Label(int item, int amount)
        => (item == COINS_REWARD ? "+" : "x") + amount.ToString(CultureInfo.InvariantCulture);
}
