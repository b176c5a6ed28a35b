/*
 * Calls the teams manager directly, without going through the page, and checks both its answer and
 * what the cloud file holds afterwards. A test fills the file through a TeamCloud that is disposed
 * at once, brings a game up with TeamPlay or TeamPages, sends a call through Answer, then reopens
 * the file with Watching for the last asserts. The file is the only state the game and the test
 * share, so a refusal counts only when the document in it is unchanged as well.
 */
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>What the client checks before it writes: a team's type and required level, the leader's answer, the ask lock, and the names cache's size.</summary>
public sealed class TeamClientChecksTests : IDisposable
{
    private readonly TempFolder tmp = new();

    private string File => tmp.File("cloud.sqlite");

    public void Dispose() => tmp.Dispose();

    private static Dictionary<string, object?> Team(string type, long requiredLevel)
    {
        var doc = TeamCloud.TeamDoc(TeamCloud.Others(2), type);
        // A level of 0 leaves the document just as TeamDoc made it, so the rows without a
        // requirement add no field of their own.
        if (requiredLevel > 0) doc[TeamGO.key_required_level] = requiredLevel;
        return doc;
    }

    /// <summary>
    /// Levels 49 and 50 sit on both sides of a requirement of 50 and show that an equal level is
    /// enough. The closed team asks for no level, so only its type can refuse the join.
    /// </summary>
    [Theory]
    [InlineData(TeamGO.TEAM_CLOSED, 0, 20, false, TeamsManager.ERROR_TEAM_CLOSED)]
    [InlineData(TeamGO.TEAM_OPEN, 50, 49, false, TeamsManager.ERROR_LEVEL_TOO_LOW)]
    [InlineData(TeamGO.TEAM_OPEN, 50, 50, true, TeamsManager.ERROR_NONE)]
    [InlineData(TeamGO.TEAM_OPEN, 0, 3, true, TeamsManager.ERROR_NONE)]
    public void A_direct_join_checks_the_type_and_the_required_level_before_writing(string type, long required, int level, bool ok, int code)
    {
        using (var c = new TeamCloud(File)) c.Put("teams;T", Team(type, required));
        using var g = TeamPlay.Game(File, level: level);
        g.UntilTeamsReady();
        Assert.Equal((ok, code), g.Answer((t, done) => t.JoinTeam("T", done)));
        using var cloud = new TeamCloud(File).Watching(g);
        // Others(2) seeds two members, so a join that was written makes three and a refused one
        // leaves two.
        Assert.Equal(ok ? 3 : 2, cloud.List("teams;T", TeamGO.key_team_players_ids).Count);
        Assert.Equal(ok ? "T" : null, g.Record().teamID);
    }

    [Fact]
    public void A_request_below_the_required_level_is_not_sent_and_the_list_says_why()
    {
        using (var c = new TeamCloud(File)) c.Put("teams;T", Team(TeamGO.TEAM_CLOSED, 100));
        using var g = TeamPlay.Game(File, level: 99);
        g.UntilTeamsReady();
        // The team is closed, which a request is meant for, so level 99 against the required 100
        // is the reason left for the refusal.
        Assert.Equal((false, TeamsManager.ERROR_LEVEL_TOO_LOW), g.Answer((t, done) => t.SendJoinRequest("T", done)));
        using var cloud = new TeamCloud(File).Watching(g);
        Assert.Empty(cloud.Ids("team_join_requests;T;requests"));
        Assert.Null(g.Teams().pendingJoinRequest);
    }

    [Fact]
    public void Only_the_leader_answers_a_join_request()
    {
        using var g = TeamPages.Member(File, type: TeamGO.TEAM_CLOSED, leader: false);
        // The request goes in once the game is up, and this handle is closed before the answer is
        // tried.
        using (var c = new TeamCloud(File).Watching(g))
            c.Put("team_join_requests;T;requests;x1", new Dictionary<string, object?> { ["status"] = "pending", ["player_name"] = "Xi", ["date"] = DateTime.UtcNow });
        Assert.False(g.Answer<bool>((t, done) => t.ProcessJoinRequest("x1", true, done)));
        using var cloud = new TeamCloud(File).Watching(g);
        Assert.Equal("pending", cloud.Get("team_join_requests;T;requests;x1")!["status"]);
    }

    [Fact]
    public void Lives_are_not_asked_again_while_the_lock_runs()
    {
        using var g = TeamPages.Member(File);
        Assert.True(g.Answer<bool>((t, done) => t.AskLifes(done)));
        // Deleting the first request means that its document can't be what stops the second ask.
        // It also leaves the collection empty, so anything found there at the end would be a new
        // write.
        using (var c = new TeamCloud(File).Watching(g)) c.Delete("team_lifes_requests;T;life_request;" + g.Me());
        Assert.False(g.Answer<bool>((t, done) => t.AskLifes(done)));
        using var cloud = new TeamCloud(File).Watching(g);
        Assert.Empty(cloud.Ids("team_lifes_requests;T;life_request"));
    }

    [Fact]
    public void The_names_cache_keeps_its_newest_entries_only()
    {
        // The cache starts exactly at its limit, so one more name has to push one out.
        using (var c = new TeamCloud(File))
            c.Put("teams_names_cache;cache", new Dictionary<string, object?> { ["names"] = Enumerable.Range(0, TeamsManager.NAMES_CACHE_LIMIT).Select(i => (object?)("t" + i + "$n" + i + "$icon_1")).ToList() });
        using var g = TeamPlay.Game(File, level: 20);
        g.UntilTeamsReady();
        Assert.True(g.Answer<bool>((t, done) => t.CreateNewTeam("Fresh", "new team", "icon_3", 0, TeamGO.TEAM_OPEN, done)));
        // The creation has already answered here; the extra frames leave room for a cache write
        // that lands after it.
        g.Frames(10);
        using var cloud = new TeamCloud(File).Watching(g);
        var names = cloud.List("teams_names_cache;cache", "names").Cast<string>().ToList();
        Assert.Equal(TeamsManager.NAMES_CACHE_LIMIT, names.Count);
        Assert.DoesNotContain("t0$n0$icon_1", names);
        // New entries go to the end and the oldest, t0, drops off the front. An entry is
        // id$name$icon with the name in small letters, so "Fresh" is kept as "fresh".
        Assert.Equal(g.Record().teamID + "$fresh$icon_3", names[^1]);
    }
}
