/*
 * Adds one number to the fields of ChestReward and carries it both ways between the object and its
 * uploaded dictionary.
 */
using System.Globalization;

namespace Caprivolt.Game.RewardsStore;

/// <summary>One opened level chest as uploaded to level_chests/&lt;user id&gt;/chest/&lt;id&gt;.</summary>
public sealed class LevelChestReward : ChestReward
{
    public static readonly string key_levelChest = "levelChest";

    /// <summary>Nothing sets it; uploaded as 0.</summary>
    public long levelChest;

    public override OrderedDictionary<string, object?> convertToDictionary()
    {
        var map = base.convertToDictionary();
        map[key_levelChest] = levelChest;
        return map;
    }

    public static LevelChestReward createFromDictionary(IDictionary<string, object?> map)
    {
        var r = new LevelChestReward();
        r.ReadFrom(map);
        // A missing or null value leaves 0. Convert accepts any integer type or numeric text, but
        // throws on text that is no number.
        if (map.TryGetValue(key_levelChest, out var v) && v is not null) r.levelChest = Convert.ToInt64(v, CultureInfo.InvariantCulture);
        return r;
    }
}
