/*
 * Runs the game on a prepared player record to check the offers and the paid video, first on
 * screen through the script and then in the record saved afterwards. Player writes a base record
 * that each test adjusts through a callback, and Run starts the game on it and hands back both the
 * process and its folder. The test owns both: it disposes the process, reads the store and only
 * then deletes the folder.
 */
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// The home page's rewarded video and the personalised offers in a window: a queued shuriken offer
/// opens with its badge, the video plays its countdown and pays 25 coins, and a level 30 player in
/// a second session gets the beginners bundle.
/// </summary>
public class VideosWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public VideosWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder() => ScreenshotFolders.For("videos");

    /// <summary>
    /// The callback runs last, after the defaults and just before saving, so a test can override
    /// any of them. The 19 scores fit the default level of 20; changing currLevel in the callback
    /// does not change their number.
    /// </summary>
    private static void Player(string dataFolder, Action<Caprivolt.Game.Core.PlayerDataGO> edit)
    {
        Directory.CreateDirectory(dataFolder);
        var p = new Caprivolt.Game.Core.PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, currLevel = 20, coins = 480, dataStamp = 1000, name = "Tester" };
        for (int i = 0; i < 19; i++) p.levels.Add(5000L);
        edit(p);
        var store = new KeyValueStore(dataFolder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
    }

    /// <summary>
    /// The game is only started here, not waited for. The caller must wait for its exit, dispose it
    /// and delete the folder.
    /// </summary>
    private static (string folder, GameProcess run) Run(XvfbFixture x, string script, Action<Caprivolt.Game.Core.PlayerDataGO> edit)
    {
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-videos-" + Guid.NewGuid().ToString("N"));
        Player(folder, edit);
        return (folder, new GameProcess(x.Display, script, "--data-dir", folder));
    }

    private static void Keep(GameProcess run, params string[] names)
    {
        XvfbFixture.Keep(run, ShotFolder(), names);
    }

    [Fact]
    public void A_queued_offer_opens_with_its_badge_and_the_menu_video_counts_down_and_pays_its_coins()
    {
        // The offer popup opens first and has to be closed before the video button is clicked. The
        // two waits let the video finish and pay. The timer check wants exactly 29:59, just under
        // half an hour, so changing those waits can make it read another second and fail.
        const string script = """
            wait-until "Smart IAP Popup/Layout/Panel 2 Button" 30
            wait 1.5
            shot {folder}/offer.png
            click "Smart IAP Popup/Layout/Close Button"
            wait 1
            wait-until "Main Menu/Bottom HUD/Smart IAP Hud Slot/Smart IAP Hud/Icons/Icon 1" 5
            wait-until "Main Menu/Menu Container/View/Game Panel/Rewarded Video Icon/Button/Reward Text" 10
            expect-text "Main Menu/Menu Container/View/Game Panel/Rewarded Video Icon/Button/Reward Text" +25
            click "Main Menu/Menu Container/View/Game Panel/Rewarded Video Icon/Button"
            wait-until "Rewarded Video/Close Button" 5
            shot {folder}/video.png
            wait 3.5
            wait 1
            expect-text "Main Menu/Menu Container/View/Game Panel/Rewarded Video Icon/Button/Timer Text" 29:59
            shot {folder}/video_done.png
            quit
            """;
        // Queues the single offer item 1, which the last check expects to find as the active one.
        var (folder, run) = Run(x, script, p => p.smartIapItems = [1L]);
        try
        {
            // The game is disposed before its store is opened below and its folder deleted.
            using (run)
            {
                var (code, output, error) = run.WaitForExit();
                Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
                Keep(run, "offer.png", "video.png", "video_done.png");
            }
            var p = Caprivolt.Game.Core.PlayerDataGO.FromJson(new KeyValueStore(folder).GetString("key_player_data_anonymous"))!;
            // The starting 480 coins plus the 25 shown on the button make 505, so the reward was
            // paid once and saved.
            Assert.Equal(505, p.coins);
            // The time of the video must be stored as well.
            Assert.NotEqual(default, p.menuScreenLastVideoTime);
            Assert.Equal(1, p.activeSmartIapOfferItem);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_level_30_player_in_a_second_session_gets_the_beginners_bundle()
    {
        const string script = """
            wait-until "Beginners Bundle Popup/Layout/Buy Button" 30
            wait 1.5
            shot {folder}/bundle.png
            quit
            """;
        // One session is already on record, so this run counts as the second. The level is raised
        // from the default 20 to 30 for the bundle.
        var (folder, run) = Run(x, script, p => { p.currLevel = 30; p.sessions = 1; });
        try
        {
            using (run)
            {
                var (code, output, error) = run.WaitForExit();
                Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
                // Must come before the using block ends, as the pictures are fetched through the
                // running process object.
                Keep(run, "bundle.png");
            }
            var p = Caprivolt.Game.Core.PlayerDataGO.FromJson(new KeyValueStore(folder).GetString("key_player_data_anonymous"))!;
            // Seeing the popup is not enough; its session must also be counted in the saved
            // record.
            Assert.Equal(1, p.bundleSmartIapSessionCount);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
