using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>
/// Players of one team "t1" on a shared cloud file, for the lives tests: each game, before it
/// starts, joins the team's document (its name as given) so the manager and the lives page see it
/// as a member; life requests and bin lives are written straight into the file.
/// </summary>
internal static class TeamLives
{
    public const string TeamID = "t1";
    public const string TeamPath = "teams;" + TeamID;

    public static string RequestPath(string playerID) => $"team_lifes_requests;{TeamID};life_request;{playerID}";

    public static string BinPath(string playerID) => $"lifes_bin;{playerID};lifes";

    /// <summary>A game in the team whose start waits for the menu and the teams manager.</summary>
    public static TestGame Member(string file, string name, long lives = 5, Action<TestGame>? before = null, Action<PlayerDataGO>? player = null)
    {
        var g = TeamPlay.Game(file, level: 20, teamID: TeamID, name: name, player: p =>
        {
            p.lives = lives;
            p.teamName = "heroes";
            p.teamIcon = "icon_3";
            // Pushed just now, so no stats push runs into the tests' writes.
            p.teamUserdataLastSync = DateTime.Now.AddDays(1);
            player?.Invoke(p);
        }, before: g =>
        {
            Join(file, g.Me(), name);
            before?.Invoke(g);
        });
        g.UntilScene(GameScenes.MenuScreen);
        g.UntilTeamsReady();
        g.Seconds(0.3f);
        return g;
    }

    /// <summary>Adds a member to the team's document (made when missing).</summary>
    public static void Join(string file, string id, string name)
    {
        using var cloud = new TeamCloud(file);
        var doc = cloud.Get(TeamPath);
        var members = new List<(string id, string name)>();
        if (doc is not null)
        {
            var ids = (List<object>)doc[TeamGO.key_team_players_ids]!;
            var names = (List<object>)doc[TeamGO.key_team_players_names]!;
            for (int i = 0; i < ids.Count; i++) members.Add(((string)ids[i], (string)names[i]));
        }
        if (!members.Exists(m => m.id == id)) members.Add((id, name));
        var team = TeamCloud.TeamDoc(members.Select(m => (m.id, 10L)));
        team[TeamGO.key_team_players_names] = members.Select(m => (object)m.name).ToList();
        if (doc?.TryGetValue(TeamGO.key_weekly_helps, out var helps) == true) team[TeamGO.key_weekly_helps] = helps;
        cloud.Put(TeamPath, team);
    }

    public static Dictionary<string, object?> Request(DateTime date, params string[] given)
    {
        var doc = new Dictionary<string, object?> { [LifeRequestGO.key_date] = date, [LifeRequestGO.key_player_id] = "x" };
        if (given.Length > 0) doc[LifeRequestGO.key_lives_given] = given.Cast<object?>().ToList();
        return doc;
    }

    public static Dictionary<string, object?> BinLife(DateTime date, string donor, string? name = null)
    {
        var doc = new Dictionary<string, object?> { [LifeRequestGO.key_date] = date, [LifeRequestGO.key_player_id] = donor };
        if (name is not null) doc[LifeRequestGO.key_player_name] = name;
        return doc;
    }

    /// <summary>Pins the game's server clock.</summary>
    public static void At(this TestGame g, DateTime utc)
    {
        GameClock.For(g.World).SetServerTime(utc);
        g.Cloud.ServerUtcNow = () => utc;
    }

    public static (bool connected, bool written, int count) Donate(this TestGame g, string playerID)
        => g.Answer<(bool, bool, int)>((t, done) => t.DonateLife(playerID, (c, w, n) => done((c, w, n))));

    public static long WeeklyHelps(this TeamCloud cloud) => cloud.Get(TeamPath)?.TryGetValue(TeamGO.key_weekly_helps, out var h) == true ? (long)h! : 0L;
}
