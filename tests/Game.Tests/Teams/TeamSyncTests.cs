/*
 * Checks how the teams manager loads a team, keeps it in step with the cloud and falls back to
 * local backups when the cloud fails. Most tests seed a cloud file in the before hook, so that the
 * start-up read finds it, and then wait for UntilTeamsReady. Later changes are written to the same
 * file through a second TeamCloud, and the test lets game time pass until a resync or a login
 * picks them up. Reads and pushes are judged by the plugin's call record and by the file's
 * contents.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>The teams manager's start-up, login and periodic syncs, the daily stats push and offline mode.</summary>
public class TeamSyncTests
{
    private const string TeamID = "t1";
    private const string TeamPath = "teams;t1";

    [Fact]
    public void A_player_in_no_team_with_no_request_is_ready_without_asking_the_cloud()
    {
        using var game = TeamPlay.Game();
        game.UntilTeamsReady();
        Assert.Equal(0, game.CallsOn("team"));
        Assert.Null(game.Teams().teamData);
        Assert.False(game.Teams().IsUserInTeam());
    }

    [Fact]
    public void The_start_up_read_takes_the_team_with_defaults_for_missing_fields_and_refreshes_only_the_local_entry()
    {
        using var tmp = new TempFolder();
        var file = tmp.File("cloud.sqlite");
        using (var cloud = new TeamCloud(file))
        {
            // One member who is not the player, with one field removed and one set to a known
            // value, so that defaults and real values can be told apart below.
            var doc = TeamCloud.TeamDoc(new[] { ("m0", 5L) });
            doc.Remove(TeamGO.key_region);
            doc[TeamGO.key_weekly_helps] = 7L;
            cloud.Put(TeamPath, doc);
        }
        // Pushed yesterday, so no push is due; the player is not listed in the team.
        using var game = TeamPlay.Game(file, teamID: TeamID, player: p => p.teamUserdataLastSync = DateTime.Now);
        game.UntilTeamsReady();
        var t = game.Teams().teamData!;
        // The region was taken out of the document and reads as its default, while the 7 helps
        // come through unchanged. The player is not on the member list and so is not the owner.
        Assert.Equal(("", "heroes", 7L, false), (t.region, t.name, t.weeklyHelps, t.teamOwner));
        Assert.Equal(new object?[] { "m0" }, t.teamPlayersIDs);
        // The player's absence must survive the read: refreshing the local entry may not add a
        // member.
        Assert.Equal(new[] { "Name m0" }, t.playerStats.Select(r => r.name));
        Assert.True(game.Store.HasKey(TeamsManager.key_team_data));
        Assert.True(game.Teams().chatListenerAdded);
    }

    /// <summary>
    /// The first test gives no team ID and counts as in no team. Here an ID is present, so the
    /// manager takes the path that ends offline, and it must report ready on that path as well.
    /// </summary>
    [Fact]
    public void A_record_whose_team_id_is_empty_counts_as_in_a_team_and_the_manager_still_gets_ready()
    {
        using var game = TeamPlay.Game(teamID: "");
        game.UntilTeamsReady();
        Assert.True(game.Teams().IsUserInTeam());
        Assert.True(game.Teams().OFFLINE_MODE);
    }

    [Fact]
    public void A_failed_start_up_read_goes_offline_on_the_backups_and_the_first_resync_outside_the_menu_comes_back()
    {
        using var tmp = new TempFolder();
        var file = tmp.File("cloud.sqlite");
        var backup = TeamJson.Write(new List<TeamChatGO> { new() { playerID = "m0", text = "kept", date = new DateTime(2025, 3, 9) } });
        using var game = TeamPlay.Game(file, teamID: TeamID, before: g =>
        {
            // The backups have to be in the store, and the cloud already failing, before the
            // manager starts, because its start-up read is what sends it to them. The text "null"
            // is a backup that reads back as no list at all, which gives the null lifesBin below.
            g.Store.SetString(TeamsManager.key_team_chat_cache, backup);
            g.Store.SetString(TeamsManager.key_team_lifes_requests_cache, TeamJson.Write(new List<LifeRequestGO> { new() { playerID = "m0" } }));
            g.Store.SetString(TeamsManager.key_team_lifes_bin_cache, "null");
            g.Cloud.FailEveryCall = true;
        });
        game.UntilTeamsReady();
        var teams = game.Teams();
        Assert.True(teams.OFFLINE_MODE);
        Assert.Equal(new[] { "kept" }, teams.teamChats.Select(c => c.text));
        Assert.Single(teams.lifeRequests!);
        Assert.Null(teams.lifesBin);

        // User actions fail before the call returns and send nothing.
        int calls = game.Platform.FirestorePlugin!.Calls.Count;
        var answers = new List<string>();
        teams.JoinTeam("t2", (ok, code) => answers.Add($"join {ok} {code}"));
        teams.SendJoinRequest("t2", (ok, code) => answers.Add($"request {ok} {code}"));
        teams.LeaveTeam(ok => answers.Add($"leave {ok}"));
        teams.GetTeams(null, (ok, _) => answers.Add($"list {ok}"));
        teams.SearchTeam("he", (ok, _) => answers.Add($"search {ok}"));
        teams.SendChat(new TeamChatGO { playerID = game.Me(), text = "hi", date = DateTime.Now }, ok => answers.Add($"chat {ok}"));
        // No frame runs between the calls and this check, so each callback must have been called
        // inside its own method. The order of the answers is therefore the order of the calls.
        Assert.Equal(new[] { "join False 1", "request False 1", "leave False", "list False", "search False", "chat False" }, answers);
        Assert.Equal(calls, game.Platform.FirestorePlugin.Calls.Count);
        // A chat that could not be sent is not added to the local list either; the one entry is
        // still the backup's.
        Assert.Single(teams.teamChats);

        // Still unreachable: the 10 s resync fails and leaves the backups as they were.
        game.Seconds(11);
        Assert.True(teams.OFFLINE_MODE);
        Assert.Equal(backup, game.Store.GetString(TeamsManager.key_team_chat_cache));

        game.Cloud.FailEveryCall = false;
        using (var cloud = new TeamCloud(file).Watching(game))
            cloud.Put(TeamPath, TeamCloud.TeamDoc(new[] { (game.Me(), 40L), ("m0", 5L) }));
        // Offline resyncs come 10 s apart, so 12 s leaves room for the next one.
        game.Until(() => !teams.OFFLINE_MODE, 12f, "back online");
        // The scene matters: resyncs do not run in the main menu, so this recovery could not
        // happen there.
        Assert.Equal(GameScenes.GameScreen, game.ActiveScene);
        Assert.True(teams.chatListenerAdded);
        // The request restored from the backup is dropped once the cloud answers, as the cloud
        // holds none.
        Assert.Null(teams.lifeRequests);
        Assert.Equal(new object?[] { game.Me(), "m0" }, teams.teamData!.teamPlayersIDs);
        Assert.True(teams.teamData.teamOwner);
    }

    /// <summary>
    /// The last push was at 23:59 on the 10th. At 23:58 on the 11th, 23 hours 59 minutes have
    /// passed and nothing is due; at 23:59 it is exactly 24 hours, which already counts as due.
    /// </summary>
    [Theory]
    [InlineData(23, 58, false)]
    [InlineData(23, 59, true)]
    public void The_stats_push_is_due_a_whole_day_after_the_last(int hour, int minute, bool due)
    {
        using var tmp = new TempFolder();
        var file = tmp.File("cloud.sqlite");
        var now = new DateTime(2025, 3, 11, hour, minute, 0, DateTimeKind.Utc);
        using var game = TeamPlay.Game(file, teamID: TeamID, name: "Zed", stars: 77, before: g =>
        {
            // The clock and the zone are both fixed because the last-sync date carries no zone of
            // its own. With the machine's zone, the one-minute difference between the cases could
            // be lost.
            g.PinClock(now);
            GameClock.For(g.World).LocalZone = TimeZoneInfo.Utc;
            // The seeded second member is this player.
            using var c = new TeamCloud(file);
            c.Put(TeamPath, TeamCloud.TeamDoc(new[] { ("m0", 5L), (g.Me(), 0L) }));
        }, player: p => p.teamUserdataLastSync = new DateTime(2025, 3, 10, 23, 59, 0));
        game.UntilTeamsReady();
        Assert.Equal(due, game.Teams().RequiresUserDataUpdate());
        // Gives a due push time to reach the file before the file is read.
        game.Frames(10);

        using var look = new TeamCloud(file).Watching(game);
        // A push writes only the player's own slot: index 1 goes from 0 to 77 stars and takes the
        // name Zed, while m0's 5 at index 0 stays. With no push, the seeded values remain.
        Assert.Equal(due ? new object[] { 5L, 77L } : new object[] { 5L, 0L }, look.List(TeamPath, TeamGO.key_team_players_stars));
        Assert.Equal(due ? "Zed" : "Name " + game.Me(), look.List(TeamPath, TeamGO.key_team_players_names)[1]);
        // The date moves forward only with a push, so a day without one does not delay the next.
        Assert.Equal(due ? now : new DateTime(2025, 3, 10, 23, 59, 0), game.Record().teamUserdataLastSync);
    }

    [Fact]
    public void No_resync_runs_in_the_main_menu_and_one_runs_within_five_seconds_of_leaving_it()
    {
        using var tmp = new TempFolder();
        var file = tmp.File("cloud.sqlite");
        using var game = TeamPlay.Game(file, level: 20, teamID: TeamID, before: g =>
        {
            using var c = new TeamCloud(file);
            c.Put(TeamPath, TeamCloud.TeamDoc(new[] { (g.Me(), 5L) }));
        }, player: p => p.teamUserdataLastSync = DateTime.Now);
        game.UntilScene(GameScenes.MenuScreen);
        game.UntilTeamsReady();
        int reads = game.CallsOn(TeamPath);

        // Longer than a full resync interval, so a timer that ignored the menu would have added a
        // read by now.
        game.Seconds(TeamsManager.RESYNC_SECONDS + 15);
        Assert.Equal(reads, game.CallsOn(TeamPath));

        game.World.MakeCurrent();
        GameLoadManager.instance!.LoadGameScreen();
        game.UntilScene(GameScenes.GameScreen);
        // The limit is the delay after leaving the menu, with 0.1 s of slack for the frame on
        // which it runs out.
        game.Until(() => game.CallsOn(TeamPath) > reads, TeamsManager.MENU_RESYNC_DELAY + 0.1f, "a resync");
    }

    [Fact]
    public void A_login_drops_what_was_cached_and_syncs_again()
    {
        using var tmp = new TempFolder();
        var file = tmp.File("cloud.sqlite");
        using var game = TeamPlay.Game(file, teamID: TeamID, before: g =>
        {
            using var c = new TeamCloud(file);
            c.Put(TeamPath, TeamCloud.TeamDoc(new[] { (g.Me(), 5L) }));
        });
        game.UntilTeamsReady();
        var teams = game.Teams();
        // Two marks tell old state from new: a cached team that exists nowhere in the cloud, and
        // below it a second member written after the start-up read.
        teams.availableTeams.Add(new TeamGO { teamID = "other" });
        using (var cloud = new TeamCloud(file).Watching(game))
            cloud.Put(TeamPath, TeamCloud.TeamDoc(new[] { (game.Me(), 5L), ("m9", 1L) }));

        teams.LoginCallback(true, false);
        // The flag must drop inside the call. If it stayed true, the wait below would return at
        // once and the checks would look at the old state.
        Assert.False(teams.isReady);
        game.UntilTeamsReady();
        Assert.Empty(teams.availableTeams);
        Assert.Equal(2, teams.teamData!.PlayersAmount());
        Assert.True(teams.chatListenerAdded);
    }

    [Fact]
    public void A_login_that_brings_another_team_moves_the_chat_subscription_to_it()
    {
        using var tmp = new TempFolder();
        var file = tmp.File("cloud.sqlite");
        using var game = TeamPlay.Game(file, teamID: TeamID, before: g =>
        {
            using var c = new TeamCloud(file);
            c.Put(TeamPath, TeamCloud.TeamDoc(new[] { (g.Me(), 5L) }));
            c.Put("teams;t2", TeamCloud.TeamDoc(new[] { ("m0", 5L), (g.Me(), 5L) }));
            c.Put("teams_chats;t2;team_chats;m0_1", new Dictionary<string, object?> { ["player_id"] = "m0", ["text"] = "welcome", ["date"] = DateTime.Now });
        });
        game.UntilTeamsReady();
        var teams = game.Teams();
        // Only the player's record moves to t2 here; the manager still holds t1 and its chat
        // listener until the login makes it sync.
        PlayerDataManager.instance!.JoinTeam("t2", "heroes", "icon_3");

        teams.LoginCallback(true, true);
        game.UntilTeamsReady();
        game.Frames(2);

        // Calls holds everything sent since start-up, so these two checks prove that both calls
        // were made, not which came first. Without the removal, messages of t1 would keep arriving
        // after the move.
        var calls = game.Platform.FirestorePlugin!.Calls;
        Assert.Contains(calls, c => c.Method == "removeCollectionListener" && (string?)c[0] == "teams_chats;t1;team_chats");
        Assert.Contains(calls, c => c.Method == "addCollectionListener" && (string?)c[0] == "teams_chats;t2;team_chats");
        Assert.Equal(new[] { "welcome" }, teams.teamChats.Select(c => c.text));
        Assert.Equal(("t2", 2), (teams.teamData!.teamID, teams.teamData.PlayersAmount()));
    }

    [Fact]
    public void The_icons_are_the_twelve_team_pictures_in_order_after_start_up()
    {
        using var game = TeamPlay.Game();
        game.UntilTeamsReady();
        var icons = game.Teams().teamIconSprites;
        // Compares names by position, so a missing, extra or swapped picture fails; a picture's
        // place in the list must match the index its name is built from.
        Assert.Equal(Enumerable.Range(0, TeamsManager.TEAM_ICONS).Select(TeamsManager.IconSpriteName), icons.Select(s => s.name));
        game.World.MakeCurrent();
        var lib = Engine.World2D.SpriteLibrary.Of(game.World);
        Assert.All(icons, s => Assert.True(lib.Exists(s.name), s.name));
    }
}
