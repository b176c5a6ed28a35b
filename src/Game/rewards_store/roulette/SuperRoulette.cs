namespace Caprivolt.Game.RewardsStore;

/// <summary>One super roulette prize as uploaded to super_roulette/&lt;user id&gt;/reward/&lt;id&gt;.</summary>
public sealed class SuperRoulette
{
    public static readonly string key_id = "id";
    public static readonly string key_date = "date";
    public static readonly string key_reward = "reward";

    /// <summary>User id and the UTC date of the spin, with "_2" for a second spin on that date.</summary>
    public string? id;

    /// <summary>Server time (UTC) of the spin.</summary>
    public DateTime date;

    /// <summary>The prize's record text; unset when the draw gave none.</summary>
    public string? reward;

    public OrderedDictionary<string, object?> convertToDictionary() => RouletteRecords.ToMap(id, date, reward);

    public static SuperRoulette createFromDictionary(IDictionary<string, object?> map)
    {
        var r = new SuperRoulette();
        RouletteRecords.FromMap(map, out r.id, ref r.date, out r.reward);
        return r;
    }
}
