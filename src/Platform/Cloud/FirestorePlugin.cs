/*
 * Turns named calls from the main thread into database work that runs one item at a time in the
 * background, and brings the answers back in call order. Call queues a Delivery and then enqueues
 * Perform, which fills the delivery and finishes it; DeliverySystem later runs DeliverDue, which
 * posts the finished messages to the receiving object. Listener state is touched only by the
 * queued work, so it needs no lock, while the delivery list, the work chain and the poll timer are
 * shared and locked. A "start" call must come first, since it supplies the world and the
 * receiver's name.
 */
using System.Globalization;
using System.Text;
using Caprivolt.Engine;
using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Platform.Cloud;

/// <summary>
/// The cloud-database plug-in of the desktop: it takes the wrapper's calls by method name with
/// their text arguments, does the database work on a worker thread against a <see cref="CloudDatabase"/>,
/// and answers by calling the wrapper's handlers by name through the world's main-thread queue on
/// a later frame. Listeners push the current documents first, then every change, whether made
/// here (flagged as local) or through another connection to the same file (found by polling the
/// database's change counter).
/// </summary>
public sealed class FirestorePlugin : IFirestorePlugin
{
    /// <summary>
    /// Owned by the plug-in: Dispose closes it, also when the caller passed it in.
    /// </summary>
    private readonly CloudDatabase db;
    private readonly List<PluginCall> calls = new();
    /// <summary>
    /// The list is its own lock, because the main thread and the queued poll work both add to it.
    /// </summary>
    private readonly List<Delivery> deliveries = new();

    // The frame the first queued delivery is due (MaxValue: none), readable without the lock, so a
    // frame with nothing due does not contend with the worker thread.
    private int headDue = int.MaxValue;
    /// <summary>
    /// Guards tail and pollTimer, which are reached from the main thread and from queued work.
    /// </summary>
    private readonly object workGate = new();
    /// <summary>
    /// The last piece of queued work. Each new piece is chained behind it, which is what makes the
    /// database work run in order and never in parallel.
    /// </summary>
    private Task tail = Task.CompletedTask;
    private Timer? pollTimer;
    /// <summary>
    /// 1 while a timer poll is queued but has not begun, otherwise 0.
    /// </summary>
    private int pollQueued;
    /// <summary>
    /// Documents and collections watched. It is changed only inside queued work, so ++ and -- have
    /// a single writer; it is volatile because the timer thread reads it too.
    /// </summary>
    private volatile int listenerCount;
    private volatile bool disposed;
    /// <summary>
    /// Null until "start" has come with an activity; the other methods are ignored until then.
    /// </summary>
    private World? world;
    private string? objectName;
    /// <summary>
    /// Counts calls for FailEveryNthCall, and grows only while that option is above 0 and
    /// FailEveryCall is off.
    /// </summary>
    private long answeredCalls;
    /// <summary>
    /// The two waits follow each other: after SlowWork a warning is logged, and then up to
    /// WorkLimit more passes before the error.
    /// </summary>
    private static readonly TimeSpan SlowWork = TimeSpan.FromSeconds(30), WorkLimit = TimeSpan.FromMinutes(5);

    // Worker-thread state.
    private bool opened;
    /// <summary>
    /// Set when opening failed. It is never cleared, so later calls fail without trying the file
    /// again.
    /// </summary>
    private bool broken;
    /// <summary>
    /// The database's change counter at the last look; -1 means that no listener has taken a
    /// starting value yet.
    /// </summary>
    private long lastChangeCount = -1;
    /// <summary>
    /// Watches by path id. Each remembers the payload its listeners were last brought up to, and a
    /// push is made only when the current payload differs from it.
    /// </summary>
    private readonly Dictionary<string, DocumentWatch> documentWatches = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CollectionWatch> collectionWatches = new(StringComparer.Ordinal);

    public FirestorePlugin(CloudDatabase database, FirestorePluginOptions? options = null)
    {
        db = database;
        Options = options ?? new FirestorePluginOptions();
    }

    /// <summary>A plug-in on a database file (made when missing).</summary>
    public FirestorePlugin(string databaseFile, FirestorePluginOptions? options = null)
        : this(new CloudDatabase(databaseFile), options) { }

    public FirestorePluginOptions Options { get; }

    public string DatabaseSource => db.Source;

    /// <summary>How many recent calls <see cref="Calls"/> keeps, so a long session does not grow without end.</summary>
    public const int KeptCalls = 512;

    /// <summary>The recent calls received, in order (tests check what was sent).</summary>
    public IReadOnlyList<PluginCall> Calls => calls;

    /// <summary>Calls of one method, in order.</summary>
    public IEnumerable<PluginCall> CallsOf(string method) => calls.Where(c => c.Method == method);

    /// <summary>Answers and pushes not yet handed to the main thread.</summary>
    public int Undelivered
    {
        get { lock (deliveries) return deliveries.Count; }
    }

    /// <summary>A method call from the wrapper, on the main thread. Calls return nothing; answers come later.</summary>
    public void Call(string methodName, params object?[] args)
    {
        // Unlike calls before "start", which are only logged, a call after Dispose throws.
        ObjectDisposedException.ThrowIf(disposed, this);
        // Drops the oldest half in one go instead of one entry per call: at 512 entries 256 go,
        // and the new call makes 257.
        if (calls.Count == KeptCalls) calls.RemoveRange(0, KeptCalls / 2);
        // Recorded ahead of the checks, so ignored and unknown calls show up in Calls as well.
        calls.Add(new PluginCall(methodName, args));
        if (methodName == "start")
        {
            Start(args.Length > 0 ? args[0] as PluginActivity : null);
            return;
        }
        if (world is null)
        {
            World.CurrentOrNull?.Log.Warning($"cloud plug-in: '{methodName}' before 'start' ignored");
            return;
        }
        // A known method may map to null, meaning that it has no answer, so the lookup's result
        // and not the value tells an unknown method apart.
        if (!Methods.TryGetValue(methodName, out var answerTo))
        {
            world.Log.Warning($"cloud plug-in: unknown method '{methodName}' ignored");
            return;
        }
        // The call stops here without touching the database. Listener calls go on, so that their
        // watches exist, and Perform only holds back their first push.
        if (Options.NeverAnswer && answerTo is not null && !IsListener(methodName)) return;

        Delivery? d = null;
        if (answerTo is not null)
        {
            // The delivery takes its place in the queue before the work starts, which fixes the
            // answer order to the call order however long each piece of work takes.
            d = new Delivery(world.Time.frameCount + Options.AnswerAfterFrames);
            lock (deliveries) Queue(d);
        }
        var a = args;
        bool counted = answerTo is not null && !IsListener(methodName);
        int nth = Options.FailEveryNthCall;
        // With FailEveryNthCall at 3, the 3rd, 6th and 9th counted calls fail. Listener calls and
        // the two remove calls are not counted.
        bool fail = Options.FailEveryCall || (counted && nth > 0 && ++answeredCalls % nth == 0), silent = Options.NeverAnswer;
        // The arguments are read later on another thread, so a caller that passes its own array
        // must not change it afterwards.
        Enqueue(() => Perform(methodName, answerTo, a, fail, silent, d));
    }

    /// <summary>Looks for writes through other connections now (tests); changes arrive on the next frame.</summary>
    public void PollNow()
    {
        if (world is null || disposed) return;
        // Queued even when the poll finds nothing. An empty delivery posts nothing, but it must
        // still be finished, or it would hold up the ones behind it.
        var d = new Delivery(world.Time.frameCount + 1);
        lock (deliveries) Queue(d);
        Enqueue(() =>
        {
            try { Poll(d); }
            catch (Exception e) { d.Log(LogLevel.Warning, $"cloud plug-in: listener poll failed: {e.Message}"); }
            finally { d.Finish(); }
        });
    }

    /// <summary>Waits for the database work queued so far (tests and shutdown).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        Task t;
        // Takes the end of the chain as it is now; work queued later is not waited for. False
        // means the time ran out while work was still going on.
        lock (workGate) t = tail;
        return t.Wait(timeout);
    }

    public void Dispose()
    {
        if (disposed) return;
        // Set before the lock is taken, because UpdatePolling checks it inside the lock and must
        // not make a new timer once this one is gone.
        disposed = true;
        lock (workGate) pollTimer?.Dispose();
        // Closing goes through the chain, so it happens after the work that is already queued and
        // not in the middle of it. The wait below gives up after 5 s.
        Enqueue(db.Dispose);
        WaitIdle(TimeSpan.FromSeconds(5));
    }

    // ---- main thread --------------------------------------------------------------------------

    // Method → the handler its answer goes to (null: no answer).
    private static readonly Dictionary<string, string?> Methods = new(StringComparer.Ordinal)
    {
        ["setData"] = "setDataCallback",
        ["updateData"] = "updateDataCallback",
        ["getData"] = "getDataCallback",
        ["getCollection"] = "getCollectionCallback",
        ["incrementValue"] = "incrementValueCallback",
        ["docDelete"] = "docDeleteCallback",
        ["arrayAdd"] = "arrayAddCallback",
        ["arrayRemove"] = "arrayRemoveCallback",
        ["addDocumentListener"] = "registerDocumentListenerCallback",
        ["addCollectionListener"] = "registerCollectionListenerCallback",
        ["removeDocumentListener"] = null,
        ["removeCollectionListener"] = null,
        ["getServerTime"] = "serverTimeCallback",
        ["writeBatch"] = "writeBatchCallback",
    };

    /// <summary>
    /// Listener calls are kept out of the simulated and real failure answers: their handler
    /// receives pushes only.
    /// </summary>
    private static bool IsListener(string method) => method is "addDocumentListener" or "addCollectionListener";

    private void Start(PluginActivity? activity)
    {
        if (activity is null)
        {
            World.CurrentOrNull?.Log.Error("cloud plug-in: 'start' needs the activity (world and receiving object)");
            return;
        }
        // A second "start" is ignored, so the world and receiver stay the first ones and only one
        // DeliverySystem is added.
        if (world is not null) return;
        world = activity.World;
        objectName = activity.ObjectName;
        world.AddSystem(new DeliverySystem(this));
    }

    // The timer runs only while a listener exists, so an idle plug-in costs nothing.
    private void UpdatePolling()
    {
        lock (workGate)
        {
            if (listenerCount > 0 && pollTimer is null && !disposed)
            {
                // A zero or negative interval falls back to 250 ms.
                var every = Options.PollInterval > TimeSpan.Zero ? Options.PollInterval : TimeSpan.FromMilliseconds(250);
                pollTimer = new Timer(_ => PollTick(), null, every, every);
            }
            else if (listenerCount == 0 && pollTimer is not null)
            {
                pollTimer.Dispose();
                pollTimer = null;
            }
        }
    }

    /// <summary>Hands every due answer to the main-thread queue, in the order the calls were made.</summary>
    private void DeliverDue(World w)
    {
        // Read once, so a single pass works with one frame number even if it has to wait for the
        // database.
        int frame = w.Time.frameCount;
        while (true)
        {
            // MaxValue is above any frame number, so an empty queue also leaves here without
            // taking the lock.
            if (Volatile.Read(ref headDue) > frame) return;
            Delivery head;
            lock (deliveries)
            {
                if (deliveries.Count == 0) return;
                head = deliveries[0];
                // Only the head is looked at. A delivery that is due but stands behind one that is
                // not has to wait, which keeps the order.
                if (head.DueFrame > frame) return;
                if (head.Done)
                {
                    deliveries.RemoveAt(0);
                    // Must follow each removal within the lock, or the check without the lock
                    // would go by the due frame of a delivery that is gone.
                    Volatile.Write(ref headDue, deliveries.Count > 0 ? deliveries[0].DueFrame : int.MaxValue);
                }
            }
            if (!head.Done)
            {
                // Without WaitForWork, an unfinished head is left for a later frame together with
                // everything behind it. With it, the main thread blocks here until the work is
                // done.
                if (!Options.WaitForWork) return;
                // A loaded machine can stall the disk for a while; a slow answer is worth a
                // warning, and only one that never comes is an error.
                if (!head.Finished.Wait(SlowWork))
                {
                    w.Log.Warning("cloud plug-in: database work is taking over 30 s; still waiting");
                    if (!head.Finished.Wait(WorkLimit))
                    {
                        w.Log.Error("cloud plug-in: database work did not finish in 5 min");
                        return;
                    }
                }
                // The head is done now but still in the list, so the next round removes it and
                // hands it out.
                continue;
            }
            // Runs outside the lock, so posting does not hold up queued work that wants to add a
            // delivery. Done was seen first, so the worker no longer changes these lists.
            foreach (var (level, text) in head.Logs) w.Log.Write(level, text);
            foreach (var (method, text) in head.Messages) w.Messages.PostByName(objectName!, method, text);
        }
    }

    /// <summary>Appends a delivery; call holding the lock of <see cref="deliveries"/>.</summary>
    private void Queue(Delivery d)
    {
        deliveries.Add(d);
        // Only a delivery that becomes the head changes the due frame. If the head is due at frame
        // 12, a poll result with due frame 0 added behind it still waits until 12.
        if (deliveries.Count == 1) Volatile.Write(ref headDue, d.DueFrame);
    }

    /// <summary>
    /// Stays in the world after Dispose, hence the check in Tick.
    /// </summary>
    private sealed class DeliverySystem(FirestorePlugin plugin) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.BeforeUpdate;

        public void Tick(World w)
        {
            if (!plugin.disposed) plugin.DeliverDue(w);
        }
    }

    private void Enqueue(Action work)
    {
        // The next piece runs whether or not the one before it failed. The default scheduler uses
        // pool threads, so successive pieces may run on different threads and must not rely on
        // thread-bound state.
        lock (workGate)
            tail = tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void PollTick()
    {
        if (disposed || listenerCount == 0) return;
        // Drops this tick when an earlier poll has not begun yet, so a slow database does not pile
        // up polls.
        if (Interlocked.Exchange(ref pollQueued, 1) == 1) return;
        Enqueue(() =>
        {
            // Cleared as the poll begins and not when it ends, so a tick during the poll can queue
            // the next one.
            Volatile.Write(ref pollQueued, 0);
            if (disposed) return;
            // Due frame 0 makes the result ready as soon as it is the head.
            var d = new Delivery(0);
            try { Poll(d); }
            catch (Exception e) { d.Log(LogLevel.Warning, $"cloud plug-in: listener poll failed: {e.Message}"); }
            // Finished before it is queued, so the main thread never has to wait for a timer poll.
            d.Finish();
            if (d.Messages.Count == 0 && d.Logs.Count == 0) return;
            lock (deliveries) Queue(d);
        });
    }

    // ---- worker thread ------------------------------------------------------------------------

    private sealed class Delivery(int dueFrame)
    {
        /// <summary>
        /// What one piece of work has to tell the main thread. The worker fills Messages and Logs
        /// without a lock up to Finish, and the main thread reads them only once Done is true.
        /// </summary>
        public int DueFrame { get; } = dueFrame;
        public readonly List<(string method, string text)> Messages = new();
        public readonly List<(LogLevel level, string text)> Logs = new();
        public readonly ManualResetEventSlim Finished = new(false);
        private volatile bool done;

        public bool Done => done;

        public void Answer(string method, string text) => Messages.Add((method, text));

        public void Log(LogLevel level, string text) => Logs.Add((level, text));

        public void Finish()
        {
            // Set before the signal, so a main thread that wakes up from waiting finds Done true.
            done = true;
            Finished.Set();
        }
    }

    private sealed class DocumentWatch
    {
        /// <summary>
        /// The last known payload; empty when the document is missing.
        /// </summary>
        public string payload = "";
    }

    private sealed class CollectionWatch
    {
        /// <summary>
        /// The last known payload by document id. A removed document is announced with the payload
        /// kept here, as it can no longer be read.
        /// </summary>
        public readonly Dictionary<string, string> payloads = new(StringComparer.Ordinal);
    }

    private bool EnsureOpen(Delivery? d)
    {
        // The first use opens the database, on the worker. Opened is set before the attempt, so a
        // failed attempt is not repeated and its error is logged once.
        if (opened) return !broken;
        opened = true;
        try
        {
            db.Open();
        }
        catch (Exception e)
        {
            // The file is left as it is: nothing in it is lost, and the game runs as if offline.
            broken = true;
            var line = $"cloud plug-in: cannot open the cloud database '{db.Source}': {e.Message}; every cloud call fails";
            // There is no delivery for the two remove calls, so the line goes straight to the
            // world's log.
            if (d is not null) d.Log(LogLevel.Error, line);
            else world?.Log.Error(line);
        }
        return !broken;
    }

    private void Perform(string method, string? answerTo, object?[] args, bool fail, bool silent, Delivery? d)
    {
        // A missing or non-text first argument becomes "", which is neither a document nor a
        // collection path, so the path checks further on refuse it.
        string path = args.Length > 0 && args[0] is string p ? p : "";
        try
        {
            // Answered before the database is opened, so the time is available even when the file
            // cannot be. The clock's value is taken as UTC whatever its kind: two seconds past the
            // epoch gives "true|2000".
            if (method == "getServerTime")
            {
                if (fail) d!.Answer(answerTo!, "false|offline");
                else d!.Answer(answerTo!, "true|" + new DateTimeOffset(DateTime.SpecifyKind(Options.ServerUtcNow(), DateTimeKind.Utc)).ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
                return;
            }
            // Simulated failures leave the database untouched. The remove calls pass through, so
            // watches can still be taken away.
            if (fail && !IsListener(method) && answerTo is not null)
            {
                d!.Answer(answerTo, FailureText(method, path));
                return;
            }
            if (!EnsureOpen(d))
            {
                if (answerTo is not null && !IsListener(method)) d!.Answer(answerTo, FailureText(method, path));
                return;
            }
            switch (method)
            {
                case "setData": SetData(path, Arg(args, 1), d!); break;
                case "updateData": UpdateData(path, Arg(args, 1), d!); break;
                case "getData": GetData(path, d!); break;
                case "getCollection": GetCollection(path, args, d!); break;
                case "incrementValue": Increment(path, Arg(args, 1), args.Length > 2 ? args[2] : null, d!); break;
                case "docDelete": Delete(path, d!); break;
                case "arrayAdd": ArrayChange(path, Arg(args, 1), Arg(args, 2), add: true, d!); break;
                case "arrayRemove": ArrayChange(path, Arg(args, 1), Arg(args, 2), add: false, d!); break;
                case "writeBatch": WriteBatch(path, Arg(args, 1), d!); break;
                case "addDocumentListener": AddDocumentWatch(path, d!, quiet: fail || silent); break;
                case "addCollectionListener": AddCollectionWatch(path, d!, quiet: fail || silent); break;
                case "removeDocumentListener":
                    // Counted down only when a watch was there, so a repeated removal cannot push
                    // the count out of step with the two dictionaries.
                    if (documentWatches.Remove(path)) listenerCount--;
                    UpdatePolling();
                    break;
                case "removeCollectionListener":
                    if (collectionWatches.Remove(path)) listenerCount--;
                    UpdatePolling();
                    break;
            }
        }
        catch (Exception e)
        {
            // A database failure (a lock held too long, a full disk) is an ordinary failed call.
            d?.Messages.Clear();
            // Messages gathered before the exception were dropped just above, so the failure is
            // the only answer to the call.
            d?.Log(LogLevel.Warning, $"cloud plug-in: {method} on '{path}' failed: {e.GetType().Name}: {e.Message}");
            if (answerTo is not null && !IsListener(method)) d!.Answer(answerTo, FailureText(method, path));
        }
        finally
        {
            // Must run on every way out, early returns included, because an unfinished delivery at
            // the head blocks all the later answers.
            d?.Finish();
        }
    }

    private static string? Arg(object?[] args, int i) => i < args.Length ? args[i] as string : null;

    /// <summary>
    /// The answers of the two reads have a third part for the data, so their failures keep the last
    /// separator: "false|users;u1|" for getData, but "false|users;u1" for setData.
    /// </summary>
    private static string FailureText(string method, string path)
        => method is "getData" or "getCollection" ? "false|" + path + "|" : "false|" + path;

    private static void Report(Delivery d, string method, string path, List<string> problems)
    {
        foreach (var p in problems) d.Log(LogLevel.Warning, $"cloud plug-in: {method} on '{path}': {p}");
    }

    private void SetData(string path, string? data, Delivery d)
    {
        if (!CloudPath.IsDocument(path))
        {
            d.Log(LogLevel.Warning, $"cloud plug-in: setData on '{path}', which is not a document path");
            d.Answer("setDataCallback", "false|" + path);
            return;
        }
        var problems = new List<string>();
        var doc = PluginWire.ReadFieldMap(data, problems);
        Report(d, "setData", path, problems);
        db.Set(path, doc);
        // Listener pushes go into the same delivery ahead of the answer, so the wrapper hears of
        // the new content before it hears that the write succeeded. The other writes keep this
        // order too.
        AfterWrite(path, d);
        d.Answer("setDataCallback", "true|" + path);
    }

    private void UpdateData(string path, string? data, Delivery d)
    {
        var problems = new List<string>();
        var fields = PluginWire.ReadFieldMap(data, problems);
        Report(d, "updateData", path, problems);
        // False for a path that is no document and for a missing document, where
        // CloudWrites.Update gives null.
        bool ok = CloudPath.IsDocument(path) && db.Change(path, current => CloudWrites.Update(current, fields));
        if (ok) AfterWrite(path, d);
        d.Answer("updateDataCallback", (ok ? "true|" : "false|") + path);
    }

    private void GetData(string path, Delivery d)
    {
        if (!CloudPath.IsDocument(path))
        {
            d.Answer("getDataCallback", "false|" + path + "|");
            return;
        }
        // Leaderboard documents are refreshed in the database first, so the read below sees the
        // refreshed content.
        if (LeaderboardDocuments.IsLeaderboard(path)) LeaderboardDocuments.Refresh(db, path);
        var doc = db.Get(path, out bool unreadable);
        if (unreadable)
        {
            d.Log(LogLevel.Error, $"cloud plug-in: stored document '{path}' cannot be read; left as it is");
            d.Answer("getDataCallback", "false|" + path + "|");
            return;
        }
        // A missing document is a successful read with an empty payload: "true|users;u1|".
        d.Answer("getDataCallback", "true|" + path + "|" + (doc is null ? "" : PluginWire.WritePayload(doc)));
    }

    private void GetCollection(string path, object?[] args, Delivery d)
    {
        if (!CloudPath.IsCollection(path))
        {
            d.Answer("getCollectionCallback", "false|" + path + "|");
            return;
        }
        // Accepts a long or an int. Anything else counts as 0, which CloudQuery takes as no limit.
        long limit = args.Length > 1 ? args[1] switch { long l => l, int i => i, _ => 0 } : 0;
        var problems = new List<string>();
        var conditions = PluginWire.ReadConditions(Arg(args, 2), problems);
        var sorts = PluginWire.ReadSorts(Arg(args, 3), problems);
        Report(d, "getCollection", path, problems);
        var unreadable = new List<string>();
        var docs = CloudQuery.Run(db.List(path, unreadable), conditions, sorts, limit);
        foreach (var u in unreadable) d.Log(LogLevel.Error, $"cloud plug-in: stored document '{u}' cannot be read; left out");
        // Ids and payloads alternate, parted by "#": two documents give
        // "true|users|u1#payload#u2#payload", and no hits give "true|users|".
        var sb = new StringBuilder("true|").Append(path).Append('|');
        for (int i = 0; i < docs.Count; i++)
        {
            if (i > 0) sb.Append('#');
            sb.Append(docs[i].id).Append('#').Append(PluginWire.WritePayload(docs[i].doc));
        }
        d.Answer("getCollectionCallback", sb.ToString());
    }

    private void Increment(string path, string? field, object? amount, Delivery d)
    {
        // The argument's type decides the kind: an int is widened to a whole number and a float to
        // a double, and a number sent as text is refused.
        CloudValue? by = amount switch
        {
            long l => CloudValue.Integer(l),
            int i => CloudValue.Integer(i),
            double x => CloudValue.Double(x),
            float f => CloudValue.Double(f),
            _ => null,
        };
        if (by is null || string.IsNullOrEmpty(field) || !CloudPath.IsDocument(path))
        {
            d.Log(LogLevel.Warning, $"cloud plug-in: incrementValue on '{path}' with field '{field}' and amount '{amount}' cannot be done");
            d.Answer("incrementValueCallback", "false|" + path);
            return;
        }
        // The result is not needed, as CloudWrites.Increment returns a document in every case,
        // making a missing one.
        db.Change(path, current => CloudWrites.Increment(current, field, by));
        AfterWrite(path, d);
        d.Answer("incrementValueCallback", "true|" + path);
    }

    private void Delete(string path, Delivery d)
    {
        if (!CloudPath.IsDocument(path))
        {
            d.Answer("docDeleteCallback", "false|" + path);
            return;
        }
        // Deleting a document that is not there still answers "true", but pushes nothing to
        // listeners.
        if (db.Delete(path)) AfterWrite(path, d);
        d.Answer("docDeleteCallback", "true|" + path);
    }

    private void ArrayChange(string path, string? field, string? elements, bool add, Delivery d)
    {
        string answer = add ? "arrayAddCallback" : "arrayRemoveCallback";
        if (string.IsNullOrEmpty(field) || !CloudPath.IsDocument(path))
        {
            d.Answer(answer, "false|" + path);
            return;
        }
        var problems = new List<string>();
        var items = PluginWire.ReadArrayElements(elements, problems);
        Report(d, add ? "arrayAdd" : "arrayRemove", path, problems);
        // False when elements are removed from a missing document. That counts as success with
        // nothing to push, so the answer below is "true" either way.
        bool wrote = db.Change(path, current => CloudWrites.ArrayChange(current, field, items, add));
        if (wrote) AfterWrite(path, d);
        d.Answer(answer, "true|" + path);
    }

    /// <summary>
    /// A batch goes into the database in one transaction or not at all. Its answer names the batch
    /// by the path id it was sent with: "true" when every write was made, "conflict" when a write's
    /// condition did not hold (nothing was written), "false" when it could not be done.
    /// </summary>
    private void WriteBatch(string key, string? text, Delivery d)
    {
        var problems = new List<string>();
        // A null batch could not be read, and nothing of it is tried. The key is only echoed in
        // the answer and is not checked as a path.
        var batch = PluginWire.ReadBatch(text, problems);
        if (batch is null)
        {
            Report(d, "writeBatch", key, problems);
            d.Answer("writeBatchCallback", "false|" + key);
            return;
        }
        if (!db.Commit(batch))
        {
            d.Answer("writeBatchCallback", "conflict|" + key);
            return;
        }
        // Runs after the commit, so listeners see the final state, and a document written twice in
        // the batch is looked at once.
        foreach (var path in batch.Select(op => op.Path).Distinct(StringComparer.Ordinal)) AfterWrite(path, d);
        d.Answer("writeBatchCallback", "true|" + key);
    }

    // ---- listeners ----------------------------------------------------------------------------

    private void StartPolling()
    {
        // Taken before the first payloads are read: a write that lands in between changes the
        // counter, so the next poll looks again. Later listeners keep the value, as resetting it
        // could hide a change from the earlier ones.
        if (lastChangeCount < 0) lastChangeCount = db.ChangeCount();
    }

    private void AddDocumentWatch(string path, Delivery d, bool quiet)
    {
        // One listener per path: the wrapper hands each push to all its subscribers.
        if (documentWatches.ContainsKey(path) || !CloudPath.IsDocument(path)) return;
        StartPolling();
        // The payload is kept even when quiet holds back the first push, so later changes are
        // compared with the state at registration.
        var w = new DocumentWatch { payload = DocumentPayload(path) };
        documentWatches[path] = w;
        listenerCount++;
        UpdatePolling();
        if (!quiet) d.Answer("registerDocumentListenerCallback", "true|" + path + "|" + w.payload);
    }

    private void AddCollectionWatch(string path, Delivery d, bool quiet)
    {
        if (collectionWatches.ContainsKey(path) || !CloudPath.IsCollection(path)) return;
        StartPolling();
        var w = new CollectionWatch();
        var sb = new StringBuilder();
        int index = 0;
        foreach (var (id, doc) in db.List(path))
        {
            var payload = PluginWire.WritePayload(doc);
            w.payloads[id] = payload;
            // The index is the document's position in the database's list, counted from 0.
            AppendChange(sb, id, index++, payload);
        }
        collectionWatches[path] = w;
        listenerCount++;
        UpdatePolling();
        // The first push carries what is there now; none of it is this device's pending write.
        if (!quiet) d.Answer("registerCollectionListenerCallback", "false|" + path + "|" + sb);
    }

    private string DocumentPayload(string path)
    {
        var doc = db.Get(path, out _);
        return doc is null ? "" : PluginWire.WritePayload(doc);
    }

    /// <summary>
    /// One change is id, index and payload, each followed by "#", so changes can simply be joined.
    /// An index of -1 marks a removed document: "u7#-1#payload#".
    /// </summary>
    private static void AppendChange(StringBuilder sb, string id, int newIndex, string payload)
        => sb.Append(id).Append('#').Append(newIndex.ToString(CultureInfo.InvariantCulture)).Append('#').Append(payload).Append('#');

    /// <summary>A write made here: its listeners hear of it at once, flagged as this device's own.</summary>
    private void AfterWrite(string path, Delivery d)
    {
        if (documentWatches.TryGetValue(path, out var dw))
        {
            var payload = DocumentPayload(path);
            if (payload != dw.payload)
            {
                // Remembered here so that a later poll finds no difference and does not push this
                // write a second time.
                dw.payload = payload;
                d.Answer("registerDocumentListenerCallback", "true|" + path + "|" + payload);
            }
        }
        var parent = CloudPath.Parent(path);
        if (!collectionWatches.TryGetValue(parent, out var cw)) return;
        var id = CloudPath.LastSegment(path);
        // The whole collection is listed because the push needs the document's position in it.
        var now = db.List(parent);
        int index = now.FindIndex(x => x.id == id);
        var sb = new StringBuilder();
        if (index < 0)
        {
            // A document the watch never knew has gone again, so there is nothing to tell.
            if (!cw.payloads.Remove(id, out var old)) return;
            AppendChange(sb, id, -1, old);
        }
        else
        {
            var payload = PluginWire.WritePayload(now[index].doc);
            // A write that leaves the payload the same is not pushed.
            if (cw.payloads.TryGetValue(id, out var before) && before == payload) return;
            cw.payloads[id] = payload;
            AppendChange(sb, id, index, payload);
        }
        d.Answer("registerCollectionListenerCallback", "true|" + parent + "|" + sb);
    }

    /// <summary>Pushes what changed through other connections since the last look.</summary>
    private void Poll(Delivery d)
    {
        if (listenerCount == 0 || !EnsureOpen(d)) return;
        long count = db.ChangeCount();
        // The counter is the cheap test; only when it has moved are the watched documents and
        // collections read again.
        if (count == lastChangeCount) return;
        // Stored before the reading, so a write that arrives during the scan moves the counter
        // again and is found by the next poll.
        lastChangeCount = count;
        // When quiet, the payloads below are still brought up to date, so these changes are not
        // pushed later either.
        bool quiet = Options.NeverAnswer || Options.FailEveryCall;
        foreach (var (path, w) in documentWatches)
        {
            var payload = DocumentPayload(path);
            if (payload == w.payload) continue;
            w.payload = payload;
            if (!quiet) d.Answer("registerDocumentListenerCallback", "true|" + path + "|" + payload);
        }
        foreach (var (path, w) in collectionWatches)
        {
            var sb = new StringBuilder();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var (id, doc) in db.List(path))
            {
                seen.Add(id);
                var payload = PluginWire.WritePayload(doc);
                if (!w.payloads.TryGetValue(id, out var before) || before != payload)
                {
                    w.payloads[id] = payload;
                    AppendChange(sb, id, index, payload);
                }
                // Counts unchanged documents too, so the index stays a position in the list and
                // not a number among the changes.
                index++;
            }
            // Known ids that the list no longer has were removed. With a and b known and a and c
            // listed, c is sent with index 1 and then b with -1. The ids are copied first because
            // the loop removes from the same dictionary.
            foreach (var id in w.payloads.Keys.Where(k => !seen.Contains(k)).ToList())
            {
                w.payloads.Remove(id, out var old);
                AppendChange(sb, id, -1, old!);
            }
            // All changes of one collection travel in one message; the leading "false" says they
            // were not made here, where AfterWrite sends "true".
            if (sb.Length > 0 && !quiet) d.Answer("registerCollectionListenerCallback", "false|" + path + "|" + sb);
        }
    }
}
