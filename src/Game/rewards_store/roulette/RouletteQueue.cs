using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The per-user upload queue of one roulette: records are stored under prefix + user id at once
/// (a restart loses none), one write is in flight at a time, retried on the outbox's 10 s tick. A
/// prize drawn before anyone signed in is kept under the bare prefix and moved to the first user's
/// queue that begins, with that user's id put in its record id.
/// </summary>
internal sealed class RouletteQueue<T> where T : class
{
    private readonly string prefix;
    private readonly string[] collectionPath;
    private readonly Func<T, string?> idOf;
    private readonly Action<T, string> setId;
    private readonly Func<T, IDictionary<string, object?>> toMap;
    private Outbox<T>? outbox;

    /// <param name="prefix">Stored-key prefix, "key_unsaved_…_".</param>
    /// <param name="collection">First and third path segments: collection and sub-collection.</param>
    public RouletteQueue(string prefix, (string collection, string sub) collection, Func<T, string?> idOf, Action<T, string> setId, Func<T, IDictionary<string, object?>> toMap)
    {
        this.toMap = toMap;
        this.prefix = prefix;
        collectionPath = [collection.collection, collection.sub];
        this.idOf = idOf;
        this.setId = setId;
    }

    /// <summary>The queue in use, null until the first cycle with a user id.</summary>
    public Outbox<T>? current => outbox;

    /// <summary>Stored-settings key of the records drawn while nobody was signed in.</summary>
    public string orphanKey => prefix;

    private static string? UserId() => LoginManager.instance?.getUserId();

    /// <summary>Loads the signed-in user's queue (replacing the one in memory) and restarts the tick.</summary>
    public void Begin(Behaviour owner)
    {
        var uid = UserId();
        if (string.IsNullOrEmpty(uid)) return;
        var key = prefix + uid;
        if (outbox is null) outbox = new Outbox<T>(key, Send, UserId, r => idOf(r) ?? "");
        outbox.Begin(owner, key);
        AdoptOrphans(uid);
    }

    /// <summary>Queues a record (stored at once) and tries an upload.</summary>
    public void Add(T record)
    {
        var uid = UserId();
        if (outbox is not null && !string.IsNullOrEmpty(uid) && outbox.key == prefix + uid)
        {
            outbox.Add(record, uid);
            return;
        }
        // No cycle for this user yet: the record waits in its stored queue, which the cycle loads.
        // With nobody signed in it waits under the bare prefix and is reported once a user exists.
        Stored(string.IsNullOrEmpty(uid) ? orphanKey : prefix + uid).Add(record, string.IsNullOrEmpty(uid) ? null : uid);
    }

    /// <summary>A stored queue that only stores: it has no user, so it never sends.</summary>
    private static Outbox<T> Stored(string key) => new(key, (_, _, done) => done(false, null), () => null);

    // Records already drawn go up whatever the day's offers are: the switch only stops new draws.
    public void Process() => outbox?.Process();

    private void AdoptOrphans(string uid)
    {
        if (!Prefs.HasKey(orphanKey) || outbox is null) return;
        var orphans = Stored(orphanKey);
        var records = orphans.Entries.Select(e => e.record).ToList();
        using (Prefs.Atomic())
        {
            foreach (var r in records)
            {
                setId(r, uid + (idOf(r) ?? ""));
                outbox.Add(r, uid);
            }
            Prefs.DeleteKey(orphanKey);
        }
    }

    private void Send(string userId, T record, Action<bool, string?> done)
    {
        var fs = Firestore.instance;
        var id = idOf(record);
        if (fs is null || string.IsNullOrEmpty(id))
        {
            done(false, null);
            return;
        }
        var sentKey = prefix + userId;
        fs.setData(toMap(record), [collectionPath[0], userId, collectionPath[1], id], (ok, pathId) =>
        {
            // The user changed while the write was in flight: the record is the previous user's.
            if (ok && outbox is not null && outbox.key != sentKey)
            {
                var doc = RouletteRecords.DocumentId(pathId);
                Outbox<T>.RemoveStoredHead(sentKey, r => idOf(r) == doc);
            }
            done(ok, pathId);
        });
    }
}
