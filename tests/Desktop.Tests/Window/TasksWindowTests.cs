using Caprivolt.Engine;
using Caprivolt.Platform;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// The daily tasks switched on by the services file, in a window: the menu icon with its alert, the
/// popup's cards, a level replayed from the strip and won completing the starter, its claim and the
/// coin flight; the claimed task reaches player_tasks/&lt;uid&gt; in the local cloud. Level 8 is the
/// replay, on seed 1, which the greedy player wins.
/// </summary>
public class TasksWindowTests : IClassFixture<XvfbFixture>
{
    private const string Icon = "Main Menu/Menu Container/View/Game Panel/Daily Tasks Hud";
    private const string Cards = "Daily Tasks Popup/Layout/bg/List/Container/";

    private readonly XvfbFixture x;

    public TasksWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder() => ScreenshotFolders.For("tasks");

    private static void PlayerOnLevel9WithTasks(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, "services.json"), "{ \"player_tasks_enabled\": true }");
        var p = new Caprivolt.Game.Core.PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, currLevel = 9, coins = 120, dataStamp = 100, name = "Tester" };
        // Level 8 won with no score, so no star: a replay that wins earns more and shows the complete popup.
        // At level 9 the level-6 and level-7 menu tutorials are behind the player.
        for (int i = 1; i <= 8; i++) p.levels.Add(i == 8 ? 0L : 4000L);
        var store = new KeyValueStore(dataFolder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
    }

    private static string Tail(string log) => File.Exists(log) ? string.Join("\n", File.ReadAllLines(log).TakeLast(40)) : "";

    private static readonly string[] Shots = { "1-menu.png", "2-tasks.png", "3-completed.png", "4-flight.png", "5-claimed.png" };

    [Fact]
    public void The_tasks_icon_opens_its_cards_a_won_level_completes_the_starter_and_the_claim_flies_coins_to_the_counter()
    {
        const string script = $"""
            wait-until "{Icon}" 30
            expect-active "{Icon}/Alert"
            wait 2
            shot {"{folder}"}/1-menu.png
            click "{Icon}"
            wait 1.5
            expect-text "{Cards}first_win/container/progressbar/level" 0/1
            shot {"{folder}"}/2-tasks.png
            key Escape
            wait 1
            click "Main Menu/Menu Container/View/Game Panel/Level Selector/Container/selector 8, stars 0/Play Buttons/Play Level Button"
            wait 1.5
            click "Main Menu/Menu Container/View/Game Panel/Level Selector/Container/selector 8, stars 0/Play Buttons/Play Level Button"
            wait-until "Play Screen/Main Panel/Play Button" 10
            wait 1
            click "Play Screen/Main Panel/Play Button"
            wait-until "Level Screen/Upper HUD/main_panel/level_title" 30
            autoplay
            wait-until "Level Complete Popup/Layout/Continue Button" 60
            wait 2
            click "Level Complete Popup/Layout/Continue Button"
            wait-until "{Icon}" 30
            wait 5
            expect-active "{Icon}/Button"
            click "{Icon}"
            wait 1.5
            expect-text "{Cards}first_win/container/progressbar/level" 1/1
            expect-active "{Cards}first_win/container/claim_button"
            shot {"{folder}"}/3-completed.png
            click "{Cards}first_win/container/claim_button/button"
            wait 0.5
            shot {"{folder}"}/4-flight.png
            wait 1
            expect-text "Main Menu/Top HUD/Coins Label/Coins Text" 170
            shot {"{folder}"}/5-claimed.png
            wait 2
            quit
            """;
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-tasks-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlayerOnLevel9WithTasks(folder);
            using var run = new GameProcess(x.Display, script, "--data-dir", folder, "--seed", "1");
            var (code, output, error) = run.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}\n{Tail(Path.Combine(folder, "caprivolt.log"))}");
            XvfbFixture.Keep(run, ShotFolder(), Shots);
            using (var cards = new Screenshot(run.PathIn("3-completed.png")))
            {
                // The green claim button on the first card, right of its bar.
                Assert.True(cards.Share(new System.Numerics.Vector2(cards.Width * 0.74f, cards.Height * 0.71f), 25, Screenshot.Hue(80, 150)) > 0.3f, "no claim button");
            }

            var stored = new KeyValueStore(folder);
            var p = Caprivolt.Game.Core.PlayerDataGO.FromJson(stored.GetString("key_player_data_anonymous"))!;
            Assert.Equal(170, p.coins);
            using var db = new CloudDatabase(Path.Combine(folder, PlatformServices.CloudFileName));
            db.Open();
            var (uid, _) = Assert.Single(db.List("players"));
            var text = db.Get($"player_tasks;{uid}", out _)!.Get("tasks")!.TextValue!;
            Assert.Contains("\"0\":{\"id\":\"first_win\"", text);
            // The longer level also completes other tasks; the claimed starter is among them.
            Assert.Matches("\"completedTasks\":\\{[^}]*\"first_win\":1", text);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
