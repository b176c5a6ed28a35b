/*
 * Runs the prize wheels in the menu and checks the saved store afterwards. One test spins the
 * daily wheel, buys a super spin and uses it; the other starts with a super spin already owed and
 * expects the wheel to open by itself. Both write a player record first, run the script on that
 * folder, keep the shots and reopen the store once the game has exited. The count of owed spins
 * links the two, as it must be back at 0 in both.
 */
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>A player with one daily prize taken yesterday spins the daily wheel, then buys and spins the super wheel; a spin left owed is paid at the menu.</summary>
public class RouletteWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public RouletteWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder() => ScreenshotFolders.For("roulette");

    /// <summary>
    /// Numbers 4 and 5 are missing because the owed-spin test takes them, and both tests save into
    /// the same folder.
    /// </summary>
    private static readonly string[] Shots = { "1-icon.png", "2-spinning.png", "3-daily_prize.png", "6-super_page.png", "7-billing_sheet.png", "8-super_prize.png" };

    [Fact]
    public void The_daily_icon_opens_the_wheel_and_the_offer_then_sells_and_spins_the_super_wheel()
    {
        // The same Layout/Button path is clicked three times with different effects: it spins the
        // daily wheel, moves on from the daily prize to the super page, and dismisses the super
        // prize. The waits between the clicks let a spin finish before the button is used again.
        const string script = """
            wait-until "Main Menu/Menu Container/View/Game Panel/Roulettes/Daily Reward Slot/Daily Reward Hud/Button" 30
            wait 2.5
            shot {folder}/1-icon.png
            click "Main Menu/Menu Container/View/Game Panel/Roulettes/Daily Reward Slot/Daily Reward Hud/Button"
            wait-until "Daily Reward Popup/Layout/Button" 5
            wait 1
            click "Daily Reward Popup/Layout/Button"
            wait 2
            shot {folder}/2-spinning.png
            wait 4
            shot {folder}/3-daily_prize.png
            click "Daily Reward Popup/Layout/Button"
            wait 1.5
            shot {folder}/6-super_page.png
            click "Daily Reward Popup/Layout/Super Button"
            wait-until "Billing Sheet/Buy Button" 5
            wait 0.5
            shot {folder}/7-billing_sheet.png
            click "Billing Sheet/Buy Button"
            wait 7
            shot {folder}/8-super_prize.png
            click "Daily Reward Popup/Layout/Button"
            wait 1.5
            quit
            """;
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-roulette-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var p = new Caprivolt.Game.Core.PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester", currLevel = 20, coins = 480, dataStamp = 1000, dailyRewardsCollected = 1 };
            // One day back makes the next daily prize due. The ticks stay those of UTC and only
            // the Kind is dropped, so the value no longer says which zone it is in.
            p.lastDailyRewardObtained = new DateTime(DateTime.UtcNow.AddDays(-1).Ticks, DateTimeKind.Unspecified);
            // Nineteen entries to match currLevel 20.
            for (int i = 0; i < 19; i++) p.levels.Add(5000L);
            var store = new KeyValueStore(folder);
            store.SetString("key_player_data_anonymous", p.ToJson());
            store.Save();

            using var run = new GameProcess(x.Display, script, "--data-dir", folder);
            var (code, output, error) = run.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            XvfbFixture.Keep(run, ShotFolder(), Shots);
            var after = Caprivolt.Game.Core.PlayerDataGO.FromJson(new KeyValueStore(folder).GetString("key_player_data_anonymous"))!;
            // The record started at 1, so 2 means that exactly one daily prize was added; the
            // super spin doesn't count here.
            Assert.Equal(2, after.dailyRewardsCollected);
            var stored = new KeyValueStore(folder);
            // Looks for the fragment anywhere in a key. The joining space isn't part of the
            // fragment, so a match can't span two keys.
            Assert.Contains("_unsaved_daily_rewards_", string.Join(" ", stored.Keys));
            // One completed purchase with no spin left owed shows that the bought spin was also
            // used.
            Assert.Equal(1, stored.GetInt("completed_purchases_super_roulette"));
            Assert.Equal(0, stored.GetInt(Caprivolt.Game.RewardsStore.SuperRouletteManager.key_spins_owed));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_super_spin_left_owed_by_a_stopped_run_opens_the_super_wheel_at_the_menu_and_pays_once()
    {
        // The script clicks nothing before the super wheel shows, so the popup has to come from
        // the stored debt alone.
        const string script = """
            wait-until "Daily Reward Popup/Layout/Super Roulette" 30
            wait 1.5
            shot {folder}/4-super_spinning.png
            wait 6
            shot {folder}/5-super_prize.png
            click "Daily Reward Popup/Layout/Button"
            wait 1.5
            quit
            """;
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-roulette-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var p = new Caprivolt.Game.Core.PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester", currLevel = 20, coins = 480, dataStamp = 1000, dailyRewardsCollected = 3 };
            // A daily prize taken just now means none is due, so the daily wheel is not what opens
            // the popup.
            p.lastDailyRewardObtained = new DateTime(DateTime.UtcNow.Ticks, DateTimeKind.Unspecified);
            for (int i = 0; i < 19; i++) p.levels.Add(5000L);
            var store = new KeyValueStore(folder);
            store.SetString("key_player_data_anonymous", p.ToJson());
            // Stands for a spin that was paid for but not yet played. It has to be set before
            // Save, since the game reads the store from disk.
            store.SetInt(Caprivolt.Game.RewardsStore.SuperRouletteManager.key_spins_owed, 1);
            store.Save();

            using var run = new GameProcess(x.Display, script, "--data-dir", folder);
            var (code, output, error) = run.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            XvfbFixture.Keep(run, ShotFolder(), "4-super_spinning.png", "5-super_prize.png");
            var after = new KeyValueStore(folder);
            // Going from 1 to 0 shows that the debt was settled, so another start would have no
            // spin to pay.
            Assert.Equal(0, after.GetInt(Caprivolt.Game.RewardsStore.SuperRouletteManager.key_spins_owed));
            // The store was written without a record id, so a value here must come from the spin
            // in this run.
            Assert.False(string.IsNullOrEmpty(after.GetString(Caprivolt.Game.RewardsStore.SuperRouletteManager.key_last_record_id)));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
