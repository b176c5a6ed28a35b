using Caprivolt.Engine;
using Caprivolt.Platform;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// The test scene opened on its own in a developer run with a fresh data folder and seed 4: the
/// load test and the cloud database lines with the hero face flying, then the chest and reward
/// lines; afterwards the local cloud holds the test documents and the record the test's wins.
/// </summary>
public class SelfTestWindowTests : IClassFixture<XvfbFixture>
{
    private const string Output = "Test Canvas/Output";

    private readonly XvfbFixture x;

    public SelfTestWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder() => ScreenshotFolders.For("selftest");

    private static readonly string[] Shots = { "tests-start.png", "tests-managers.png" };

    [Fact]
    public void The_test_scene_prints_the_load_test_and_the_database_lines_then_the_chest_and_reward_lines()
    {
        const string script = $"""
            wait-until "{Output}" 30
            wait 3
            shot {"{folder}"}/shots/tests-start.png
            wait 40
            shot {"{folder}"}/shots/tests-managers.png
            quit
            """;
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-selftest-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "services.json"), "{ \"developer_build\": true }");
            using var run = new GameProcess(x.Display, script, "--data-dir", folder, "--seed", "4", "--scene", "TestScene");
            Directory.CreateDirectory(run.PathIn("shots"));
            var (code, output, error) = run.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            var keep = ShotFolder();
            foreach (var name in Shots)
            {
                var shotPath = Path.Combine(run.PathIn("shots"), name);
                File.Copy(shotPath, Path.Combine(keep, name), overwrite: true);
                using var shot = new Screenshot(shotPath);
                Assert.True(shot.DistinctColours() > 100, $"{name} looks blank");
            }

            using (var db = new CloudDatabase(Path.Combine(folder, PlatformServices.CloudFileName)))
            {
                db.Open();
                Assert.Equal(4, db.List("test_collection").Count());
            }
            var stored = new KeyValueStore(folder);
            var p = Caprivolt.Game.Core.PlayerDataGO.FromJson(stored.GetString("key_player_data_anonymous"))!;
            Assert.True(p.totalStars >= 5, $"stars {p.totalStars}");
            Assert.Contains(p.levels, l => Convert.ToInt64(l) >= 10000);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
