/*
 * Runs a cloud round trip as a chain of callbacks rather than a loop. Save counts from 1 to 5 and
 * then hands over to Get, which does the same and hands over to Collection, whose end calls
 * returnAction. Each request's answer lands in Saved, Got or GotCollection, which reports it and
 * queues the following step through Next. Save also records the drawn paths in the route fields
 * that the two reading stages use, so the stages can't be reordered.
 */
using Caprivolt.Game.Core;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// Writes five test documents of different shapes, reads each back, then reads the collection
/// of each; one operation at a time, every step reported as a line. A failed step goes on.
/// </summary>
public sealed class FirestoreTest : BaseBehaviour, ISelfTest
{
    public const string collection = "test_collection";

    public Action<string>? textQueueAction;
    public Action? returnAction;

    public string[]? doc1Route, doc2Route, doc3Route, doc4Route, doc5Route;
    public string[]? col1Route, col2Route, col3Route, col4Route, col5Route;

    public void startTest(Action returnAction, Action<string> textQueueAction)
    {
        this.returnAction = returnAction;
        this.textQueueAction = textQueueAction;
        Say("Starting Firestore Test\n");
        // The check comes before the first write, and a refusal still calls returnAction, so
        // whoever waits for this test carries on.
        if (SharedCloud() is { } source)
        {
            // Its documents are never deleted: a cloud shared with other games is left alone.
            world.Log.Warning($"Firestore test refused: the cloud '{source}' is not this data folder's own; nothing written");
            Say("Firestore test refused: the cloud " + source + " is not this data folder's own; nothing is written to it\n");
            returnAction();
            return;
        }
        Save(1);
    }

    /// <summary>The cloud file when it is not the data folder's own (one another game may share), else null.</summary>
    private static string? SharedCloud()
    {
        // No source, or one that is not a rooted path, counts as not shared and lets the test run.
        // Both paths are made absolute before the comparison, so a detour such as
        // "a/../cloud.sqlite" still matches. The comparison is case-sensitive: a path that differs
        // only in case is treated as shared and refused.
        var source = Firestore.instance?.androidFirestorePlugin?.DatabaseSource;
        if (source is null || !Path.IsPathRooted(source)) return null;
        var own = Path.Combine(Engine.Resources.DataFolder, "cloud.sqlite");
        return string.Equals(Path.GetFullPath(source), Path.GetFullPath(own), StringComparison.Ordinal) ? null : source;
    }

    /// <summary>
    /// Drops the last segment, since a document path is its collection's path plus an id: four
    /// segments give the three of the nested collection, two give one. An empty path would throw.
    /// </summary>
    public static string[] getColPath(string[] docPath) => docPath[..^1];

    // The wrapper refuses a request of a kind on a path while it is still answering one of the
    // same kind and path, so each step starts on the frame after the previous answer.
    private void Next(Action step) => StartCoroutine(AfterFrame(step));

    private static System.Collections.IEnumerator AfterFrame(Action step)
    {
        yield return null;
        step();
    }

    private void Say(string text) => textQueueAction?.Invoke(text);

    /// <summary>
    /// Draws 0 to 999, so an id can come up again within a run or in a later one; the names are not
    /// unique.
    /// </summary>
    private int R() => world.Random.Range(0, 1000);

    // The device clock's reading, without a zone mark.
    private DateTime LocalNow() => DateTime.SpecifyKind(GameClock.For(world).DeviceLocalNow, DateTimeKind.Unspecified);

    /// <summary>
    /// Dropping the kind leaves a bare reading: nothing in the value itself tells it from one made
    /// by LocalNow.
    /// </summary>
    private DateTime UtcNow() => DateTime.SpecifyKind(GameClock.For(world).DeviceUtcNow, DateTimeKind.Unspecified);

    /// <summary>
    /// Every call draws new ids, so a second call for the same k gives another path. Save therefore
    /// calls it once per document and keeps the path for the reads. Between them the five shapes
    /// cover text, whole numbers, booleans, times and a list of each.
    /// </summary>
    private (string[] path, Dictionary<string, object?> fields) Document(int k)
    {
        switch (k)
        {
            case 1:
                return ([collection, "test_document_" + R()], new()
                {
                    ["item1"] = "Item 1", ["item2"] = 2L, ["item3"] = LocalNow(),
                });
            // The one nested document: a collection inside a document, so its collection path has
            // three segments where the others have one.
            case 2:
                return ([collection, "test_document_" + R(), "test_collection_" + R(), "test_document_" + R()], new()
                {
                    ["item1"] = true, ["item2"] = false, ["item3"] = "item",
                    ["item4"] = new List<string> { "list_1", "list_2", "list_3" },
                });
            case 3:
                return ([collection, "test_document_" + R()], new()
                {
                    ["item1"] = LocalNow(), ["item2"] = LocalNow(), ["item3"] = 2L, ["item4"] = "item 4",
                    ["item5"] = new List<long> { 3333, 4444, 5555, 123456789 },
                });
            case 4:
                return ([collection, "test_document_" + R()], new()
                {
                    ["item1"] = UtcNow(), ["item2"] = 55L,
                    ["item3"] = Enumerable.Range(0, 5).Select(_ => LocalNow()).ToList(),
                });
            default:
                return ([collection, "test_document_" + R()], new()
                {
                    ["item1"] = true, ["item2"] = 12345L, ["item3"] = "item 3",
                    ["item4"] = new List<bool> { true, false, true, true, false },
                });
        }
    }

    /// <summary>
    /// Keeps the document path and its collection path together. The switch here and those in
    /// DocRoute and ColRoute must map k to the same fields; anything outside 1 to 4 falls to the
    /// fifth.
    /// </summary>
    private void SetRoute(int k, string[] doc)
    {
        var col = getColPath(doc);
        switch (k)
        {
            case 1: (doc1Route, col1Route) = (doc, col); break;
            case 2: (doc2Route, col2Route) = (doc, col); break;
            case 3: (doc3Route, col3Route) = (doc, col); break;
            case 4: (doc4Route, col4Route) = (doc, col); break;
            default: (doc5Route, col5Route) = (doc, col); break;
        }
    }

    /// <summary>
    /// The null-forgiving mark holds because Save sets the route for each k from 1 to 5 before the
    /// reading stage starts.
    /// </summary>
    private string[] DocRoute(int k) => (k switch { 1 => doc1Route, 2 => doc2Route, 3 => doc3Route, 4 => doc4Route, _ => doc5Route })!;

    private string[] ColRoute(int k) => (k switch { 1 => col1Route, 2 => col2Route, 3 => col3Route, 4 => col4Route, _ => col5Route })!;

    private void Save(int k)
    {
        if (k > 5)
        {
            Get(1);
            return;
        }
        Say($"save {k} start\n");
        var (path, fields) = Document(k);
        // Stored before the request is sent, so a save that fails still leaves a path for Get and
        // Collection to ask for.
        SetRoute(k, path);
        var fs = Firestore.instance;
        // Without the wrapper the step is reported as an error and the chain moves on, so the test
        // still reaches its end and calls returnAction.
        if (fs is null)
        {
            Saved(k, false);
            return;
        }
        fs.setData(fields, path, (ok, _) => Saved(k, ok));
    }

    /// <summary>
    /// Goes on whatever the result. The chain advances only from here, so it relies on one answer
    /// per request: none would stop it, and two would start a second chain alongside the first.
    /// </summary>
    private void Saved(int k, bool ok)
    {
        Say(ok ? $"save {k} ok\n" : $"save {k} error\n");
        Next(() => Save(k + 1));
    }

    private void Get(int k)
    {
        if (k > 5)
        {
            Collection(1);
            return;
        }
        Say($"Obtaining Document {k}\n");
        var fs = Firestore.instance;
        if (fs is null)
        {
            Got(k, false);
            return;
        }
        // Only the success flag is used; the fields that come back are not compared with those
        // written.
        fs.getData(DocRoute(k), (ok, _) => Got(k, ok));
    }

    private void Got(int k, bool ok)
    {
        Say(ok ? $"get document {k} ok\n" : $"get document {k} error\n");
        Next(() => Get(k + 1));
    }

    /// <summary>
    /// Routes 1, 3, 4 and 5 are all the top collection, so it is read four times, and k = 2 reads
    /// the nested one.
    /// </summary>
    private void Collection(int k)
    {
        if (k > 5)
        {
            Say("Firestore Test Finished :)\n");
            returnAction?.Invoke();
            return;
        }
        Say($"Obtaining Collection {k}\n");
        var fs = Firestore.instance;
        if (fs is null)
        {
            GotCollection(k, false, 0);
            return;
        }
        // A missing list counts as 0. Since documents are never deleted, the count for the top
        // collection also takes in those of earlier runs.
        fs.getCollection(ColRoute(k), (ok, docs) => GotCollection(k, ok, docs?.Count ?? 0));
    }

    private void GotCollection(int k, bool ok, int count)
    {
        Say(ok ? $"get collection {k} ok {count}\n" : $"get collection {k} error\n");
        Next(() => Collection(k + 1));
    }
}
