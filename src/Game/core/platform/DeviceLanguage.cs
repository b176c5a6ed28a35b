using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// The device's system language by its English name ("English", "Spanish", …). On the desktop it
/// comes from the locale variables; a world can override it (the host, tests).
/// </summary>
internal static class DeviceLanguage
{
    private sealed class Override
    {
        public string name = "English";
    }

    private static readonly Dictionary<string, string> namesByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["es"] = "Spanish", ["fr"] = "French", ["de"] = "German", ["it"] = "Italian",
        ["pt"] = "Portuguese", ["nl"] = "Dutch", ["ca"] = "Catalan", ["eu"] = "Basque", ["pl"] = "Polish",
        ["ru"] = "Russian", ["sv"] = "Swedish", ["da"] = "Danish", ["fi"] = "Finnish", ["no"] = "Norwegian",
        ["nb"] = "Norwegian", ["cs"] = "Czech", ["hu"] = "Hungarian", ["ro"] = "Romanian", ["tr"] = "Turkish",
        ["el"] = "Greek", ["ja"] = "Japanese", ["ko"] = "Korean", ["zh"] = "Chinese", ["ar"] = "Arabic",
    };

    public static void Set(string languageName)
    {
        var w = World.Current;
        var o = w.GetService<Override>();
        if (o is null)
        {
            o = new Override();
            w.SetService(o);
        }
        o.name = languageName;
    }

    public static string Get()
    {
        var o = World.CurrentOrNull?.GetService<Override>();
        return o?.name ?? FromEnvironment();
    }

    /// <summary>"es_ES.UTF-8" → "Spanish"; unset, "C" or "POSIX" → "English"; an unknown code → "Unknown".</summary>
    public static string FromLocaleCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code) || code is "C" or "POSIX" || code.StartsWith("C.", StringComparison.Ordinal)) return "English";
        var lang = code.Split('_', '.', '@', '-')[0];
        return namesByCode.TryGetValue(lang, out var n) ? n : "Unknown";
    }

    private static string FromEnvironment()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(s)) return FromLocaleCode(s);
        }
        return "English";
    }
}
