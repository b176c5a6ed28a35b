using System.Collections;
using System.Text;

namespace Caprivolt.Game.Core;

/// <summary>
/// Batches of writes that the cloud makes whole or not at all. Each write may carry a condition on
/// its document (it exists, it is missing, named fields still hold the values read), so a
/// read-change-write of a shared document cannot overwrite what another device wrote in between:
/// the batch answers "conflict" instead and the caller reads again.
/// </summary>
public sealed partial class Firestore
{
    /// <summary>How a batch ended.</summary>
    public enum WriteBatchResult
    {
        /// <summary>Every write was made.</summary>
        Ok,
        /// <summary>A condition did not hold; nothing was written.</summary>
        Conflict,
        /// <summary>The batch could not be sent or made; nothing was written.</summary>
        Failed,
    }

    /// <summary>What must hold of a document for its write in a batch to go ahead.</summary>
    public sealed class Precondition
    {
        private Precondition(string kind, IDictionary<string, object?>? fields)
        {
            this.kind = kind;
            this.fields = fields;
        }

        internal readonly string kind;
        internal readonly IDictionary<string, object?>? fields;

        public static readonly Precondition Exists = new("exists", null);

        public static readonly Precondition Missing = new("missing", null);

        /// <summary>
        /// The document exists and each named field still holds the given value. A null value, an
        /// empty text and an empty list all mean "no value": a missing field matches them.
        /// </summary>
        public static Precondition FieldsEqual(IDictionary<string, object?> values) => new("equal", values);
    }

    /// <summary>The writes of one batch, made in order; each sees the ones before it.</summary>
    public sealed class WriteBatch
    {
        internal readonly List<(string kind, string[] path, string field, string data, Precondition? when)> operations = new();

        public int Count => operations.Count;

        private WriteBatch Add(string kind, string[] path, string field, string data, Precondition? when)
        {
            operations.Add((kind, path, field, data, when));
            return this;
        }

        /// <summary>Sets the whole document.</summary>
        public WriteBatch Set(string[] path, IDictionary<string, object?> data, Precondition? when = null)
            => Add("set", path, "", dictionaryToString(data), when);

        /// <summary>Sets the whole document only while it is missing; an existing one makes the batch conflict.</summary>
        public WriteBatch Create(string[] path, IDictionary<string, object?> data, Precondition? when = null)
            => Add("create", path, "", dictionaryToString(data), when);

        /// <summary>Writes the given fields of an existing document; a missing one makes the batch conflict.</summary>
        public WriteBatch Update(string[] path, IDictionary<string, object?> data, Precondition? when = null)
            => Add("update", path, "", dictionaryToString(data), when);

        public WriteBatch Increment(string[] path, string field, long amount, Precondition? when = null)
            => Add("increment", path, field, arrayObjectsToString(new object[] { amount }), when);

        /// <summary>Adds the values the array field lacks (a missing document is made).</summary>
        public WriteBatch ArrayAdd(string[] path, string field, IList values, Precondition? when = null)
            => Add("arrayAdd", path, field, arrayObjectsToString(values), when);

        /// <summary>Removes every element equal to one of the values.</summary>
        public WriteBatch ArrayRemove(string[] path, string field, IList values, Precondition? when = null)
            => Add("arrayRemove", path, field, arrayObjectsToString(values), when);

        /// <summary>Deletes the document (not the documents below it); a missing one is no fault.</summary>
        public WriteBatch Delete(string[] path, Precondition? when = null)
            => Add("delete", path, "", "", when);
    }

    private const string kind_batch = "writeBatch";

    public Dictionary<string, Action<WriteBatchResult, string?>> writeBatchCallbacksDictionary = new();

    /// <summary>
    /// Sends the batch; the callback gets its result and the batch's path id, which is the path id
    /// of its first write (the pending rule applies to it as to the other kinds).
    /// </summary>
    public void writeBatch(WriteBatch batch, Action<WriteBatchResult, string?> callback)
    {
        if (batch.Count == 0)
        {
            world.Log.Warning("Firestore: an empty batch is not sent");
            callback(WriteBatchResult.Failed, null);
            return;
        }
        foreach (var op in batch.operations)
        {
            if (!CheckPath(op.path, kind_batch) || (op.field.Length > 0 && !IsSendableName(op.field)))
            {
                callback(WriteBatchResult.Failed, collectionPathToId(op.path));
                return;
            }
        }
        var pathId = collectionPathToId(batch.operations[0].path);
        if (route == Route.None) { callback(WriteBatchResult.Failed, pathId); return; }
        if (!Begin(writeBatchCallbacksDictionary, kind_batch, pathId, callback)) { callback(WriteBatchResult.Failed, pathId); return; }
        Send("writeBatch", pathId, batchToString(batch));
    }

    /// <summary>The batch answer: "true", "conflict" or "false", then "|" and the batch's path id.</summary>
    public void writeBatchCallback(string? message)
    {
        var p = Parts(message);
        if (p is null || p.Length != 2) return;
        var result = p[0] switch
        {
            string_true => WriteBatchResult.Ok,
            "conflict" => WriteBatchResult.Conflict,
            _ => WriteBatchResult.Failed,
        };
        Complete(writeBatchCallbacksDictionary, kind_batch, p[1], cb => cb(result, p[1]));
    }

    /// <summary>
    /// Per write its kind, path id, field name, data, condition and condition data joined by "|",
    /// the writes joined by "#". Texts inside travel by the wire's text codec, so neither separator
    /// appears in a piece.
    /// </summary>
    public static string batchToString(WriteBatch batch)
    {
        var sb = new StringBuilder();
        foreach (var (kind, path, field, data, when) in batch.operations)
        {
            if (sb.Length > 0) sb.Append('#');
            sb.Append(kind).Append('|').Append(collectionPathToId(path)).Append('|').Append(field).Append('|').Append(data).Append('|');
            if (when is null)
            {
                sb.Append('|');
                continue;
            }
            sb.Append(when.kind).Append('|');
            if (when.fields is not null)
            {
                // A null travels as an empty text, which the cloud takes as "no value".
                var expected = when.fields.Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value ?? string_empty));
                sb.Append(dictionaryToString(expected));
            }
        }
        return sb.ToString();
    }
}
