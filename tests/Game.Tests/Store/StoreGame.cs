using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Platform.Billing;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Game.Tests.Store;

/// <summary>
/// A whole game in the menu with the store up, its billing switches set before every start (so a
/// restart keeps them unless changed), and the answers of the purchases it makes recorded with the
/// player's coins at the moment each callback ran.
/// </summary>
internal sealed class StoreGame : IDisposable
{
    public const string Sku = "com.tarnwick.caprivolt.iap.";

    public readonly TestGame game;
    public readonly List<(int code, IAPPurchaseGO? purchase, long coins, int thread)> answers = new();
    public Action<BillingOptions>? switches;

    /// <summary>Runs before each start, once the game is built (files of the data folder may be edited here).</summary>
    public Action<TestGame>? beforeStart;
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private bool started;

    /// <param name="persistent">Billing store and cloud in the data folder, so restarts keep them.</param>
    public StoreGame(Action<BillingOptions>? switches = null, long coins = 500, bool persistent = false, Action<World>? overrides = null, bool waitForCatalogue = true)
    {
        this.switches = switches;
        game = new TestGame(new TestGame.Setup
        {
            InMemoryCloud = !persistent,
            Before = g =>
            {
                // The player starts so once; a restart plays on with what the last run stored.
                if (!started) g.EditStoredPlayer(p => { TestPlayers.PastMenuTutorials(p); p.currLevel = 20; p.coins = coins; });
                started = true;
                this.switches?.Invoke(g.Platform.Billing.options);
                beforeStart?.Invoke(g);
            },
            Overrides = overrides,
        });
        UntilStoreReady(waitForCatalogue);
    }

    public void UntilStoreReady(bool waitForCatalogue = true)
    {
        game.UntilScene(GameScenes.MenuScreen);
        game.Until(() => IAPManager.instance is { isReady: true }, what: "the store service");
        game.Frames(3);
        if (waitForCatalogue) game.Until(() => Iap.productsDict.Count > 0, limit: 2, what: "the catalogue");
    }

    public void Restart(Action<BillingOptions>? newSwitches = null, Action<TestGame>? before = null)
    {
        if (newSwitches is not null) switches = newSwitches;
        beforeStart = before;
        answers.Clear();
        game.Restart();
        UntilStoreReady(waitForCatalogue: false);
    }

    public World World => game.World;

    public LocalBilling Billing => game.Platform.Billing;

    public IAPManager Iap => IAPManager.instance!;

    public PlayerDataManager Pdm => PlayerDataManager.instance!;

    public long Coins => Pdm.getCoins();

    public string? UserId => LoginManager.instance?.getUserId();

    /// <summary>Starts a consumable purchase; its answers land in <see cref="answers"/>.</summary>
    public void Buy(string key, int frames = 4)
    {
        Iap.purchaseConsumable(key, (code, p) => answers.Add((code, p, Coins, Environment.CurrentManagedThreadId)));
        game.Frames(frames);
    }

    public bool AnsweredOnMainThreadOnly => answers.All(a => a.thread == mainThread);

    public void PressSheet(bool buy, int frames = 4)
    {
        game.Press(BillingSheet.ObjectName + "/" + (buy ? BillingSheet.BuyButtonName : BillingSheet.CancelButtonName));
        game.Frames(frames);
    }

    public int Grants(string productId) => game.Analytics.Named("product_purchased")
        .Count(e => e.parameters.Any(p => p.Key == "product_id" && (string)p.Value == productId));

    public int AllGrants => game.Analytics.Named("product_purchased").Count();

    /// <summary>The purchase documents in the cloud for the signed-in user.</summary>
    public List<(string id, CloudDocument doc)> CloudPurchases()
    {
        game.Platform.FirestorePlugin?.WaitIdle(TimeSpan.FromSeconds(10));
        using var db = game.Platform.OpenCloudDatabase();
        db.Open();
        return db.List($"purchases;{UserId};purchase");
    }

    public List<PluginCall> PurchaseWrites()
        => game.Platform.FirestorePlugin!.CallsOf("setData").Where(c => ((string?)c[0])?.StartsWith("purchases;", StringComparison.Ordinal) == true).ToList();

    public string StoredOutbox => game.Store.GetString(IAPManager.key_unsaved_list + UserId, "");

    public bool Logged(string text) => World.Log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => game.Dispose();
}
