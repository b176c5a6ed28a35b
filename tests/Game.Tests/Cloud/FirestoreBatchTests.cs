/*
 * Checks how Firestore turns a WriteBatch into text and how it reports the outcome as Ok, Conflict
 * or Failed. The text test calls batchToString alone, while the others send batches through a
 * CloudRig and step it to let the plug-in answer. A batch is tracked under the path of its first
 * write, which is also the id its callback receives, so tests that reuse a path step the rig
 * between batches.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Game.Core;
using static Caprivolt.Game.Core.Firestore;

namespace Caprivolt.Game.Tests.Cloud;

/// <summary>Batches of conditional writes through the wrapper: the text it sends, its results and its pending rule.</summary>
public class FirestoreBatchTests
{
    private static readonly string[] Team = { "teams", "t1" };
    private static readonly string[] Cache = { "teams_names_cache", "cache" };

    /// <summary>
    /// The ids are cast to object because lists are stored and read back as List&lt;object&gt;.
    /// </summary>
    private static Dictionary<string, object?> Lists(params string[] ids) => new() { ["team_IDs"] = ids.Cast<object>().ToList() };

    [Fact]
    public void The_batch_text_carries_each_write_with_its_condition_and_user_text_escaped()
    {
        var batch = new WriteBatch()
            .Create(Team, new Dictionary<string, object?> { ["name"] = "a;b|c#d%e\\,f" })
            .Update(Team, Lists("u1"), Precondition.FieldsEqual(new Dictionary<string, object?> { ["team_IDs"] = null, ["leader"] = "u#1" }))
            .Increment(Team, "weekly_helps", 1)
            .ArrayAdd(Cache, "names", new List<object> { "t1$x|y$icon_1" })
            .Delete(new[] { "team_join_requests", "t1" }, Precondition.Exists);

        // Writes are joined by # and each has six parts split by |: kind, path, field, payload,
        // condition and the fields it compares. Parts that do not apply stay empty, so the count
        // is constant. In user text the backslash becomes \0 and ; | # % become \1 to \4. A null
        // in FieldsEqual is kept as an empty String entry, since "has no value" is itself
        // something to compare.
        Assert.Equal(
            "create|teams;t1||name\\,System.String\\,a\\1b\\2c\\3d\\4e\\0,f;||" +
            "#update|teams;t1||team_IDs\\,System.Collections.Generic.List`1[System.Object]\\,System.String%u1%;|equal|team_IDs\\,System.String\\,;leader\\,System.String\\,u\\31;" +
            "#increment|teams;t1|weekly_helps|System.Int64\\1;||" +
            "#arrayAdd|teams_names_cache;cache|names|System.String\\t1$x\\2y$icon_1;||" +
            "#delete|team_join_requests;t1|||exists|",
            batchToString(batch));
    }

    [Fact]
    public void A_batch_answers_ok_then_conflict_when_what_it_read_has_changed()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        var results = new List<string>();
        void Note(WriteBatchResult r, string? id) => results.Add($"{r} {id}");

        fs.writeBatch(new WriteBatch().Create(Team, Lists("u1")), Note);
        // Each batch must be answered before the next is sent; otherwise the next would be refused
        // as pending on the same first path, not judged by its condition.
        rig.Step();
        fs.writeBatch(new WriteBatch().Update(Team, Lists("u1", "u2"), Precondition.FieldsEqual(Lists("u1"))), Note);
        rig.Step();
        // The stored list is now u1, u2, so the expectation of u1 alone no longer holds and the
        // batch conflicts. The Create after it conflicts because the document already exists.
        fs.writeBatch(new WriteBatch().Update(Team, Lists("u1", "u3"), Precondition.FieldsEqual(Lists("u1"))), Note);
        rig.Step();
        fs.writeBatch(new WriteBatch().Create(Team, Lists("u9")), Note);
        rig.Step();

        Assert.Equal(new[] { "Ok teams;t1", "Ok teams;t1", "Conflict teams;t1", "Conflict teams;t1" }, results);
        OrderedDictionary<string, object?>? doc = null;
        fs.getData(Team, (_, map) => doc = map);
        rig.Step();
        // The list from the second batch is still there, which shows that conflicting batches
        // wrote nothing.
        Assert.Equal(new object[] { "u1", "u2" }, (List<object>)doc!["team_IDs"]!);
    }

    [Fact]
    public void A_second_batch_on_a_pending_first_path_a_bad_path_or_an_empty_batch_fails_at_once()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        var results = new List<string>();
        fs.writeBatch(new WriteBatch().Set(Team, Lists("u1")), (r, _) => results.Add("first " + r));
        // A Delete is refused although the pending batch holds a Set: the rule looks at the first
        // path, not at the kind of write.
        fs.writeBatch(new WriteBatch().Delete(Team), (r, _) => results.Add("second " + r));
        fs.writeBatch(new WriteBatch().Set(new[] { "teams", "a;b" }, Lists("u1")), (r, _) => results.Add("bad path " + r));
        fs.writeBatch(new WriteBatch(), (r, _) => results.Add("empty " + r));
        // The three refusals are reported during the calls, before any step, and so come ahead of
        // the answer to the first batch.
        Assert.Equal(new[] { "second Failed", "bad path Failed", "empty Failed" }, results);
        Assert.Single(rig.Plugin.CallsOf("writeBatch"));
        rig.Step();
        Assert.Equal("first Ok", results[^1]);
        Assert.Empty(fs.writeBatchCallbacksDictionary);
    }

    [Fact]
    public void Without_a_plug_in_a_batch_fails_at_once_and_an_unanswered_one_after_the_time_out()
    {
        // The block disposes the rig without a cloud before the second rig is created.
        using (var none = new CloudRig(cloud: false))
        {
            var fs = none.StartCloud();
            WriteBatchResult? r = null;
            fs.writeBatch(new WriteBatch().Set(Team, Lists("u1")), (x, _) => r = x);
            Assert.Equal(WriteBatchResult.Failed, r);
        }

        using var rig = new CloudRig();
        var cloud = rig.StartCloud();
        rig.Plugin.Options.NeverAnswer = true;
        WriteBatchResult? late = null;
        cloud.writeBatch(new WriteBatch().Set(Team, Lists("u1")), (x, _) => late = x);
        // Goes just past the limit, so the missing answer has been turned into a failure and
        // logged as a warning.
        rig.Seconds(Firestore.request_timeout + 0.1f);
        Assert.Equal(WriteBatchResult.Failed, late);
        Assert.True(rig.World.Log.Contains("writeBatch on 'teams;t1' got no answer", LogLevel.Warning));
    }
}
