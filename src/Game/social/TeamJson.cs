using System.Globalization;
using Caprivolt.Engine;
using Newtonsoft.Json;

namespace Caprivolt.Game.Social;

/// <summary>The local JSON form of the team records: public fields by name, dates as they were (kind kept).</summary>
internal static class TeamJson
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        Culture = CultureInfo.InvariantCulture,
        DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind,
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        // A member's name that looks like a date stays a text.
        DateParseHandling = DateParseHandling.None,
        MissingMemberHandling = MissingMemberHandling.Ignore,
    };

    public static string Write(object? value) => JsonConvert.SerializeObject(value, Settings);

    /// <summary>The stored value; false (with the log line "Exception: " and the error) when the text cannot be read.</summary>
    public static bool TryRead<T>(string text, out T? value)
    {
        try
        {
            value = JsonConvert.DeserializeObject<T>(text, Settings);
            return true;
        }
        catch (JsonException e)
        {
            World.CurrentOrNull?.Log.Warning("Exception: " + e.Message);
            value = default;
            return false;
        }
    }
}
