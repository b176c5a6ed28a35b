using System.Globalization;

namespace Caprivolt.Game.Social;

/// <summary>One team chat message; its document id is made from the sender and the message's date.</summary>
public sealed class TeamChatGO
{
    public const int SENDING = 1;
    public const int SENT = 2;
    public const int RECEIVED = 3;

    /// <summary>The chat card kinds: the local player's own message, and a team mate's.</summary>
    public const int PLAYER = 1;
    public const int TEAM = 2;

    public static readonly string key_player_id = "player_id";
    public static readonly string key_text = "text";
    public static readonly string key_date = "date";

    public string? playerID;
    public string? text;
    public DateTime date;
    public int status = -1;
    public string? chatID;

    /// <summary>The sender, "_", then hour:minute:second-day_month_year of <paramref name="date"/>, without leading zeros.</summary>
    public static string ChatId(string? playerID, DateTime date)
        => string.Create(CultureInfo.InvariantCulture, $"{playerID}_{date.Hour}:{date.Minute}:{date.Second}-{date.Day}_{date.Month}_{date.Year}");

    /// <summary>Sets <see cref="chatID"/> from the sender and the date, then gives the message's field map.</summary>
    public Dictionary<string, object?> convertToDictionary()
    {
        chatID = ChatId(playerID, date);
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (playerID is not null) map[key_player_id] = playerID;
        if (text is not null) map[key_text] = text;
        map[key_date] = date;
        return map;
    }
}
