/*
 * Runs a store as a queue of delayed answers. A call reads the switches, decides what it can at
 * once, and queues the rest with Answer; Tick later takes each due answer, runs it on the single
 * worker thread and blocks until it ends or a time limit passes. Purchases move from Pending to
 * Owned to Consumed, or start as Owned, and every change is saved before the listener hears of it.
 * The purchase list and order counter are shared by both threads under one lock, while the queues
 * belong to the thread that calls and ticks. Attach must come first, since without frames nothing
 * is answered.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Caprivolt.Engine;

namespace Caprivolt.Platform.Billing;

/// <summary>
/// The local test store behind the billing library's interface. It sells the products of the
/// packaged platform/billing_products list, keeps its purchases in billing_store.json in the data
/// folder (so a purchase outlives the game that made it, as a real store account does), shows a
/// purchase sheet with Buy and Cancel, and answers on its own worker thread a set number of frames
/// after each call. Each frame's due answers run on that thread while the frame waits for them, so
/// runs repeat exactly. Its switches are <see cref="options"/> and the data folder's billing.json.
/// </summary>
public sealed class LocalBilling : IBillingClient, IFrameSystem, IDisposable
{
    public const string SwitchFileName = "billing.json";
    public const string StoreFileName = "billing_store.json";
    public const string ProductsResource = "platform/billing_products";
    public const string PackageName = "com.tarnwick.caprivolt";

    /// <summary>Consumed purchases kept so their tokens stay known; older ones are forgotten.</summary>
    public const int KeptConsumed = 200;

    /// <summary>
    /// The first limit only brings a warning; the second, counted after it, brings an error and
    /// lets the frame go on without the answer.
    /// </summary>
    private static readonly TimeSpan SlowWork = TimeSpan.FromSeconds(30), WorkLimit = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Guards the purchases, the order counter and the store file, which worker jobs change while
    /// calls on the game's thread read them. LoadStore, SaveStore and NewPurchase expect the caller
    /// to hold it.
    /// </summary>
    private readonly object gate = new();
    private readonly string? switchFile;
    private readonly StateFile store;
    /// <summary>
    /// Kept in call order, and Tick looks only at the first entry. An answer due at frame 15 thus
    /// holds back one queued after it and due at frame 7, so answers never overtake each other when
    /// the delay switch changes.
    /// </summary>
    private readonly List<Due> answers = new();
    private readonly List<StoredPurchase> purchases = new();
    /// <summary>
    /// Pending purchases by token, with the time in unscaled seconds at which each completes.
    /// </summary>
    private readonly List<(string token, double due)> pendingDeliveries = new();
    private readonly BlockingCollection<Action> work = new();
    private Thread? worker;
    private World? world;
    private List<JsonObject>? products;
    private bool storeLoaded;
    private long orders;
    /// <summary>
    /// The last text read from billing.json and its parsed map; an unchanged file is not parsed
    /// again.
    /// </summary>
    private string? lastSwitchText;
    private IReadOnlyDictionary<string, JsonNode?>? lastSwitches;
    private string? lastSwitchProblem;
    private IPurchasesUpdatedListener? updates;
    private IBillingClientStateListener? connection;
    /// <summary>
    /// Volatile because worker jobs write it and calls on the game's thread read it without the
    /// lock.
    /// </summary>
    private volatile bool connected;
    /// <summary>
    /// The time of the planned connection drop, or null when none is planned.
    /// </summary>
    private double? disconnectAt;
    private bool disposed;

    /// <param name="dataFolder">Where billing.json is read and billing_store.json kept; null keeps purchases in memory.</param>
    public LocalBilling(string? dataFolder)
    {
        switchFile = dataFolder is null ? null : Path.Combine(dataFolder, SwitchFileName);
        store = new StateFile(dataFolder is null ? null : Path.Combine(dataFolder, StoreFileName));
    }

    public BillingOptions options { get; } = new();

    public FramePhase Phase => FramePhase.BeforeUpdate;

    /// <summary>The purchase sheet shown now, or null.</summary>
    public BillingSheet? sheet { get; private set; }

    /// <summary>Every purchase the store keeps, oldest first.</summary>
    public IReadOnlyList<StoredPurchase> Purchases
    {
        get
        {
            lock (gate)
            {
                // The copy keeps the caller's list steady while later answers change the store.
                LoadStore();
                return purchases.ToList();
            }
        }
    }

    /// <summary>Calls answered on the worker thread so far (tests check the hand-over to the main thread).</summary>
    public int WorkerThreadId { get; private set; }

    /// <summary>Starts answering on <paramref name="w"/>'s frames.</summary>
    public void Attach(World w)
    {
        // The first world wins; a second call is ignored, so the store is not registered for
        // frames twice.
        if (world is not null) return;
        world = w;
        w.AddSystem(this);
    }

    // ---- the library's calls ------------------------------------------------------------------

    public void setListener(IPurchasesUpdatedListener listener) => updates = listener;

    public void startConnection(IBillingClientStateListener listener)
    {
        connection = listener;
        // Loading here puts the file read and the scheduling of leftover pending purchases on the
        // calling thread, ahead of any worker job.
        lock (gate) LoadStore();
        var s = Switches();
        // Null is the "never" switch: the listener gets no answer and the store stays
        // disconnected.
        if (s.setup is not { } code) return;
        Answer(s, () =>
        {
            // Set before the callback, so a listener that asks isReady inside it sees true.
            if (code == BillingResponseCode.OK) connected = true;
            listener.onBillingSetupFinished(code);
        }, after: () =>
        {
            // Runs back on the ticking thread, which owns the drop time. With disconnectAfter 10
            // and set-up answered at 3 s, the drop is planned for 13 s.
            if (code == BillingResponseCode.OK && s.disconnectAfter is { } secs) disconnectAt = Now + secs;
        });
    }

    /// <summary>
    /// Ends quietly: the state listener is not told. Answers already queued still run, and pending
    /// purchases still complete.
    /// </summary>
    public void endConnection()
    {
        connected = false;
        disconnectAt = null;
    }

    public bool isReady() => connected;

    public void querySkuDetailsAsync(IReadOnlyList<string> skus, string skuType, ISkuDetailsResponseListener listener)
    {
        var s = Switches();
        // The connection is judged when the call is made, not when the answer is delivered, so a
        // drop in between does not change the result.
        if (!connected)
        {
            Answer(s, () => listener.onSkuDetailsResponse(BillingResponseCode.SERVICE_DISCONNECTED, null));
            return;
        }
        switch (s.query)
        {
            case "never":
                return;
            case "fail":
                Answer(s, () => listener.onSkuDetailsResponse(BillingResponseCode.ERROR, null));
                return;
            case "empty":
                Answer(s, () => listener.onSkuDetailsResponse(BillingResponseCode.OK, Array.Empty<SkuDetails>()));
                return;
        }
        var known = Products();
        var list = new List<SkuDetails>();
        // Another product type gets OK with an empty list. For "inapp" the answer follows the
        // order of the request, and SKUs the product list does not hold are left out without an
        // error.
        if (skuType == "inapp")
        {
            foreach (var sku in skus)
            {
                if (s.query == "missing" && s.IsMissing(sku)) continue;
                var p = known.FirstOrDefault(o => (string?)o["productId"] == sku);
                if (p is not null) list.Add(new SkuDetails(sku, p.ToJsonString()));
            }
        }
        Answer(s, () => listener.onSkuDetailsResponse(BillingResponseCode.OK, list));
    }

    /// <summary>
    /// Refusals are tested in a fixed order: no connection, the launch switch, a product already
    /// held, a sheet already open. Only then does the sheet switch choose the outcome. Each outcome
    /// after that returns OK, even a cancel or failure, because the result comes as a purchase
    /// update.
    /// </summary>
    public int launchBillingFlow(SkuDetails details)
    {
        var s = Switches();
        if (!connected) return BillingResponseCode.SERVICE_DISCONNECTED;
        if (s.launch is not { } code) throw new InvalidOperationException("the billing flow failed to start");
        if (code != BillingResponseCode.OK) return code;
        lock (gate)
        {
            LoadStore();
            // A pending purchase blocks a new one just as an owned one does; the product can be
            // bought again once it is consumed.
            if (purchases.Any(p => p.productId == details.sku && p.state != StoredPurchaseState.Consumed))
                return BillingResponseCode.ITEM_ALREADY_OWNED;
        }
        if (sheet is not null && sheet) return BillingResponseCode.ERROR;
        switch (s.sheet)
        {
            case SheetMode.Ask:
                var title = ProductText(details, "title") ?? details.sku;
                var price = ProductText(details, "price") ?? "";
                sheet = BillingSheet.Open(world!, title, price, bought =>
                {
                    sheet = null;
                    // Read again at the press, because the sheet may have been open for a long
                    // time; the new values set the answer's delay and the order id format.
                    var now = Switches();
                    if (bought) Buy(now, details.sku);
                    else Answer(now, () => Update(BillingResponseCode.USER_CANCELED, null));
                });
                break;
            case SheetMode.Buy:
                Buy(s, details.sku);
                break;
            case SheetMode.Cancel:
                Answer(s, () => Update(BillingResponseCode.USER_CANCELED, null));
                break;
            case SheetMode.Fail:
                Answer(s, () => Update(s.sheetFailCode, null));
                break;
            case SheetMode.Pending:
                // The purchase is stored at once, so it survives a restart, but no update is sent
                // yet. Tick queues its completion when the time is up, and the usual answer delay
                // comes on top.
                StoredPurchase pending;
                lock (gate)
                {
                    pending = NewPurchase(s, details.sku, StoredPurchaseState.Pending);
                    purchases.Add(pending);
                    SaveStore();
                }
                pendingDeliveries.Add((pending.purchaseToken, Now + s.pendingSeconds));
                break;
        }
        return BillingResponseCode.OK;
    }

    public void consumeAsync(string purchaseToken, IConsumeResponseListener listener)
    {
        var s = Switches();
        if (!connected)
        {
            Answer(s, () => listener.onConsumeResponse(BillingResponseCode.SERVICE_DISCONNECTED, purchaseToken));
            return;
        }
        // With "never" the purchase stays owned, so a later queryPurchases still returns it.
        if (s.consume is not { } code) return;
        Answer(s, () =>
        {
            int answer = code;
            if (code == BillingResponseCode.OK)
            {
                lock (gate)
                {
                    // Only an owned purchase can be consumed. An unknown token, a pending purchase
                    // or a second consume of the same token answers ITEM_NOT_OWNED and leaves the
                    // store as it was.
                    int i = purchases.FindIndex(p => p.purchaseToken == purchaseToken && p.state == StoredPurchaseState.Owned);
                    if (i < 0) answer = BillingResponseCode.ITEM_NOT_OWNED;
                    else
                    {
                        // The entry is kept with a new state instead of being removed; SaveStore
                        // limits how many such entries remain.
                        purchases[i] = purchases[i] with { state = StoredPurchaseState.Consumed };
                        SaveStore();
                    }
                }
            }
            listener.onConsumeResponse(answer, purchaseToken);
        });
    }

    /// <summary>
    /// Answers directly, without the queue or the worker. Pending purchases are left out, so the
    /// game does not see them before they complete.
    /// </summary>
    public PurchasesResult queryPurchases(string skuType)
    {
        if (!connected) return new PurchasesResult(BillingResponseCode.SERVICE_DISCONNECTED, null);
        if (skuType != "inapp") return new PurchasesResult(BillingResponseCode.OK, Array.Empty<Purchase>());
        lock (gate)
        {
            LoadStore();
            return new PurchasesResult(BillingResponseCode.OK,
                purchases.Where(p => p.state == StoredPurchaseState.Owned).Select(ToPurchase).ToList());
        }
    }

    // ---- test hooks ---------------------------------------------------------------------------

    /// <summary>Purchases made outside the game (another device, a web store) arrive as one update with all of them.</summary>
    public void DeliverPurchases(params string[] skus)
    {
        // Loads on the calling thread, so that leftover pending purchases are scheduled there and
        // not by the worker job below. Neither the connection, the product list nor current
        // ownership is checked; a SKU named twice makes two purchases.
        lock (gate) LoadStore();
        var s = Switches();
        Answer(s, () =>
        {
            var made = new List<Purchase>();
            lock (gate)
            {
                LoadStore();
                foreach (var sku in skus)
                {
                    var p = NewPurchase(s, sku, StoredPurchaseState.Owned);
                    purchases.Add(p);
                    made.Add(ToPurchase(p));
                }
                SaveStore();
            }
            Update(BillingResponseCode.OK, made);
        });
    }

    /// <summary>The connection drops now, as the store service does now and then.</summary>
    public void Disconnect() => Answer(Switches(), DropConnection);

    // ---- answers ------------------------------------------------------------------------------

    private sealed record Due(int dueFrame, Action job, Action? after);

    /// <summary>
    /// Unscaled, so a paused or slowed game does not hold up the store's timers. It is 0 until a
    /// world is attached.
    /// </summary>
    private double Now => world?.Time.unscaledTime ?? 0;

    /// <summary>
    /// Queues a job for the worker and, optionally, a step that follows it on the ticking thread.
    /// At frame 100 with a delay of 1 the job is due at frame 101. The queue has no lock, so calls
    /// belong on the thread that ticks.
    /// </summary>
    private void Answer(BillingSwitches s, Action job, Action? after = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int frame = world?.Time.frameCount ?? 0;
        answers.Add(new Due(frame + s.answerDelayFrames, job, after));
    }

    /// <summary>
    /// Timers come first and only queue work, which is due in a later frame at the earliest. The
    /// due answers then run one by one, each finished before the next starts unless it exceeds the
    /// time limit.
    /// </summary>
    public void Tick(World w)
    {
        if (disposed) return;
        // Cleared first so the drop is queued once. It goes through Answer so that the listener is
        // called on the worker, like the other answers.
        if (disconnectAt is { } at && Now >= at && connected)
        {
            disconnectAt = null;
            Answer(Switches(), DropConnection);
        }
        for (int i = 0; i < pendingDeliveries.Count; i++)
        {
            var (token, due) = pendingDeliveries[i];
            if (Now < due) continue;
            // Stepping the index back keeps the entry that moves into this place from being
            // skipped.
            pendingDeliveries.RemoveAt(i--);
            Answer(Switches(), () => CompletePending(token));
        }
        int frame = w.Time.frameCount;
        while (answers.Count > 0 && answers[0].dueFrame <= frame)
        {
            var a = answers[0];
            // Removed before it runs, so the queue is already consistent if the job or its
            // follow-up queues more.
            answers.RemoveAt(0);
            RunOnWorker(w, a.job);
            a.after?.Invoke();
        }
    }

    /// <summary>
    /// Writes the warnings collected off the main thread into the world's log, from the thread that
    /// owns it.
    /// </summary>
    private void FlushLate(World w)
    {
        lock (late)
        {
            foreach (var m in late) w.Log.Warning("billing: " + m);
            late.Clear();
        }
    }

    /// <summary>
    /// Hands one job to the worker and holds the frame until it is done, which makes the order of
    /// game code and answers repeatable. An exception is caught inside the job, so it does not end
    /// the worker thread; it is logged here and the frame carries on.
    /// </summary>
    private void RunOnWorker(World w, Action job)
    {
        EnsureWorker();
        using var done = new ManualResetEventSlim(false);
        Exception? failure = null;
        work.Add(() =>
        {
            try { job(); }
            catch (Exception e) { failure = e; }
            finally
            {
                // The caller may have given up on a job that never finished.
                try { done.Set(); } catch (ObjectDisposedException) { }
            }
        });
        // A loaded machine can stall the disk for a while: warn on a slow answer, fail only on one
        // that never comes.
        if (!done.Wait(SlowWork))
        {
            w.Log.Warning("billing: an answer is taking over 30 s; still waiting");
            if (!done.Wait(WorkLimit)) w.Log.Error("billing: an answer did not finish in 5 min");
        }
        if (failure is not null) w.Log.Error($"billing: an answer failed: {failure.Message}", failure);
        FlushLate(w);
    }

    /// <summary>
    /// Started by the first answer and used for all later ones. One thread taking jobs in turn
    /// means that two answers never run side by side. As a background thread it does not keep the
    /// process alive.
    /// </summary>
    private void EnsureWorker()
    {
        if (worker is not null) return;
        worker = new Thread(() =>
        {
            // Stored before the first job, because Warn compares against it to tell which thread
            // it is on.
            WorkerThreadId = Environment.CurrentManagedThreadId;
            foreach (var job in work.GetConsumingEnumerable()) job();
        })
        {
            IsBackground = true,
            Name = "billing library",
        };
        worker.Start();
    }

    private void DropConnection()
    {
        // Tested again when the job runs: endConnection may have come after the drop was queued,
        // and then the listener is not called.
        if (!connected) return;
        connected = false;
        connection?.onBillingServiceDisconnected();
    }

    private void Update(int code, IReadOnlyList<Purchase>? list) => updates?.onPurchasesUpdated(code, list);

    /// <summary>
    /// The purchase comes into being when the answer is due, not at the press. It is saved before
    /// the update goes out, so a game that stops while handling the update finds it again through
    /// queryPurchases. The listener is called outside the lock.
    /// </summary>
    private void Buy(BillingSwitches s, string sku)
        => Answer(s, () =>
        {
            Purchase made;
            lock (gate)
            {
                LoadStore();
                var p = NewPurchase(s, sku, StoredPurchaseState.Owned);
                purchases.Add(p);
                SaveStore();
                made = ToPurchase(p);
            }
            Update(BillingResponseCode.OK, [made]);
        });

    /// <summary>
    /// Turns the pending entry into an owned one and reports it. If no pending entry has this
    /// token, nothing is sent.
    /// </summary>
    private void CompletePending(string token)
    {
        Purchase? made = null;
        lock (gate)
        {
            int i = purchases.FindIndex(p => p.purchaseToken == token && p.state == StoredPurchaseState.Pending);
            if (i >= 0)
            {
                purchases[i] = purchases[i] with { state = StoredPurchaseState.Owned };
                SaveStore();
                made = ToPurchase(purchases[i]);
            }
        }
        if (made is not null) Update(BillingResponseCode.OK, [made]);
    }

    // ---- purchases ----------------------------------------------------------------------------

    private StoredPurchase NewPurchase(BillingSwitches s, string sku, StoredPurchaseState state)
    {
        // Past every id the store holds, so a counter lost with a damaged file repeats no id.
        orders = Math.Max(orders, purchases.Select(p => OrderNumber(p.orderId)).DefaultIfEmpty(0).Max());
        // The counter is saved with the purchases, so numbering continues after a restart even
        // when old entries are gone or carry no order id.
        long n = ++orders;
        // The number is spread over three groups. 12345678 gives 0, 123 and 45678, hence
        // "GPA.3301-0000-0123-45678"; in the other format it is "ORD-12345678". With "none" the id
        // is null.
        string? orderId = s.orderIds switch
        {
            "GPA" => string.Create(CultureInfo.InvariantCulture, $"GPA.3301-{n / 100_000_000 % 10_000:0000}-{n / 100_000 % 1000:0000}-{n % 100_000:00000}"),
            "other" => string.Create(CultureInfo.InvariantCulture, $"ORD-{n:000000}"),
            _ => null,
        };
        // Twenty random bytes become 40 lower-case hex digits. The token, not the order id,
        // identifies a purchase in consume and completion.
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(20)).ToLowerInvariant();
        // The clock's value is taken as UTC whatever kind it is marked with, and is not converted.
        long time = new DateTimeOffset(DateTime.SpecifyKind(options.utcNow(), DateTimeKind.Utc)).ToUnixTimeMilliseconds();
        return new StoredPurchase(orderId, sku, time, token, state);
    }

    /// <summary>The number an order id was made from (either format), or 0.</summary>
    internal static long OrderNumber(string? orderId)
    {
        // Reverses the formats of NewPurchase: "GPA.3301-0000-0123-45678" gives 123 * 100000 +
        // 45678 = 12345678. A part with anything but digits, or too large for a long, reads as -1
        // and makes the result 0, which cannot raise the counter.
        if (orderId is null) return 0;
        static long Part(string s) => long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : -1;
        if (orderId.StartsWith("ORD-", StringComparison.Ordinal)) return Math.Max(0, Part(orderId[4..]));
        var parts = orderId.Split('-');
        if (parts.Length != 4 || parts[0] != "GPA.3301") return 0;
        long a = Part(parts[1]), b = Part(parts[2]), c = Part(parts[3]);
        return a < 0 || b < 0 || c < 0 ? 0 : a * 100_000_000 + b * 100_000 + c;
    }

    private static Purchase ToPurchase(StoredPurchase p) => new(p.productId, p.purchaseToken, PurchaseJson(p).ToJsonString());

    /// <summary>
    /// Used both for the JSON given to the game and for the store file, so a field added here
    /// appears in both. A missing order id is left out, not written as null.
    /// </summary>
    private static JsonObject PurchaseJson(StoredPurchase p)
    {
        var o = new JsonObject();
        if (p.orderId is not null) o["orderId"] = p.orderId;
        o["packageName"] = PackageName;
        o["productId"] = p.productId;
        o["purchaseTime"] = p.purchaseTime;
        o["purchaseToken"] = p.purchaseToken;
        o["autoRenewing"] = false;
        return o;
    }

    private void LoadStore()
    {
        if (storeLoaded) return;
        // Set before reading, so a missing or damaged file is tried once and the store then goes
        // on with what it has.
        storeLoaded = true;
        var o = store.Read(Warn);
        if (o is null) return;
        try
        {
            orders = o["orders"]?.GetValue<long>() ?? 0;
            if (o["purchases"] is JsonArray list)
            {
                foreach (var item in list)
                {
                    if (item is not JsonObject p) continue;
                    var sku = (string?)p["productId"];
                    var token = (string?)p["purchaseToken"];
                    // An entry without a product or token could be neither matched nor consumed,
                    // so it is skipped.
                    if (sku is null || token is null) continue;
                    // A missing or unknown state counts as owned, so the player keeps the
                    // purchase.
                    var state = Enum.TryParse<StoredPurchaseState>((string?)p["state"], ignoreCase: true, out var st) ? st : StoredPurchaseState.Owned;
                    purchases.Add(new StoredPurchase((string?)p["orderId"], sku, p["purchaseTime"]?.GetValue<long>() ?? 0, token, state));
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
        {
            Warn($"{StoreFileName} holds a value of the wrong kind ({e.Message}); what was read is kept");
        }
        // A purchase still pending when the last game ended completes a while after this one starts.
        foreach (var p in purchases.Where(p => p.state == StoredPurchaseState.Pending))
            pendingDeliveries.Add((p.purchaseToken, Now + Switches().pendingSeconds));
    }

    private void SaveStore()
    {
        // Purchases are appended, so going from the front drops the oldest consumed ones first:
        // with 203 consumed, three go. Owned and pending entries are not touched.
        int consumed = purchases.Count(p => p.state == StoredPurchaseState.Consumed);
        for (int i = 0; i < purchases.Count && consumed > KeptConsumed; i++)
        {
            if (purchases[i].state != StoredPurchaseState.Consumed) continue;
            purchases.RemoveAt(i--);
            consumed--;
        }
        var list = new JsonArray();
        foreach (var p in purchases)
        {
            var o = PurchaseJson(p);
            // Added only for the file; LoadStore reads it back ignoring case.
            o["state"] = p.state.ToString().ToLowerInvariant();
            list.Add(o);
        }
        store.Write(new JsonObject { ["orders"] = orders, ["purchases"] = list }, Warn);
    }

    // ---- products and switches ----------------------------------------------------------------

    private List<JsonObject> Products()
    {
        // Read once and kept, even when the result is empty, so a missing list is warned about
        // once and a changed one needs a new instance.
        if (products is not null) return products;
        products = new List<JsonObject>();
        var text = ReadProducts();
        if (text is null)
        {
            Warn($"no {ProductsResource} list found; the store sells nothing");
            return products;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonArray list) throw new JsonException("not a list");
            foreach (var item in list)
                if (item is JsonObject o && o["productId"] is JsonValue) products.Add(o);
        }
        catch (JsonException e)
        {
            Warn($"{ProductsResource} cannot be read ({e.Message}); the store sells nothing");
        }
        return products;
    }

    private string? ReadProducts()
    {
        var resources = world?.GetService<GameResources>();
        // When the world offers resources, their answer is final; the packaged file on disk is
        // tried only without them.
        if (resources is not null) return resources.Exists(ProductsResource) ? resources.LoadText(ProductsResource) : null;
        var root = GameResources.FindPackagedRoot();
        var file = root is null ? null : Path.Combine(root, "platform", "billing_products.json");
        return file is not null && File.Exists(file) ? File.ReadAllText(file) : null;
    }

    /// <summary>
    /// Null for broken JSON, an absent field or a value that is not a string; launchBillingFlow
    /// then shows the SKU as title or an empty price.
    /// </summary>
    private string? ProductText(SkuDetails details, string field)
    {
        try { return (string?)JsonNode.Parse(details.originalJson)?[field]; }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return null; }
    }

    /// <summary>The switches for this call: the options, then billing.json read now.</summary>
    private BillingSwitches Switches() => BillingSwitches.From(options, ReadSwitchFile(), Warn);

    private IReadOnlyDictionary<string, JsonNode?>? ReadSwitchFile()
    {
        if (switchFile is null) return null;
        var text = SmallFile.Read(switchFile, out var problem);
        if (problem is not null) WarnOnce($"{SwitchFileName} is not used: {problem}");
        if (text is null) return null;
        // The same text gives the same map, or null if it could not be used, so its warnings are
        // not repeated at each call.
        if (text == lastSwitchText) return lastSwitches;
        lastSwitchText = text;
        lastSwitches = null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o) throw new JsonException("not a JSON object");
            var map = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            foreach (var (k, v) in o)
            {
                if (!BillingSwitches.Names.Contains(k)) Warn($"{SwitchFileName}: unknown switch '{k}' ignored");
                else map[k] = v;
            }
            lastSwitches = map;
            // A good read forgets the last problem, so the same one is logged again if it comes
            // back.
            lastSwitchProblem = null;
        }
        catch (JsonException e)
        {
            WarnOnce($"{SwitchFileName} is not a JSON object of switches ({e.Message}); ignored");
        }
        return lastSwitches;
    }

    /// <summary>
    /// Switches are read at each call, so a lasting problem would otherwise fill the log. Only the
    /// latest message is remembered.
    /// </summary>
    private void WarnOnce(string message)
    {
        if (message == lastSwitchProblem) return;
        lastSwitchProblem = message;
        Warn(message);
    }

    private void Warn(string message)
    {
        // Off the main thread the world's log is not ours to write; the frame that waits logs for us.
        var w = world;
        // Messages from the worker, or from before a world is attached, wait in the late list
        // until the next answer has run.
        if (w is null || Environment.CurrentManagedThreadId == WorkerThreadId) lock (late) late.Add(message);
        else w.Log.Warning("billing: " + message);
    }

    /// <summary>
    /// Has its own lock, the list itself, because Warn can be called with or without the gate held.
    /// </summary>
    private readonly List<string> late = new();

    public void Dispose()
    {
        // Once the flag is set, Tick does nothing and Answer throws, so no job reaches the closed
        // collection. Closing it lets the worker finish what it was handed and leave its loop,
        // with up to five seconds' wait. Answers still waiting for their frame are dropped.
        if (disposed) return;
        disposed = true;
        work.CompleteAdding();
        worker?.Join(TimeSpan.FromSeconds(5));
        work.Dispose();
    }
}
