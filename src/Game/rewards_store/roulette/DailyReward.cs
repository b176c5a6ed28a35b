namespace Caprivolt.Game.RewardsStore;

/// <summary>One daily roulette prize as uploaded to daily_reward/&lt;user id&gt;/reward/&lt;id&gt;.</summary>
public sealed class DailyReward
{
    public static readonly string key_id = "id";
    public static readonly string key_date = "date";
    public static readonly string key_reward = "reward";

    /// <summary>User id and the UTC date of the draw: "42_2020_3_5".</summary>
    public string? id;

    /// <summary>Server time (UTC) of the draw.</summary>
    public DateTime date;

    /// <summary>The prize's record text; unset when the draw gave none.</summary>
    public string? reward;

    /// <summary>The cloud map: "id" and "reward" only when set, "date" always.</summary>
    public OrderedDictionary<string, object?> convertToDictionary() => RouletteRecords.ToMap(id, date, reward);

    public static DailyReward createFromDictionary(IDictionary<string, object?> map)
    {
        var r = new DailyReward();
        RouletteRecords.FromMap(map, out r.id, ref r.date, out r.reward);
        return r;
    }
}
