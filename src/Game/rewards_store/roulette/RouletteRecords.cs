using System.Globalization;

namespace Caprivolt.Game.RewardsStore;

/// <summary>What the two roulette records share: their cloud map, ids and the draw over running odds.</summary>
internal static class RouletteRecords
{
    public static OrderedDictionary<string, object?> ToMap(string? id, DateTime date, string? reward)
    {
        var map = new OrderedDictionary<string, object?>();
        if (id is not null) map["id"] = id;
        map["date"] = date;
        if (reward is not null) map["reward"] = reward;
        return map;
    }

    public static void FromMap(IDictionary<string, object?> map, out string? id, ref DateTime date, out string? reward)
    {
        id = map.TryGetValue("id", out var v) ? v as string : null;
        if (map.TryGetValue("date", out v) && v is DateTime d) date = d;
        reward = map.TryGetValue("reward", out v) ? v as string : null;
    }

    /// <summary>User id and the date's year, month and day, joined by "_" without leading zeros.</summary>
    public static string DayId(string? userId, DateTime date)
        => string.Create(CultureInfo.InvariantCulture, $"{userId}_{date.Year}_{date.Month}_{date.Day}");

    /// <summary>
    /// The first prize whose running 32-bit sum of odds reaches r (a boundary goes to the lower id),
    /// or -1 when the odds end below r.
    /// </summary>
    public static int Draw(float r, ReadOnlySpan<float> odds)
    {
        float sum = 0f;
        for (int i = 0; i < odds.Length; i++)
        {
            sum += odds[i];
            if (sum >= r) return i;
        }
        return -1;
    }

    /// <summary>The document id of a write's path id: its last ";" segment.</summary>
    public static string? DocumentId(string? pathId)
    {
        if (pathId is null) return null;
        int i = pathId.LastIndexOf(';');
        return i < 0 ? pathId : pathId[(i + 1)..];
    }
}
