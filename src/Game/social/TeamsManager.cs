using System.Collections;
using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The team service: the player's team, their own join requests, the team chat and the team's lives,
/// kept in step with the cloud's team documents and mirrored in the key-value store so the team
/// pages have something to show when the cloud cannot be reached. Whether the player is in a team
/// is the player record's say alone. Writes that rewrite a team's member lists are conditional on
/// the lists as read, so players joining, leaving and pushing at once never overwrite each other.
/// </summary>
public sealed partial class TeamsManager : ReadyServiceManager<TeamsManager>
{
    public const string key_team_data = "key_team_data";
    public const string key_pending_team_data = "key_pending_team_data";
    public const string key_team_chat_cache = "team_chat_cache";
    public const string key_team_lifes_requests_cache = "team_lifes_requests_cache";
    public const string key_team_lifes_bin_cache = "team_lifes_bin_cache";
    public const string key_team_join_requests = "team_join_requests";
    public const string key_team_lifes_requests = "team_lifes_requests";

    /// <summary>Seconds between resyncs, and while offline.</summary>
    public const float RESYNC_SECONDS = 120f;
    public const float OFFLINE_RESYNC_SECONDS = 10f;

    /// <summary>How far the resync timer goes back when it comes due in the main menu.</summary>
    public const float MENU_RESYNC_DELAY = 5f;

    public const int TEAM_MAX_PLAYERS = 50;
    public const int TEAMS_LIST_LIMIT = 50;

    /// <summary>Tries of a conditional write that keeps meeting another device's change.</summary>
    public const int WRITE_TRIES = 3;

    public const int TEAM_ICONS = 12;

    /// <summary>Error codes of joins and requests.</summary>
    public const int ERROR_NONE = 0;
    public const int ERROR_NOT_DONE = 1;
    public const int ERROR_TEAM_FULL = 2;
    /// <summary>The player's level is below the team's required level.</summary>
    public const int ERROR_LEVEL_TOO_LOW = 3;
    /// <summary>A closed team is joined only through a request its leader accepts.</summary>
    public const int ERROR_TEAM_CLOSED = 4;

    /// <summary>The team icons; the scene supplies them last first, and the start-up reverses them so entry n is "icon_&lt;n&gt;".</summary>
    public List<Sprite> teamIconSprites = new();

    public float timer;
    public List<TeamChatGO> teamChats = new();
    public List<TeamGO> availableTeams = new();
    public List<JoinRequestGO>? pendingJoinRequest;
    public List<LifeRequestGO>? lifesBin;
    public List<LifeRequestGO>? lifeRequests;
    public TeamGO? teamData;
    public DateTime askLifeLockTimeout;
    public Action<TeamChatGO>? chatCollectionCallback;
    public bool chatListenerAdded;
    public bool askLifesLocked;
    public bool OFFLINE_MODE;

    // Moves on at every login, so an answer to an earlier login's sync is not applied to this one.
    private int syncGeneration;

    /// <summary>The art name of team icon n.</summary>
    public static string IconSpriteName(int n) => "teams/icon_" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The icon text of team icon n, as teams store it.</summary>
    public static string IconId(int n) => "icon_" + n.ToString(CultureInfo.InvariantCulture);

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        yield return ManagerTrace.WaitFor(
            () => Firestore.IsInstanceReady,
            () => PlayerDataManager.IsInstanceReady,
            () => LoginManager.IsInstanceReady);
        SyncData();
        teamIconSprites.Reverse();
    }

    protected override void Update()
    {
        if (!isReady) return;
        timer += world.Time.deltaTime;
        if (timer < (OFFLINE_MODE ? OFFLINE_RESYNC_SECONDS : RESYNC_SECONDS)) return;
        if (world.Scenes.ActiveScene.name == GameScenes.MenuScreen)
        {
            timer -= MENU_RESYNC_DELAY;
            return;
        }
        ReSyncData();
        timer = 0f;
    }

    // ---- player's side ----------------------------------------------------------------------

    private static PlayerDataManager? Player => PlayerDataManager.instance;

    private static string? UserId() => LoginManager.instance?.getUserId();

    private GameClock Clock => GameClock.For(world);

    /// <summary>The server clock when it is known, else the device's local time.</summary>
    private DateTime RequestDate() => Clock.serverTimeKnown ? Clock.UtcNow : Clock.DeviceLocalNow;

    public bool IsUserInTeam() => Player?.getTeamID() is not null;

    public TeamGO? CurrentTeam() => teamData;

    private string? TeamID() => Player?.getTeamID();

    // ---- start-up and login sync ---------------------------------------------------------------

    public void LoginCallback(bool isAnonymousLoggedIn, bool isFacebookLoggedIn)
    {
        ManagerTrace.Call($"TeamsManager.LoginCallback({isAnonymousLoggedIn}, {isFacebookLoggedIn})");
        isReady = false;
        syncGeneration++;
        StartCoroutine(AfterLogin());
    }

    private IEnumerator AfterLogin()
    {
        while (Player is { syncing: true }) yield return null;
        // A login that brings another team (or none) must not keep hearing the old team's chat.
        if (chatListenerAdded && chatListenerTeamID != TeamID())
        {
            var screen = chatCollectionCallback;
            RemoveChatCollectionListener(true);
            chatCollectionCallback = screen;
        }
        teamData = null;
        pendingJoinRequest = null;
        lifesBin = null;
        lifeRequests = null;
        teamChats.Clear();
        availableTeams.Clear();
        teamsListWaiting = null;
        SyncData();
    }

    internal void SyncData()
    {
        if (IsUserInTeam())
        {
            BuildDataFromLocal();
            SyncTeam();
            return;
        }
        BuildPendingJoinRequests();
        if (HasPendingJoinRequests()) SyncJoinRequests();
        else MarkReady();
    }

    /// <summary>The start-up read of the own team; a failure puts the manager offline, on its backups.</summary>
    private void SyncTeam()
    {
        askLifeLockTimeout = Player!.GetAskLifesLockTimeout();
        if (WholeSeconds(askLifeLockTimeout) > WholeSeconds(Clock.UtcNow)) askLifesLocked = true;

        var teamID = TeamID() ?? "";
        int generation = syncGeneration;
        ReadDocument(TeamDocument.Path(teamID), (ok, map) =>
        {
            if (generation != syncGeneration) return;
            if (ok && map is not null)
            {
                teamData ??= new TeamGO();
                teamData.teamID = teamID;
                TakeOwnTeam(map);
                SetChatCollectionListener();
                if (RequiresUserDataUpdate()) UpdateTeamStats();
                if (!GameParams.RELEASE_MODE) DumpTeamData();
                RefreshOwnMember();
                teamData.BuildPlayerStatsList();
                SaveLocalData();
            }
            else if (!ok)
            {
                world.Log.Warning($"TeamsManager: the team '{teamID}' cannot be read; offline with the stored copies");
                OFFLINE_MODE = true;
                if (HasStoredChatBackup()) BuildChatBackup();
                if (HasStoredLifesBackup()) BuildLifesBackup();
            }
            MarkReady();
        });
    }

    /// <summary>A good read of the own team: taken whole, the player's own entry refreshed, the rows rebuilt, stored.</summary>
    private void TakeReadTeam(string teamID, IReadOnlyDictionary<string, object?> map)
    {
        teamData ??= new TeamGO();
        teamData.teamID = teamID;
        TakeOwnTeam(map);
        RefreshOwnMember();
        teamData.BuildPlayerStatsList();
        SaveLocalData();
    }

    private void TakeOwnTeam(IReadOnlyDictionary<string, object?> map)
    {
        TeamDocument.Read(teamData!, map, weeklyHelps: true, stars: true);
        teamData!.teamOwner = teamData.leader == UserId();
    }

    internal void ReSyncData()
    {
        if (IsUserInTeam())
        {
            if (!OFFLINE_MODE)
            {
                SaveChatBackup();
                SaveLifesBackup();
            }
            var teamID = TeamID() ?? "";
            int generation = syncGeneration;
            ReadDocument(TeamDocument.Path(teamID), (ok, map) =>
            {
                if (generation != syncGeneration || !ok || map is null) return;
                TakeReadTeam(teamID, map);
                if (OFFLINE_MODE) ExitOfflineMode();
            });
            return;
        }
        if (HasPendingJoinRequests()) SyncJoinRequests();
    }

    private void ExitOfflineMode()
    {
        if (!chatListenerAdded)
        {
            teamChats.Clear();
            SetChatCollectionListener();
        }
        // Dropped, not emptied: the lives pages fetch them again when next asked.
        lifeRequests = null;
        lifesBin = null;
        OFFLINE_MODE = false;
        world.Log.Info("TeamsManager: back online");
        if (RequiresUserDataUpdate()) UpdateTeamStats();
    }

    private void DumpTeamData()
    {
        var t = teamData!;
        var lines = new List<string>
        {
            ":: team data dump",
            "teamID " + t.teamID, "name " + t.name, "description " + t.description, "icon " + t.icon,
            "requiredLevel " + t.requiredLevel, "type " + t.type, "leader " + t.leader, "region " + t.region,
            "weeklyHelps " + t.weeklyHelps, "teamOwner " + t.teamOwner,
            "teamPlayersNames " + string.Join(", ", t.teamPlayersNames ?? new()),
            "teamPlayersLevels " + string.Join(", ", t.teamPlayersLevels ?? new()),
            "teamPlayersIDs " + string.Join(", ", t.teamPlayersIDs ?? new()),
            "teamPlayersHelps " + string.Join(", ", t.teamPlayersHelps ?? new()),
            "teamPlayersStars " + string.Join(", ", t.teamPlayersStars ?? new()),
        };
        world.Log.Debug(string.Join("\n", lines));
    }

    // ---- own member entry and the daily stats push ---------------------------------------------

    /// <summary>The player's level, helps and stars written into their own entry of the lists (the name is left).</summary>
    private void RefreshOwnMember()
    {
        var me = UserId();
        if (teamData is not null && me is not null) SetOwnEntry(teamData, me, withName: false);
    }

    /// <summary>Due when the device's local time is at least a day past the last push (whole seconds).</summary>
    internal bool RequiresUserDataUpdate()
    {
        var last = Player?.GetTeamUserdataLastSync() ?? default;
        return WholeSeconds(Clock.DeviceLocalNow) >= WholeSeconds(last) + (long)TimeSpan.FromDays(1).TotalSeconds;
    }

    /// <summary>
    /// Pushes the player's own name, level, helps and stars into the team's lists. It runs a frame
    /// later (so it never meets the read it follows in the wrapper), reads the team afresh and
    /// writes the lists only while they are still as read; on success the push is stamped.
    /// </summary>
    internal void UpdateTeamStats()
    {
        var teamID = TeamID();
        if (teamID is not null) StartCoroutine(PushTeamStats(teamID));
    }

    private IEnumerator PushTeamStats(string teamID)
    {
        yield return null;
        var me = UserId();
        // The player may have left, or a login brought another team, in the frame between.
        if (me is null || TeamID() != teamID) yield break;
        var path = TeamDocument.Path(teamID);
        TeamGO? pushed = null;
        ReadAndWrite(path, map =>
        {
            if (map is null) return null;
            var lists = new TeamGO();
            TeamDocument.Read(lists, map, weeklyHelps: false, stars: true);
            SetOwnEntry(lists, me, withName: true);
            pushed = lists;
            var only = new TeamGO
            {
                teamPlayersNames = lists.teamPlayersNames, teamPlayersLevels = lists.teamPlayersLevels, teamPlayersIDs = lists.teamPlayersIDs,
                teamPlayersHelps = lists.teamPlayersHelps, teamPlayersStars = lists.teamPlayersStars,
            };
            return new Firestore.WriteBatch().Update(path, only.convertToDictionary(), TeamDocument.ListsAsRead(map));
        }, outcome =>
        {
            if (outcome != WriteOutcome.Written)
            {
                world.Log.Warning($"TeamsManager: the member stats push to '{teamID}' did not go through ({outcome}); it is due again at the next sync");
                return;
            }
            Player?.SaveTeamUserdataLastSync();
            if (teamData is null || teamData.teamID != teamID || pushed is null) return;
            teamData.teamPlayersNames = pushed.teamPlayersNames;
            teamData.teamPlayersLevels = pushed.teamPlayersLevels;
            teamData.teamPlayersIDs = pushed.teamPlayersIDs;
            teamData.teamPlayersHelps = pushed.teamPlayersHelps;
            teamData.teamPlayersStars = pushed.teamPlayersStars;
            teamData.BuildPlayerStatsList();
            SaveLocalData();
        });
    }

    /// <summary>The player's level, helps, stars (and name) at their entry; lists shorter than the ids are padded first.</summary>
    private static void SetOwnEntry(TeamGO t, string me, bool withName)
    {
        if (t.teamPlayersIDs is null) return;
        int at = t.teamPlayersIDs.FindIndex(e => e is string s && s == me);
        if (at < 0) return;
        int n = t.teamPlayersIDs.Count;
        var p = Player!;
        if (withName)
        {
            t.teamPlayersNames = TeamDocument.Padded(t.teamPlayersNames, n, "");
            t.teamPlayersNames[at] = p.getName() ?? "";
        }
        t.teamPlayersLevels = TeamDocument.Padded(t.teamPlayersLevels, n, 0L);
        t.teamPlayersHelps = TeamDocument.Padded(t.teamPlayersHelps, n, 0L);
        t.teamPlayersStars = TeamDocument.Padded(t.teamPlayersStars, n, 0L);
        t.teamPlayersLevels[at] = p.getLevel();
        t.teamPlayersHelps[at] = Convert.ToInt64(p.GetTeamLifesHelps(), CultureInfo.InvariantCulture);
        t.teamPlayersStars[at] = p.GetTotalStars();
    }

    private static long WholeSeconds(DateTime t) => t.Ticks / TimeSpan.TicksPerSecond;

    // ---- conditional writes ----------------------------------------------------------------------

    private enum WriteOutcome
    {
        /// <summary>The batch was made.</summary>
        Written,
        /// <summary>The plan decided not to write (the document is missing, the team is full, …).</summary>
        Stopped,
        /// <summary>The read or the write failed.</summary>
        Failed,
        /// <summary>Every try met another device's change.</summary>
        Conflicted,
    }

    /// <summary>
    /// Reads the document, lets <paramref name="plan"/> make the batch from what it read (null: write
    /// nothing), and sends it; a conflict reads again, <see cref="WRITE_TRIES"/> tries in all.
    /// </summary>
    private void ReadAndWrite(string[] path, Func<OrderedDictionary<string, object?>?, Firestore.WriteBatch?> plan, Action<WriteOutcome> done, int attempt = 1)
    {
        var fs = Firestore.instance;
        if (fs is null)
        {
            done(WriteOutcome.Failed);
            return;
        }
        ReadDocument(path, (ok, map) =>
        {
            if (!ok)
            {
                world.Log.Warning($"TeamsManager: '{Firestore.collectionPathToId(path)}' cannot be read");
                done(WriteOutcome.Failed);
                return;
            }
            var batch = plan(map);
            if (batch is null)
            {
                done(WriteOutcome.Stopped);
                return;
            }
            fs.writeBatch(batch, (result, _) =>
            {
                switch (result)
                {
                    case Firestore.WriteBatchResult.Ok:
                        done(WriteOutcome.Written);
                        break;
                    case Firestore.WriteBatchResult.Conflict when attempt < WRITE_TRIES:
                        world.Log.Info($"TeamsManager: '{Firestore.collectionPathToId(path)}' changed meanwhile; read again ({attempt + 1} of {WRITE_TRIES})");
                        ReadAndWrite(path, plan, done, attempt + 1);
                        break;
                    case Firestore.WriteBatchResult.Conflict:
                        world.Log.Warning($"TeamsManager: '{Firestore.collectionPathToId(path)}' kept changing; given up after {WRITE_TRIES} tries");
                        done(WriteOutcome.Conflicted);
                        break;
                    default:
                        world.Log.Warning($"TeamsManager: the write to '{Firestore.collectionPathToId(path)}' failed");
                        done(WriteOutcome.Failed);
                        break;
                }
            });
        });
    }
}
