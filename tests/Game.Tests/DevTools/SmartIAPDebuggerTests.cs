/*
 * Each test starts a whole game through Game(), which seeds the player, pins the clock at Now and
 * runs until the menu screen is up and the offer and store managers are ready. The test then
 * switches the overlay on through SmartIAPDebugger.instance and compares the text of its label.
 * Expected times go through Local(), so they follow the same clock and culture as the running
 * game. The instance is a singleton of the running game, so it is read only after Game() returns,
 * and read again after a restart.
 */
using System.Globalization;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.DevTools;

/// <summary>The smart-offer overlay of developer builds.</summary>
public class SmartIAPDebuggerTests
{
    /// <summary>
    /// Scene path of the label; whether this object is active is also how the tests tell a shown
    /// overlay from a hidden one.
    /// </summary>
    private const string Text = "Smart IAP Debugger/Panel/Text";
    private static readonly DateTime Now = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A query of "fail" leaves the store without its catalogue, and release picks the
    /// shipped-build mode. The game is handed over running, so the caller must dispose it.
    /// </summary>
    private static TestGame Game(Action<PlayerDataGO>? player = null, string query = "ok", bool release = false, string? folder = null)
    {
        var game = new TestGame(new TestGame.Setup
        {
            DataFolder = folder,
            Player = p =>
            {
                p.currLevel = 20;
                TestPlayers.PastMenuTutorials(p);
                p.name = "Tester";
                // Runs after the defaults above, so a test can override the level, the name or the
                // tutorial state.
                player?.Invoke(p);
            },
            Before = g =>
            {
                GameParams.RELEASE_MODE = release;
                g.PinClock(Now);
                g.Platform.Billing.options.query = query;
            },
        });
        game.UntilScene(GameScenes.MenuScreen);
        game.Until(() => SmartIAPManager.instance is { isReady: true } && IAPManager.instance is { isReady: true });
        game.Seconds(2);
        return game;
    }

    /// <summary>
    /// Formats with the current culture, so a test that compares whole times opens a CultureScope
    /// before it starts the game.
    /// </summary>
    private static string Local(TestGame game, DateTime utc) => GameClock.For(game.World).ToLocal(utc).ToString(CultureInfo.CurrentCulture);

    [Fact]
    public void A_running_hammer_offer_with_coins_queued_prints_both_and_the_two_times()
    {
        using var _ = new CultureScope();
        // With Now at 12:00 UTC the last offer began at 11:50 and the running one ends at 14:00;
        // the next-offer time counts from 11:50, not from the end of the offer.
        var last = Now.AddMinutes(-10);
        var end = Now.AddHours(2);
        using var game = Game(p =>
        {
            // Item 0 is both queued and active. It prints as the current offer and not among the
            // pending ones, which leaves only item 5, the coins.
            p.smartIapItems = [0L, 5L];
            p.activeSmartIapOfferItem = 0;
            p.lastSmartIapOfferDate = last;
            p.smartIapOfferTimeout = end;
        });
        SmartIAPDebugger.instance!.SetDebuggerEnabled(true);
        Assert.True(game.IsActive(Text));
        Assert.Equal("<b>Current offer: </b>HAMMER_PACK\n<b>Pending offers:</b> COINS_PACK, \n<b>Timeout</b> at " + Local(game, end)
            + "\n<b>Next offer</b> available at " + Local(game, last.AddMinutes(SmartIAPManager.OFFER_DELAY_MINUTES)), game.TextAt(Text));
    }

    [Fact]
    public void With_no_offer_and_an_empty_queue_it_prints_no_pending_offers_and_the_next_offer()
    {
        using var _ = new CultureScope();
        using var game = Game();
        SmartIAPDebugger.instance!.SetDebuggerEnabled(true);
        // This player has had no offer, so the delay is added to the default date, the first day
        // of year 1.
        Assert.Equal("<b>(0 Pending offers)</b>\n\n<b>Next offer</b> available at " + Local(game, default(DateTime).AddMinutes(SmartIAPManager.OFFER_DELAY_MINUTES)),
            game.TextAt(Text));
    }

    [Fact]
    public void Queued_items_without_an_offer_are_listed_and_an_item_with_no_name_prints_nothing()
    {
        using var _ = new CultureScope();
        using var game = Game(p =>
        {
            // Item 4 has no name and sits in the middle, so the list shows an empty place between
            // two separators. The order printed is that of the queue, not of the ids.
            p.smartIapItems = [2L, 4L, 3L];
            p.lastSmartIapOfferDate = Now.AddMinutes(-1);
        });
        SmartIAPDebugger.instance!.SetDebuggerEnabled(true);
        Assert.StartsWith("<b>Pending offers:</b> BATTERY_PACK, , ANVIL_PACK, \n<b>Next offer</b>", game.TextAt(Text));
    }

    [Fact]
    public void Without_the_store_catalogue_it_prints_module_not_loaded()
    {
        using var game = Game(query: "fail");
        SmartIAPDebugger.instance!.SetDebuggerEnabled(true);
        Assert.Equal("(module not loaded)", game.TextAt(Text));
    }

    [Fact]
    public void Switched_on_it_refreshes_every_five_seconds()
    {
        using var game = Game();
        SmartIAPDebugger.instance!.SetDebuggerEnabled(true);
        // Changes the live queue after the text was drawn, so only a later refresh can show the
        // new item.
        PlayerDataManager.instance!.getSmartIapItems().Add(1L);
        game.Seconds(4.5f);
        Assert.StartsWith("<b>(0 Pending", game.TextAt(Text));
        // 4.5 + 0.6 = 5.1 seconds since switching on, just past the five-second refresh.
        game.Seconds(0.6f);
        Assert.StartsWith("<b>Pending offers:</b> SHURIKEN_PACK, ", game.TextAt(Text));
    }

    [Fact]
    public void Switched_off_it_is_hidden_not_refreshed_and_still_off_after_a_restart()
    {
        using var game = Game();
        var debugger = SmartIAPDebugger.instance!;
        debugger.SetDebuggerEnabled(true);
        var shown = game.TextAt(Text);
        debugger.SetDebuggerEnabled(false);
        Assert.False(game.IsActive(Text));
        PlayerDataManager.instance!.getSmartIapItems().Add(1L);
        // Long enough for two refreshes, had the overlay still been running.
        game.Seconds(11);
        Assert.Equal(shown, game.TextAt(Text));
        // The default of -1 tells a stored 0 from a setting that was not written.
        Assert.Equal(0, game.Store.GetInt(SmartIAPDebugger.enabled_setting, -1));

        game.Restart();
        game.UntilScene(GameScenes.MenuScreen);
        game.Seconds(2);
        Assert.False(SmartIAPDebugger.instance!.debuggerEnabled);
        Assert.False(game.IsActive(Text));
    }

    [Fact]
    public void In_a_shipped_build_it_stays_hidden_even_when_stored_on()
    {
        using var game = Game(release: true);
        // Stored while the game runs and followed by a restart, so the next start-up meets a
        // setting that asks for the overlay.
        game.Store.SetInt(SmartIAPDebugger.enabled_setting, 1);
        game.Restart();
        game.UntilScene(GameScenes.MenuScreen);
        // Longer than one refresh period, so the empty label below also rules out a late first
        // refresh.
        game.Seconds(6);
        Assert.False(SmartIAPDebugger.instance!.debuggerEnabled);
        Assert.False(game.IsActive(Text));
        Assert.Equal("", game.TextAt(Text));
    }
}
