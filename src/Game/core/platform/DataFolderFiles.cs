using Caprivolt.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Game;

/// <summary>Small settings files that a player or tester may put into the writable data folder.</summary>
internal static class DataFolderFiles
{
    /// <summary>Service addresses and other host-specific settings.</summary>
    public const string ServicesFile = "services.json";

    /// <summary>The full path of a file in the data folder, or null when the world has no data folder.</summary>
    public static string? PathOf(string name) => World.CurrentOrNull?.GetService<GameResources>()?.DataPath(name);

    /// <summary>
    /// The JSON object in the data-folder file <paramref name="name"/>; null when there is no such
    /// file, and null with an error logged when it cannot be read as an object.
    /// </summary>
    public static JObject? ReadObject(string name)
    {
        var path = PathOf(name);
        if (path is null || !File.Exists(path)) return null;
        try
        {
            using var reader = new JsonTextReader(new StreamReader(path)) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is JObject o) return o;
            World.CurrentOrNull?.Log.Error($"{path}: not a JSON object; ignored");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            World.CurrentOrNull?.Log.Error($"{path}: cannot be read ({e.Message}); ignored");
        }
        return null;
    }

    /// <summary>A text setting of <see cref="ServicesFile"/>, or null when unset.</summary>
    public static string? ServiceSetting(string name)
        => ReadObject(ServicesFile)?[name] is JValue { Type: JTokenType.String } v ? (string?)v : null;
}
