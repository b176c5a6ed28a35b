using Caprivolt.Engine;
using Caprivolt.Platform;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Game.Core;

/// <summary>
/// The game's one road to the cloud document database. Every request becomes a call of the
/// cloud plug-in with a path id and, where data travels, a typed text; the plug-in answers later,
/// on the main thread, by calling one of the public handlers below by name. One request per kind
/// and path is in flight at a time; a second one fails at once and is not sent. The same object
/// keeps the game's server clock.
/// </summary>
public sealed partial class Firestore : ReadyServiceManager<Firestore>
{
    /// <summary>The Java class of the phone plug-in; the desktop plug-in stands in for it.</summary>
    public const string plugin_class = "com.tarnwick.caprivolt.FirestoreAndroidPlugin";

    /// <summary>A request without an answer after this many seconds (real time) fails, so no wait hangs for ever.</summary>
    public const float request_timeout = 15f;

    /// <summary>How requests travel on this device.</summary>
    public enum Route
    {
        /// <summary>Through the plug-in (phones with the plug-in, and the desktop's local cloud).</summary>
        Plugin,
        /// <summary>Kept pending and never sent (a phone without the plug-in).</summary>
        PendingOnly,
        /// <summary>No cloud at all: reads and whole writes fail at once, the rest stay pending.</summary>
        None,
    }

    public IFirestorePlugin? androidFirestorePlugin;

    public Route route { get; private set; } = Route.None;

    public Dictionary<string, Action<bool, string?>> setDataCallbacksDictionary = new();
    public Dictionary<string, Action<bool, OrderedDictionary<string, object?>?>> getDataCallbacksDictionary = new();
    public Dictionary<string, Action<bool, OrderedDictionary<string, OrderedDictionary<string, object?>>?>> getCollectionCallbacksDictionary = new();
    public Dictionary<string, Action<bool, string?>> updateDataCallbacksDictionary = new();
    public Dictionary<string, Action<bool, string?>> addObjectsToArrayCallbacksDictionary = new();
    public Dictionary<string, Action<bool, string?>> removeObjectsToArrayCallbacksDictionary = new();
    public Dictionary<string, Action<bool, string?>> deleteDocumentCallbacksDictionary = new();
    public Dictionary<string, Action<bool, string?>> incrementValueCallbacksDictionary = new();
    public Dictionary<string, List<Action<bool, OrderedDictionary<string, object?>?>>> registerDocListenerCallbackDictionary = new();
    public Dictionary<string, List<Action<bool, List<DocumentListenerResult>>>> registerCollectionListenerCallbackDictionary = new();

    // When each pending request was sent (real time), by kind and path id.
    private readonly Dictionary<(string kind, string pathId), double> sentAt = new();

    private const string kind_set = "setData", kind_get = "getData", kind_collection = "getCollection", kind_update = "updateData",
        kind_array_add = "arrayAdd", kind_array_remove = "arrayRemove", kind_delete = "docDelete", kind_increment = "incrementValue";

    protected override void OnCreated() => CreateClock();

    protected override void Start()
    {
        setDataCallbacksDictionary = new();
        getDataCallbacksDictionary = new();
        getCollectionCallbacksDictionary = new();
        updateDataCallbacksDictionary = new();
        addObjectsToArrayCallbacksDictionary = new();
        removeObjectsToArrayCallbacksDictionary = new();
        deleteDocumentCallbacksDictionary = new();
        incrementValueCallbacksDictionary = new();
        registerDocListenerCallbackDictionary = new();
        registerCollectionListenerCallbackDictionary = new();
        writeBatchCallbacksDictionary = new();
        sentAt.Clear();

        if (Device.platform == DevicePlatform.IPhone)
        {
            route = Route.PendingOnly;
        }
        else
        {
            androidFirestorePlugin = world.Service<ICloudPluginSource>().CreateFirestorePlugin();
            route = androidFirestorePlugin is null ? Route.None : Route.Plugin;
            androidFirestorePlugin?.Call("start", new PluginActivity(world, gameObject.name));
        }
        MarkReady();
        StartClock();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!isDuplicate) androidFirestorePlugin?.Dispose();
    }

    protected override void Update()
    {
        UpdateClock();
        FailOverdueRequests();
    }

    private void Send(string method, params object?[] args)
    {
        if (route == Route.Plugin) androidFirestorePlugin!.Call(method, args);
    }

    // ---- pending tables -----------------------------------------------------------------------

    /// <summary>Stores the callback unless the path is pending for this kind; false means fail at once.</summary>
    private bool Begin<T>(Dictionary<string, T> table, string kind, string pathId, T callback)
    {
        if (table.ContainsKey(pathId)) return false;
        table[pathId] = callback;
        sentAt[(kind, pathId)] = world.Time.unscaledTime;
        return true;
    }

    /// <summary>Runs the stored callback, then removes the entry, so a request of the same kind made inside it fails at once.</summary>
    private bool Complete<T>(Dictionary<string, T> table, string kind, string pathId, Action<T> call)
    {
        if (!table.TryGetValue(pathId, out var cb)) return false;
        try { call(cb); }
        finally
        {
            if (table.TryGetValue(pathId, out var now) && ReferenceEquals(now, cb))
            {
                table.Remove(pathId);
                sentAt.Remove((kind, pathId));
            }
        }
        return true;
    }

    private void FailOverdueRequests()
    {
        if (sentAt.Count == 0) return;
        double now = world.Time.unscaledTime;
        List<(string kind, string pathId)>? overdue = null;
        foreach (var (key, at) in sentAt)
            if (now - at >= request_timeout) (overdue ??= new()).Add(key);
        if (overdue is null) return;
        foreach (var (kind, pathId) in overdue)
        {
            world.Log.Warning($"Firestore: {kind} on '{pathId}' got no answer in {request_timeout:0} s; it fails");
            switch (kind)
            {
                case kind_get: Complete(getDataCallbacksDictionary, kind, pathId, cb => cb(false, null)); break;
                case kind_collection: Complete(getCollectionCallbacksDictionary, kind, pathId, cb => cb(false, null)); break;
                case kind_batch: Complete(writeBatchCallbacksDictionary, kind, pathId, cb => cb(WriteBatchResult.Failed, pathId)); break;
                default: Complete(TableOf(kind), kind, pathId, cb => cb(false, pathId)); break;
            }
        }
    }

    private Dictionary<string, Action<bool, string?>> TableOf(string kind) => kind switch
    {
        kind_set => setDataCallbacksDictionary,
        kind_update => updateDataCallbacksDictionary,
        kind_array_add => addObjectsToArrayCallbacksDictionary,
        kind_array_remove => removeObjectsToArrayCallbacksDictionary,
        kind_delete => deleteDocumentCallbacksDictionary,
        _ => incrementValueCallbacksDictionary,
    };

    private bool CheckPath(string[] path, string what)
    {
        if (isSendablePath(path)) return true;
        world.Log.Error($"Firestore: {what} on [{string.Join(", ", path ?? Array.Empty<string>())}] refused: a path segment is empty or holds a separator");
        return false;
    }

    // ---- requests -----------------------------------------------------------------------------

    public void setData(IDictionary<string, object?> data, string collection, string document, Action<bool, string?> setDataCallback)
        => setData(data, new[] { collection, document }, setDataCallback);

    /// <summary>Sets the whole document to the map; the callback gets (ok, path id).</summary>
    public void setData(IDictionary<string, object?> data, string[] collectionsAndDocumentsPath, Action<bool, string?> setDataCallback)
    {
        var pathId = collectionPathToId(collectionsAndDocumentsPath);
        if (!CheckPath(collectionsAndDocumentsPath, kind_set)) { setDataCallback(false, pathId); return; }
        if (route == Route.None) { setDataCallback(false, collectionsAndDocumentsPath[^1]); return; }
        if (!Begin(setDataCallbacksDictionary, kind_set, pathId, setDataCallback)) { setDataCallback(false, pathId); return; }
        Send("setData", pathId, dictionaryToString(data));
    }

    public void getData(string collection, string document, Action<bool, OrderedDictionary<string, object?>?> callback)
        => getData(new[] { collection, document }, callback);

    /// <summary>Reads one document: (true, map), (true, nothing) when missing or empty, (false, nothing) on failure.</summary>
    public void getData(string[] collectionsAndDocumentsPath, Action<bool, OrderedDictionary<string, object?>?> callback)
    {
        var pathId = collectionPathToId(collectionsAndDocumentsPath);
        if (!CheckPath(collectionsAndDocumentsPath, kind_get) || route == Route.None) { callback(false, null); return; }
        if (!Begin(getDataCallbacksDictionary, kind_get, pathId, callback)) { callback(false, null); return; }
        Send("getData", pathId);
    }

    public void getCollection(string collection, Action<bool, OrderedDictionary<string, OrderedDictionary<string, object?>>?> callback)
        => getCollection(new[] { collection }, 0, null, null, callback);

    public void getCollection(string[] collectionPath, Action<bool, OrderedDictionary<string, OrderedDictionary<string, object?>>?> callback)
        => getCollection(collectionPath, 0, null, null, callback);

    public void getCollection(string collection, long limit, List<Condition>? conditions, List<Sort>? sorts,
        Action<bool, OrderedDictionary<string, OrderedDictionary<string, object?>>?> callback)
        => getCollection(new[] { collection }, limit, conditions, sorts, callback);

    /// <summary>Reads a collection's documents (limit 0: all) as a map from document id to fields, in the answer's order.</summary>
    public void getCollection(string[] collectionPath, long limit, List<Condition>? conditions, List<Sort>? sorts,
        Action<bool, OrderedDictionary<string, OrderedDictionary<string, object?>>?> callback)
    {
        var pathId = collectionPathToId(collectionPath);
        if (!CheckPath(collectionPath, kind_collection) || route == Route.None) { callback(false, null); return; }
        if (!Begin(getCollectionCallbacksDictionary, kind_collection, pathId, callback)) { callback(false, null); return; }
        Send("getCollection", pathId, limit, conditionArrayToString(conditions), sortArrayToString(sorts));
    }

    public void updateData(IDictionary<string, object?> dataToUpdate, string collection, string document, Action<bool, string?> updateCallback)
        => updateData(dataToUpdate, new[] { collection, document }, updateCallback);

    /// <summary>Writes only the given fields of an existing document; the callback gets (ok, path id).</summary>
    public void updateData(IDictionary<string, object?> dataToUpdate, string[] collectionsAndDocumentsPath, Action<bool, string?> updateCallback)
    {
        var pathId = collectionPathToId(collectionsAndDocumentsPath);
        if (!CheckPath(collectionsAndDocumentsPath, kind_update)) { updateCallback(false, pathId); return; }
        if (route == Route.None) { updateCallback(false, null); return; }
        if (!Begin(updateDataCallbacksDictionary, kind_update, pathId, updateCallback)) { updateCallback(false, pathId); return; }
        Send("updateData", pathId, dictionaryToString(dataToUpdate));
    }

    public void incrementValue(string collection, string document, string paramName, long value, Action<bool, string?> callback)
        => SendIncrement(new[] { collection, document }, paramName, value, callback);

    public void incrementValue(string collection, string document, string paramName, double value, Action<bool, string?> callback)
        => SendIncrement(new[] { collection, document }, paramName, value, callback);

    public void incrementValue(string[] collectionsAndDocumentsPath, string paramName, long value, Action<bool, string?> callback)
        => SendIncrement(collectionsAndDocumentsPath, paramName, value, callback);

    public void incrementValue(string[] collectionsAndDocumentsPath, string paramName, double value, Action<bool, string?> callback)
        => SendIncrement(collectionsAndDocumentsPath, paramName, value, callback);

    /// <summary>Adds the amount to a numeric field without a read by the game; the callback gets (ok, path id).</summary>
    private void SendIncrement(string[] path, string paramName, object value, Action<bool, string?> callback)
    {
        var pathId = collectionPathToId(path);
        if (!CheckPath(path, kind_increment)) { callback(false, pathId); return; }
        if (!Begin(incrementValueCallbacksDictionary, kind_increment, pathId, callback)) { callback(false, pathId); return; }
        Send("incrementValue", pathId, paramName, value);
    }

    /// <summary>Adds the values that the array field lacks; the callback gets (ok, path id).</summary>
    public void addObjectsToArray(string[] collectionsAndDocumentsPath, string arrayName, System.Collections.IList objects, Action<bool, string?> addObjectToArrayCallback)
    {
        var pathId = collectionPathToId(collectionsAndDocumentsPath);
        if (!CheckPath(collectionsAndDocumentsPath, kind_array_add)) { addObjectToArrayCallback(false, pathId); return; }
        if (!Begin(addObjectsToArrayCallbacksDictionary, kind_array_add, pathId, addObjectToArrayCallback)) { addObjectToArrayCallback(false, pathId); return; }
        Send("arrayAdd", pathId, arrayName, arrayObjectsToString(objects));
    }

    /// <summary>Removes every element equal to one of the values; the callback gets (ok, path id).</summary>
    public void removeObjectsToArray(string[] collectionsAndDocumentsPath, string arrayName, System.Collections.IList objects, Action<bool, string?> removeObjectsToArrayCallback)
    {
        var pathId = collectionPathToId(collectionsAndDocumentsPath);
        if (!CheckPath(collectionsAndDocumentsPath, kind_array_remove)) { removeObjectsToArrayCallback(false, pathId); return; }
        if (!Begin(removeObjectsToArrayCallbacksDictionary, kind_array_remove, pathId, removeObjectsToArrayCallback)) { removeObjectsToArrayCallback(false, pathId); return; }
        Send("arrayRemove", pathId, arrayName, arrayObjectsToString(objects));
    }

    /// <summary>Deletes the document (not the documents below it); the callback gets (ok, path id).</summary>
    public void deleteDocument(string[] collectionsAndDocumentsPath, Action<bool, string?> deleteDocumentCallback)
    {
        var pathId = collectionPathToId(collectionsAndDocumentsPath);
        if (!CheckPath(collectionsAndDocumentsPath, kind_delete)) { deleteDocumentCallback(false, pathId); return; }
        if (!Begin(deleteDocumentCallbacksDictionary, kind_delete, pathId, deleteDocumentCallback)) { deleteDocumentCallback(false, pathId); return; }
        Send("docDelete", pathId);
    }

    // ---- listeners ----------------------------------------------------------------------------

    public void registerDocumentListener(string collection, string document, Action<bool, OrderedDictionary<string, object?>?> callback)
        => registerDocumentListener(new[] { collection, document }, callback);

    /// <summary>Adds a subscriber to a document's pushes; the plug-in is asked at every registration.</summary>
    public void registerDocumentListener(string[] docPath, Action<bool, OrderedDictionary<string, object?>?> callback)
    {
        if (!CheckPath(docPath, "addDocumentListener")) return;
        var pathId = collectionPathToId(docPath);
        if (!registerDocListenerCallbackDictionary.TryGetValue(pathId, out var list))
            registerDocListenerCallbackDictionary[pathId] = list = new();
        list.Add(callback);
        Send("addDocumentListener", pathId);
    }

    public void registerCollectionListener(string collection, Action<bool, List<DocumentListenerResult>> callback)
        => registerCollectionListener(new[] { collection }, callback);

    /// <summary>Adds a subscriber to a collection's change batches (the flag: the batch is this device's own writes).</summary>
    public void registerCollectionListener(string[] collectionPath, Action<bool, List<DocumentListenerResult>> callback)
    {
        if (!CheckPath(collectionPath, "addCollectionListener")) return;
        var pathId = collectionPathToId(collectionPath);
        if (!registerCollectionListenerCallbackDictionary.TryGetValue(pathId, out var list))
            registerCollectionListenerCallbackDictionary[pathId] = list = new();
        list.Add(callback);
        Send("addCollectionListener", pathId);
    }

    // Removal takes the same path forms as registration, so it always names the registered path.

    public void unregisterDocumentListener(string collection, string document) => unregisterDocumentListener(new[] { collection, document });

    /// <summary>Stops the document's pushes and drops all its subscribers.</summary>
    public void unregisterDocumentListener(string[] docPath)
    {
        var pathId = collectionPathToId(docPath);
        if (registerDocListenerCallbackDictionary.Remove(pathId)) Send("removeDocumentListener", pathId);
    }

    public void unregisterCollectionListener(string collection) => unregisterCollectionListener(new[] { collection });

    /// <summary>Stops the collection's pushes and drops all its subscribers.</summary>
    public void unregisterCollectionListener(string[] colPath)
    {
        var pathId = collectionPathToId(colPath);
        if (registerCollectionListenerCallbackDictionary.Remove(pathId)) Send("removeCollectionListener", pathId);
    }

    // ---- answers (called by name from the plug-in, on the main thread) -------------------------

    private static string[]? Parts(string? message, bool emptyIgnored = true)
    {
        if (message is null || (emptyIgnored && message.Length == 0)) return null;
        return message.Split('|');
    }

    public void setDataCallback(string? message) => WriteAnswer(setDataCallbacksDictionary, kind_set, message);

    public void updateDataCallback(string? message) => WriteAnswer(updateDataCallbacksDictionary, kind_update, message);

    // "true"/"false" in any letter case; another word counts as a failure rather than breaking the handler.
    private void WriteAnswer(Dictionary<string, Action<bool, string?>> table, string kind, string? message)
    {
        var p = Parts(message, emptyIgnored: false);
        if (p is null || p.Length < 2) return;
        bool ok = bool.TryParse(p[0], out var b) && b;
        Complete(table, kind, p[1], cb => cb(ok, p[1]));
    }

    public void incrementValueCallback(string? message) => ExactAnswer(incrementValueCallbacksDictionary, kind_increment, message);

    public void docDeleteCallback(string? message) => ExactAnswer(deleteDocumentCallbacksDictionary, kind_delete, message);

    public void arrayAddCallback(string? message) => ExactAnswer(addObjectsToArrayCallbacksDictionary, kind_array_add, message);

    public void arrayRemoveCallback(string? message) => ExactAnswer(removeObjectsToArrayCallbacksDictionary, kind_array_remove, message);

    private void ExactAnswer(Dictionary<string, Action<bool, string?>> table, string kind, string? message)
    {
        var p = Parts(message);
        if (p is null || p.Length != 2) return;
        Complete(table, kind, p[1], cb => cb(p[0] == string_true, p[1]));
    }

    public void getDataCallback(string? message)
    {
        var p = Parts(message);
        if (p is null || p.Length != 3) return;
        Complete(getDataCallbacksDictionary, kind_get, p[1], cb =>
        {
            if (p[0] != string_true) cb(false, null);
            else cb(true, p[2].Length == 0 ? null : string2Dictionary(p[2]));
        });
    }

    public void getCollectionCallback(string? message)
    {
        var p = Parts(message);
        if (p is null || p.Length != 3) return;
        Complete(getCollectionCallbacksDictionary, kind_collection, p[1], cb =>
        {
            if (p[0] != string_true) { cb(false, null); return; }
            var docs = new OrderedDictionary<string, OrderedDictionary<string, object?>>(StringComparer.Ordinal);
            if (p[2].Length > 0)
            {
                var pieces = p[2].Split('#');
                for (int i = 0; i + 1 < pieces.Length; i += 2) docs[pieces[i]] = string2Dictionary(pieces[i + 1]);
            }
            cb(true, docs);
        });
    }

    public void registerDocumentListenerCallback(string? message)
    {
        var p = Parts(message);
        if (p is null || p.Length != 3) return;
        if (!registerDocListenerCallbackDictionary.TryGetValue(p[1], out var subscribers)) return;
        bool ok = p[0] == string_true;
        foreach (var s in subscribers.ToArray())
        {
            // Each subscriber gets its own map: one that changes it must not change what the next one sees.
            s(ok, p[2].Length == 0 ? null : string2Dictionary(p[2]));
        }
    }

    public void registerCollectionListenerCallback(string? message)
    {
        var p = Parts(message);
        if (p is null || p.Length != 3) return;
        if (!registerCollectionListenerCallbackDictionary.TryGetValue(p[1], out var subscribers)) return;
        bool ok = p[0] == string_true;
        var pieces = p[2].Split('#');
        foreach (var s in subscribers.ToArray())
        {
            var results = new List<DocumentListenerResult>();
            for (int i = 0; i + 2 < pieces.Length; i += 3)
            {
                if (pieces[i + 2].Length == 0) continue;
                if (!int.TryParse(pieces[i + 1], System.Globalization.NumberStyles.AllowLeadingSign, nif, out var index)) continue;
                results.Add(new DocumentListenerResult { id = pieces[i], newIndex = index, data = string2Dictionary(pieces[i + 2]) });
            }
            s(ok, results);
        }
    }
}
