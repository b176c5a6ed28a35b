using Caprivolt.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Game.Core;

/// <summary>Small settings files that a player or tester may put into the writable data folder.</summary>
internal static class DataFolderFiles
{
    /// <summary>Service addresses and other host-specific settings.</summary>
    public const string ServicesFile = "services.json";

    /// <summary>The full path of a file in the data folder, or null when the world has no data folder.</summary>
    public static string? PathOf(string name) => World.CurrentOrNull?.GetService<GameResources>()?.DataPath(name);

    /// <summary>
    /// The JSON object in the data-folder file <paramref name="name"/>; null when there is no such
    /// file, and null with an error logged (once a run, however often it is asked) when it cannot
    /// be used as an object.
    /// </summary>
    public static JObject? ReadObject(string name)
    {
        var path = PathOf(name);
        if (path is null) return null;
        var text = SmallFile.Read(path, out var problem);
        if (problem is not null)
        {
            ReportOnce($"{path}: {problem}; ignored");
            return null;
        }
        if (text is null) return null;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is JObject o) return o;
            ReportOnce($"{path}: not a JSON object; ignored");
        }
        catch (JsonException e)
        {
            ReportOnce($"{path}: cannot be read ({e.Message}); ignored");
        }
        return null;
    }

    /// <summary>A text setting of <see cref="ServicesFile"/>, or null when unset (a value of another kind is named once).</summary>
    public static string? ServiceSetting(string name)
    {
        var v = ReadObject(ServicesFile)?[name];
        if (v is null || v.Type == JTokenType.Null) return null;
        if (v is JValue { Type: JTokenType.String } s) return (string?)s;
        ReportOnce($"{PathOf(ServicesFile)}: '{name}' is {v.ToString(Formatting.None)}, not a text; ignored");
        return null;
    }

    /// <summary>A switch of <see cref="ServicesFile"/>: true only for true; a value other than true or false is named once and counts as off.</summary>
    public static bool ServiceFlag(string name)
    {
        var v = ReadObject(ServicesFile)?[name];
        if (v is null) return false;
        if (v is JValue { Type: JTokenType.Boolean } b) return (bool)b!;
        ReportOnce($"{PathOf(ServicesFile)}: '{name}' is {v.ToString(Formatting.None)}, not true or false; it stays off");
        return false;
    }

    private sealed class Reported
    {
        public readonly HashSet<string> lines = new(StringComparer.Ordinal);
    }

    private static void ReportOnce(string line)
    {
        var w = World.CurrentOrNull;
        if (w is null) return;
        var reported = w.GetService<Reported>();
        if (reported is null)
        {
            reported = new Reported();
            w.SetService(reported);
        }
        if (reported.lines.Add(line)) w.Log.Error(line);
    }
}
