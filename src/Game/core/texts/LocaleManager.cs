using System.Globalization;

namespace Caprivolt.Game.Core;

/// <summary>
/// Text lookup by table and key in the current language, falling back to the default language.
/// Tables are the files localization/&lt;table&gt;_&lt;Language&gt;.properties shipped with the game,
/// all read at creation (and again after a language change).
/// </summary>
public sealed class LocaleManager : ReadyServiceManager<LocaleManager>
{
    public const string key_language = "localization.language";
    public const string key_files = "localization.files";

    public Dictionary<string, Dictionary<string, string>> dictionary = new();
    public Dictionary<string, Dictionary<string, string>> defaultDictionary = new();

    /// <summary>The tables to load (a scene setting).</summary>
    public List<string> defaultFiles = new()
    {
        "teams_tab", "popups", "main_menu_tab", "misc", "leaderboard_tab", "super_tasks",
        "notifications", "characters_tab", "level_begin_screen", "game_screen",
    };

    /// <summary>The default language (a scene setting).</summary>
    public string defaultLocale = "English";

    protected override void OnCreated()
    {
        loadLocaleFiles();
        MarkReady();
    }

    public string? get(string file, string key)
    {
        if (dictionary.TryGetValue(file, out var table) && table.TryGetValue(key, out var text)) return text;
        if (defaultDictionary.TryGetValue(file, out var fallback) && fallback.TryGetValue(key, out var d)) return d;
        return null;
    }

    /// <summary>
    /// <see cref="get"/> with "{0}", "{1}", … replaced by the arguments' text, one after the other, so
    /// an argument whose own text holds a later placeholder is replaced too.
    /// </summary>
    public string? format(string file, string key, params object?[]? args)
    {
        var text = get(file, key);
        if (text is null || args is null) return text;
        for (int i = 0; i < args.Length; i++)
            text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? "");
        return text;
    }

    public string getLanguage() => CurrentLanguage();

    /// <summary>The stored language choice, else the device's language; readable before the manager exists.</summary>
    public static string CurrentLanguage() => Prefs.HasKey(key_language) ? Prefs.GetString(key_language) : DeviceLanguage.Get();

    public void setLanguage(string language)
    {
        Prefs.SetString(key_language, language);
        Prefs.Save();
        loadLocaleFiles();
    }

    public void setFiles(IEnumerable<string> fileNames)
    {
        Prefs.SetString(key_files, string.Join(",", fileNames));
        Prefs.Save();
        loadLocaleFiles();
    }

    public List<string> getFiles() => defaultFiles;

    public string? getFileData(string fileName) => PackagedFiles.ReadText(fileName);

    public void loadLocaleFiles()
    {
        dictionary = new Dictionary<string, Dictionary<string, string>>();
        defaultDictionary = new Dictionary<string, Dictionary<string, string>>();
        var language = getLanguage();
        foreach (var table in getFiles())
        {
            if (string.IsNullOrEmpty(table)) continue;
            var current = ReadTable(table, language);
            dictionary[table] = current;
            defaultDictionary[table] = defaultLocale == language ? current : ReadTable(table, defaultLocale);
        }
    }

    private Dictionary<string, string> ReadTable(string table, string language)
    {
        var path = "localization/" + table + "_" + language + ".properties";
        var text = getFileData(path);
        if (text is null) return new Dictionary<string, string>();
        return PropertiesFile.Parse(text, path, m => world.Log.Warning(m));
    }
}
