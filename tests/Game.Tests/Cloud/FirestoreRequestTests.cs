/*
 * Pins down how Firestore tracks requests between sending them and answering their callbacks. A
 * request is entered in a dictionary for its kind, keyed by its path joined with semicolons, and
 * the entry goes when an answer or the time-out arrives. Tests let the rig's plug-in answer on a
 * step, or silence it with NeverAnswer and pass answer text straight to the callback methods.
 * Refusals come back during the call itself, which is why many assertions stand before the first
 * step.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Cloud;

/// <summary>The wrapper's pending rule, answer shapes, listeners and request time-outs.</summary>
public class FirestoreRequestTests
{
    private static readonly string[] Level7 = { "completed_levels", "u1", "level", "7" };
    /// <summary>
    /// The form in which Level7 appears in plug-in calls and callbacks: its four segments joined
    /// with semicolons.
    /// </summary>
    private const string Level7Id = "completed_levels;u1;level;7";
    private static readonly Dictionary<string, object?> Data = new() { ["level"] = 7 };

    [Fact]
    public void A_second_request_of_a_kind_on_a_pending_path_fails_at_once_and_sends_nothing()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        var results = new List<string>();

        fs.setData(Data, Level7, (ok, id) => results.Add($"first {ok} {id}"));
        fs.setData(Data, Level7, (ok, id) => results.Add($"second {ok} {id}"));
        // Another kind on the same path, and a read of the same collection, are not blocked.
        fs.getData(Level7, (ok, _) => results.Add($"read {ok}"));

        // Checked before any step: only the refusal has been reported, while the first write and
        // the read still wait for the plug-in.
        Assert.Equal(new[] { $"second False {Level7Id}" }, results);
        Assert.Single(rig.Plugin.CallsOf("setData"));

        rig.Step();
        Assert.Equal(new[] { $"second False {Level7Id}", $"first True {Level7Id}", "read True" }, results);
        // An answered request must leave no entry behind, or its path would stay blocked.
        Assert.Empty(fs.setDataCallbacksDictionary);
    }

    [Fact]
    public void Two_queries_of_one_collection_block_each_other_whatever_their_filters()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        var results = new List<string>();
        var high = new List<Firestore.Condition> { new("stars", 3, Firestore.Condition.ConditionType.equal) };
        fs.getCollection("teams", 50, null, null, (ok, docs) => results.Add($"all {ok} {docs?.Count}"));
        // The key is the collection name alone, so this filtered query collides with the
        // unfiltered one although it asks for something else.
        fs.getCollection("teams", 50, high, null, (ok, docs) => results.Add($"high {ok} {docs is null}"));
        rig.Step();
        // A refused query passes null, whereas a query that finds nothing passes an empty list
        // with a count of 0.
        Assert.Equal(new[] { "high False True", "all True 0" }, results);
    }

    [Fact]
    public void The_callback_runs_before_its_entry_goes_so_the_same_request_from_inside_it_fails()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        var results = new List<string>();
        fs.setData(Data, Level7, (ok, _) =>
        {
            results.Add($"first {ok}");
            // The outer request's entry is removed only after its callback returns, so this call
            // still finds the path pending. Code that wants to repeat a request has to do so after
            // the callback has ended.
            fs.setData(Data, Level7, (ok2, _) => results.Add($"again {ok2}"));
        });
        rig.Step();
        Assert.Equal(new[] { "first True", "again False" }, results);
        Assert.Empty(fs.setDataCallbacksDictionary);
    }

    [Fact]
    public void Answers_of_the_wrong_shape_are_ignored_and_the_request_stays_pending()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        // Keeps the plug-in silent, so the answers fed in by hand below are the only ones.
        rig.Plugin.Options.NeverAnswer = true;
        var results = new List<string>();
        fs.getData("players", "u1", (ok, map) => results.Add($"get {ok} {map is null}"));
        fs.getCollection("teams", (ok, docs) => results.Add($"collection {ok} {docs?.Count}"));
        fs.incrementValue("teams", "t1", "weekly_helps", 1, (ok, id) => results.Add($"increment {ok} {id}"));
        fs.setData(Data, "players", "u2", (ok, id) => results.Add($"set {ok} {id}"));
        fs.updateData(Data, "players", "u3", (ok, id) => results.Add($"update {ok} {id}"));

        fs.getDataCallback("true|players;u1");               // two parts
        fs.getDataCallback("true|players;other|");            // no such request
        fs.getDataCallback("");
        fs.getDataCallback(null);
        fs.incrementValueCallback("true|teams;t1|extra");     // three parts
        // Shape and path are both checked before a request is looked up as answered: a read needs
        // three parts and an increment exactly two. Anything else, including empty or null text,
        // leaves the request waiting.
        Assert.Empty(results);

        // A success with an empty payload gives a null map for a document, but an empty list for a
        // collection.
        fs.getDataCallback("true|players;u1|");
        fs.getCollectionCallback("true|teams|");
        fs.incrementValueCallback("TRUE|teams;t1");          // only the exact word counts
        fs.setDataCallback("TRUE|players;u2|anything");       // any letter case, two parts or more
        fs.updateDataCallback("maybe|players;u3");            // not a boolean: a failure, not a broken handler
        Assert.Equal(new[]
        {
            "get True True", "collection True 0", "increment False teams;t1", "set True players;u2", "update False players;u3",
        }, results);
    }

    [Fact]
    public void Listener_pushes_reach_every_subscriber_and_removal_names_the_registered_path()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        var seen = new List<string>();
        fs.registerCollectionListener("chats", (local, list) => seen.Add($"A {local} {string.Join(",", list.Select(r => r.id + "@" + r.newIndex))}"));
        fs.registerCollectionListener("chats", (local, list) => seen.Add($"B {local} {list.Count}"));
        fs.registerDocumentListener("teams", "t1", (ok, map) => seen.Add($"doc {ok} {map?["name"]}"));
        // Both subscriptions to the same collection are passed on to the plug-in; they are not
        // merged into one.
        Assert.Equal(2, rig.Plugin.CallsOf("addCollectionListener").Count());
        rig.Step();
        // Drops whatever the first step delivered, so only the pushes written out below are
        // counted.
        seen.Clear();

        // The last group lacks its payload; the one with an empty payload is skipped too.
        fs.registerCollectionListenerCallback("false|chats|m1#0#text\\,java.lang.String\\,hi;#m2#1##m3#-1#text\\,java.lang.String\\,x;#m4#2");
        fs.registerDocumentListenerCallback("true|teams;t1|name\\,java.lang.String\\,red;");
        // Nobody has subscribed to this path, so the push must pass without effect.
        fs.registerCollectionListenerCallback("true|nobody|m1#0#a\\,java.lang.Long\\,1;");
        // Documents arrive as runs of three pieces split by #: id, new index and payload. Here m1
        // has index 0 and m3 has -1, and m2 has nothing between its second and third mark, so both
        // subscribers get two documents.
        Assert.Equal(new[] { "A False m1@0,m3@-1", "B False 2", "doc True red" }, seen);

        // Removal goes by path and takes off both subscribers together, with a single call to the
        // plug-in although there were two registrations.
        fs.unregisterCollectionListener("chats");
        fs.unregisterDocumentListener("teams", "t1");
        Assert.Equal(new[] { "chats" }, rig.Plugin.CallsOf("removeCollectionListener").Select(c => (string)c[0]!));
        Assert.Equal(new[] { "teams;t1" }, rig.Plugin.CallsOf("removeDocumentListener").Select(c => (string)c[0]!));
        Assert.Empty(fs.registerCollectionListenerCallbackDictionary);
        Assert.Empty(fs.registerDocListenerCallbackDictionary);

        seen.Clear();
        // A push that arrives after the removal finds no subscriber and is dropped.
        fs.registerCollectionListenerCallback("false|chats|m1#0#text\\,java.lang.String\\,hi;#");
        Assert.Empty(seen);
    }

    [Fact]
    public void Without_a_plug_in_reads_and_whole_writes_fail_at_once_and_the_rest_fail_after_the_time_out()
    {
        using var rig = new CloudRig(cloud: false);
        var fs = rig.StartCloud();
        Assert.Equal(Firestore.Route.None, fs.route);
        var results = new List<string>();
        fs.setData(Data, Level7, (ok, id) => results.Add($"set {ok} {id}"));
        fs.updateData(Data, Level7, (ok, id) => results.Add($"update {ok} {id ?? "nothing"}"));
        fs.getData(Level7, (ok, map) => results.Add($"get {ok} {map is null}"));
        fs.getCollection("teams", (ok, docs) => results.Add($"collection {ok} {docs is null}"));
        fs.deleteDocument(Level7, (ok, id) => results.Add($"delete {ok} {id}"));
        // The id differs by kind on this route: a failed set passes only the last segment, "7",
        // and a failed update passes null. The delete is missing here because it is left pending
        // until the time-out.
        Assert.Equal(new[] { "set False 7", "update False nothing", "get False True", "collection False True" }, results);

        rig.Seconds(Firestore.request_timeout + 0.1f);
        // The time-out reports the whole joined path, unlike the immediate failure of a set.
        Assert.Equal($"delete False {Level7Id}", results[^1]);
    }

    [Fact]
    public void A_request_without_an_answer_fails_after_fifteen_seconds_and_its_late_answer_is_ignored()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        rig.Plugin.Options.NeverAnswer = true;
        var results = new List<string>();
        fs.getData("players", "u1", (ok, map) => results.Add($"get {ok} {map is null}"));
        fs.setData(Data, "players", "u1", (ok, id) => results.Add($"set {ok} {id}"));

        rig.Seconds(Firestore.request_timeout - 0.1f);
        Assert.Empty(results);
        // Together with the wait above this makes 15.1 seconds, just over the limit, while 14.9
        // seconds had left both requests open.
        rig.Seconds(0.2f);
        Assert.Equal(new[] { "get False True", "set False players;u1" }, results);
        Assert.True(rig.World.Log.Contains("got no answer in 15 s", LogLevel.Warning));

        fs.getDataCallback("true|players;u1|name\\,java.lang.String\\,late;");
        // The late answer is well formed, but its entry went with the time-out, so no callback is
        // left to run and the count stays at two.
        Assert.Equal(2, results.Count);

        // The path is free again: the next request is sent.
        rig.Plugin.Options.NeverAnswer = false;
        fs.getData("players", "u1", (ok, map) => results.Add($"again {ok}"));
        rig.Step();
        Assert.Equal("again True", results[^1]);
    }

    [Fact]
    public void A_path_with_an_empty_segment_or_a_separator_is_refused_and_not_sent()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        var results = new List<string>();
        // Joined with semicolons, this path would read as three segments instead of two and point
        // to another place, so it is refused before sending.
        fs.setData(Data, "regions", "Rhône;Alpes", (ok, id) => results.Add($"set {ok} {id}"));
        fs.getData(new[] { "players", "" }, (ok, _) => results.Add($"get {ok}"));
        // Both failures are reported without a step, and the refused set still passes the joined
        // text as its id.
        Assert.Equal(new[] { "set False regions;Rhône;Alpes", "get False" }, results);
        Assert.Empty(rig.Plugin.CallsOf("setData"));
        Assert.Empty(rig.Plugin.CallsOf("getData"));
    }
}
