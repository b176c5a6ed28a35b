using Caprivolt.Engine.Diagnostics;
using Newtonsoft.Json;

namespace Caprivolt.Game.Board;

/// <summary>
/// Reading and writing the board's JSON documents: keys are field names, missing keys keep the
/// field's default, unknown keys are ignored. Broken text gives null and a log line, never an exception.
/// </summary>
public static class BoardJson
{
    private static readonly JsonSerializerSettings settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        DefaultValueHandling = DefaultValueHandling.Include,
        FloatParseHandling = FloatParseHandling.Double,
    };

    private static readonly JsonSerializerSettings compact = new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        DefaultValueHandling = DefaultValueHandling.Ignore,
    };

    /// <summary>Parses <paramref name="text"/> as a <typeparamref name="T"/>; null (and a log line naming <paramref name="what"/>) when it is not valid.</summary>
    public static T? Parse<T>(string? text, string what) where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogError($"{what}: empty document");
            return null;
        }
        try
        {
            var value = JsonConvert.DeserializeObject<T>(text, settings);
            if (value is null) Debug.LogError($"{what}: document is null");
            return value;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            Debug.LogError($"{what}: not a valid document ({e.Message})");
            return null;
        }
    }

    /// <summary>Writes a record with every false, zero and null left out, as the level import does.</summary>
    public static string ToCompactJson(object value) => JsonConvert.SerializeObject(value, compact);

    /// <summary>Writes a record with every field spelled out.</summary>
    public static string ToFullJson(object value) => JsonConvert.SerializeObject(value, Formatting.None);
}
