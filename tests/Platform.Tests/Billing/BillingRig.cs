/*
 * Wraps the billing store so that a test can make a call, run some frames and then read the
 * answer. The constructor applies the switches, attaches the store to the world, registers the rig
 * as its listener and, unless told not to, connects and runs two frames. Store answers come from
 * another thread, so each record keeps the thread and frame it arrived on. Details and Consume
 * wrap a whole call and its wait into one step.
 */
using Caprivolt.Engine;
using Caprivolt.Platform.Billing;

namespace Caprivolt.Platform.Tests.Billing;

/// <summary>A local billing store on a bare world, with listeners that record every answer, its frame and its thread.</summary>
internal sealed class BillingRig : IDisposable, IPurchasesUpdatedListener, IBillingClientStateListener
{
    public const string Sku = "com.tarnwick.caprivolt.iap.";

    public readonly World world = new() { RethrowErrors = true };
    public readonly LocalBilling billing;
    public readonly int mainThread = Environment.CurrentManagedThreadId;
    public readonly List<(int code, IReadOnlyList<Purchase>? purchases, int frame, int thread)> updates = new();
    public readonly List<(int code, int frame, int thread)> setups = new();
    public int disconnects;
    /// <summary>
    /// Guards adding to updates and setups, because those callbacks run on the store's thread and
    /// not on the one that owns the rig.
    /// </summary>
    private readonly object gate = new();

    public BillingRig(string? folder = null, Action<BillingOptions>? options = null, bool connect = true)
    {
        billing = new LocalBilling(folder);
        // The switches are set before the store is attached and connected, so they already hold
        // for the very first answer.
        options?.Invoke(billing.options);
        billing.Attach(world);
        billing.setListener(this);
        // Without a connection no frame has run either, so a test can time the set-up itself.
        if (!connect) return;
        billing.startConnection(this);
        Frames(2);
    }

    public void Frames(int n = 1)
    {
        // Another rig may have made its own world current, so this one is selected again before it
        // is stepped.
        world.MakeCurrent();
        for (int i = 0; i < n; i++) world.Step(1 / 60f);
    }

    public int Frame => world.Time.frameCount;

    public SkuDetails Details(string suffix)
    {
        var listener = new DetailsListener();
        billing.querySkuDetailsAsync([Sku + suffix], "inapp", listener);
        Frames(2);
        // Needs the answer within two frames and exactly one product in it. With a longer answer
        // delay or a failing query this throws, and the test has to use its own listener.
        return listener.list!.Single();
    }

    public string Consume(string token, out int code, int frames = 2)
    {
        var listener = new ConsumeListener();
        billing.consumeAsync(token, listener);
        Frames(frames);
        // int.MinValue stands for no answer within the given frames, so silence cannot be mistaken
        // for a response code such as 0.
        code = listener.code ?? int.MinValue;
        return token;
    }

    public void onPurchasesUpdated(int responseCode, IReadOnlyList<Purchase>? purchases)
    {
        lock (gate) updates.Add((responseCode, purchases, world.Time.frameCount, Environment.CurrentManagedThreadId));
    }

    public void onBillingSetupFinished(int responseCode)
    {
        lock (gate) setups.Add((responseCode, world.Time.frameCount, Environment.CurrentManagedThreadId));
    }

    public void onBillingServiceDisconnected() => disconnects++;

    /// <summary>
    /// The query runs afresh each time it is enumerated, so it also sees warnings logged since the
    /// last look.
    /// </summary>
    public IEnumerable<string> Warnings => world.Log.Entries.Where(e => e.Level == Engine.Diagnostics.LogLevel.Warning).Select(e => e.Message);

    public void Dispose()
    {
        // The store is attached to the world, so it is shut down while that world still exists.
        billing.Dispose();
        world.Dispose();
    }

    public sealed class DetailsListener : ISkuDetailsResponseListener
    {
        public int? code;
        /// <summary>
        /// Null both before an answer and after a failed one; code tells the two apart, as it stays
        /// null until the listener is called.
        /// </summary>
        public IReadOnlyList<SkuDetails>? list;
        public int thread;

        public void onSkuDetailsResponse(int responseCode, IReadOnlyList<SkuDetails>? skuDetailsList)
        {
            code = responseCode;
            list = skuDetailsList;
            thread = Environment.CurrentManagedThreadId;
        }
    }

    public sealed class ConsumeListener : IConsumeResponseListener
    {
        public int? code;

        public void onConsumeResponse(int responseCode, string purchaseToken) => code = responseCode;
    }
}
