/*
 * Tests the rules that decide when SmartIAPManager makes an offer, without a menu around it. Spent
 * items wait in a queue in the player record; CheckPendingOffer starts the first one, keeps it
 * running or ends it, and answers whether there is a new offer, a running one or the beginners
 * bundle. Rig sets up the player, a catalogue and a clock, and the tests move server time with At
 * and call Check again. Results are read from the answer and from the player record, which both
 * the manager and the tests change.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Player;

namespace Caprivolt.Game.Tests.Rewards;

public class SmartOffersTests
{
    /// <summary>
    /// The fields are initialised in the order written, and that order matters: PlayerRig has to
    /// exist before the manager's static instance can be read.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly PlayerRig player = new();
        public readonly SmartIAPManager offers = SmartIAPManager.instance!;

        public Rig(bool bundleOnSale = true)
        {
            var iap = new GameObject(nameof(IAPManager)).AddComponent<IAPManager>();
            // A product is on sale when the dictionary has an entry for it, so leaving this one
            // out is how a test takes the bundle off sale.
            if (bundleOnSale) iap.productsDict[IAPManager.STORE_ID_BUNDLE_1] = new IAPProductGO { productId = IAPManager.STORE_ID_BUNDLE_1, price = "1,99 €" };
            // Level 20 is below the bundle's 30, which keeps the bundle out of the tests about
            // ordinary offers.
            P.currLevel = 20;
            P.sessions = 2;
        }

        public PlayerDataGO P => player.P;

        /// <summary>
        /// Turns the callback into a return value. The answer has to come before CheckPendingOffer
        /// returns; otherwise this throws, so a missing answer cannot pass for three times false.
        /// </summary>
        public (bool newOffer, bool running, bool bundle) Check(SmartIAPManager? manager = null)
        {
            (bool, bool, bool)? answer = null;
            (manager ?? offers).CheckPendingOffer((a, b, c) => answer = (a, b, c));
            return answer ?? throw new InvalidOperationException("no answer");
        }

        public void At(DateTime utc) => player.clock.SetServerTime(utc);

        /// <summary>
        /// The stored list holds objects, so the entries are converted to long before they are
        /// compared.
        /// </summary>
        public List<long> Queue => P.smartIapItems.Select(PlayerDataLists.ToLong).ToList();

        public void Dispose() => player.Dispose();
    }

    private static readonly DateTime Ten = new(2025, 3, 10, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The first row meets all the conditions, and the rows after it move one value at a time to
    /// its limit: level 29 fails, one session fails, nine earlier runs still pass and ten do not.
    /// </summary>
    [Theory]
    [InlineData(30, 2, 0, false, true)]
    [InlineData(29, 2, 0, false, false)]
    [InlineData(30, 1, 0, false, false)]
    [InlineData(30, 2, 9, false, true)]
    [InlineData(30, 2, 10, false, false)]
    [InlineData(30, 2, 0, true, false)]
    public void The_beginners_bundle_needs_level_30_a_second_session_fewer_than_ten_runs_and_no_earlier_purchase(
        int level, int sessions, int shown, bool bought, bool offered)
    {
        using var rig = new Rig();
        (rig.P.currLevel, rig.P.sessions, rig.P.bundleSmartIapSessionCount, rig.P.beginnersBundlePurchased) = (level, sessions, shown, bought);
        Assert.Equal(offered, rig.Check().bundle);
        // The count goes up just when the bundle is offered, so a refused check uses up none of
        // the ten runs.
        Assert.Equal(offered ? shown + 1 : shown, rig.P.bundleSmartIapSessionCount);
        Assert.Equal(offered ? SmartIAPManager.BEGINNERS_BUNDLE_OFFER : -1, rig.offers.currentItem);
    }

    [Fact]
    public void The_beginners_bundle_comes_once_a_run_and_stops_after_ten_runs()
    {
        using var rig = new Rig();
        rig.P.currLevel = 30;
        Assert.True(rig.Check().bundle);
        // The same manager asked again says no, because it has already shown the bundle in this
        // run.
        Assert.Equal((false, false, false), rig.Check());
        // Run 1 was the check above, so runs 2 to 10 bring the count to ten, and runs 11 and 12
        // are refused.
        for (int run = 2; run <= 12; run++)
        {
            // Each run of the app starts with a fresh manager.
            var fresh = new GameObject("next run").AddComponent<SmartIAPManager>();
            Assert.Equal(run <= 10, rig.Check(fresh).bundle);
        }
        Assert.Equal(10, rig.P.bundleSmartIapSessionCount);
    }

    [Fact]
    public void Without_the_bundle_on_sale_there_are_no_offers_at_all()
    {
        using var rig = new Rig(bundleOnSale: false);
        rig.P.currLevel = 30;
        // An ordinary item is queued as well, to show that the missing bundle blocks these offers
        // too and not just its own.
        rig.offers.ItemSpent(SmartIAPManager.HAMMER_PACK);
        Assert.Equal((false, false, false), rig.Check());
        Assert.False(rig.offers.IsAvailable());
    }

    [Fact]
    public void A_spent_item_is_queued_once()
    {
        using var rig = new Rig();
        // One hammer is left, so consuming it empties the stock. Further reports of the same item
        // must not add it again, and the queue keeps the order of first arrival: 0, then 5.
        rig.P.powerup1 = 1;
        rig.player.pdm.powerupConsumed(SmartIAPManager.HAMMER_PACK);
        rig.offers.ItemSpent(SmartIAPManager.HAMMER_PACK);
        rig.offers.ItemSpent(SmartIAPManager.COINS_PACK);
        rig.offers.ItemSpent(SmartIAPManager.HAMMER_PACK);
        Assert.Equal(new long[] { 0, 5 }, rig.Queue);
    }

    [Fact]
    public void An_offer_lasts_three_hours_and_the_next_waits_two_days_from_the_last_start()
    {
        using var rig = new Rig();
        rig.offers.ItemSpent(SmartIAPManager.HAMMER_PACK);
        rig.offers.ItemSpent(SmartIAPManager.SHURIKEN_PACK);
        rig.At(Ten);
        Assert.Equal((true, false, false), rig.Check());
        Assert.Equal(Ten.AddHours(3), rig.P.smartIapOfferTimeout);
        Assert.Equal(SmartIAPManager.HAMMER_PACK, rig.offers.currentItem);

        // One minute before the end the offer is still running; at exactly three hours it is over,
        // so the end itself is outside the offer.
        rig.At(Ten.AddHours(2).AddMinutes(59));
        Assert.Equal((false, true, false), rig.Check());
        rig.At(Ten.AddHours(3));
        Assert.Equal((false, false, false), rig.Check());
        // The check that finds the offer expired also takes its item off the queue and clears the
        // active one. The shuriken pack is next but does not start yet.
        Assert.Equal(new long[] { 1 }, rig.Queue);
        Assert.Equal(-1, rig.P.activeSmartIapOfferItem);

        // The two days run from the start of the last offer, not from its end: one second short of
        // 48 hours gives nothing, and 48 hours exactly starts the next.
        rig.At(Ten.AddDays(2).AddSeconds(-1));
        Assert.Equal((false, false, false), rig.Check());
        rig.At(Ten.AddDays(2));
        Assert.Equal((true, false, false), rig.Check());
        Assert.Equal(SmartIAPManager.SHURIKEN_PACK, rig.offers.currentItem);
    }

    [Fact]
    public void Remote_configuration_of_60_minutes_makes_a_one_hour_offer()
    {
        using var rig = new Rig();
        Prefs.SetInt("smart_iap_offer_duration_minutes", 60);
        // The manager holds on to its settings, so the new duration counts after RefreshValues has
        // read it.
        rig.offers.RefreshValues();
        rig.offers.ItemSpent(SmartIAPManager.ANVIL_PACK);
        rig.At(Ten);
        Assert.True(rig.Check().newOffer);
        Assert.Equal(Ten.AddHours(1), rig.P.smartIapOfferTimeout);
    }

    [Fact]
    public void No_offer_starts_without_server_time_and_an_expiry_that_empties_the_queue_offers_nothing()
    {
        using var rig = new Rig();
        rig.offers.ItemSpent(SmartIAPManager.BATTERY_PACK);
        // The clock has a time but does not vouch for it as the server's, so the queued item stays
        // where it is and nothing starts.
        rig.player.clock.SetServerTime(Ten, known: false);
        Assert.Equal((false, false, false), rig.Check());
        Assert.Equal(-1, rig.P.activeSmartIapOfferItem);

        rig.At(Ten);
        Assert.True(rig.Check().newOffer);
        // Three days on, the offer has expired and the two-day wait is over as well, yet its item
        // was the last in the queue. The check must end it without starting anything.
        rig.At(Ten.AddDays(3));
        Assert.Equal((false, false, false), rig.Check());
        Assert.Empty(rig.Queue);
        Assert.Null(rig.offers.BuildPersonalizedOfferPopup(null));
    }

    /// <summary>
    /// Players with no purchase get the lower pair of packs; one purchase is enough to move to the
    /// upper pair.
    /// </summary>
    [Theory]
    [InlineData(0, "hammer1", "hammer2")]
    [InlineData(1, "hammer3", "hammer4")]
    public void The_packs_depend_on_whether_the_player_bought_before(int purchases, string first, string second)
    {
        using var rig = new Rig();
        rig.P.totalPurchases = purchases;
        rig.offers.ItemSpent(SmartIAPManager.HAMMER_PACK);
        rig.At(Ten);
        rig.Check();
        Assert.Equal((first, second), (rig.offers.bundleID1, rig.offers.bundleID2));
    }

    /// <summary>
    /// The pairs may overlap: life2 is the second pack for a new buyer and the first for a
    /// returning one, while anvil3 and anvil4 do not share a pack with a lower pair.
    /// </summary>
    [Theory]
    [InlineData(SmartIAPManager.LIFE_PACK, 0, "life1", "life2")]
    [InlineData(SmartIAPManager.LIFE_PACK, 2, "life2", "life3")]
    [InlineData(SmartIAPManager.COINS_PACK, 0, "smartcoin1", "smartcoin2")]
    [InlineData(SmartIAPManager.ANVIL_PACK, 3, "anvil3", "anvil4")]
    public void Every_item_has_its_two_packs(int item, int purchases, string first, string second)
    {
        using var rig = new Rig();
        rig.P.totalPurchases = purchases;
        rig.offers.ItemSpent(item);
        rig.At(Ten);
        rig.Check();
        Assert.Equal((first, second), (rig.offers.bundleID1, rig.offers.bundleID2));
    }

    [Theory]
    [InlineData(SmartIAPManager.HAMMER_PACK, "3x")]
    [InlineData(SmartIAPManager.LIFE_PACK, "6h")]
    [InlineData(SmartIAPManager.COINS_PACK, "3x")]
    public void Amounts_read_as_a_count_or_hours(int item, string expected)
    {
        // The item picks the field: hammers and coins read 3 with an x, lives read 6 with an h.
        // The differing values show a wrong field at once.
        var prizes = new IAPProductPrizesGO { powerup1 = 3, coins = 3, infiniteLivesTime = 6 };
        Assert.Equal(expected, SmartIAPManager.AmountText(item, prizes));
    }

    /// <summary>
    /// Items 5 and 6 share reward 4, so the mapping cannot be reversed. Numbers outside 0 to 6 give
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 8)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 6)]
    [InlineData(5, 4)]
    [InlineData(6, 4)]
    [InlineData(7, -1)]
    [InlineData(-1, -1)]
    public void Offer_items_map_to_the_reward_ids_of_the_menu_flights(int item, int reward)
        => Assert.Equal(reward, SmartIAPManager.ConvertItemToChestRewardID(item));

    [Fact]
    public void A_purchase_ends_its_offer_once_however_often_it_is_reported()
    {
        using var rig = new Rig();
        rig.offers.ItemSpent(SmartIAPManager.SHURIKEN_PACK);
        rig.offers.ItemSpent(SmartIAPManager.BATTERY_PACK);
        rig.offers.ItemSpent(SmartIAPManager.ANVIL_PACK);
        rig.At(Ten);
        rig.Check();
        rig.offers.ActiveOfferPurchased();
        // The first call removed item 1 and cleared the active offer. The second finds none active
        // and must leave item 2, now at the head, in the queue.
        rig.offers.ActiveOfferPurchased();
        Assert.Equal(new long[] { 2, 3 }, rig.Queue);
        Assert.Equal(-1, rig.P.activeSmartIapOfferItem);
    }

    [Fact]
    public void The_countdown_shows_hours_minutes_and_seconds_without_days()
    {
        Assert.Equal("02:05:09", OfferCountdown.Format(new TimeSpan(2, 5, 9)));
        // One day and three hours reads as 03:00:00, not 27:00:00: the hours part is shown and the
        // day is dropped.
        Assert.Equal("03:00:00", OfferCountdown.Format(new TimeSpan(1, 3, 0, 0)));
    }
}
