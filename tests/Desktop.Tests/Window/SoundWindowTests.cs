using System.Globalization;
using System.Text.RegularExpressions;
using Caprivolt.Engine;
using Xunit.Abstractions;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// Sound through the window build's real output: the menu, the pre-level screen, a level won by
/// the autoplayer and its win, with a sound device (ALSA's null device, as ./test.sh sets it up). The output's own log says what it started and how much of each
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
        var p = new Caprivolt.Game.PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester", currLevel = level, coins = 500, dataStamp = 1000, currHero = 1 };
        for (int i = 1; i < level; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(dataFolder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
    }

    [GeneratedRegex(@"audio: music '([^']+)' stops after ([0-9.]+) s streamed")]
    private static partial Regex StreamedLine();

    [Fact]
    public void The_menu_a_level_and_its_win_play_their_own_music_and_their_effects_through_the_device()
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
            autoplay
            wait-until "Level Complete Popup/Layout/Continue Button" 60
            wait 2
            quit
            """;
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlayerOn(folder, 9);
            var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = AlsaConfig(folder) };
            string log;
            using (var game = new GameProcess(x.Display, script, env, "--data-dir", folder))
            {
                var (code, output, error) = game.WaitForExit();
                log = File.ReadAllText(Path.Combine(folder, Caprivolt.Engine.Diagnostics.RotatingLogFile.DefaultFileName));
                Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            }
            foreach (var line in log.Split('\n').Where(l => l.Contains("audio:", StringComparison.Ordinal))) output.WriteLine(line);
            Assert.Contains("audio: sound device ready", log);
            Assert.DoesNotContain("audio: no sound", log);

            // Each place its own piece, started on the device, and each one taken from its stream
            // by the device before it stopped: the menu's, the pre-level screen's, the level's
            // (level 9 is odd: the second level piece) and the win's.
            foreach (var piece in new[] { "music/menu", "music/hero_select", "music/level_2", "music/win" })
                Assert.Contains($"audio: music '{piece}' plays", log);
            var streamed = StreamedLine().Matches(log).ToDictionary(m => m.Groups[1].Value,
                m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            foreach (var piece in new[] { "music/menu", "music/hero_select", "music/level_2" })
                Assert.True(streamed.GetValueOrDefault(piece) > 0.5, $"{piece} streamed {streamed.GetValueOrDefault(piece)} s\n{log}");

            // The effects the output started, counted by name when it closed.
            var summary = log.Split('\n').Single(l => l.Contains("effects played", StringComparison.Ordinal));
            foreach (var effect in new[] { "ui/button", "game/normal_piece_explode", "game/level_completed" })
                Assert.Contains(effect + " ", summary);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
