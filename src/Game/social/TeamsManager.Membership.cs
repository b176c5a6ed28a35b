using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// Creating, listing, searching and reading teams, join requests and their answers, joining and
/// leaving, and the team's help counter.
/// </summary>
public sealed partial class TeamsManager
{
    public const string names_cache_collection = "teams_names_cache";
    public const string names_cache_document = "cache";
    public const string names_cache_field = "names";
    public const string join_requests_sub_collection = "requests";

    private static readonly string[] NamesCachePath = { names_cache_collection, names_cache_document };

    private static string[] JoinRequestsPath(string teamID) => new[] { key_team_join_requests, teamID, join_requests_sub_collection };

    private static string[] JoinRequestPath(string teamID, string userID) => new[] { key_team_join_requests, teamID, join_requests_sub_collection, userID };

    private static bool Alive(Component? context) => context is null || EngineObject.IsAlive(context);

    // ---- creating ------------------------------------------------------------------------------

    /// <summary>
    /// Creates the team and makes the player its leader. The team id is the player's and the local
    /// date's; a team of that id already there is never replaced: the next id ("_2", "_3") is tried.
    /// The team and its names cache entry are written together or not at all.
    /// </summary>
    public void CreateNewTeam(string name, string description, string iconID, int requiredLevel, string type, Action<bool> callback)
    {
        var me = UserId();
        var fs = Firestore.instance;
        if (me is null || fs is null)
        {
            world.Log.Warning("TeamsManager: a team cannot be created without a signed-in player and the cloud");
            callback(false);
            return;
        }
        var p = Player!;
        var record = new TeamGO
        {
            name = name.ToLowerInvariant(),
            description = description,
            icon = iconID,
            requiredLevel = requiredLevel,
            type = type,
            leader = me,
            region = p.getLocation(),
            teamPlayersNames = new List<object?> { p.getName() ?? "" },
            teamPlayersLevels = new List<object?> { p.getLevel() },
            teamPlayersIDs = new List<object?> { me },
            teamPlayersHelps = new List<object?> { 0L },
            teamPlayersStars = new List<object?> { p.GetTotalStars() },
            teamOwner = true,
        };
        TryCreate(fs, record, TeamGO.TeamId(me, Clock.DeviceLocalNow), 1, callback);
    }

    private void TryCreate(Firestore fs, TeamGO record, string baseID, int attempt, Action<bool> callback)
    {
        var id = attempt == 1 ? baseID : baseID + "_" + attempt;
        record.teamID = id;
        var batch = new Firestore.WriteBatch().Create(TeamDocument.Path(id), record.convertToDictionary());
        CreateTeamCache(batch, id, record.name, record.icon);
        fs.writeBatch(batch, (result, _) =>
        {
            if (result == Firestore.WriteBatchResult.Conflict && attempt < WRITE_TRIES)
            {
                world.Log.Info($"TeamsManager: a team '{id}' exists already; trying the next id");
                TryCreate(fs, record, baseID, attempt + 1, callback);
                return;
            }
            if (result != Firestore.WriteBatchResult.Ok)
            {
                world.Log.Warning($"TeamsManager: the team '{id}' could not be created ({result})");
                callback(false);
                return;
            }
            teamData = record;
            teamData.BuildPlayerStatsList();
            // The team's copy and the player record reach the disk together.
            using (Prefs.Atomic())
            {
                SaveLocalData();
                Player!.JoinTeam(id, record.name!, record.icon!);
                Player.SaveTeamUserdataLastSync();
            }
            SetChatCollectionListener();
            TrimNamesCache();
            callback(true);
        });
    }

    /// <summary>Most entries the names cache keeps; past it the oldest go (their teams stay in the teams list).</summary>
    public const int NAMES_CACHE_LIMIT = 2000;

    /// <summary>Keeps the one names document, which every search reads whole, from growing without end.</summary>
    private void TrimNamesCache()
    {
        ReadDocument(NamesCachePath, (ok, map) =>
        {
            if (!ok || map is null) return;
            var names = TeamDocument.List(map, names_cache_field).OfType<string>().ToList();
            if (names.Count <= NAMES_CACHE_LIMIT) return;
            var oldest = names.Take(names.Count - NAMES_CACHE_LIMIT).Cast<object>().ToList();
            Firestore.instance?.removeObjectsToArray(NamesCachePath, names_cache_field, oldest,
                (removed, _) => world.Log.Info($"TeamsManager: the names cache dropped its {oldest.Count} oldest entries ({removed})"));
        });
    }

    /// <summary>Adds the names cache entry of a team to the batch.</summary>
    private static void CreateTeamCache(Firestore.WriteBatch batch, string id, string? name, string? icon)
        => batch.ArrayAdd(NamesCachePath, names_cache_field, new List<object> { TeamGO.CacheEntry(id, name, icon) });

    /// <summary>Adds the removal of a team's names cache entry to the batch (exact: the name and icon of its creation).</summary>
    private static void RemoveTeamCache(Firestore.WriteBatch batch, string id, string? name, string? icon)
        => batch.ArrayRemove(NamesCachePath, names_cache_field, new List<object> { TeamGO.CacheEntry(id, name, icon) });

    // ---- listing, searching, reading ------------------------------------------------------------

    // Callers waiting for the teams list read in flight; a second caller joins it instead of failing.
    private List<(Component? context, Action<bool, List<TeamGO>?> callback)>? teamsListWaiting;

    internal bool TeamsListReading => teamsListWaiting is not null;

    /// <summary>The teams list: read once (at most 50 teams), then served from memory until a login drops it.</summary>
    public void GetTeams(Component? context, Action<bool, List<TeamGO>?> callback)
    {
        if (OFFLINE_MODE)
        {
            callback(false, null);
            return;
        }
        if (availableTeams.Count > 0)
        {
            callback(true, availableTeams);
            return;
        }
        if (teamsListWaiting is not null)
        {
            teamsListWaiting.Add((context, callback));
            return;
        }
        var waiting = teamsListWaiting = new() { (context, callback) };
        Firestore.instance!.getCollection(TeamDocument.collection, TEAMS_LIST_LIMIT, null, null, (ok, docs) =>
        {
            if (teamsListWaiting == waiting) teamsListWaiting = null;
            bool read = ok && docs is not null;
            if (read) availableTeams = Listed(docs!, stars: true);
            else world.Log.Warning("TeamsManager: the teams list cannot be read");
            foreach (var (c, cb) in waiting)
            {
                if (Alive(c)) cb(read, read ? availableTeams : null);
            }
        });
    }

    private static List<TeamGO> Listed(OrderedDictionary<string, OrderedDictionary<string, object?>> docs, bool stars)
    {
        var teams = new List<TeamGO>();
        foreach (var (id, map) in docs)
        {
            if (id == names_cache_collection || !map.ContainsKey(TeamGO.key_leader)) continue;
            teams.Add(TeamDocument.FromListing(id, map, stars));
        }
        return teams;
    }

    /// <summary>Teams whose name begins with the query (ordinal, after lower-casing it); null in place of an empty list.</summary>
    public void SearchTeam(string query, Action<bool, List<TeamGO>?> callback)
    {
        if (OFFLINE_MODE)
        {
            callback(false, null);
            return;
        }
        var q = query.ToLowerInvariant();
        var conditions = new List<Firestore.Condition>
        {
            new(TeamGO.key_name, q, Firestore.Condition.ConditionType.greaterOrEqual),
            new(TeamGO.key_name, q + "\uF8FF", Firestore.Condition.ConditionType.lessOrEqual),
        };
        Firestore.instance!.getCollection(TeamDocument.collection, TEAMS_LIST_LIMIT, conditions, null, (ok, docs) =>
        {
            if (!ok || docs is null)
            {
                world.Log.Warning($"TeamsManager: the search for '{q}' failed");
                callback(false, null);
                return;
            }
            var teams = Listed(docs, stars: false);
            callback(true, teams.Count > 0 ? teams : null);
        });
    }

    /// <summary>The entries of the names cache ("id$name$icon"); empty when it cannot be read.</summary>
    public void GetTeamNamesCache(Action<List<string>> callback)
    {
        ReadDocument(NamesCachePath, (ok, map) =>
        {
            if (!ok) world.Log.Warning("TeamsManager: the team names cannot be read");
            var names = ok && map is not null ? TeamDocument.List(map, names_cache_field).OfType<string>().ToList() : new List<string>();
            callback(names);
        });
    }

    /// <summary>One team with its rows (the stars list is not read), or null; a good read also ends offline mode.</summary>
    public void GetTeamData(string teamID, Action<TeamGO?> callback)
    {
        ReadDocument(TeamDocument.Path(teamID), (ok, map) =>
        {
            if (!ok || map is null)
            {
                if (!ok) world.Log.Warning($"TeamsManager: the team '{teamID}' cannot be read");
                callback(null);
                return;
            }
            var team = new TeamGO { teamID = teamID };
            TeamDocument.Read(team, map, weeklyHelps: true, stars: false);
            team.BuildPlayerStatsList();
            if (OFFLINE_MODE) ExitOfflineMode();
            callback(team);
        });
    }

    public bool IsJoinPending(string teamID) => pendingJoinRequest?.Exists(r => r.teamID == teamID) ?? false;

    // ---- join requests ---------------------------------------------------------------------------

    public void SendJoinRequest(string teamID, Action<bool, int> callback)
    {
        var me = UserId();
        if (OFFLINE_MODE || me is null)
        {
            callback(false, ERROR_NOT_DONE);
            return;
        }
        var fs = Firestore.instance!;
        ReadDocument(TeamDocument.Path(teamID), (ok, map) =>
        {
            if (!ok || map is null)
            {
                callback(false, ERROR_NOT_DONE);
                return;
            }
            if (TeamDocument.List(map, TeamGO.key_team_players_names).Count >= TEAM_MAX_PLAYERS)
            {
                callback(false, ERROR_TEAM_FULL);
                return;
            }
            if ((Player?.getLevel() ?? 0) < TeamDocument.Number(map, TeamGO.key_required_level))
            {
                world.Log.Info($"TeamsManager: no request to '{teamID}': the player's level is below the team's");
                callback(false, ERROR_LEVEL_TOO_LOW);
                return;
            }
            var date = RequestDate();
            var doc = new Dictionary<string, object?>
            {
                [JoinRequestGO.key_date] = date,
                [JoinRequestGO.key_status] = JoinRequestGO.STATUS_PENDING,
                [JoinRequestGO.key_player_name] = Player!.getName(),
            };
            fs.setData(doc, JoinRequestPath(teamID, me), (written, _) =>
            {
                if (!written)
                {
                    world.Log.Warning($"TeamsManager: the join request to '{teamID}' could not be written");
                    callback(false, ERROR_NONE);
                    return;
                }
                (pendingJoinRequest ??= new()).Add(new JoinRequestGO { teamID = teamID, date = date, status = JoinRequestGO.STATUS_PENDING });
                SaveLocalPendingJoinRequests();
                callback(true, ERROR_NONE);
            });
        });
    }

    /// <summary>
    /// Checks the player's own pending requests: the first acceptance (by date) joins that team;
    /// rejections, and requests whose documents are gone, leave the pending list.
    /// </summary>
    internal void SyncJoinRequests(Action? done = null)
    {
        var me = UserId();
        if (me is null || !HasPendingJoinRequests())
        {
            MarkReady();
            done?.Invoke();
            return;
        }
        var teams = pendingJoinRequest!.Select(r => r.teamID).OfType<string>().Distinct(StringComparer.Ordinal).ToArray();
        int generation = syncGeneration;
        GetJoinRequestStatus(teams, me, (ok, answers) =>
        {
            if (generation != syncGeneration)
            {
                done?.Invoke();
                return;
            }
            if (!ok || answers is null)
            {
                MarkReady();
                done?.Invoke();
                return;
            }
            var sorted = answers.OrderBy(a => a.date).ToList();
            var accepted = sorted.Find(a => a.status == JoinRequestGO.STATUS_ACCEPTED);
            if (accepted is not null)
            {
                JoinTeam(accepted.teamID!, true, (joined, _) =>
                {
                    if (joined)
                    {
                        pendingJoinRequest = null;
                        SaveLocalPendingJoinRequests();
                    }
                    MarkReady();
                    done?.Invoke();
                });
                DeleteJoinRequestDocuments(me);
                return;
            }
            foreach (var answer in sorted)
            {
                pendingJoinRequest?.RemoveAll(r => r.teamID == answer.teamID);
                // A request without a document was deleted already (an acceptance whose join failed).
                if (answer.status is not null) DeleteJoinRequestDocument(answer.teamID!, me);
            }
            SaveLocalPendingJoinRequests();
            MarkReady();
            done?.Invoke();
        });
    }

    /// <summary>
    /// Reads the player's request in every team at once and reports once: when all have answered or
    /// an acceptance is seen, or at the first failed read. A missing request document is reported
    /// with no status.
    /// </summary>
    internal void GetJoinRequestStatus(string[] teamsID, string playerID, Action<bool, List<JoinRequestGO>?> callback)
    {
        if (OFFLINE_MODE)
        {
            callback(false, null);
            return;
        }
        var answered = new List<JoinRequestGO>();
        if (teamsID.Length == 0)
        {
            callback(true, answered);
            return;
        }
        int answers = 0;
        bool open = true, acceptance = false;
        foreach (var teamID in teamsID)
        {
            Firestore.instance!.getData(JoinRequestPath(teamID, playerID), (ok, map) =>
            {
                if (!open) return;
                if (!ok)
                {
                    world.Log.Warning($"TeamsManager: the join request to '{teamID}' cannot be read; checked again later");
                    open = false;
                    callback(false, answered);
                    return;
                }
                answers++;
                if (map is null)
                {
                    answered.Add(new JoinRequestGO { teamID = teamID });
                }
                else
                {
                    var status = TeamDocument.Text(map, JoinRequestGO.key_status);
                    if (status is JoinRequestGO.STATUS_ACCEPTED or JoinRequestGO.STATUS_REJECTED)
                    {
                        acceptance |= status == JoinRequestGO.STATUS_ACCEPTED;
                        answered.Add(new JoinRequestGO { teamID = teamID, status = status, date = map.TryGetValue(JoinRequestGO.key_date, out var d) && d is DateTime t ? t : default });
                    }
                }
                if (answers == teamsID.Length || acceptance)
                {
                    open = false;
                    callback(true, answered);
                }
            });
        }
    }

    private void DeleteJoinRequestDocuments(string me)
    {
        if (pendingJoinRequest is null) return;
        foreach (var teamID in pendingJoinRequest.Select(r => r.teamID).OfType<string>().Distinct(StringComparer.Ordinal).ToList())
            DeleteJoinRequestDocument(teamID, me);
    }

    private void DeleteJoinRequestDocument(string teamID, string me)
    {
        Firestore.instance!.deleteDocument(JoinRequestPath(teamID, me), (ok, pathId) =>
        {
            if (!GameParams.RELEASE_MODE) world.Log.Debug("doc " + pathId + " deleted " + ok);
        });
    }

    /// <summary>The pending requests to the player's team, for its leader.</summary>
    public void GetJoinRequests(Component? context, Action<bool, List<JoinRequestGO>?> callback)
    {
        var teamID = TeamID();
        if (OFFLINE_MODE || teamID is null)
        {
            callback(false, null);
            return;
        }
        ReadCollection(JoinRequestsPath(teamID), (ok, docs) =>
        {
            if (!ok || docs is null)
            {
                world.Log.Warning($"TeamsManager: the join requests of '{teamID}' cannot be read");
                if (Alive(context)) callback(false, null);
                return;
            }
            var list = new List<JoinRequestGO>();
            foreach (var (id, map) in docs)
            {
                if (TeamDocument.Text(map, JoinRequestGO.key_status) != JoinRequestGO.STATUS_PENDING) continue;
                list.Add(new JoinRequestGO
                {
                    playerID = id,
                    playerName = TeamDocument.Text(map, JoinRequestGO.key_player_name),
                    date = map.TryGetValue(JoinRequestGO.key_date, out var d) && d is DateTime t ? t : default,
                });
            }
            if (Alive(context)) callback(true, list);
        });
    }

    /// <summary>Why the player may not join <paramref name="t"/> (an error code), or null when they may.</summary>
    private int? Refused(TeamGO t, bool accepted)
    {
        if ((Player?.getLevel() ?? 0) < t.requiredLevel)
        {
            world.Log.Info($"TeamsManager: no join of '{t.teamID}': the player's level is below the team's");
            return ERROR_LEVEL_TOO_LOW;
        }
        if (!accepted && t.type != TeamGO.TEAM_OPEN)
        {
            world.Log.Info($"TeamsManager: no join of '{t.teamID}': a {t.type} team is joined through an accepted request");
            return ERROR_TEAM_CLOSED;
        }
        return null;
    }

    /// <summary>The leader's answer; the requester's own device joins the team when it sees an acceptance.</summary>
    public void ProcessJoinRequest(string playerID, bool status, Action<bool> callback)
    {
        var teamID = TeamID();
        if (OFFLINE_MODE || teamID is null)
        {
            callback(false);
            return;
        }
        if (teamData is not { } team || team.teamID != teamID || team.leader != UserId())
        {
            world.Log.Warning($"TeamsManager: only the team's leader answers join requests; {playerID}'s request is left");
            callback(false);
            return;
        }
        var answer = new Dictionary<string, object?>
        {
            [JoinRequestGO.key_status] = status ? JoinRequestGO.STATUS_ACCEPTED : JoinRequestGO.STATUS_REJECTED,
            [JoinRequestGO.key_date] = RequestDate(),
        };
        Firestore.instance!.updateData(answer, JoinRequestPath(teamID, playerID), (ok, _) =>
        {
            if (!ok) world.Log.Warning($"TeamsManager: the answer to {playerID}'s request could not be written");
            callback(ok);
        });
    }

    // ---- joining and leaving ---------------------------------------------------------------------

    /// <summary>
    /// Adds the player to the team's lists, written only while the lists are as read: a join, leave
    /// or push by another player in between makes it read again (and maybe find the team full).
    /// </summary>
    public void JoinTeam(string teamID, Action<bool, int> callback) => JoinTeam(teamID, false, callback);

    /// <summary>
    /// The join, checked before anything is written: the team's required level, and its type unless
    /// its leader has accepted the player's request (<paramref name="accepted"/>).
    /// </summary>
    private void JoinTeam(string teamID, bool accepted, Action<bool, int> callback)
    {
        var me = UserId();
        if (OFFLINE_MODE || me is null)
        {
            callback(false, ERROR_NOT_DONE);
            return;
        }
        var path = TeamDocument.Path(teamID);
        int stopCode = ERROR_NOT_DONE;
        TeamGO? joined = null;
        ReadAndWrite(path, map =>
        {
            stopCode = ERROR_NOT_DONE;
            if (map is null) return null;
            var t = new TeamGO { teamID = teamID };
            TeamDocument.Read(t, map, weeklyHelps: false, stars: true);
            if (Refused(t, accepted) is int refused)
            {
                stopCode = refused;
                return null;
            }
            int n = t.teamPlayersIDs!.Count;
            t.teamPlayersNames = TeamDocument.Padded(t.teamPlayersNames, n, "");
            t.teamPlayersLevels = TeamDocument.Padded(t.teamPlayersLevels, n, 0L);
            t.teamPlayersHelps = TeamDocument.Padded(t.teamPlayersHelps, n, 0L);
            t.teamPlayersStars = TeamDocument.Padded(t.teamPlayersStars, n, 0L);
            if (t.teamPlayersNames.Count >= TEAM_MAX_PLAYERS)
            {
                stopCode = ERROR_TEAM_FULL;
                return null;
            }
            var p = Player!;
            t.teamPlayersNames.Add(p.getName() ?? "");
            t.teamPlayersLevels.Add(p.getLevel());
            t.teamPlayersIDs.Add(me);
            t.teamPlayersHelps.Add(0L);
            t.teamPlayersStars.Add(p.GetTotalStars());
            joined = t;
            return new Firestore.WriteBatch().Update(path, t.convertToDictionary(), TeamDocument.ListsAsRead(map));
        }, outcome =>
        {
            if (outcome != WriteOutcome.Written)
            {
                callback(false, outcome == WriteOutcome.Stopped ? stopCode : ERROR_NOT_DONE);
                return;
            }
            DeleteJoinRequestDocuments(me);
            joined!.teamOwner = joined.leader == me;
            teamData = joined;
            SetChatCollectionListener();
            teamData.BuildPlayerStatsList();
            using (Prefs.Atomic())
            {
                SaveLocalData();
                Player!.JoinTeam(teamID, teamData.name ?? "", teamData.icon ?? "");
                Player.SaveTeamUserdataLastSync();
            }
            callback(true, ERROR_NONE);
        });
    }

    /// <summary>
    /// Takes the player out of the team. A leader hands over to the strongest member left in the
    /// document just read; the last member deletes the team, its requests folder and its names cache
    /// entry together, and only while the team still lists nobody else.
    /// </summary>
    public void LeaveTeam(Action<bool> callback)
    {
        var me = UserId();
        var teamID = teamData?.teamID ?? TeamID();
        if (OFFLINE_MODE || me is null || teamID is null)
        {
            callback(false);
            return;
        }
        var path = TeamDocument.Path(teamID);
        bool gone = false;
        ReadAndWrite(path, map =>
        {
            gone = map is null;
            if (map is null) return null;
            var lists = new TeamGO();
            TeamDocument.Read(lists, map, weeklyHelps: false, stars: true);
            int at = lists.teamPlayersIDs!.FindIndex(e => e is string s && s == me);
            if (at >= 0)
            {
                foreach (var list in new[] { lists.teamPlayersNames!, lists.teamPlayersLevels!, lists.teamPlayersIDs, lists.teamPlayersHelps!, lists.teamPlayersStars! })
                    if (at < list.Count) list.RemoveAt(at);
            }
            var batch = new Firestore.WriteBatch();
            var asRead = TeamDocument.ListsAsRead(map);
            if (lists.teamPlayersNames!.Count > 0)
            {
                var change = new TeamGO
                {
                    teamPlayersNames = lists.teamPlayersNames, teamPlayersLevels = lists.teamPlayersLevels, teamPlayersIDs = lists.teamPlayersIDs,
                    teamPlayersHelps = lists.teamPlayersHelps, teamPlayersStars = lists.teamPlayersStars,
                };
                if (TeamDocument.Text(map, TeamGO.key_leader) == me)
                {
                    lists.BuildPlayerStatsList(null, null);
                    change.leader = lists.playerStats.Find(r => r.id.Length > 0 && r.id != me)?.id;
                }
                return batch.Update(path, change.convertToDictionary(), asRead);
            }
            batch.Delete(path, asRead);
            batch.Delete(new[] { key_team_join_requests, teamID });
            RemoveTeamCache(batch, teamID, teamData?.name ?? TeamDocument.Text(map, TeamGO.key_name), teamData?.icon ?? TeamDocument.Text(map, TeamGO.key_icon));
            return batch;
        }, outcome =>
        {
            if (outcome == WriteOutcome.Written || (outcome == WriteOutcome.Stopped && gone))
            {
                LeftTeam();
                callback(true);
                return;
            }
            world.Log.Warning($"TeamsManager: leaving '{teamID}' did not go through ({outcome}); the player stays in the team");
            callback(false);
        });
    }

    private void LeftTeam()
    {
        RemoveChatCollectionListener(true);
        teamData = null;
        using (Prefs.Atomic())
        {
            SaveLocalData();
            RemoveDataBackups();
            Player!.LeaveTeam();
        }
    }

    /// <summary>One life given to a team mate: the player's own count, and the team's counter by an increment.</summary>
    public void RegisterTeamHelp()
    {
        Player!.AddLifeHelp();
        var teamID = TeamID();
        if (teamID is null) return;
        Firestore.instance!.incrementValue(TeamDocument.collection, teamID, TeamGO.key_weekly_helps, 1L, (ok, _) => world.Log.Info("help increment " + ok));
    }
}
