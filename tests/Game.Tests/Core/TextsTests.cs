/*
 * Checks the game's texts at three levels: the parser for key=value files, the locale manager that
 * looks texts up and fills in placeholders, and the shipped translation files themselves. The
 * locale tests create a World first and then call MakeLocale, which sets the device and stored
 * language before the component is added. The shipped-file tests compare the other languages with
 * English, which is also the language that lookups fall back to.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Core;

public class TextsTests
{
    /// <summary>
    /// Spaces around key and value are kept, a carriage return at the line end is dropped and blank
    /// lines are skipped. In "a=b=c" the value is "b", so text after a second equals sign is lost
    /// and a translation can't contain one.
    /// </summary>
    [Theory]
    [InlineData("a=b=c", "a", "b")]
    [InlineData("title=Hello\r", "title", "Hello")]
    [InlineData("empty=", "empty", "")]
    [InlineData("spaced = value ", "spaced ", " value ")]
    [InlineData("x=1\n\n\ny=2", "y", "2")]
    public void Lines_split_at_the_first_equals_sign_and_stop_at_a_second(string content, string key, string value)
    {
        var map = PropertiesFile.Parse(content);
        Assert.Equal(value, map[key]);
    }

    [Fact]
    public void A_key_with_a_trailing_space_is_another_key_and_bad_lines_are_reported_and_skipped()
    {
        var warnings = new List<string>();
        var map = PropertiesFile.Parse("key =spaced\nkey=plain\nno equals here\nkey=again\n\r\n", "t.properties", warnings.Add);

        Assert.Equal("spaced", map["key "]);
        Assert.Equal("plain", map["key"]);
        Assert.Equal(2, map.Count);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("t.properties:3", warnings[0]);
        Assert.Contains("repeated", warnings[1]);
    }

    /// <summary>
    /// Both languages must be set before AddComponent, because callers read the locale straight
    /// afterwards without stepping a frame. Without a stored language the device language decides.
    /// </summary>
    private static LocaleManager MakeLocale(string? storedLanguage = null, string device = "English")
    {
        DeviceLanguage.Set(device);
        if (storedLanguage is not null) Prefs.SetString(LocaleManager.key_language, storedLanguage);
        var go = new GameObject("Locale");
        return go.AddComponent<LocaleManager>();
    }

    [Fact]
    public void Lookup_falls_back_to_the_default_language_for_a_missing_key()
    {
        using var w = new World { RethrowErrors = true };
        var locale = MakeLocale("French");
        // Taking the key out of the loaded French table forces the fallback to English for that
        // one text, while the level title below still comes from French.
        locale.dictionary["popups"].Remove("quitpopup.title");

        Assert.Equal("Quitter le niveau 37\u00a0?", locale.format("popups", "quitlevelpopup.title", 37));
        Assert.Equal("Leaving so soon?", locale.get("popups", "quitpopup.title"));
        // Null comes back when the default language lacks the key too, and also for an unknown
        // table.
        Assert.Null(locale.get("popups", "no.such.key"));
        Assert.Null(locale.get("no_such_table", "quitpopup.title"));
    }

    [Fact]
    public void A_device_language_without_files_takes_every_text_from_the_default_language()
    {
        using var w = new World { RethrowErrors = true };
        var locale = MakeLocale(device: "Italian");

        Assert.Equal("Italian", locale.getLanguage());
        // The table exists but is empty, so the lookup below can be answered only by the default
        // language. The manager still reports ready, which matters because start-up waits for its
        // managers.
        Assert.Empty(locale.dictionary["popups"]);
        Assert.Equal("Quit", locale.get("popups", "quitpopup.button.exit"));
        Assert.True(locale.isReady);
    }

    [Fact]
    public void setLanguage_stores_the_choice_and_the_next_lookup_is_in_that_language()
    {
        using var w = new World { RethrowErrors = true };
        var locale = MakeLocale();
        Assert.Equal("Quit", locale.get("popups", "quitpopup.button.exit"));

        locale.setLanguage("Spanish");

        Assert.Equal("Salir", locale.get("popups", "quitpopup.button.exit"));
        Assert.Equal("Spanish", Prefs.GetString(LocaleManager.key_language));
    }

    /// <summary>
    /// Placeholders are replaced one after another and not in a single pass. With "{1}" and "x" as
    /// arguments, "{0} and {1}" first becomes "{1} and {1}" and then "x and x", so an argument that
    /// looks like a placeholder is itself replaced.
    /// </summary>
    [Theory]
    [InlineData("{0}/{1}", new object[] { 3, 5 }, "3/5")]
    [InlineData("no placeholders", new object[] { 3 }, "no placeholders")]
    [InlineData("{1} then {0}", new object[] { "a", "b" }, "b then a")]
    [InlineData("{0} and {1}", new object[] { "{1}", "x" }, "x and x")]
    [InlineData("{0}", new object[] { 1.5 }, "1.5")]
    public void format_replaces_placeholders_in_argument_order(string text, object[] args, string expected)
    {
        using var w = new World { RethrowErrors = true };
        var locale = MakeLocale();
        // Writes the template straight into the loaded table, so the cases don't depend on shipped
        // texts.
        locale.dictionary["misc"]["t"] = text;
        Assert.Equal(expected, locale.format("misc", "t", args));
    }

    [Fact]
    public void format_without_arguments_or_text_returns_the_lookup_as_it_is()
    {
        using var w = new World { RethrowErrors = true };
        var locale = MakeLocale();
        // With null arguments the placeholder stays in the text as it is; a missing text gives
        // null even when arguments are passed.
        Assert.Equal("Level {0}", locale.format("misc", "placeholder.level", null));
        Assert.Null(locale.format("misc", "missing", 1));
    }

    /// <summary>
    /// The region, the encoding after a dot and the modifier after an at sign don't affect the
    /// result. An empty code and "C" count as English, while an unrecognised code gives "Unknown".
    /// </summary>
    [Theory]
    [InlineData("es_ES.UTF-8", "Spanish")]
    [InlineData("fr_CA", "French")]
    [InlineData("de_DE@euro", "German")]
    [InlineData("C.UTF-8", "English")]
    [InlineData("", "English")]
    [InlineData("xx_YY", "Unknown")]
    public void The_desktop_reads_the_device_language_from_the_locale_code(string code, string name)
        => Assert.Equal(name, DeviceLanguage.FromLocaleCode(code));

    /// <summary>
    /// English must stay first: the table comparison skips the first entry and uses English as the
    /// reference.
    /// </summary>
    public static readonly string[] Languages = { "English", "Spanish", "French", "German" };

    [Fact]
    public void Every_shipped_table_has_every_English_key_in_every_language()
    {
        var dir = FindLocalizationDir();
        var tables = Directory.GetFiles(dir, "*_English.properties")
            .Select(f => Path.GetFileName(f)[..^"_English.properties".Length]).ToList();
        Assert.NotEmpty(tables);

        // Problems are collected over all tables and asserted once, so one failing run lists
        // everything that needs translating.
        var problems = new List<string>();
        foreach (var table in tables)
        {
            var warnings = new List<string>();
            var english = PropertiesFile.Parse(File.ReadAllText(Path.Combine(dir, $"{table}_English.properties")), table, warnings.Add);
            foreach (var lang in Languages.Skip(1))
            {
                var path = Path.Combine(dir, $"{table}_{lang}.properties");
                if (!File.Exists(path)) { problems.Add($"{table}_{lang}: file missing"); continue; }
                var other = PropertiesFile.Parse(File.ReadAllText(path), $"{table}_{lang}", warnings.Add);
                // Checks one direction only: a key that a translation has and English lacks is not
                // reported.
                foreach (var key in english.Keys.Where(k => !other.ContainsKey(k)))
                    problems.Add($"{table}_{lang}: missing {key}");
                // Keys missing from the translation were reported above, so TryGetValue passes
                // over them here.
                foreach (var (key, value) in english)
                    if (other.TryGetValue(key, out var v) && Placeholders(v) != Placeholders(value))
                        problems.Add($"{table}_{lang}: {key} has other placeholders than English");
            }
            // Malformed and repeated lines in any of the files count as problems too.
            problems.AddRange(warnings);
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_shipped_table_loads_through_the_locale_manager_in_every_language()
    {
        foreach (var lang in Languages)
        {
            // A new world for each language, so that no stored choice or log entry carries over to
            // the next one.
            using var w = new World { RethrowErrors = true };
            var locale = MakeLocale(lang);
            Assert.Equal("Level {0}", locale.defaultDictionary["misc"]["placeholder.level"]);
            Assert.NotEmpty(locale.dictionary["popups"]);
            Assert.NotEmpty(locale.dictionary["misc"]);
            Assert.DoesNotContain(w.Log.Entries, e => e.Level >= Engine.Diagnostics.LogLevel.Warning);
        }
    }

    /// <summary>
    /// Sorted, so a translation may reorder placeholders, but repeats count: "{1} of {0}" gives
    /// "{0},{1}" and "{0} {0}" gives "{0},{0}".
    /// </summary>
    private static string Placeholders(string text)
        => string.Join(",", System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Order());

    /// <summary>
    /// Climbs from the test binaries' folder towards the root until a parent holds
    /// data/localization, so it does not depend on the build output's depth.
    /// </summary>
    private static string FindLocalizationDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "data", "localization");
            if (Directory.Exists(p)) return p;
        }
        throw new DirectoryNotFoundException("data/localization");
    }
}
