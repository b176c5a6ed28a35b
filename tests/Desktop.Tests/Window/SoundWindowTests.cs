using System.Globalization;
using System.Text.RegularExpressions;
using Caprivolt.Engine;
using Xunit.Abstractions;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// Sound through the window build's real output: the menu, the pre-level screen, a level and a
/// won level, with a sound device (ALSA's null device, as ./test.sh sets it up). The output's own log says what it started and how much of each
/// piece of music the device took.
/// </summary>
public partial class SoundWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;
    private readonly ITestOutputHelper output;

    public SoundWindowTests(XvfbFixture x, ITestOutputHelper output)
    {
        this.x = x;
        this.output = output;
        x.Require();
    }

    /// <summary>
    /// The ALSA configuration ./test.sh made for this test (a null device), or the same of our own
    /// when the test runs without it.
    /// </summary>
    private static string AlsaConfig(string folder)
    {
        var given = Environment.GetEnvironmentVariable("CAPRIVOLT_TEST_ALSA_CONFIG");
        if (!string.IsNullOrEmpty(given)) return given;
        var path = Path.Combine(folder, "asound-null.conf");
        File.WriteAllText(path, "pcm.!default { type null }\nctl.!default { type null }\n");
        return path;
    }

    private static void PlayerOn(string dataFolder, int level)
    {
        Directory.CreateDirectory(dataFolder);
        var p = new Caprivolt.Game.Core.PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester", currLevel = level, coins = 500, dataStamp = 1000, currHero = 1 };
        for (int i = 1; i < level; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(dataFolder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
    }

    [GeneratedRegex(@"audio: music '([^']+)' stops after ([0-9.]+) s streamed")]
    private static partial Regex StreamedLine();

    /// <summary>Runs the script on the player (a stored one on <paramref name="level"/>, or a fresh one) and returns the game's log.</summary>
    private string Run(string script, int? level)
    {
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            if (level is { } l) PlayerOn(folder, l);
            var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = AlsaConfig(folder) };
            // On the real clock: the device takes the music at its own pace, so the game's seconds must be real ones.
            using var game = new GameProcess(x.Display, new GameProcess.Launch { Environment = env, FixedStep = false }, script, "--data-dir", folder);
            var (code, stdout, error) = game.WaitForExit();
            var log = File.ReadAllText(Path.Combine(folder, Caprivolt.Engine.Diagnostics.RotatingLogFile.DefaultFileName));
            foreach (var line in log.Split('\n').Where(l => l.Contains("audio:", StringComparison.Ordinal))) output.WriteLine(line);
            Assert.True(code == 0, $"exit {code}\n{stdout}\n{error}");
            Assert.Contains("audio: sound device ready", log);
            Assert.Contains("sounds made in", log);
            Assert.DoesNotContain("audio: no sound", log);
            // Every stream the device began it took from.
            Assert.All(Streamed(log), s => Assert.True(s.Value > 0, $"{s.Key} streamed nothing"));
            return log;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Seconds of each piece of music the device took from its stream before it stopped.</summary>
    private static Dictionary<string, double> Streamed(string log) =>
        StreamedLine().Matches(log).GroupBy(m => m.Groups[1].Value)
            .ToDictionary(g => g.Key, g => g.Sum(m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));

    /// <summary>The effects the output started, counted by name in the line it writes when it closes.</summary>
    private static string Effects(string log) => log.Split('\n').Single(l => l.Contains("effects played", StringComparison.Ordinal));

    [Fact]
    public void The_menu_the_pre_level_screen_and_a_level_play_their_own_music_and_the_presses_their_effects()
    {
        const string script = """
            wait-until "Main Menu/Menu Container/View/Game Panel/Play Button" 30
            wait 3
            click "Main Menu/Menu Container/View/Game Panel/Play Button"
            wait-until "Play Screen/Main Panel/Play Button" 10
            wait 2
            click "Play Screen/Main Panel/Play Button"
            wait-until "Level Screen/Upper HUD/main_panel/level_title" 30
            wait 6
            autoplay 3
            wait 2
            quit
            """;
        var log = Run(script, level: 9);
        // Level 9 is odd: the second level piece.
        foreach (var piece in new[] { "music/menu", "music/hero_select", "music/level_2" })
            Assert.Contains($"audio: music '{piece}' plays", log);
        // The sounds are made while the game runs; a piece asked for before then starts when they are,
        // so on a slow machine the first pieces may be over before they begin. The level's began.
        var streamed = Streamed(log);
        Assert.True(streamed.GetValueOrDefault("music/level_2") > 0.5, $"the level's music streamed {streamed.GetValueOrDefault("music/level_2")} s");
        var effects = Effects(log);
        foreach (var effect in new[] { "ui/button", "game/level_intro", "game/normal_piece_explode" })
            Assert.Contains(effect + " ", effects);
    }

    [Fact]
    public void A_won_level_plays_the_win_music_and_the_win_sound()
    {
        const string script = """
            wait-until "Level Screen/Upper HUD/main_panel/level_title" 30
            autoplay
            wait-until "Level Complete Popup/Layout/Continue Button" 60
            wait 2
            quit
            """;
        var log = Run(script, level: null);
        foreach (var piece in new[] { "music/level_2", "music/win" })
            Assert.Contains($"audio: music '{piece}' plays", log);
        Assert.True(Streamed(log).GetValueOrDefault("music/level_2") > 0.5, "the level's music was not taken by the device");
        var effects = Effects(log);
        foreach (var effect in new[] { "game/normal_piece_explode", "game/level_completed" })
            Assert.Contains(effect + " ", effects);
    }
}
