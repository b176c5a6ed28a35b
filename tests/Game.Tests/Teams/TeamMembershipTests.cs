/*
 * Takes one player through team membership against a SQLite file that plays the cloud. Player
 * starts a game with pinned clocks, optionally with a team document already in the file; the test
 * then calls the team manager through Answer and inspects the file with a TeamCloud. Other players
 * are not run as games: their joins, answers and departures are written straight into the file,
 * often between two steps of the manager. Join and request answers carry a code beside the flag: 0
 * with success, 2 for a full team, 1 when it was not done for another reason. Most checks pair the
 * cloud document with the local record, cache or store, since the two must change together.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>Creating, listing, searching, requesting, joining and leaving, one player against the cloud file.</summary>
public sealed class TeamMembershipTests : IDisposable
{
    /// <summary>
    /// The day of this moment becomes part of the ids of new teams, so the expected ids below
    /// depend on it.
    /// </summary>
    private static readonly DateTime Now = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Collection and document separated by a semicolon, as in the other cloud paths here. The
    /// document's "names" list holds one id$name$icon entry per team.
    /// </summary>
    private const string NamesCache = "teams_names_cache;cache";

    private readonly TempFolder tmp = new();

    private string File => tmp.File("cloud.sqlite");

    public void Dispose() => tmp.Dispose();

    /// <summary>A player with the clocks pinned (local time is UTC), in the team given (its document written first) or in none.</summary>
    private TestGame Player(string? teamID = null, Func<string, Dictionary<string, object?>>? teamDoc = null, int level = 3, long stars = 40)
        => TeamPlay.Game(File, level: level, teamID: teamID, stars: stars, before: g =>
        {
            // Pinned in the set-up hook, before a test calls anything, because team ids are built
            // from the date; the local zone is set to UTC as well so that the date does not vary
            // with the machine.
            g.PinClock(Now);
            GameClock.For(g.World).LocalZone = TimeZoneInfo.Utc;
            // The document comes from a function because the player's id is first known here, once
            // the game exists. A team id given without a document writes nothing to the cloud.
            if (teamID is not null && teamDoc is not null)
            {
                using var c = new TeamCloud(File);
                c.Put("teams;" + teamID, teamDoc(g.Me()));
            }
        }, player: p =>
        {
            p.teamUserdataLastSync = Now;
            p.location = "Lima";
        });

    private TeamCloud Cloud(TestGame g) => new TeamCloud(File).Watching(g);

    // ---- creating ----------------------------------------------------------------------------

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "_2")]
    [InlineData(2, "_3")]
    public void Creating_makes_the_team_its_cache_entry_and_a_chat_subscription_and_never_replaces_a_team_of_the_same_day(int taken, string suffix)
    {
        using var game = Player();
        game.UntilTeamsReady();
        // The month and day stand without leading zeros: 10 March gives _2025_3_10.
        var baseID = game.Me() + "_2025_3_10";
        using var cloud = Cloud(game);
        var ids = new[] { baseID, baseID + "_2" };
        // Occupies the first ids of the day. With 0 taken the new team gets the plain id, with 1
        // it moves on to _2, and with 2 to _3.
        for (int i = 0; i < taken; i++) cloud.Put("teams;" + ids[i], TeamCloud.TeamDoc(new[] { ("m" + i, 1L) }, name: "older " + i));

        Assert.True(game.Answer<bool>((t, done) => t.CreateNewTeam("Night Watch", "we save the day", "icon_4", 50, TeamGO.TEAM_CLOSED, done)));

        var id = baseID + suffix;
        var doc = cloud.Get("teams;" + id)!;
        // Compared as a sequence, so the order of the fields counts as well as their names.
        Assert.Equal(new[] { "name", "description", "icon", "type", "leader", "region", "required_level", "team_names", "team_levels", "team_IDs", "team_helps", "team_stars" }, doc.Keys);
        // The name is stored in lower case. Searching relies on this, as a query is matched
        // against the stored names.
        Assert.Equal(("night watch", 50L, game.Me()), (doc["name"], doc["required_level"], doc["leader"]));
        Assert.Equal(new object[] { "Ann" }, (List<object>)doc["team_names"]!);
        // The 40 is the default star count that Player gives the game, so the founder's row is
        // filled from the player's own record.
        Assert.Equal(new object[] { 40L }, (List<object>)doc["team_stars"]!);
        // A team created earlier under one of these ids must keep its document; the new one may
        // not write over it.
        for (int i = 0; i < taken; i++) Assert.Equal("older " + i, cloud.Get("teams;" + ids[i])!["name"]);
        Assert.Equal(new object[] { id + "$night watch$icon_4" }, cloud.List(NamesCache, "names"));

        var teams = game.Teams();
        Assert.Equal((id, "night watch", "icon_4"), (game.Record().teamID, game.Record().teamName, game.Record().teamIcon));
        Assert.True(teams.teamData!.teamOwner);
        Assert.True(teams.chatListenerAdded);
        // The flag alone would not show that the manager really subscribed, so the plugin call and
        // the path with the final id, suffix included, are checked too.
        Assert.Contains(game.Platform.FirestorePlugin!.Calls, c => c.Method == "addCollectionListener" && (string?)c[0] == "teams_chats;" + id + ";team_chats");
        Assert.True(game.Store.HasKey(TeamsManager.key_team_data));
    }

    [Fact]
    public void When_three_ids_of_the_day_are_taken_or_the_write_fails_creating_answers_false_and_changes_nothing()
    {
        using var game = Player();
        game.UntilTeamsReady();
        var baseID = game.Me() + "_2025_3_10";
        using var cloud = Cloud(game);
        // Fills the plain id, _2 and _3. There is no fourth attempt, so creating has to give up.
        foreach (var id in new[] { baseID, baseID + "_2", baseID + "_3" }) cloud.Put("teams;" + id, TeamCloud.TeamDoc(new[] { ("m0", 1L) }));

        Assert.False(game.Answer<bool>((t, done) => t.CreateNewTeam("a", "bcd", "icon_0", 0, TeamGO.TEAM_OPEN, done)));
        // The second attempt fails for a different reason, the cloud itself, and must end in the
        // same way.
        game.Cloud.FailEveryCall = true;
        Assert.False(game.Answer<bool>((t, done) => t.CreateNewTeam("b", "bcd", "icon_0", 0, TeamGO.TEAM_OPEN, done)));
        game.Cloud.FailEveryCall = false;

        // Neither failure may leave traces: no names entry that points to a missing team, still
        // three teams, and no team in the record, in memory or in the store.
        Assert.Null(cloud.Get(NamesCache));
        Assert.Equal(3, cloud.Ids("teams").Count);
        Assert.Null(game.Record().teamID);
        Assert.Null(game.Teams().teamData);
        Assert.False(game.Store.HasKey(TeamsManager.key_team_data));
    }

    // ---- listing, searching, reading ---------------------------------------------------------

    [Fact]
    public void The_list_skips_the_cache_document_and_teams_without_a_leader_and_is_then_served_from_memory()
    {
        using var game = Player();
        game.UntilTeamsReady();
        using var cloud = Cloud(game);
        // Built like an ordinary team document, so that its id is what sets it apart and not a
        // missing field.
        cloud.Put("teams;teams_names_cache", TeamCloud.TeamDoc(new[] { ("x", 1L) }));
        var leaderless = TeamCloud.TeamDoc(new[] { ("y", 1L) });
        leaderless.Remove(TeamGO.key_leader);
        cloud.Put("teams;a_no_leader", leaderless);
        // By id: a_no_leader, t00 … t47, teams_names_cache, then u0 … u4 beyond the limit of 50.
        for (int i = 0; i < 48; i++) cloud.Put($"teams;t{i:00}", TeamCloud.TeamDoc(new[] { ("m" + i, 1L) }, name: "team " + i));
        for (int i = 0; i < 5; i++) cloud.Put($"teams;u{i}", TeamCloud.TeamDoc(new[] { ("n" + i, 1L) }));

        var (ok, list) = game.Answer<(bool, List<TeamGO>?)>((t, done) => t.GetTeams(null, (a, b) => done((a, b))));
        Assert.True(ok);
        Assert.NotNull(list);
        // The read takes 50 documents: a_no_leader, the 48 t teams and teams_names_cache. Two are
        // dropped after the limit was applied and are not made up for from u0 onward, which leaves
        // 48.
        Assert.Equal(Enumerable.Range(0, 48).Select(i => $"t{i:00}"), list.Select(x => x.teamID));
        Assert.Equal(("team 0", "icon_3", "Lima"), (list[0].name, list[0].icon, list[0].region));
        Assert.Equal(new object?[] { "m0" }, list[0].teamPlayersIDs);

        // Counted after the first read, so that an equal count later shows the second call to have
        // stayed off the network.
        int reads = game.CallsOn("teams");
        var again = game.Answer<List<TeamGO>?>((t, done) => t.GetTeams(null, (_, l) => done(l)));
        Assert.Same(list, again);
        Assert.Equal(reads, game.CallsOn("teams"));
    }

    [Fact]
    public void A_search_matches_names_beginning_with_the_query_and_the_names_cache_and_one_team_read_answer()
    {
        using var game = Player();
        game.UntilTeamsReady();
        using var cloud = Cloud(game);
        // Written out of order and with neighbours on both sides: aa sorts just before the matches
        // and b just after, so a range that is too wide at either end would show.
        foreach (var name in new[] { "abzz", "aa", "ab", "b", "abc" }) cloud.Put("teams;id_" + name, TeamCloud.TeamDoc(new[] { ("m", 1L) }, name: name));
        cloud.Put(NamesCache, new Dictionary<string, object?> { ["names"] = new List<object> { "id_ab$ab$icon_3", "id_b$b$icon_1" } });

        var found = game.Answer<List<TeamGO>?>((t, done) => t.SearchTeam("AB", (_, l) => done(l)));
        Assert.Equal(new[] { "ab", "abc", "abzz" }, found!.Select(x => x.name));
        // abzz contains zz but does not begin with it. No match answers null and not an empty
        // list, so callers must handle null.
        Assert.Null(game.Answer<List<TeamGO>?>((t, done) => t.SearchTeam("zz", (_, l) => done(l))));
        Assert.Equal(new[] { "id_ab$ab$icon_3", "id_b$b$icon_1" }, game.Answer<List<string>>((t, done) => t.GetTeamNamesCache(done)));

        var team = game.Answer<TeamGO?>((t, done) => t.GetTeamData("id_abc", done))!;
        Assert.Equal(("abc", "Name m", 0L), (team.name, team.playerStats.Single().name, team.playerStats[0].totalStars));
        Assert.Null(game.Answer<TeamGO?>((t, done) => t.GetTeamData("nothing", done)));
        // Unlike a missing team, which answers null, a missing names cache answers an empty list.
        cloud.Delete(NamesCache);
        Assert.Empty(game.Answer<List<string>>((t, done) => t.GetTeamNamesCache(done)));
    }

    // ---- the cap ------------------------------------------------------------------------------

    [Fact]
    public void At_49_members_a_join_makes_50_and_the_next_join_or_request_is_refused_as_full_without_a_write()
    {
        using var game = Player();
        game.UntilTeamsReady();
        using var cloud = Cloud(game);
        // A team written before helps and stars were kept: those lists are shorter.
        var doc = TeamCloud.TeamDoc(TeamCloud.Others(49));
        // One entry for 49 members, and no stars list at all. Members are matched by position
        // across these lists, so the join must first fill up the gaps; appending alone would put
        // the joiner's values in another member's row.
        doc[TeamGO.key_team_players_helps_ids] = new List<object> { 1L };
        doc.Remove(TeamGO.key_team_players_stars);
        doc[TeamGO.key_weekly_helps] = 12L;
        cloud.Put("teams;full", doc);

        Assert.Equal((true, 0), game.Answer((t, done) => t.JoinTeam("full", done)));
        var after = cloud.Get("teams;full")!;
        // With 49 members and one joiner, each member list must reach 50, including the short one
        // and the one that was missing.
        foreach (var key in TeamGO.member_list_keys) Assert.Equal(50, ((List<object>)after[key]!).Count);
        // The counter is not a member list and must come through the join unchanged.
        Assert.Equal(12L, after[TeamGO.key_weekly_helps]);
        // The joiner goes to the end, at index 49, so the positions of the existing members stay
        // as they were.
        Assert.Equal(game.Me(), ((List<object>)after[TeamGO.key_team_players_ids]!)[49]);

        // Both ways of writing are counted, after the successful join, so that a refusal which
        // still sent something would raise the number.
        var writes = game.Platform.FirestorePlugin!.Calls.Count(c => c.Method is "writeBatch" or "setData");
        Assert.Equal((false, 2), game.Answer((t, done) => t.JoinTeam("full", done)));
        Assert.Equal((false, 2), game.Answer((t, done) => t.SendJoinRequest("full", done)));
        Assert.Equal(writes, game.Platform.FirestorePlugin.Calls.Count(c => c.Method is "writeBatch" or "setData"));
        Assert.Equal(50, cloud.List("teams;full", TeamGO.key_team_players_ids).Count);
        Assert.Empty(cloud.Ids("team_join_requests;full;requests"));
    }

    [Fact]
    public void Offline_a_join_answers_not_done_before_the_call_returns_and_calls_nothing()
    {
        using var game = Player();
        game.UntilTeamsReady();
        var teams = game.Teams();
        teams.OFFLINE_MODE = true;
        int calls = game.Platform.FirestorePlugin!.Calls.Count;
        (bool, int)? answer = null;
        // No frame is run before the check. The answer starts as null, so a callback that came
        // later would be noticed as a missing answer.
        teams.JoinTeam("any", (ok, code) => answer = (ok, code));
        Assert.Equal((false, 1), answer);
        Assert.Equal(calls, game.Platform.FirestorePlugin.Calls.Count);
    }

    [Fact]
    public void A_missing_team_or_a_failed_read_ends_a_join_or_request_with_not_done()
    {
        using var game = Player();
        game.UntilTeamsReady();
        Assert.Equal((false, 1), game.Answer((t, done) => t.JoinTeam("missing", done)));
        Assert.Equal((false, 1), game.Answer((t, done) => t.SendJoinRequest("missing", done)));
        // The same call again, but now the read itself fails. The caller gets code 1 in both cases
        // and cannot tell them apart.
        game.Cloud.FailEveryCall = true;
        Assert.Equal((false, 1), game.Answer((t, done) => t.JoinTeam("missing", done)));
        Assert.Null(game.Record().teamID);
    }

    // ---- the requester's status check ----------------------------------------------------------

    [Fact]
    public void A_rejection_leaves_the_pending_list_and_a_request_still_pending_stays()
    {
        using var game = Player();
        game.UntilTeamsReady();
        using var cloud = Cloud(game);
        cloud.Put("teams;A", TeamCloud.TeamDoc(TeamCloud.Others(3), TeamGO.TEAM_CLOSED));
        cloud.Put("teams;B", TeamCloud.TeamDoc(TeamCloud.Others(3), TeamGO.TEAM_CLOSED));
        // Both requests must be in place before one is answered, so that dropping A can be told
        // from clearing the whole pending list.
        Assert.Equal((true, 0), game.Answer((t, done) => t.SendJoinRequest("A", done)));
        Assert.Equal((true, 0), game.Answer((t, done) => t.SendJoinRequest("B", done)));
        var requestA = $"team_join_requests;A;requests;{game.Me()}";
        Assert.Equal("pending", cloud.Get(requestA)![JoinRequestGO.key_status]);
        Assert.True(game.Teams().IsJoinPending("A"));

        // Stands for the team's answer, written to the cloud without a second game.
        cloud.Put(requestA, new Dictionary<string, object?> { ["status"] = "rejected", ["date"] = Now.AddMinutes(1) });
        game.Teams().ReSyncData();
        game.Until(() => !game.Teams().IsJoinPending("A"), 2f, "A dropped");
        // The pending entry is awaited above; these frames give the rest of the check time to run
        // before the cloud and the store are read.
        game.Frames(3);

        Assert.True(game.Teams().IsJoinPending("B"));
        // An answered request is removed from the cloud by the requester's own check, while the
        // unanswered one stays for its team.
        Assert.Null(cloud.Get(requestA));
        Assert.NotNull(cloud.Get($"team_join_requests;B;requests;{game.Me()}"));
        // The stored list must follow the one in memory, or a restart would bring A back as
        // pending.
        Assert.True(TeamJson.TryRead<List<JoinRequestGO>>(game.Store.GetString(TeamsManager.key_pending_team_data), out var stored));
        Assert.Equal(new[] { "B" }, stored!.Select(r => r.teamID));
        Assert.Null(game.Record().teamID);
    }

    [Fact]
    public void An_accepted_request_for_a_team_that_filled_up_fails_once_and_then_leaves_the_pending_list()
    {
        using var game = Player();
        game.UntilTeamsReady();
        using var cloud = Cloud(game);
        // One place is still free, since a request to a team of 50 would be refused with code 2.
        // The team is then filled before the acceptance is seen.
        cloud.Put("teams;A", TeamCloud.TeamDoc(TeamCloud.Others(49), TeamGO.TEAM_CLOSED));
        Assert.Equal((true, 0), game.Answer((t, done) => t.SendJoinRequest("A", done)));
        cloud.Put("teams;A", TeamCloud.TeamDoc(TeamCloud.Others(50), TeamGO.TEAM_CLOSED));
        cloud.Put($"team_join_requests;A;requests;{game.Me()}", new Dictionary<string, object?> { ["status"] = "accepted", ["date"] = Now });

        var teams = game.Teams();
        // Starts the status check again, as a login does; the accepted request leads to a join
        // that finds 50 members.
        teams.LoginCallback(true, false);
        game.UntilTeamsReady();
        game.Frames(3);
        Assert.Null(game.Record().teamID);
        // After the failed join the cloud request is gone but the pending entry remains, so it
        // takes two checks to clear it.
        Assert.True(teams.IsJoinPending("A"));
        Assert.Null(cloud.Get($"team_join_requests;A;requests;{game.Me()}"));

        // The next check finds the request gone and lets it go, instead of failing at every check.
        teams.LoginCallback(true, false);
        game.UntilTeamsReady();
        Assert.False(teams.IsJoinPending("A"));
        // The emptied list is written as an empty array; the key is not removed.
        Assert.Equal("[]", game.Store.GetString(TeamsManager.key_pending_team_data));
    }

    // ---- leaving ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(true, "z")]
    [InlineData(false, "x")]
    public void A_leaving_leader_hands_over_to_the_strongest_member_of_the_document_just_read(bool leads, string leaderAfter)
    {
        using var game = Player("T", me => TeamCloud.TeamDoc(new[] { (me, 100L), ("x", 90L), ("y", 80L), ("z", 70L) }, leader: leads ? me : "x"));
        game.UntilTeamsReady();
        Assert.Equal(leads, game.Teams().teamData!.teamOwner);
        // The rows loaded at the start are led by x. A successor picked from them would be x, who
        // is no longer a member by the time of the leave.
        Assert.Equal("x", game.Teams().teamData!.playerStats[0].id);
        // Since the read, x has left and y has grown; the local rows are stale.
        using var cloud = Cloud(game);
        // Now z has 95 stars and y 80, so z takes over when the player leads. When x is the
        // leader, the leave does not touch that field.
        cloud.Put("teams;T", TeamCloud.TeamDoc(new[] { (game.Me(), 100L), ("y", 80L), ("z", 95L) }, leader: leads ? game.Me() : "x"));

        Assert.True(game.Answer<bool>((t, done) => t.LeaveTeam(done)));

        var doc = cloud.Get("teams;T")!;
        Assert.Equal(leaderAfter, doc[TeamGO.key_leader]);
        // The leaver's entry goes from the ids and from the stars at the same position: y keeps 80
        // and z keeps 95. The remaining members keep their order and are not sorted by strength.
        Assert.Equal(new object[] { "y", "z" }, (List<object>)doc[TeamGO.key_team_players_ids]!);
        Assert.Equal(new object[] { 80L, 95L }, (List<object>)doc[TeamGO.key_team_players_stars]!);
        Assert.Equal("heroes", doc[TeamGO.key_name]);
        // The local side must be cleared along with the cloud: record, team data, stored copy and
        // chat listener.
        Assert.Null(game.Record().teamID);
        Assert.Null(game.Teams().teamData);
        Assert.False(game.Store.HasKey(TeamsManager.key_team_data));
        Assert.False(game.Teams().chatListenerAdded);
    }

    [Fact]
    public void The_last_member_deletes_the_team_its_requests_folder_and_its_cache_entry()
    {
        using var game = Player("T", me => TeamCloud.TeamDoc(new[] { (me, 1L) }));
        game.UntilTeamsReady();
        using var cloud = Cloud(game);
        // The entry for U shows that one line is taken out of the shared list and the rest of it
        // stays.
        cloud.Put(NamesCache, new Dictionary<string, object?> { ["names"] = new List<object> { "T$heroes$icon_3", "U$other$icon_1" } });
        cloud.Put("team_join_requests;T", new Dictionary<string, object?> { ["x"] = 1L });
        // Seeded so that its absence after the leave proves a removal and not merely that it was
        // never there.
        game.Store.SetString(TeamsManager.key_team_chat_cache, "[]");

        Assert.True(game.Answer<bool>((t, done) => t.LeaveTeam(done)));
        Assert.Null(cloud.Get("teams;T"));
        Assert.Null(cloud.Get("team_join_requests;T"));
        Assert.Equal(new object[] { "U$other$icon_1" }, cloud.List(NamesCache, "names"));
        Assert.Null(game.Record().teamID);
        Assert.False(game.Store.HasKey(TeamsManager.key_team_chat_cache));
    }

    [Fact]
    public void A_failed_delete_keeps_the_last_member_in_the_team()
    {
        using var game = Player("T", me => TeamCloud.TeamDoc(new[] { (me, 1L) }));
        game.UntilTeamsReady();
        game.Frames(2);
        bool? left = null;
        game.Teams().LeaveTeam(ok => left = ok);
        // The read is sent; the delete that follows it fails.
        game.Cloud.FailEveryCall = true;
        // LeaveTeam is called directly because the failure has to be switched on midway; the wait
        // is bounded, so a callback that never comes fails the test.
        game.Until(() => left is not null, 3f, "the leave");
        game.Cloud.FailEveryCall = false;
        Assert.False(left);
        // Shows that the leave got as far as its write. Without this check a failed read would
        // satisfy the test just as well.
        Assert.Contains(game.Platform.FirestorePlugin!.Calls, c => c.Method == "writeBatch");
        using var cloud = Cloud(game);
        Assert.NotNull(cloud.Get("teams;T"));
        // The local team may be dropped only once the cloud has confirmed; otherwise the document
        // would keep a member whose game no longer knows the team.
        Assert.Equal("T", game.Record().teamID);
        Assert.NotNull(game.Teams().teamData);
    }

    [Fact]
    public void A_last_member_whose_team_gains_a_member_between_read_and_write_leaves_it_to_them()
    {
        using var game = Player("T", me => TeamCloud.TeamDoc(new[] { (me, 1L) }));
        game.UntilTeamsReady();
        game.Frames(2);
        using var cloud = Cloud(game);
        bool? left = null;
        game.Teams().LeaveTeam(ok => left = ok);
        // The leave's read is made; a joiner writes before its answer arrives.
        cloud.Put("teams;T", TeamCloud.TeamDoc(new[] { (game.Me(), 1L), ("joiner", 3L) }));
        game.Until(() => left is not null, 3f, "the leave");

        // The leave decided on a delete while the player was alone. It must notice the changed
        // document and leave in the ordinary way, because a blind delete would take the team away
        // from the joiner.
        Assert.True(left);
        var doc = cloud.Get("teams;T")!;
        Assert.Equal(new object[] { "joiner" }, (List<object>)doc[TeamGO.key_team_players_ids]!);
        // The joiner is the one member left and so also becomes the leader.
        Assert.Equal("joiner", doc[TeamGO.key_leader]);
    }

    [Fact]
    public void Leaving_a_team_whose_document_is_gone_succeeds_on_this_device()
    {
        using var game = Player("T", me => TeamCloud.TeamDoc(new[] { (me, 1L) }));
        game.UntilTeamsReady();
        using (var cloud = Cloud(game)) cloud.Delete("teams;T");
        // With no document left there is nothing to update, so a missing team counts as success
        // here, whereas a join to one answers not done. Otherwise the player could never get out
        // of it.
        Assert.True(game.Answer<bool>((t, done) => t.LeaveTeam(done)));
        Assert.Null(game.Record().teamID);
    }

    [Fact]
    public void A_help_counts_for_the_player_and_increments_the_team_counter()
    {
        using var game = Player("T", me => TeamCloud.TeamDoc(new[] { (me, 1L) }));
        game.UntilTeamsReady();
        // Gives no callback to wait for, so a few frames are run for the cloud write to go out.
        game.Teams().RegisterTeamHelp();
        game.Frames(2);
        Assert.Equal(1, game.Record().teamHelpsCounter);
        using var cloud = Cloud(game);
        // The player's own count and the team's weekly count are kept in different places and must
        // both rise by one.
        Assert.Equal(1L, cloud.Get("teams;T")![TeamGO.key_weekly_helps]);
    }
}
