/*
 * Sends writeBatch calls through a PluginRig and checks both the answer and what is stored
 * afterwards. Op builds one write, Batch joins several, and Read fetches a document in its answer
 * form. An answer begins with true, conflict or false: made, stopped by a condition or the state
 * of a document, or refused as unreadable or failed. The tests cover order inside a batch,
 * conditions, missing documents, malformed text, listeners and two plug-ins on one file.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Platform.Tests.Support;

namespace Caprivolt.Platform.Tests.Cloud;

/// <summary>Batches of conditional writes through the plug-in protocol: one transaction, all or nothing.</summary>
public class WriteBatchTests
{
    private const string Answer = "writeBatchCallback";
    private const string Team = "teams;t1";
    /// <summary>
    /// This list serves both as data to store and as an expected value, so a condition built from
    /// it holds while the stored list is still [u1, u2].
    /// </summary>
    private const string Ids = "team_IDs\\,System.Collections.Generic.List`1[System.Object]\\,System.String%u1%System.String%u2%;";

    /// <summary>
    /// All six pieces are joined even when blank, because a piece is known by its position. A
    /// delete with only a condition becomes "delete|teams;old|||exists|".
    /// </summary>
    private static string Op(string kind, string path, string field = "", string data = "", string condition = "", string conditionData = "")
        => string.Join("|", kind, path, field, data, condition, conditionData);

    /// <summary>
    /// A hash sign parts the writes, so a text inside one must not carry it unescaped.
    /// </summary>
    private static string Batch(params string[] ops) => string.Join("#", ops);

    private static string Read(PluginRig rig, string path) => rig.Ask("getDataCallback", "getData", path);

    [Fact]
    public void A_batch_makes_its_writes_in_order_each_seeing_the_ones_before()
    {
        using var tmp = new TempFolder();
        using var rig = new PluginRig(tmp.File("cloud.sqlite"));
        rig.Ask("setDataCallback", "setData", "teams;old", "name\\,System.String\\,gone;");

        // The update's condition can hold only because the create before it in the same batch has
        // already stored the ids; nothing was stored under teams;t1 beforehand.
        var answer = rig.Ask(Answer, "writeBatch", Team, Batch(
            Op("create", Team, data: "name\\,System.String\\,red;" + Ids),
            Op("update", Team, data: "type\\,System.String\\,open;", condition: "equal", conditionData: Ids),
            Op("increment", Team, "weekly_helps", "System.Int64\\2;"),
            Op("arrayAdd", "teams_names_cache;cache", "names", "System.String\\t1$red$icon_3;"),
            Op("delete", "teams;old", condition: "exists")));

        // The answer names the path passed beside the batch, although the writes also touched two
        // other documents.
        Assert.Equal("true|" + Team, answer);
        // The increment found no weekly_helps field, so it starts at the amount, 2.
        Assert.Equal("true|teams;t1|name\\,java.lang.String\\,red;team_IDs\\,java.util.ArrayList\\,java.lang.String%u1%java.lang.String%u2%;type\\,java.lang.String\\,open;weekly_helps\\,java.lang.Long\\,2;",
            Read(rig, Team));
        Assert.Equal("true|teams_names_cache;cache|names\\,java.util.ArrayList\\,java.lang.String%t1$red$icon_3%;", Read(rig, "teams_names_cache;cache"));
        Assert.Equal("true|teams;old|", Read(rig, "teams;old"));
    }

    // The stored team holds name "red" and ids [u1, u2]; an empty list and an empty text stand for "no value".
    [Theory]
    [InlineData("update", "", "", "true")]
    [InlineData("update", "exists", "", "true")]
    [InlineData("update", "missing", "", "conflict")]
    [InlineData("update", "equal", Ids, "true")]
    [InlineData("update", "equal", "team_IDs\\,System.Collections.Generic.List`1[System.Object]\\,System.String%u1%;", "conflict")]
    [InlineData("update", "equal", "name\\,System.String\\,red;team_stars\\,System.Collections.Generic.List`1[System.Object]\\,;leader\\,System.String\\,;", "true")]
    [InlineData("update", "equal", "leader\\,System.String\\,u1;", "conflict")]
    [InlineData("create", "", "", "conflict")]
    [InlineData("set", "missing", "", "conflict")]
    [InlineData("delete", "equal", Ids, "true")]
    [InlineData("delete", "equal", "team_IDs\\,System.Collections.Generic.List`1[System.Object]\\,System.String%u2%;", "conflict")]
    public void A_write_goes_ahead_only_while_its_condition_holds_and_a_conflict_writes_nothing(string kind, string condition, string expected, string result)
    {
        using var tmp = new TempFolder();
        using var rig = new PluginRig(tmp.File("cloud.sqlite"));
        // An "equal" condition looks only at the fields it names, and compares a list as a whole:
        // [u1] does not match the stored [u1, u2].
        rig.Ask("setDataCallback", "setData", Team, "name\\,System.String\\,red;" + Ids);
        // Kept as text so that a conflict can be shown to leave the team exactly as it was.
        var before = Read(rig, Team);

        // The first write touches another document, so a conflict later in the batch must undo it.
        var answer = rig.Ask(Answer, "writeBatch", "players;p1", Batch(
            Op("set", "players;p1", data: "level\\,System.Int32\\,3;"),
            Op(kind, Team, data: kind == "delete" ? "" : "type\\,System.String\\,open;", condition: condition, conditionData: expected)));

        // A condition that does not hold answers "conflict", not "false", so a caller can tell a
        // lost race from a failed call.
        Assert.Equal(result + "|players;p1", answer);
        if (result == "conflict")
        {
            Assert.Equal(before, Read(rig, Team));
            // The write to players;p1 had no condition of its own, yet it is gone: the conflict
            // undid the whole batch.
            Assert.Equal("true|players;p1|", Read(rig, "players;p1"));
        }
        else
        {
            // Enough for both kinds that get here: an update adds type, a delete empties the read.
            Assert.NotEqual(before, Read(rig, Team));
            Assert.Equal("true|players;p1|level\\,java.lang.Long\\,3;", Read(rig, "players;p1"));
        }
    }

    // On a missing document: an update conflicts, a delete and an array removal do nothing, an increment and an array addition make it.
    [Theory]
    [InlineData("update||type\\,System.String\\,open;|", "conflict", "")]
    [InlineData("delete|||", "true", "")]
    [InlineData("delete|||exists", "conflict", "")]
    [InlineData("arrayRemove|names|System.String\\x;|", "true", "")]
    [InlineData("arrayAdd|names|System.String\\x;|", "true", "names\\,java.util.ArrayList\\,java.lang.String%x%;")]
    [InlineData("increment|helps|System.Int64\\1;|", "true", "helps\\,java.lang.Long\\,1;")]
    public void Writes_on_a_missing_document(string op, string result, string stored)
    {
        using var tmp = new TempFolder();
        using var rig = new PluginRig(tmp.File("cloud.sqlite"));
        // A row holds kind, field, data and condition; the path is put in below. "delete|||exists"
        // splits into four pieces with two blanks.
        var p = op.Split('|');
        Assert.Equal(result + "|" + Team, rig.Ask(Answer, "writeBatch", Team, Op(p[0], Team, p[1], p[2], p[3])));
        // An empty stored part means that nothing was made, either because of a conflict or
        // because the write had nothing to do.
        Assert.Equal("true|" + Team + "|" + stored, Read(rig, Team));
    }

    [Theory]
    [InlineData("")]
    [InlineData("replace|teams;t1||||")]
    [InlineData("update|teams|||||")]
    [InlineData("update|teams;t1|||")]
    [InlineData("update|teams;t1||name\\,System.Decimal\\,1;||")]
    [InlineData("increment|teams;t1|weekly|System.String\\x;||")]
    [InlineData("arrayAdd|teams;t1||System.String\\x;||")]
    [InlineData("update|teams;t1|||sometimes|")]
    public void A_batch_that_cannot_be_read_is_refused_whole_with_a_log_line(string bad)
    {
        using var tmp = new TempFolder();
        using var rig = new PluginRig(tmp.File("cloud.sqlite"));
        // A good write goes first, so the test can see whether it was made before the bad one was
        // met. The blank row is sent as an entirely empty batch instead.
        var text = bad.Length == 0 ? "" : Batch(Op("set", "players;p1", data: "level\\,System.Int32\\,3;"), bad);

        // Among the refused rows are an unknown kind, a write with five pieces, a Decimal value,
        // an increment by a text, an array addition without a field and an unknown condition word.
        Assert.Equal("false|players;p1", rig.Ask(Answer, "writeBatch", "players;p1", text));
        // The readable first write was not made either.
        Assert.Equal("true|players;p1|", Read(rig, "players;p1"));
        // The warning names the call, which the bare "false" answer does not explain.
        Assert.True(rig.World.Log.Contains("writeBatch", LogLevel.Warning));
    }

    [Fact]
    public void A_made_batch_is_heard_as_this_devices_own_and_a_conflict_is_not_heard()
    {
        using var tmp = new TempFolder();
        using var rig = new PluginRig(tmp.File("cloud.sqlite"));
        const string push = "registerCollectionListenerCallback";
        // The registration itself causes the first push, for the still empty collection; the count
        // at the end includes it.
        rig.Ask(push, "addCollectionListener", "teams");

        rig.Ask(Answer, "writeBatch", Team, Batch(Op("create", Team, data: "name\\,System.String\\,red;"), Op("update", Team, data: "type\\,System.String\\,open;")));
        // The two writes to t1 give one push with the finished document, not one push for each
        // write.
        Assert.Equal("true|teams|t1#0#name\\,java.lang.String\\,red;type\\,java.lang.String\\,open;#", rig.Answers.Of(push).Last());

        Assert.Equal("conflict|" + Team, rig.Ask(Answer, "writeBatch", Team, Op("create", Team, data: "name\\,System.String\\,blue;")));
        // The first batch and the made batch are the two pushes; the conflict added none.
        Assert.Equal(2, rig.Answers.Of(push).Count());
    }

    [Fact]
    public void Of_two_games_that_read_the_same_lists_the_second_writer_meets_a_conflict()
    {
        using var tmp = new TempFolder();
        var file = tmp.File("cloud.sqlite");
        using var a = new PluginRig(file);
        using var b = new PluginRig(file);
        a.Ask("setDataCallback", "setData", Team, Ids);
        // Writes the whole list back with one more id, on the condition that the stored list is
        // still the one read before.
        string Join(string who) => Op("update", Team, data: $"team_IDs\\,System.Collections.Generic.List`1[System.Object]\\,System.String%u1%System.String%u2%System.String%{who}%;", condition: "equal", conditionData: Ids);

        Assert.Equal("true|" + Team, a.Ask(Answer, "writeBatch", Team, Join("u3")));
        b.World.MakeCurrent();
        // The stored list is now [u1, u2, u3], so b's expectation of [u1, u2] no longer holds.
        // Without the condition b would overwrite the list and u3 would be lost.
        Assert.Equal("conflict|" + Team, b.Ask(Answer, "writeBatch", Team, Join("u4")));
        Assert.Contains("u3", Read(b, Team));
        Assert.DoesNotContain("u4", Read(b, Team));
    }

    [Fact]
    public void The_failure_switch_fails_a_batch_and_writes_nothing()
    {
        using var tmp = new TempFolder();
        using var rig = new PluginRig(tmp.File("cloud.sqlite"));
        rig.Plugin.Options.FailEveryCall = true;
        Assert.Equal("false|" + Team, rig.Ask(Answer, "writeBatch", Team, Op("set", Team, data: "name\\,System.String\\,red;")));
        // The switch has to be off before the read, or the read would fail as well and say nothing
        // about what was stored.
        rig.Plugin.Options.FailEveryCall = false;
        Assert.Equal("true|" + Team + "|", Read(rig, Team));
    }
}
