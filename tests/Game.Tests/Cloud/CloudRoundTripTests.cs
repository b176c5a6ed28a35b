/*
 * Sends documents through the Firestore wrapper into the local cloud and reads them back, within
 * one game, after a restart and between two games. Each CloudRig is one game; rigs given the same
 * cloud file share its documents, while each keeps its own data folder. Calls on the wrapper only
 * take effect for a test once the rig is stepped, so the pattern is to issue calls, step, then
 * look at what the callbacks stored. The player record tests also cover the conversion to and from
 * the cloud form.
 */
using System.Reflection;
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Cloud;

/// <summary>The wrapper and the local cloud together: documents through SQLite, across restarts and between games.</summary>
public class CloudRoundTripTests
{
    /// <summary>
    /// A record with every field away from its default. Dates are whole milliseconds without a
    /// zone, which is what the cloud form carries; texts hold the protocol's separators.
    /// </summary>
    private static PlayerDataGO Filled()
    {
        // Fields are found by reflection, so a newly added public field is filled without a change
        // here, and one of an unknown type throws until a case is added for it.
        var p = new PlayerDataGO();
        long n = 11;
        foreach (var f in typeof(PlayerDataGO).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // The counter gives each field its own value, so two swapped fields show up. The first
            // field gets 12: as a long that is 12 * 1,000,003 = 12,000,036, as a double 12.125,
            // which binary holds exactly.
            n++;
            // Booleans are flipped from their default instead of set to true, since a default may
            // itself be true. The list mixes int and long elements on purpose, because the cloud
            // returns them all as long.
            object v = f.FieldType switch
            {
                var t when t == typeof(string) => $"{f.Name}; x|y #{n} 100% a\\,b",
                var t when t == typeof(bool) => !(bool)f.GetValue(p)!,
                var t when t == typeof(long) => n * 1_000_003L,
                var t when t == typeof(double) => n + 0.125,
                var t when t == typeof(DateTime) => new DateTime(2024, 1, 1).AddMilliseconds(n * 98_765_432L),
                var t when t == typeof(List<object>) => new List<object> { (int)n, n * 10L, -1 },
                var t => throw new InvalidOperationException(t.Name),
            };
            f.SetValue(p, v);
        }
        return p;
    }

    /// <summary>
    /// Turns list elements into long, so that an int 12 sent and a long 12 read back count as
    /// equal. Other values pass through unchanged.
    /// </summary>
    private static object? Normalised(object? v) => v is List<object> l ? l.Select(PlayerDataLists.ToLong).ToList() : v;

    [Fact]
    public void The_player_records_cloud_form_is_written_read_back_after_a_restart_and_rebuilt_equal()
    {
        using var folders = new TempFolder();
        var cloud = folders.File("shared/cloud.sqlite");
        var record = Filled();
        var sent = record.convertToDictionary();
        // The fixed count makes a field that is added to or dropped from the cloud form fail here,
        // before the round trip could hide it on both sides.
        Assert.Equal(70, sent.Count);

        // The first game is disposed before the second starts, and the two have separate data
        // folders, so the record can only come back through the cloud file.
        using (var first = new CloudRig(folders.File("first"), cloud))
        {
            var fs = first.StartCloud();
            bool? written = null;
            fs.setData(sent, "players", "u1", (ok, _) => written = ok);
            first.Step();
            Assert.True(written);
        }

        using var second = new CloudRig(folders.File("second"), cloud);
        var fs2 = second.StartCloud();
        OrderedDictionary<string, object?>? read = null;
        // A failed read leaves null, so the one null check below covers both a failure and a
        // missing document.
        fs2.getData("players", "u1", (ok, map) => read = ok ? map : null);
        second.Step();

        Assert.NotNull(read);
        // The keys are compared as a sequence, so their order has to survive storage too.
        Assert.Equal(sent.Keys, read.Keys);
        // Every whole number comes back 64-bit, list elements included.
        Assert.All(read.Values.OfType<List<object>>().SelectMany(l => l), e => Assert.IsType<long>(e));
        var rebuilt = PlayerDataGO.createFromDictionary(read);
        Assert.Equal(sent.Select(kv => (kv.Key, Normalised(kv.Value))), rebuilt.convertToDictionary().Select(kv => (kv.Key, Normalised(kv.Value))));
        // Filled gave this field a text as well, but the cloud form leaves it out, so a rebuilt
        // record has none.
        Assert.Null(rebuilt.playerId); // local only
    }

    [Fact]
    public void An_unset_text_is_not_stored_and_reads_back_unset()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        var p = new PlayerDataGO { name = null, coins = 250 };
        fs.setData(p.convertToDictionary(), "players", "u2", (_, _) => { });
        OrderedDictionary<string, object?>? read = null;
        // The read is issued before the write has been answered; one step serves both in order, so
        // it already sees the new document.
        fs.getData("players", "u2", (_, map) => read = map);
        rig.Step();
        // The key is missing altogether, not stored with a null value, and rebuilding must cope
        // with that.
        Assert.False(read!.ContainsKey(PlayerDataGO.key_name));
        var rebuilt = PlayerDataGO.createFromDictionary(read);
        Assert.Null(rebuilt.name);
        Assert.Equal(250, rebuilt.coins);
    }

    [Fact]
    public void A_collection_read_through_the_wrapper_filters_sorts_and_limits()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        // Stars of at least 2 drop level 3. The others sort by score as 4 (2000), 2 (1500), 1
        // (900), 5 (700), and the limit of 2 keeps levels 4 and 2. Limiting before filtering or
        // sorting would give another result.
        foreach (var (level, score, stars) in new[] { (1, 900L, 3), (2, 1500L, 2), (3, 1200L, 1), (4, 2000L, 3), (5, 700L, 2) })
            fs.setData(new Dictionary<string, object?> { ["level"] = level, ["score"] = score, ["stars"] = stars },
                new[] { "completed_levels", "u1", "level", level.ToString() }, (_, _) => { });
        rig.Step();

        OrderedDictionary<string, OrderedDictionary<string, object?>>? docs = null;
        fs.getCollection(new[] { "completed_levels", "u1", "level" }, 2,
            new List<Firestore.Condition> { new("stars", 2, Firestore.Condition.ConditionType.greaterOrEqual) },
            new List<Firestore.Sort> { new("score", Firestore.Sort.SortType.descending) },
            (ok, d) => docs = ok ? d : null);
        rig.Step();

        Assert.Equal(new[] { "4", "2" }, docs!.Keys);
        Assert.Equal(2000L, docs["4"]["score"]);
        // The stars were written as int and come back as long, hence the 2L.
        Assert.Equal(2L, docs["2"]["stars"]);
    }

    [Fact]
    public void Each_write_kind_answers_with_its_path_and_changes_the_document()
    {
        using var rig = new CloudRig();
        var fs = rig.StartCloud();
        var answers = new List<string>();
        void Note(string what, bool ok, string? id) => answers.Add($"{what} {ok} {id}");
        // Reading steps the rig, so it also delivers any answers still pending.
        OrderedDictionary<string, object?>? Read()
        {
            OrderedDictionary<string, object?>? m = null;
            fs.getData("teams", "t1", (_, map) => m = map);
            rig.Step();
            return m;
        }
        string[] team = { "teams", "t1" };

        // The document does not exist yet, and an update does not create one, so this answers
        // False; the set that follows creates it.
        fs.updateData(new Dictionary<string, object?> { ["type"] = "open" }, team, (ok, id) => Note("update", ok, id));
        rig.Step();
        fs.setData(new Dictionary<string, object?> { ["name"] = "red", ["team_IDs"] = new List<object> { "u1" } }, team, (ok, id) => Note("set", ok, id));
        rig.Step();
        // Three writes go out in one step and must be answered in the order issued. The increment
        // meets no weekly_helps field and starts from zero, giving 1.
        fs.updateData(new Dictionary<string, object?> { ["type"] = "open" }, team, (ok, id) => Note("update", ok, id));
        fs.incrementValue("teams", "t1", "weekly_helps", 1, (ok, id) => Note("increment", ok, id));
        // The array already holds u1, so only u2 is added; removing u1 afterwards leaves just u2.
        fs.addObjectsToArray(team, "team_IDs", new List<object> { "u2", "u1" }, (ok, id) => Note("add", ok, id));
        rig.Step();
        fs.removeObjectsToArray(team, "team_IDs", new List<object> { "u1" }, (ok, id) => Note("remove", ok, id));
        rig.Step();
        var before = Read()!;
        fs.deleteDocument(team, (ok, id) => Note("delete", ok, id));
        rig.Step();

        // The id in each answer is the document's path joined with semicolons, and the failed
        // update reports it too.
        Assert.Equal(new[] { "update False teams;t1", "set True teams;t1", "update True teams;t1", "increment True teams;t1", "add True teams;t1", "remove True teams;t1", "delete True teams;t1" }, answers);
        // The values are compared in field order: name and team_IDs from the set, then type and
        // weekly_helps as the later writes added them.
        Assert.Equal(new object?[] { "red", new List<object> { "u2" }, "open", 1L }, before.Values);
        Assert.Null(Read());
    }

    [Fact]
    public void Two_games_on_one_cloud_file_hear_each_others_chat_and_their_own_is_flagged()
    {
        using var folders = new TempFolder();
        var cloud = folders.File("cloud.sqlite");
        using var a = new CloudRig(folders.File("a"), cloud);
        using var b = new CloudRig(folders.File("b"), cloud);
        var fsA = a.StartCloud();
        var fsB = b.StartCloud();
        string[] chat = { "teams_chats", "t1", "team_chats" };
        var heardA = new List<(bool local, List<Firestore.DocumentListenerResult> list)>();
        var heardB = new List<(bool local, List<Firestore.DocumentListenerResult> list)>();
        // Two worlds live side by side in one process, so the game concerned is made current
        // before its listener is registered or its write is issued.
        a.World.MakeCurrent();
        fsA.registerCollectionListener(chat, (local, list) => heardA.Add((local, list)));
        b.World.MakeCurrent();
        fsB.registerCollectionListener(chat, (local, list) => heardB.Add((local, list)));
        // A first step on each side delivers the opening batch, which is empty because no message
        // exists yet.
        a.Step();
        b.Step();

        // The text holds characters such as the semicolon, bar and percent sign, which must arrive
        // unaltered.
        const string text = "meet at 5; bring 100% | #team";
        a.World.MakeCurrent();
        fsA.setData(new Dictionary<string, object?> { ["player_id"] = "u1", ["text"] = text, ["date"] = new DateTime(2025, 3, 10, 12, 0, 0) },
            new[] { "teams_chats", "t1", "team_chats", "u1_12:00:00-10_3_2025" }, (_, _) => { });
        a.Step();
        // The rig sets the poll interval to an hour, so the second game hears of the message only
        // when told to poll.
        b.Plugin.PollNow();
        b.Step();

        // The last batch is the one with the message; the writer gets it flagged as local, the
        // other game does not.
        var own = heardA[^1];
        Assert.True(own.local);
        var other = heardB[^1];
        Assert.False(other.local);
        var msg = Assert.Single(other.list);
        Assert.Equal("u1_12:00:00-10_3_2025", msg.id);
        Assert.Equal(0, msg.newIndex);
        Assert.Equal(text, msg.data["text"]);
        Assert.Equal(new DateTime(2025, 3, 10, 12, 0, 0), msg.data["date"]);
        Assert.Equal(2, heardB.Count); // the first batch (empty), then the message
    }
}
