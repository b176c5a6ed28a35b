/*
 * Drives the game through scripted clicks in a window, then checks what it left on disk. Each test
 * writes a player into its own data folder, starts GameProcess on that folder, expects exit code 0
 * and then reads the player back. One test buys a bundle and cancels another; the other spends
 * coins inside a level. The order matters: the save must be in place before the game starts, and
 * the shots and stored data are read after it has exited.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform.Cloud;
using Caprivolt.Platform;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// In a window, a player on the menu opens the store: twelve priced cards; the second bundle opens
/// the billing sheet (its card waiting under it), Buy adds its coins and items, a cancelled purchase shows its popup; the
/// purchase reaches the local cloud.
/// </summary>
public sealed class StoreWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture x;
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each its own folder and no save
    /// carries over.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "caprivolt-store-window-" + Guid.NewGuid().ToString("N"));

    public StoreWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    public void Dispose()
    {
        // Runs after the test body, once its game and database are disposed. A missing folder also
        // raises an IOException, which is swallowed so that cleanup does not fail a test.
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    private static string ShotFolder() => ScreenshotFolders.For("store");

    /// <summary>
    /// These paths are const because the const script below can interpolate only constants.
    /// </summary>
    private const string Tab = "Main Menu/Bottom HUD/store Button";
    private const string Page = "Main Menu/Menu Container/View/Store Panel";
    private const string Coins = "Main Menu/Top HUD/Coins Label/Coins Text";

    /// <summary>
    /// Coins trace the outcome: 500 at the start, 700 after bundle2 is bought, still 700 after
    /// bundle3 is cancelled. The script checks the label on screen; the asserts after exit check
    /// the save and the cloud records.
    /// </summary>
    [Fact]
    public void The_store_sells_the_second_bundle_through_the_billing_sheet_and_a_cancel_shows_its_popup()
    {
        Directory.CreateDirectory(data);
        var store = new KeyValueStore(data);
        store.SetString(PlayerDataManager.key_player_data_anonymnous, new PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester", currLevel = 20, coins = 500 }.ToJson());
        Assert.True(store.Save());

        // With two dollar signs only doubled braces interpolate, so {folder} reaches GameProcess
        // as text and $4.99 is a plain price. The card reads … while the sheet is open and must
        // show its price again after the purchase.
        const string script = $$"""
            wait-until "{{Tab}}" 30
            wait 2
            click "{{Tab}}"
            wait-until "{{Page}}/Container" 10
            wait 1.5
            expect-text "{{Page}}/Container/bundle2/Layout/Button/Text" $4.99
            expect-text "{{Page}}/Container/coins6/Layout/Button/Text" $39.99
            shot {folder}/1-store.png
            click "{{Page}}/Container/bundle2/Layout/Button"
            wait-until "Billing Sheet/Buy Button"
            wait 0.5
            expect-text "{{Page}}/Container/bundle2/Layout/Button/Text" …
            shot {folder}/2-sheet.png
            click "Billing Sheet/Buy Button"
            wait 2.6
            expect-text "{{Coins}}" 700
            expect-text "{{Page}}/Container/bundle2/Layout/Button/Text" $4.99
            shot {folder}/3-bought.png
            click "{{Tab}}"
            wait 1.5
            click "{{Page}}/Container/bundle3/Layout/Button"
            wait-until "Billing Sheet/Cancel Button"
            click "Billing Sheet/Cancel Button"
            wait-until "Purchase Canceled/Layout/Button"
            wait 1
            shot {folder}/4-cancelled.png
            click "Purchase Canceled/Layout/Button"
            wait 1
            expect-text "{{Coins}}" 700
            shot {folder}/5-menu.png
            quit
            """;
        using var game = new GameProcess(x.Display, script, "--data-dir", data);
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");

        XvfbFixture.Keep(game, ShotFolder(), 40, "1-store.png", "2-sheet.png", "3-bought.png", "4-cancelled.png", "5-menu.png");
        using (var sheet = new Screenshot(game.PathIn("2-sheet.png")))
        {
            // The green Buy button on the sheet, right of centre near the bottom.
            var buy = new System.Numerics.Vector2(sheet.Width / 2f + sheet.Width * 0.19f, sheet.Height * 0.115f);
            // More than 30% of the pixels within 30 of that point must have a hue of 80 to 130
            // degrees. The point lies at 0.69 of the width, with y counted up from the bottom.
            Assert.True(sheet.Share(buy, 30, Screenshot.Hue(80, 130)) > 0.3f, "no buy button on the sheet");
        }

        var saved = PlayerDataGO.FromJson(new KeyValueStore(data).GetString(PlayerDataManager.key_player_data_anonymnous))!;
        var fresh = new PlayerDataGO();
        // The seeded player kept the default powerup1 and booster3, so a fresh object gives the
        // base: bundle2 adds 200 coins and one of each.
        Assert.Equal((700L, fresh.powerup1 + 1, fresh.booster3 + 1), (saved.coins, saved.powerup1, saved.booster3));
        using var db = new CloudDatabase(Path.Combine(data, PlatformServices.CloudFileName));
        db.Open();
        var player = Assert.Single(db.List("players"));
        // Exactly one record may exist for this player, so a purchase stored for the cancelled
        // bundle3 would fail here.
        var bought = Assert.Single(db.List($"purchases;{player.id};purchase"));
        Assert.Equal("com.tarnwick.caprivolt.iap.bundle2", bought.doc.Get("product_id")!.TextValue);
    }

    /// <summary>
    /// The player has 150 coins and no powerup1 or powerup2. That is too little for the shuriken,
    /// so its buy button leads to the store popup; the hammer costs 100, so that purchase goes
    /// through.
    /// </summary>
    [Fact]
    public void In_a_level_the_coin_popup_sells_a_hammer_and_short_of_coins_opens_the_store()
    {
        Directory.CreateDirectory(data);
        var p = new PlayerDataGO
        { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester",
            // Level 21: level 20 opens with its anvil lesson, which holds the other powerup buttons.
            currLevel = 21, coins = 150, dataStamp = 1000, powerup1 = 0, powerup2 = 0,
            powerup1Unlocked = true, powerup2Unlocked = true, powerup3Unlocked = true, powerup4Unlocked = true,
        };
        // One score for each of levels 1 to 20, in step with currLevel 21.
        for (int i = 0; i < 20; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(data);
        store.SetString(PlayerDataManager.key_player_data_anonymnous, p.ToJson());
        Assert.True(store.Save());

        // The bars show about 6 s before the intro has gone and the buttons take presses.
        const string script = XvfbFixture.MenuToLevel + """
            wait-until "Level Screen/Lower HUD/main_panel/root/hammer_powerup_button" 30
            wait 8
            click "Level Screen/Lower HUD/main_panel/root/shuriken_powerup_button"
            wait-until "Buy Item Popup/Layout/Button" 5
            wait 1
            expect-text "Buy Item Popup/Layout/Label/Text" SHURIKEN
            shot {folder}/6-buy-shuriken.png
            click "Buy Item Popup/Layout/Button"
            wait-until "Store Popup/Layout/Store ScrollPane/Container" 5
            wait 1.5
            shot {folder}/7-level-store.png
            click "Store Popup/Layout/Close Button"
            wait 1.5
            click "Level Screen/Lower HUD/main_panel/root/hammer_powerup_button"
            wait-until "Buy Item Popup/Layout/Button" 5
            wait 1
            expect-text "Buy Item Popup/Layout/Label/Text" HAMMER
            expect-text "Buy Item Popup/Layout/Button/Coins Text" 100
            shot {folder}/8-buy-hammer.png
            click "Buy Item Popup/Layout/Button"
            wait 1.5
            shot {folder}/9-hammer-bought.png
            quit
            """;
        using var game = new GameProcess(x.Display, script, "--data-dir", data);
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        XvfbFixture.Keep(game, ShotFolder(), 40, "6-buy-shuriken.png", "7-level-store.png", "8-buy-hammer.png", "9-hammer-bought.png");
        var saved = PlayerDataGO.FromJson(new KeyValueStore(data).GetString(PlayerDataManager.key_player_data_anonymnous))!;
        // 150 - 100 leaves 50 coins, and powerup2 is still 0 because the shuriken attempt ended in
        // the store.
        Assert.Equal((50L, 0L), (saved.coins, saved.powerup2));
        // One hammer purchase takes the count from 0 to 3.
        Assert.Equal(3L, saved.powerup1);
    }
}
