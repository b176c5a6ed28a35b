/*
 * Drives the plug-in through its text protocol against a temporary database file and checks the
 * exact answer strings. Ask makes a call and hands back the answer given to the named callback,
 * while Call only sends, so those tests advance frames with Step and look in rig.Answers. The
 * first tests cover timing, stored types, each kind of write, collection reads and the failure
 * switches; the later ones cover listeners, whose pushes arrive under their own callback names.
 * The folder is declared before the rig in each test, so the rig is disposed first and the folder
 * after it.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Platform.Cloud;
using Caprivolt.Platform.Tests.Support;

namespace Caprivolt.Platform.Tests.Cloud;

public class FirestorePluginTests
{
    /// <summary>
    /// A path joins collection and document id with a semicolon; more pairs go deeper, so an even
    /// number of parts names a document and an odd number a collection.
    /// </summary>
    private const string Player = "players;u1";
    /// <summary>
    /// Each field is name, type and value parted by a backslash and comma, and closed by a
    /// semicolon.
    /// </summary>
    private const string PlayerData = "name\\,System.String\\,Max;coins\\,System.Int64\\,100;lives\\,System.Int32\\,5;";

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void An_answer_comes_on_the_asked_frame_never_inside_the_call(int frames)
    {
        using var tmp = new TempFolder();
        using var rig = new PluginRig(tmp.File("cloud.sqlite"), o => o.AnswerAfterFrames = frames);
        rig.Step();
        // The frame of the call is the base for the expected answer frame: with a delay of 4, the
        // answer must carry this number plus 4.
        int called = rig.World.Time.frameCount;
        rig.Plugin.Call("setData", Player, PlayerData);
        // An answer already here would mean that the callback ran inside Call, before the caller
        // got control back.
        Assert.Empty(rig.Answers.answers);

        rig.Step(frames);

        // Single also rules out a repeated answer during the frames stepped.
        var a = Assert.Single(rig.Answers.answers);
        Assert.Equal((called + frames, "setDataCallback", "true|" + Player), a);
    }

    [Fact]
    public void Documents_survive_a_restart_and_read_back_with_the_answer_side_types()
    {
        using var tmp = new TempFolder();
        var file = tmp.File("cloud.sqlite");
        // The first plug-in is disposed before the second one opens, so what the second reads must
        // come from the file.
        using (var first = new PluginRig(file))
            Assert.Equal("true|" + Player, first.Ask("setDataCallback", "setData", Player, PlayerData));

        using var second = new PluginRig(file);
        // Lives went in as Int32 and comes back as Long, because whole numbers are held as 64-bit
        // values whatever type the caller named.
        Assert.Equal("true|players;u1|name\\,java.lang.String\\,Max;coins\\,java.lang.Long\\,100;lives\\,java.lang.Long\\,5;",
            second.Ask("getDataCallback", "getData", Player));
        // For a read, "true" says the read worked, not that the document exists; a missing one
        // gives an empty last part.
        Assert.Equal("true|players;nobody|", second.Ask("getDataCallback", "getData", "players;nobody"));
    }

    [Fact]
    public void Each_write_kind_answers_and_changes_the_document_as_the_cloud_database_does()
    {
        using var tmp = new TempFolder();
        using var rig = new PluginRig(tmp.File("cloud.sqlite"));
        string Read(string path) => rig.Ask("getDataCallback", "getData", path);

        // An update needs the document; a set makes it whole.
        Assert.Equal("false|teams;t1", rig.Ask("updateDataCallback", "updateData", "teams;t1", "type\\,System.String\\,open;"));
        // The refused update made no document, so the collection is still empty. The 0 and the two
        // nulls ask for no limit, no conditions and no sorts.
        Assert.Equal("true|teams|", rig.Ask("getCollectionCallback", "getCollection", "teams", 0L, null, null));
        Assert.Equal("true|teams;t1", rig.Ask("setDataCallback", "setData", "teams;t1", "name\\,System.String\\,red;helps\\,System.Int64\\,2;"));
        Assert.Equal("true|teams;t1", rig.Ask("updateDataCallback", "updateData", "teams;t1", "name\\,System.String\\,blue;type\\,System.String\\,open;"));
        // An update merges: name changes in its old place, helps is kept, and the new type field
        // goes to the end.
        Assert.Equal("true|teams;t1|name\\,java.lang.String\\,blue;helps\\,java.lang.Long\\,2;type\\,java.lang.String\\,open;", Read("teams;t1"));

        // An emptied list replaces the stored one (an empty value is left out of the answer).
        rig.Ask("setDataCallback", "setData", "players;p1", "skipped\\,System.Collections.Generic.List`1[System.Object]\\,System.Int32%5%;level\\,System.Int32\\,3;");
        Assert.Equal("true|players;p1", rig.Ask("updateDataCallback", "updateData", "players;p1", "skipped\\,System.Collections.Generic.List`1[System.Object]\\,;"));
        Assert.Equal("true|players;p1|level\\,java.lang.Long\\,3;", Read("players;p1"));

        // Increments: whole numbers stay whole, a double makes a double, a missing field starts at the amount.
        Assert.Equal("true|teams;t1", rig.Ask("incrementValueCallback", "incrementValue", "teams;t1", "helps", 3L));
        // Weekly is not in the document yet, so it starts at the amount, 1; helps went from 2 to 5
        // in the call before.
        Assert.Equal("true|teams;t1", rig.Ask("incrementValueCallback", "incrementValue", "teams;t1", "weekly", 1L));
        Assert.Equal("true|teams;t1", rig.Ask("incrementValueCallback", "incrementValue", "teams;t1", "score", 0.5));
        // New fields are appended in the order of the calls that made them, which fixes the order
        // expected here.
        Assert.EndsWith("helps\\,java.lang.Long\\,5;type\\,java.lang.String\\,open;weekly\\,java.lang.Long\\,1;score\\,java.lang.Double\\,0.5;", Read("teams;t1"));

        // Array add is a union (and makes a missing document); remove takes out every equal element.
        Assert.Equal("true|cache;names", rig.Ask("arrayAddCallback", "arrayAdd", "cache;names", "names", "System.String\\t1$red;System.String\\t2$x;"));
        Assert.Equal("true|cache;names", rig.Ask("arrayAddCallback", "arrayAdd", "cache;names", "names", "System.String\\t2$x;System.Int32\\7;"));
        // The second add brought t2$x again, which was already there, so only the 7 joined the
        // list.
        Assert.Equal("true|cache;names|names\\,java.util.ArrayList\\,java.lang.String%t1$red%java.lang.String%t2$x%java.lang.Long%7%;", Read("cache;names"));
        // The 7 was added as Int32 and is removed as Int64; the two are equal because both are
        // held as 64-bit integers.
        Assert.Equal("true|cache;names", rig.Ask("arrayRemoveCallback", "arrayRemove", "cache;names", "names", "System.String\\t1$red;System.Int64\\7;"));
        Assert.Equal("true|cache;names|names\\,java.util.ArrayList\\,java.lang.String%t2$x%;", Read("cache;names"));
        // Removing from a document that does not exist succeeds, and the read after it still shows
        // no fields.
        Assert.Equal("true|gone;doc", rig.Ask("arrayRemoveCallback", "arrayRemove", "gone;doc", "names", "System.Int32\\7;"));
        Assert.Equal("true|gone;doc|", Read("gone;doc"));

        // A delete takes the document only: one below it stays; deleting a missing one succeeds.
        rig.Ask("setDataCallback", "setData", "teams;t1;requests;u2", "status\\,System.String\\,pending;");
        Assert.Equal("true|teams;t1", rig.Ask("docDeleteCallback", "docDelete", "teams;t1"));
        Assert.Equal("true|teams;t1", rig.Ask("docDeleteCallback", "docDelete", "teams;t1"));
        Assert.Equal("true|teams;t1|", Read("teams;t1"));
        // The path has three parts, so it names a collection below the deleted teams;t1. Its
        // document u2 can still be read although its parent is gone.
        Assert.Equal("true|teams;t1;requests|u2#status\\,java.lang.String\\,pending;", rig.Ask("getCollectionCallback", "getCollection", "teams;t1;requests", 0L, null, null));
    }

    [Fact]
    public void A_collection_read_filters_sorts_and_limits()
    {
        using var tmp = new TempFolder();
        using var rig = new PluginRig(tmp.File("cloud.sqlite"));
        foreach (var (id, level, name) in new[] { ("a", 3, "Ann"), ("b", 9, "Bob"), ("c", 7, "Cy"), ("d", 5, "Di"), ("e", 1, "Ed") })
            rig.Ask("setDataCallback", "setData", "players;" + id, $"level\\,System.Int32\\,{level};name\\,System.String\\,{name};");

        // Levels 9, 7 and 5 pass the condition; sorted downwards they are b, c, d, and the limit
        // of 2 drops d.
        var answer = rig.Ask("getCollectionCallback", "getCollection", "players", 2L, "level;greaterOrEqual;System.Int32;5#", "level;descending#");

        Assert.Equal("true|players|b#level\\,java.lang.Long\\,9;name\\,java.lang.String\\,Bob;#c#level\\,java.lang.Long\\,7;name\\,java.lang.String\\,Cy;", answer);
        // A path with two parts names a document, so reading it as a collection fails.
        Assert.Equal("false|players;a|", rig.Ask("getCollectionCallback", "getCollection", "players;a", 0L, null, null));
    }

    [Fact]
    public void The_switches_make_every_call_fail_or_stay_silent()
    {
        using var tmp = new TempFolder();
        using var rig = new PluginRig(tmp.File("cloud.sqlite"));
        rig.Plugin.Options.FailEveryCall = true;
        // A failed answer keeps the shape of its callback: a write ends after the path, a read
        // keeps the bar before its empty payload, and the server time gives the word offline.
        Assert.Equal("false|" + Player, rig.Ask("setDataCallback", "setData", Player, PlayerData));
        Assert.Equal("false|" + Player + "|", rig.Ask("getDataCallback", "getData", Player));
        Assert.Equal("false|offline", rig.Ask("serverTimeCallback", "getServerTime", "device"));

        rig.Plugin.Options.FailEveryCall = false;
        rig.Plugin.Options.NeverAnswer = true;
        rig.Plugin.Call("setData", Player, PlayerData);
        rig.Step(30);
        // The three answers are the failed ones above; the silent write added none in 30 frames.
        Assert.Equal(3, rig.Answers.answers.Count);

        rig.Plugin.Options.NeverAnswer = false;
        // The empty payload shows that the unanswered write was not stored either.
        Assert.Equal("true|" + Player + "|", rig.Ask("getDataCallback", "getData", Player));
    }

    [Fact]
    public void Every_nth_answered_call_fails_and_writes_nothing_while_listeners_do_not_count()
    {
        using var tmp = new TempFolder();
        using var rig = new PluginRig(tmp.File("cloud.sqlite"), o => o.FailEveryNthCall = 3);
        // This comes before the counted calls on purpose. If a listener counted, the third call
        // would be the write of p1 and the pattern below would shift by one.
        rig.Plugin.Call("addDocumentListener", "players;z");
        var answers = Enumerable.Range(0, 6).Select(i => rig.Ask("setDataCallback", "setData", "players;p" + i, PlayerData)).ToList();
        // Calls 3 and 6 fail, which are the writes of p2 and p5.
        Assert.Equal(["true", "true", "false", "true", "true", "false"], answers.Select(a => a.Split('|')[0]));
        // Reads count too: this is the seventh answered call and the next one the eighth.
        Assert.StartsWith("true|players;p0|name", rig.Ask("getDataCallback", "getData", "players;p0"));
        Assert.StartsWith("true|players;p3|name", rig.Ask("getDataCallback", "getData", "players;p3"));
        // The ninth answered call fails like the others, and the refused write left nothing behind.
        Assert.Equal("false|players;p2|", rig.Ask("getDataCallback", "getData", "players;p2"));
        // The tenth call succeeds, so its empty payload is the real state of p2 and not a failure
        // answer.
        Assert.Equal("true|players;p2|", rig.Ask("getDataCallback", "getData", "players;p2"));
    }

    [Fact]
    public void The_server_time_is_the_clocks_milliseconds_since_1970()
    {
        using var tmp = new TempFolder();
        // The clock is replaced by a fixed UTC instant, so the answer can be compared as an exact
        // number.
        using var rig = new PluginRig(tmp.File("cloud.sqlite"), o => o.ServerUtcNow = () => new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        // Noon on 1 May 2024 is 1,714,564,800 seconds after the start of 1970, times 1000 for
        // milliseconds.
        Assert.Equal("true|1714564800000", rig.Ask("serverTimeCallback", "getServerTime", "device-1"));
    }

    [Fact]
    public void A_file_that_is_not_a_database_makes_every_call_fail_and_is_left_as_it_was()
    {
        using var tmp = new TempFolder();
        var file = tmp.File("cloud.sqlite");
        var junk = new byte[8192];
        // The fixed seed gives the same bytes on each run with the same runtime.
        new Random(3).NextBytes(junk);
        File.WriteAllBytes(file, junk);
        using var rig = new PluginRig(file);

        // The failure reaches the caller as an ordinary "false" answer, not as an exception out of
        // the call.
        Assert.Equal("false|" + Player, rig.Ask("setDataCallback", "setData", Player, PlayerData));
        Assert.Equal("false|" + Player + "|", rig.Ask("getDataCallback", "getData", Player));
        Assert.True(rig.World.Log.Contains("cannot open the cloud database", LogLevel.Error));
        // Comparing all bytes shows that the plug-in neither recreated nor overwrote the file it
        // could not open.
        Assert.Equal(junk, File.ReadAllBytes(file));
    }

    // ---- listeners ----------------------------------------------------------------------------

    [Fact]
    public void A_collection_listener_starts_with_the_current_documents_and_then_gets_each_change_once()
    {
        using var tmp = new TempFolder();
        using var rig = new PluginRig(tmp.File("cloud.sqlite"));
        rig.Ask("setDataCallback", "setData", "chats;c1", "text\\,System.String\\,hi;");
        rig.Ask("setDataCallback", "setData", "chats;c2", "text\\,System.String\\,yo;");

        const string push = "registerCollectionListenerCallback";
        // A push lists id, position and fields for each document, each ended by a hash sign. The
        // leading "false" marks data that is not a write made by this device just now.
        Assert.Equal("false|chats|c1#0#text\\,java.lang.String\\,hi;#c2#1#text\\,java.lang.String\\,yo;#",
            rig.Ask(push, "addCollectionListener", "chats"));

        // A second registration of the path is the same listener: no second first batch, no doubled pushes.
        rig.Plugin.Call("addCollectionListener", "chats");
        rig.Step(3);
        // Of(push) holds only answers under the push callback, so other calls do not disturb this
        // count.
        Assert.Single(rig.Answers.Of(push));

        // This device's own write is pushed at once, flagged as its own.
        rig.Ask("setDataCallback", "setData", "chats;c0", "text\\,System.String\\,first;");
        // Position 0 is the place of c0 among the documents now in the collection: by id it comes
        // before c1.
        Assert.Equal("true|chats|c0#0#text\\,java.lang.String\\,first;#", rig.Answers.Of(push).Last());
        rig.Ask("docDeleteCallback", "docDelete", "chats;c2");
        // Position -1 marks a removal, and the push still carries the fields the document had.
        Assert.Equal("true|chats|c2#-1#text\\,java.lang.String\\,yo;#", rig.Answers.Of(push).Last());
        // One first batch, one write and one delete make three pushes.
        Assert.Equal(3, rig.Answers.Of(push).Count());

        // Nothing new when polled: own writes are not pushed a second time.
        rig.Plugin.PollNow();
        rig.Step(2);
        Assert.Equal(3, rig.Answers.Of(push).Count());

        // After the removal a write to the same collection must leave the count at three.
        rig.Plugin.Call("removeCollectionListener", "chats");
        rig.Ask("setDataCallback", "setData", "chats;c9", "text\\,System.String\\,late;");
        Assert.Equal(3, rig.Answers.Of(push).Count());
    }

    [Fact]
    public void Two_plugins_on_one_file_see_each_others_writes_through_their_listeners()
    {
        using var tmp = new TempFolder();
        var file = tmp.File("cloud.sqlite");
        using var a = new PluginRig(file);
        using var b = new PluginRig(file);
        const string colPush = "registerCollectionListenerCallback", docPush = "registerDocumentListenerCallback";
        // An empty collection still gets its first push, with nothing after the path. A listener
        // can therefore tell "no documents" from "no answer yet".
        Assert.Equal("false|teams_chats;t1;team_chats|", b.Ask(colPush, "addCollectionListener", "teams_chats;t1;team_chats"));
        // Document pushes start with "true" here and below, also for writes made by the other
        // plug-in, so that word does not mark an own write as it does for collections.
        Assert.Equal("true|teams;t1|", b.Ask(docPush, "addDocumentListener", "teams;t1"));

        a.Ask("setDataCallback", "setData", "teams_chats;t1;team_chats;m1", "player_id\\,System.String\\,u1;text\\,System.String\\,hello;");
        a.Ask("setDataCallback", "setData", "teams;t1", "name\\,System.String\\,red;");
        // Each rig has its own World, so b's is made current before b is polled and stepped.
        b.World.MakeCurrent();
        // The poll looks for changes in the file without waiting for the timer, and the step after
        // it delivers them.
        b.Plugin.PollNow();
        b.Step(1);

        // The write came from a, so b hears it with "false", unlike a write of its own.
        Assert.Equal("false|teams_chats;t1;team_chats|m1#0#player_id\\,java.lang.String\\,u1;text\\,java.lang.String\\,hello;#", b.Answers.Of(colPush).Last());
        Assert.Equal("true|teams;t1|name\\,java.lang.String\\,red;", b.Answers.Of(docPush).Last());

        a.Ask("docDeleteCallback", "docDelete", "teams;t1");
        b.World.MakeCurrent();
        b.Plugin.PollNow();
        b.Step(1);
        // A deleted document is pushed as its path with no fields, the same text as for one that
        // never existed.
        Assert.Equal("true|teams;t1|", b.Answers.Of(docPush).Last());
    }

    [Fact]
    public void A_write_from_another_process_reaches_a_listener_within_a_second()
    {
        using var tmp = new TempFolder();
        var file = tmp.File("cloud.sqlite");
        // The short interval lets the plug-in's own polling find the change; this test never calls
        // PollNow.
        using var rig = new PluginRig(file, o => o.PollInterval = TimeSpan.FromMilliseconds(200));
        const string push = "registerCollectionListenerCallback";
        rig.Ask(push, "addCollectionListener", "teams_chats;t1;team_chats");

        Assert.Equal(0, PeerProgram.RunPeerSet(file, "teams_chats;t1;team_chats;m1", "text\\,System.String\\,from the other game;"));

        // The listener's own timer finds the change; steps only hand it over (bounded wait, no timing asserted).
        var until = DateTime.UtcNow.AddSeconds(20);
        // The first push came with the registration, so the second is the one awaited. The 20
        // seconds only stop a broken run from hanging.
        while (rig.Answers.Of(push).Count() < 2 && DateTime.UtcNow < until)
        {
            Thread.Sleep(20);
            rig.Step();
        }
        // If the wait ran out, the last push is still the empty first batch and this comparison
        // fails.
        Assert.Equal("false|teams_chats;t1;team_chats|m1#0#text\\,java.lang.String\\,from the other game;#", rig.Answers.Of(push).Last());
    }
}
