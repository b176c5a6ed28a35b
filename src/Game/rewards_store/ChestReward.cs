using System.Globalization;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The prize of an opened chest, level or star, as drawn by its chest manager; only amounts above
/// 0 are granted and <see cref="lives"/> is never drawn. The fields are also the stored JSON keys.
/// </summary>
public class ChestReward
{
    public static readonly string key_powerup1 = "powerup1";
    public static readonly string key_powerup2 = "powerup2";
    public static readonly string key_powerup3 = "powerup3";
    public static readonly string key_powerup4 = "powerup4";
    public static readonly string key_coins = "coins";
    public static readonly string key_booster1 = "booster1";
    public static readonly string key_booster2 = "booster2";
    public static readonly string key_booster3 = "booster3";
    public static readonly string key_lives = "lives";
    public static readonly string key_date = "date";
    public static readonly string key_id = "id";

    public long powerup1;
    public long powerup2;
    public long powerup3;
    public long powerup4;
    public long coins;
    public long booster1;
    public long booster2;
    public long booster3;
    public long lives;

    /// <summary>Server time (UTC) of the opening.</summary>
    public DateTime date;

    /// <summary>User id and the opening's UTC date and time: "42_2020_3_5_7_8_9".</summary>
    public string? id;

    /// <summary>User id, year, month, day, hour, minute and second joined by "_", no leading zeros.</summary>
    public static string MakeId(string? userId, DateTime t)
        => string.Create(CultureInfo.InvariantCulture, $"{userId}_{t.Year}_{t.Month}_{t.Day}_{t.Hour}_{t.Minute}_{t.Second}");

    /// <summary>The cloud map: counts above 0, "date" always, "id" when set.</summary>
    public virtual OrderedDictionary<string, object?> convertToDictionary()
    {
        var map = new OrderedDictionary<string, object?>();
        void Count(string key, long v)
        {
            if (v > 0) map[key] = v;
        }
        Count(key_powerup1, powerup1);
        Count(key_powerup2, powerup2);
        Count(key_powerup3, powerup3);
        Count(key_powerup4, powerup4);
        Count(key_coins, coins);
        Count(key_booster1, booster1);
        Count(key_booster2, booster2);
        Count(key_booster3, booster3);
        Count(key_lives, lives);
        map[key_date] = date;
        if (id is not null) map[key_id] = id;
        return map;
    }

    /// <summary>Fills the fields from a cloud map; absent keys keep their defaults.</summary>
    protected void ReadFrom(IDictionary<string, object?> map)
    {
        long Count(string key) => map.TryGetValue(key, out var v) && v is not null ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : 0;
        powerup1 = Count(key_powerup1);
        powerup2 = Count(key_powerup2);
        powerup3 = Count(key_powerup3);
        powerup4 = Count(key_powerup4);
        coins = Count(key_coins);
        booster1 = Count(key_booster1);
        booster2 = Count(key_booster2);
        booster3 = Count(key_booster3);
        lives = Count(key_lives);
        if (map.TryGetValue(key_date, out var d) && d is DateTime dt) date = dt;
        id = map.TryGetValue(key_id, out var i) ? i as string : null;
    }
}
