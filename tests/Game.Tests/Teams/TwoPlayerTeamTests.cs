/*
 * Runs two games against one cloud file and checks that what one player does reaches the other
 * correctly: creating, finding and joining a team, chatting, asking to join a closed team, and
 * joining at the same moment. Player starts a game and waits until its teams manager is settled,
 * and Answer runs one manager call to its callback. Neither game sees the other's memory, so the
 * tests move data along by polling a listener, making a fresh read or letting the periodic check
 * run. The file is then read to confirm the shared result.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>Two games on one cloud file, as two players on one machine.</summary>
public sealed class TwoPlayerTeamTests : IDisposable
{
    /// <summary>
    /// Characters that a stored text could mistake for separators or escapes, including a backslash
    /// before a comma and before a digit. The semicolon also joins the parts of the cloud paths
    /// used here. Each text ends with this, so a missing escape shows up as a changed or split
    /// value.
    /// </summary>
    private const string Separators = "; | # % \\ \\, \\1";

    private readonly TempFolder tmp = new();

    private string File => tmp.File("shared/cloud.sqlite");

    public void Dispose() => tmp.Dispose();

    /// <summary>
    /// Levels above 5 start in the menu and lower ones in the game screen, so the level chosen
    /// decides which scene is waited for. It also decides whether periodic checks run, as they stop
    /// in the menu.
    /// </summary>
    private TestGame Player(string name, int level = 20, Action<TestGame>? before = null)
    {
        var g = TeamPlay.Game(File, level: level, name: name, before: before);
        g.UntilScene(level > 5 ? GameScenes.MenuScreen : GameScenes.GameScreen);
        g.UntilTeamsReady();
        // The teams page reads the list as the menu opens; a later look reads it afresh.
        g.Until(() => !g.Teams().TeamsListReading, 10f, "the teams page's list read");
        return g;
    }

    private static string Team(TestGame g) => g.Record().teamID!;

    [Fact]
    public void One_creates_an_open_team_the_other_finds_and_joins_it_and_they_chat_with_separators_in_every_text()
    {
        using var a = Player("Ann" + Separators);
        using var b = Player("Bo");
        Assert.True(a.Answer<bool>((t, done) => t.CreateNewTeam("Caped" + Separators, "We fly" + Separators, "icon_7", 0, TeamGO.TEAM_OPEN, done)));
        var id = Team(a);

        var listed = b.Answer<List<TeamGO>?>((t, done) => t.GetTeams(null, (_, l) => done(l)))!;
        var seen = Assert.Single(listed);
        // The name is stored in lower case, "Caped" as "caped", while the description and the
        // player's name keep their capitals.
        Assert.Equal((id, "caped" + Separators, "We fly" + Separators, "Ann" + Separators), (seen.teamID, seen.name, seen.description, seen.teamPlayersNames![0]));
        Assert.Equal((true, 0), b.Answer((t, done) => t.JoinTeam(id, done)));

        using (var cloud = new TeamCloud(File).Watching(a, b))
        {
            var doc = cloud.Get("teams;" + id)!;
            // The member lists run in parallel, one entry per member in each, so a join has to
            // lengthen all of them together.
            foreach (var key in TeamGO.member_list_keys) Assert.Equal(2, ((List<object>)doc[key]!).Count);
            Assert.Equal(a.Me(), doc[TeamGO.key_leader]);
            Assert.Equal(new object[] { a.Me(), b.Me() }, (List<object>)doc[TeamGO.key_team_players_ids]!);
        }
        Assert.Equal(("caped" + Separators, false), (b.Teams().teamData!.name, b.Teams().teamData!.teamOwner));

        var heardA = new List<string?>();
        var heardB = new List<string?>();
        a.Teams().AddChatCollectionListener(m => heardA.Add(m.text));
        b.Teams().AddChatCollectionListener(m => heardB.Add(m.text));

        Assert.True(a.Answer<bool>((t, done) => t.SendChat(new TeamChatGO { playerID = a.Me(), text = "Hi" + Separators, date = DateTime.Now }, done)));
        // One look of B's listener at the file brings A's message.
        b.Platform.FirestorePlugin!.PollNow();
        b.Frames(3);
        Assert.Equal(new[] { "Hi" + Separators }, heardB);

        // Dated a second later than A's message, so that the order of the two in the history below
        // is certain.
        Assert.True(b.Answer<bool>((t, done) => t.SendChat(new TeamChatGO { playerID = b.Me(), text = "Yo" + Separators, date = DateTime.Now.AddSeconds(1) }, done)));
        a.Platform.FirestorePlugin!.PollNow();
        a.Frames(3);
        b.Platform.FirestorePlugin.PollNow();
        b.Frames(3);
        Assert.Equal(new[] { "Yo" + Separators }, heardA);
        // B has polled again since sending. Still one message means that B's listener neither
        // repeats A's text nor reports B's own.
        Assert.Single(heardB);
        foreach (var g in new[] { a, b })
        {
            var (_, chat) = g.Answer<(bool, List<TeamChatGO>)>((t, done) => t.GetTeamChat((ok, l) => done((ok, l))));
            Assert.Equal(new[] { (a.Me(), "Hi" + Separators), (b.Me(), "Yo" + Separators) }, chat.Select(m => (m.playerID!, m.text!)));
        }
    }

    [Fact]
    public void A_closed_team_is_joined_by_request_the_leaders_answer_and_the_requesters_next_check()
    {
        using var a = Player("Ann");
        // Level 3 keeps B out of the menu, where the check that completes the join would not run.
        using var b = Player("Bo", level: 3);
        Assert.True(a.Answer<bool>((t, done) => t.CreateNewTeam("Night", "closed doors", "icon_2", 0, TeamGO.TEAM_CLOSED, done)));
        var id = Team(a);

        Assert.Equal((true, 0), b.Answer((t, done) => t.SendJoinRequest(id, done)));
        Assert.True(b.Store.HasKey(TeamsManager.key_pending_team_data));
        var requests = a.Answer<List<JoinRequestGO>?>((t, done) => t.GetJoinRequests(null, (_, l) => done(l)))!;
        var request = Assert.Single(requests);
        Assert.Equal((b.Me(), "Bo"), (request.playerID, request.playerName));
        Assert.True(a.Answer<bool>((t, done) => t.ProcessJoinRequest(b.Me(), true, done)));
        // The leader's yes changes only the cloud. B becomes a member when B's own check finds the
        // answer, so the record must still be empty here.
        Assert.Null(b.Record().teamID);

        // B plays a level; its periodic check sees the acceptance and joins.
        b.UntilScene(GameScenes.GameScreen);
        b.Until(() => b.Record().teamID == id, TeamsManager.RESYNC_SECONDS + 5, "the join");
        b.Frames(3);

        using var cloud = new TeamCloud(File).Watching(a, b);
        Assert.Equal(new object[] { a.Me(), b.Me() }, cloud.List("teams;" + id, TeamGO.key_team_players_ids));
        // Joining also clears up: the request leaves the cloud, and the pending note leaves both
        // B's store and B's manager. A note left behind would keep B waiting on a request already
        // answered.
        Assert.Empty(cloud.Ids($"team_join_requests;{id};requests"));
        Assert.False(b.Store.HasKey(TeamsManager.key_pending_team_data));
        Assert.Null(b.Teams().pendingJoinRequest);
        Assert.Empty(a.Answer<List<JoinRequestGO>?>((t, done) => t.GetJoinRequests(null, (_, l) => done(l)))!);
    }

    /// <summary>
    /// With 49 members only one place is left: one join succeeds, the other gets code 2, and the
    /// team ends at 50. With 10 members both fit and it ends at 12, so the player whose write came
    /// second must have tried again on the newer document.
    /// </summary>
    [Theory]
    [InlineData(49, 1)]
    [InlineData(10, 2)]
    public void Two_players_who_read_a_team_at_once_and_both_join_never_overwrite_each_other(int members, int joined)
    {
        using (var seed = new TeamCloud(File)) seed.Put("teams;T", TeamCloud.TeamDoc(TeamCloud.Others(members)));
        using var a = Player("Ann", level: 3);
        using var b = Player("Bo", level: 3);

        var answers = new Dictionary<string, (bool ok, int code)>();
        // Neither game runs a frame between these calls and the end of both waits, so both players
        // hold the same old document when the writes begin.
        a.Teams().JoinTeam("T", (ok, code) => answers["a"] = (ok, code));
        b.Teams().JoinTeam("T", (ok, code) => answers["b"] = (ok, code));
        // Both reads are made before either write.
        a.Platform.FirestorePlugin!.WaitIdle(TimeSpan.FromSeconds(10));
        b.Platform.FirestorePlugin!.WaitIdle(TimeSpan.FromSeconds(10));
        for (int i = 0; i < 60 && answers.Count < 2; i++)
        {
            a.Frames(1);
            b.Frames(1);
        }

        Assert.Equal(joined, answers.Values.Count(v => v == (true, 0)));
        Assert.Equal(2 - joined, answers.Values.Count(v => v == (false, 2)));
        // Proves that the clash really took place. Without this line the test would also pass if
        // one join had simply finished before the other began.
        Assert.True(a.World.Log.Contains("changed meanwhile", LogLevel.Info) || b.World.Log.Contains("changed meanwhile", LogLevel.Info));
        using var cloud = new TeamCloud(File).Watching(a, b);
        var doc = cloud.Get("teams;T")!;
        var ids = (List<object>)doc[TeamGO.key_team_players_ids]!;
        // Counting distinct IDs catches a lost member, and the full lengths on the next line catch
        // one added twice or added to only some lists.
        Assert.Equal(members + joined, ids.Distinct().Count());
        foreach (var key in TeamGO.member_list_keys) Assert.Equal(members + joined, ((List<object>)doc[key]!).Count);
        // Each player's answer must agree with both the file and their own record, so a refused
        // player is in neither.
        foreach (var (name, g) in new[] { ("a", a), ("b", b) })
            Assert.Equal(answers[name].ok, ids.Contains(g.Me()) && g.Record().teamID == "T");
    }
}
