/*
 * Checks the personalised offers as the player meets them on the menu: the beginners bundle, the
 * offer popup with its two packs, and the badge that counts down. Open starts a game with an
 * edited player record and waits for the product catalogue, after which the tests press buttons by
 * scene path and read the labels. Time is moved with MenuGame.SetTime, and frames must then run
 * before the countdowns show it. The last test builds the popup directly, to give it values the
 * menu would not.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Menu;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Platform.Billing;

namespace Caprivolt.Game.Tests.Rewards;

public class SmartOfferMenuTests
{
    private const string Offer = "Smart IAP Popup";
    private const string Bundle = "Beginners Bundle Popup";
    private const string Badge = MenuScreenScene.MENU + "/" + MenuScreenScene.BOTTOM_HUD + "/" + MainScreenHudManager.SLOT + "/Smart IAP Hud";

    /// <summary>The menu with the catalogue in; <paramref name="player"/> edits the record of the first start only.</summary>
    private static TestGame Open(Action<PlayerDataGO> player)
    {
        // Counts the starts so that the edit is made once. A restart then loads what the game
        // itself saved; repeating the edit would queue the bought item again and bring its badge
        // back.
        int starts = 0;
        var game = MenuGame.Open(p => { if (starts++ == 0) player(p); }, waitForInput: false);
        // Prices and offers depend on the products, so nothing is checked until the catalogue
        // holds some.
        game.Until(() => IAPManager.instance is { isReady: true } iap && iap.productsDict.Count > 0, 5f, "the catalogue");
        game.Seconds(1f);
        return game;
    }

    /// <summary>
    /// Fills the queue of spent items. The list holds objects, so each number is boxed as a long; a
    /// boxed int would not equal a boxed long of the same value.
    /// </summary>
    private static void Queue(PlayerDataGO p, params int[] items) => p.smartIapItems = items.Select(i => (object)(long)i).ToList();

    [Fact]
    public void A_level_30_player_in_a_second_session_sees_the_beginners_bundle_with_its_contents()
    {
        // The record says one session, and this start makes it the second, which is the fewest the
        // bundle accepts.
        using var game = Open(p => { p.currLevel = 30; p.sessions = 1; });
        Assert.True(game.IsActive(Bundle));
        var prizes = IAPManager.instance!.GetProductPrizes(IAPManager.product_bundle_1)!;
        // The expected texts are built from the catalogue's own prizes, so a change to the
        // bundle's contents does not break the test.
        Assert.Equal("x" + prizes.coins, game.TextAt(Bundle + "/Layout/Contents/Coins/Amount"));
        Assert.Equal("x" + prizes.powerup4, game.TextAt(Bundle + "/Layout/Contents/Anvil/Amount"));
        // The discount is a fraction: 0.25 reads as 25%. The cast drops whatever is left after the
        // point.
        Assert.Equal((int)(prizes.discount * 100) + "%", game.TextAt(Bundle + "/Layout/Discount Tag/Text"));
        Assert.Equal(IAPManager.instance.getProduct(IAPManager.product_bundle_1)!.price, game.TextAt(Bundle + "/Layout/Buy Button/Label"));
        Assert.Equal(1, game.Store.GetInt("_bundle_amount"));
        Assert.Single(game.Analytics.Named("smart_iap"));
        Assert.False(game.IsActive(Badge));

        game.Press(Bundle + "/Layout/Close Button");
        game.Seconds(1f);
        Assert.Null(game.Find(Bundle));
        Assert.True(SmartIAPManager.instance!.activeOfferPopup == null);
    }

    [Fact]
    public void Buying_the_second_shuriken_pack_pays_reward_8_ends_the_offer_and_closes_popup_and_badge()
    {
        using var game = Open(p => Queue(p, SmartIAPManager.SHURIKEN_PACK));
        Assert.True(game.IsActive(Offer));
        // Icons are named by item number, and the shuriken pack is number 1, both on the badge and
        // in the popup's panels.
        Assert.True(game.IsActive(Badge + "/Icons/Icon 1"));
        Assert.True(game.IsActive(Offer + "/Layout/Panel 2/Item 1"));
        Assert.Equal("03:00:00", game.TextAt(Offer + "/Layout/Countdown"));
        Assert.Contains("<b>" + UiBuilder.Text("popups", "smartiap.item.shuriken") + "</b>", game.TextAt(Offer + "/Layout/Item Name"));
        // Starts at -2 because -1 is a value the item-to-reward conversion can return; the wait
        // below can then tell any answer from none.
        int rewardId = -2;
        SmartIAPManager.instance!.purchaseCompletedCallback = id => rewardId = id;
        long shurikens = PlayerDataManager.instance!.playerData.powerup2;

        // The panel's button merely opens the billing sheet. The purchase is made by the sheet's
        // own button, so two presses are needed.
        game.Press(Offer + "/Layout/Panel 2 Button");
        game.Until(() => game.IsActive(BillingSheet.ObjectName + "/" + BillingSheet.BuyButtonName), 3f, "the billing sheet");
        game.Press(BillingSheet.ObjectName + "/" + BillingSheet.BuyButtonName);
        game.Until(() => rewardId != -2, 3f, "the purchase's answer");
        game.Seconds(1f);

        Assert.Equal(8, rewardId);
        var p = PlayerDataManager.instance!.playerData;
        // The purchase must clear both the queue entry and the active item. If either stayed, the
        // offer could come back at the next start.
        Assert.Empty(p.smartIapItems);
        Assert.Equal(-1, p.activeSmartIapOfferItem);
        // Compared with the earlier count and not with a fixed sum, as the pack's size comes from
        // the catalogue.
        Assert.True(p.powerup2 > shurikens);
        Assert.Null(game.Find(Offer));
        Assert.False(game.IsActive(Badge));
        Assert.Equal(1, game.Store.GetInt("completed_purchases_shuriken2"));
        Assert.Equal(1, game.Store.GetInt("attempt_purchases_shuriken2"));

        // Killed before any other refresh: the next run shows no badge.
        game.Restart();
        game.UntilScene(GameScenes.MenuScreen);
        game.Seconds(2f);
        Assert.False(game.IsActive(Badge));
        Assert.Null(game.Find(Offer));
    }

    [Fact]
    public void A_running_offer_shows_only_its_badge_counting_down_and_a_press_reopens_the_popup()
    {
        using var game = Open(p =>
        {
            Queue(p, SmartIAPManager.HAMMER_PACK);
            // An offer counts as running when it is set as active and its end lies ahead. The
            // popup therefore stays closed and the badge alone appears.
            p.activeSmartIapOfferItem = SmartIAPManager.HAMMER_PACK;
            p.lastSmartIapOfferDate = MenuGame.Noon.AddMinutes(-55);
            p.smartIapOfferTimeout = MenuGame.Noon.Add(new TimeSpan(2, 5, 9));
        });
        Assert.Null(game.Find(Offer));
        Assert.True(game.IsActive(Badge + "/Icons/Icon 0"));
        Assert.Equal("02:05:09", game.TextAt(Badge + "/Button/title"));
        Assert.Equal(new System.Numerics.Vector2(0, -250), ((Caprivolt.Engine.RectTransform)game.Find(Badge)!.transform).anchoredPosition);

        game.Press(Badge + "/Button");
        game.Frames(2);
        Assert.True(game.IsActive(Offer));
        Assert.Equal("02:05:09", game.TextAt(Offer + "/Layout/Countdown"));

        // The offer runs out while shown: the popup reads zero and fades, the badge slides away.
        MenuGame.SetTime(game, MenuGame.Noon.Add(new TimeSpan(2, 5, 9)));
        // 61 frames carry the game just past one second, so a countdown that refreshes once a
        // second has seen the new time.
        game.Frames(61);
        // Checks two digits because the text changes its form at the end: both 00:00:00 and 00m
        // 00s pass.
        Assert.StartsWith("00", game.TextAt(Offer + "/Layout/Countdown"));
        game.Seconds(1f);
        Assert.False(game.IsActive(Badge));
    }

    [Fact]
    public void The_offer_popup_hides_a_zero_tag_keeps_a_missing_price_and_names_the_item_from_the_texts()
    {
        using var game = Open(_ => { });
        // The popup's template has to be registered before it can be instantiated by name.
        SmartIAPTemplates.Ensure(game.World.Templates);
        var go = game.World.Templates.Instantiate(SmartIAPManager.OFFER_POPUP);
        var popup = go.GetComponent<SmartIAPPopup>()!;
        // The first pack has a product and a discount of 0.25; the second has a null product and a
        // discount of 0. One popup so shows a filled panel beside an empty one.
        popup.Init(SmartIAPManager.LIFE_PACK, new IAPProductGO { price = "0,99 €" }, null, "6h", "12h", MenuGame.Noon.AddSeconds(2),
            null, 0.25f, 0f, null);
        Assert.Equal("25%", game.TextAt(Offer + "/Layout/Panel 1 Tag/Text"));
        Assert.False(game.IsActive(Offer + "/Layout/Panel 2 Tag"));
        Assert.Equal("0,99 €", game.TextAt(Offer + "/Layout/Panel 1 Button/Label"));
        // A null product leaves the label at its two dashes.
        Assert.Equal("--", game.TextAt(Offer + "/Layout/Panel 2 Button/Label"));
        Assert.Equal("12h", game.TextAt(Offer + "/Layout/Panel 2/Item 4/Amount"));
        Assert.EndsWith("<b>" + UiBuilder.Text("popups", "smartiap.item.lifes") + "</b>", game.TextAt(Offer + "/Layout/Item Name"));

        game.Frames(1);
        Assert.Equal("00:00:02", game.TextAt(Offer + "/Layout/Countdown"));
        MenuGame.SetTime(game, MenuGame.Noon.AddSeconds(2));
        game.Seconds(1f);
        // At zero the text switches from the clock form to minutes and seconds, and the timer
        // stops.
        Assert.Equal("00m 00s", game.TextAt(Offer + "/Layout/Countdown"));
        Assert.False(popup.updateTimerActive);
    }
}
