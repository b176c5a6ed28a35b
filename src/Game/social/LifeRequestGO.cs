using System.Globalization;

namespace Caprivolt.Game.Social;

/// <summary>A team mate's request for lives, or one donated life waiting in a player's bin.</summary>
public sealed class LifeRequestGO
{
    public static readonly string key_date = "date";
    public static readonly string key_lives_given = "lives_given";
    public static readonly string key_player_id = "player_id";
    public static readonly string key_player_name = "player_name";

    public string? id;
    public DateTime date;
    public List<object?>? lifesGiven;
    public string? playerID;
    public string? playerName;

    /// <summary>A bin life's document id: the donor, "_", year_month_day, "-", hour:minute:second of the local time given.</summary>
    public static string BinLifeId(string? donorID, DateTime localTime)
        => string.Create(CultureInfo.InvariantCulture, $"{donorID}_{localTime.Year}_{localTime.Month}_{localTime.Day}-{localTime.Hour}:{localTime.Minute}:{localTime.Second}");

    public Dictionary<string, object?> convertToDictionary()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal) { [key_date] = date };
        if (lifesGiven is not null) map[key_lives_given] = lifesGiven;
        if (playerID is not null) map[key_player_id] = playerID;
        if (playerName is not null) map[key_player_name] = playerName;
        return map;
    }
}
