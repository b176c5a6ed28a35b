using System.Globalization;
using Caprivolt.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Game.Core;

/// <summary>
/// The upload queue for records the cloud must receive once. The queue is a JSON list in the
/// key-value store, stored and saved at every change, so a record survives restarts and a killed
/// process. Records go up one at a time, oldest first; only a confirmed write removes the head, and
/// a failure leaves it for the repeating tick. Each entry keeps the user id it was made under and
/// is uploaded under that id, so a sign-in change never moves one player's records to another.
/// </summary>
public sealed class Outbox<T> where T : class
{
    /// <summary>Seconds between upload retries; the cycle's begin makes the first try at once.</summary>
    public const float retry_period = 10f;

    /// <summary>The member added to each stored record for the user id it was made under.</summary>
    public const string user_id_member = "queuedUserId";

    /// <summary>Suffix of the key under which stored text that cannot be read is kept aside.</summary>
    public const string unreadable_suffix = ".unreadable";

    private static readonly JsonSerializer Json = JsonSerializer.Create(new JsonSerializerSettings
    {
        Culture = CultureInfo.InvariantCulture,
        DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind,
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        MissingMemberHandling = MissingMemberHandling.Ignore,
    });

    private readonly List<OutboxEntry<T>> entries = new();
    private readonly OutboxSend<T> send;
    private readonly Func<string?> currentUserId;
    private readonly Func<T, string>? documentId;
    private readonly Func<T, bool>? accept;
    private readonly string timerName;
    private bool loaded;
    private int writeToken;
    private bool draining;
    private bool stepAgain;

    /// <param name="key">Stored-settings key of the queue (a "key_unsaved_…" key).</param>
    /// <param name="send">Writes one record; the owner builds the document path.</param>
    /// <param name="currentUserId">The signed-in user; with none, nothing is sent.</param>
    /// <param name="documentId">
    /// When given, a confirmed write removes the head only if the id it hands back ends with the
    /// head's document id (outboxes whose writes could be confused with another's).
    /// </param>
    /// <param name="accept">
    /// When given, a head it refuses is removed without a write (the owner says why); the next
    /// record waits for the next tick.
    /// </param>
    public Outbox(string key, OutboxSend<T> send, Func<string?> currentUserId, Func<T, string>? documentId = null, Func<T, bool>? accept = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        this.key = key;
        this.send = send;
        this.currentUserId = currentUserId;
        this.documentId = documentId;
        this.accept = accept;
        timerName = "outbox " + key;
    }

    /// <summary>The stored-settings key in use.</summary>
    public string key { get; private set; }

    /// <summary>A write is in flight; no other is started until it completes.</summary>
    public bool occupied { get; private set; }

    /// <summary>
    /// While true nothing is sent: the owner still completes the newest records (a win's score
    /// grows through its end sequence), which stay stored and go up once it is false again.
    /// </summary>
    public bool held { get; set; }

    /// <summary>
    /// Changes the newest queued record that <paramref name="match"/> accepts and is not being
    /// written now, and stores the queue; false when there is none (the caller then adds one).
    /// </summary>
    public bool Update(Func<T, bool> match, Action<T> change)
    {
        EnsureLoaded();
        for (int i = entries.Count - 1; i >= (occupied ? 1 : 0); i--)
        {
            if (!match(entries[i].record)) continue;
            change(entries[i].record);
            Store();
            return true;
        }
        return false;
    }

    /// <summary>The cycle has begun: the queue is loaded and the retry tick runs.</summary>
    public bool cycling { get; private set; }

    /// <summary>The queue, oldest first.</summary>
    public IReadOnlyList<OutboxEntry<T>> Entries
    {
        get
        {
            EnsureLoaded();
            return entries;
        }
    }

    public int Count => Entries.Count;

    /// <summary>
    /// Removes the oldest record stored under another queue's <paramref name="storedKey"/> when
    /// <paramref name="isHead"/> accepts it: a write confirmed after the owner switched to another
    /// user's queue. True when a record was removed.
    /// </summary>
    public static bool RemoveStoredHead(string storedKey, Func<T, bool> isHead)
    {
        if (!Prefs.HasKey(storedKey)) return false;
        var other = new Outbox<T>(storedKey, (_, _, done) => done(false, null), () => null);
        if (other.Entries.Count == 0 || !isHead(other.entries[0].record)) return false;
        other.entries.RemoveAt(0);
        other.Store();
        return true;
    }

    /// <summary>
    /// Begins the cycle: loads the queue (storing an empty one when none is stored) and starts the
    /// retry tick, owned by <paramref name="owner"/>. A <paramref name="newKey"/> switches to another
    /// user's queue; the records of the previous key stay stored under it.
    /// </summary>
    public void Begin(Behaviour owner, string? newKey = null)
    {
        if (newKey is not null && newKey != key)
        {
            key = newKey;
            loaded = false;
            entries.Clear();
            // A write still in flight belongs to the previous queue; its record stays stored there.
            writeToken++;
            occupied = false;
        }
        EnsureLoaded();
        if (!Prefs.HasKey(key)) Store();
        var scheduler = owner.world.Scheduler;
        scheduler.CancelInvoke(owner, timerName);
        scheduler.Repeat(timerName, retry_period, retry_period, Process, owner);
        cycling = true;
        // What an earlier run left queued goes up at once: a short run drains it too.
        Process();
    }

    /// <summary>
    /// Appends a record made under <paramref name="userId"/>, stores and saves the queue at once and
    /// tries an upload once the queue is on disk. Safe before the cycle begins: the stored queue is loaded first, never replaced.
    /// </summary>
    public void Add(T record, string? userId)
    {
        ArgumentNullException.ThrowIfNull(record);
        EnsureLoaded();
        entries.Add(new OutboxEntry<T>(record, string.IsNullOrEmpty(userId) ? null : userId));
        Store();
        // Within a larger atomic change the upload waits for its save: the cloud never holds a record the disk does not.
        Prefs.WhenSaved(Process);
    }

    /// <summary>
    /// One upload step: writes the head unless a write is in flight, nobody is signed in or the queue
    /// is empty. A confirmed write runs the next step at once, so a backlog drains back to back; a
    /// completion that arrives inside the write call is handled in a loop, not by recursion.
    /// </summary>
    public void Process()
    {
        if (draining)
        {
            stepAgain = true;
            return;
        }
        draining = true;
        try
        {
            do
            {
                stepAgain = false;
                Step();
            }
            while (stepAgain);
        }
        finally
        {
            draining = false;
        }
        // The drain has stopped (queue empty, a write in flight or refused): its removals reach the disk in one save.
        if (!occupied && unsavedRemovals) SaveRemovals();
    }

    private void Step()
    {
        EnsureLoaded();
        if (occupied || held || entries.Count == 0) return;
        var current = currentUserId();
        if (string.IsNullOrEmpty(current)) return;

        // The cloud never gets a record the disk does not hold: while saves fail, the queue waits.
        if (Prefs.SaveFailing && !Prefs.EnsureSaved()) return;
        var head = entries[0];
        if (accept is not null && !accept(head.record))
        {
            entries.RemoveAt(0);
            Store();
            return;
        }
        // A record made while nobody was signed in belongs to this device's player, whoever that is now.
        Send(head.userId ?? current, head);
    }

    // Apart from Step so the completion's closure is made only when a record is really sent.
    private void Send(string uid, OutboxEntry<T> head)
    {
        occupied = true;
        int token = ++writeToken;
        try
        {
            send(uid, head.record, (ok, id) => Completed(token, head, ok, id));
        }
        catch (Exception e)
        {
            World.CurrentOrNull?.Log.Error($"outbox {key}: the upload could not be started; retried on the next tick: {e.Message}", e);
            if (token == writeToken) occupied = false;
        }
    }

    private void Completed(int token, OutboxEntry<T> written, bool ok, string? id)
    {
        if (token != writeToken || !occupied)
        {
            World.CurrentOrNull?.Log.Warning($"outbox {key}: a completion for a write no longer in flight was ignored");
            return;
        }
        occupied = false;
        if (!ok)
        {
            World.CurrentOrNull?.Log.Info($"outbox {key}: upload failed, {entries.Count} record(s) kept for the next tick");
            if (unsavedRemovals) SaveRemovals();
            return;
        }
        if (entries.Count == 0 || !ReferenceEquals(entries[0], written)) return;
        if (documentId is not null && LastSegment(id) != documentId(written.record))
        {
            World.CurrentOrNull?.Log.Warning($"outbox {key}: confirmed write '{id}' is not the oldest record's; record kept");
            return;
        }
        entries.RemoveAt(0);
        // The removal is stored at once but saved once the drain stops: a record that a kill puts
        // back is written again to the same document, so nothing is lost or doubled.
        Store(save: false);
        unsavedRemovals = true;
        Process();
    }

    private bool unsavedRemovals;

    private void SaveRemovals()
    {
        unsavedRemovals = false;
        Prefs.Save();
    }

    private static string? LastSegment(string? pathId)
    {
        if (pathId is null) return null;
        int i = pathId.LastIndexOf(';');
        return i < 0 ? pathId : pathId[(i + 1)..];
    }

    // ---- storage ----------------------------------------------------------------------------

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        entries.Clear();
        if (!Prefs.HasKey(key)) return;
        var text = Prefs.GetString(key);
        JArray array;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind };
            if (JToken.ReadFrom(reader) is not JArray a) throw new JsonReaderException("not a JSON list");
            array = a;
        }
        catch (JsonException e)
        {
            var aside = KeepAside(text);
            World.CurrentOrNull?.Log.Error($"outbox {key}: the stored queue cannot be read ({e.Message}); kept aside as '{aside}', starting empty");
            return;
        }

        var unreadable = new JArray();
        foreach (var item in array)
        {
            var entry = Read(item);
            if (entry is null) unreadable.Add(item);
            else entries.Add(entry);
        }
        if (unreadable.Count > 0)
        {
            var aside = KeepAside(unreadable.ToString(Formatting.None));
            World.CurrentOrNull?.Log.Error($"outbox {key}: {unreadable.Count} stored record(s) cannot be read; kept aside as '{aside}'");
            Store();
        }
    }

    private static OutboxEntry<T>? Read(JToken item)
    {
        if (item is not JObject o) return null;
        try
        {
            string? uid = o.Value<string?>(user_id_member);
            var copy = (JObject)o.DeepClone();
            copy.Remove(user_id_member);
            var record = copy.ToObject<T>(Json);
            return record is null ? null : new OutboxEntry<T>(record, string.IsNullOrEmpty(uid) ? null : uid);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException)
        {
            return null;
        }
    }

    private void Store(bool save = true)
    {
        var array = new JArray();
        foreach (var e in entries)
        {
            var o = JObject.FromObject(e.record, Json);
            o[user_id_member] = e.userId;
            array.Add(o);
        }
        using var sw = new StringWriter(CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(sw) { Formatting = Formatting.None })
            Json.Serialize(w, array);
        Prefs.SetString(key, sw.ToString());
        if (!save) return;
        unsavedRemovals = false;
        Prefs.Save();
    }

    /// <summary>Stores text under the first free key of the form key.unreadable, key.unreadable.2, …</summary>
    private string KeepAside(string text)
    {
        var aside = key + unreadable_suffix;
        for (int n = 2; Prefs.HasKey(aside); n++) aside = key + unreadable_suffix + "." + n.ToString(CultureInfo.InvariantCulture);
        Prefs.SetString(aside, text);
        Prefs.Save();
        return aside;
    }
}
