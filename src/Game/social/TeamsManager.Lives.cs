using System.Globalization;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// Team lives: a member asks the team (one request, locked for three hours of server time), team
/// mates give one life each up to five, and every given life waits in the receiver's bin until it
/// is claimed. A donation is one batch that holds only while the request is as read, so two donors
/// at once never give a sixth life and one donor never gives twice; a claim deletes the bin life
/// only while it is there, so a life is never claimed twice.
/// </summary>
public sealed partial class TeamsManager
{
    public const string life_request_sub_collection = "life_request";
    public const string lifes_bin_collection = "lifes_bin";
    public const string lifes_bin_sub_collection = "lifes";

    public const int LIVES_PER_REQUEST = 5;
    public static readonly TimeSpan ASK_LIFES_LOCK = TimeSpan.FromHours(3);

    private static string[] LifeRequestsPath(string teamID) => new[] { key_team_lifes_requests, teamID, life_request_sub_collection };

    private static string[] LifeRequestPath(string teamID, string playerID) => new[] { key_team_lifes_requests, teamID, life_request_sub_collection, playerID };

    private static string[] LifesBinPath(string playerID) => new[] { lifes_bin_collection, playerID, lifes_bin_sub_collection };

    private static string[] BinLifePath(string playerID, string lifeID) => new[] { lifes_bin_collection, playerID, lifes_bin_sub_collection, lifeID };

    // ---- asking ----------------------------------------------------------------------------------

    /// <summary>Files (or replaces) the player's request; on success the ask locks for three hours of server time.</summary>
    public void AskLifes(Action<bool> callback)
    {
        var me = UserId();
        var teamID = TeamID();
        if (OFFLINE_MODE || me is null || teamID is null)
        {
            callback(false);
            return;
        }
        if (askLifeLockTimeout > Clock.UtcNow)
        {
            world.Log.Info("TeamsManager: lives were asked for less than three hours ago; no new request");
            callback(false);
            return;
        }
        var doc = new Dictionary<string, object?>
        {
            [LifeRequestGO.key_date] = Clock.UtcNow,
            [LifeRequestGO.key_player_id] = me,
        };
        Firestore.instance!.setData(doc, LifeRequestPath(teamID, me), (ok, _) =>
        {
            if (ok)
            {
                askLifeLockTimeout = Clock.UtcNow + ASK_LIFES_LOCK;
                Player?.SaveAskLifesLockTimeout(askLifeLockTimeout);
                askLifesLocked = true;
            }
            else world.Log.Warning("TeamsManager: the lives request could not be written");
            callback(ok);
        });
    }

    public bool IsAskLifesLocked() => askLifesLocked;

    /// <summary>The lock's remaining time as hh:mm:ss; at its end "00:00:00", and the lock clears.</summary>
    public string GetAskLifeTimer()
    {
        var left = askLifeLockTimeout - Clock.UtcNow;
        left = TimeSpan.FromMilliseconds(Math.Floor(left.TotalMilliseconds));
        if (left <= TimeSpan.Zero)
        {
            askLifeLockTimeout = default;
            askLifesLocked = false;
            return "00:00:00";
        }
        return string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}");
    }

    // ---- reading -----------------------------------------------------------------------------------

    /// <summary>The team's requests: from memory once read (or while offline, the backups), else read now.</summary>
    public void GetTeamLifeRequests(Action<List<LifeRequestGO>?> callback)
    {
        if (OFFLINE_MODE || lifeRequests is not null)
        {
            callback(lifeRequests);
            return;
        }
        UpdateLifeRequests(callback);
    }

    /// <summary>Reads the team's requests, oldest first; a failure answers the list as it was.</summary>
    public void UpdateLifeRequests(Action<List<LifeRequestGO>?>? callback)
    {
        var teamID = TeamID();
        if (teamID is null)
        {
            callback?.Invoke(lifeRequests);
            return;
        }
        ReadCollection(LifeRequestsPath(teamID), (ok, docs) =>
        {
            if (ok && docs is not null && TeamID() == teamID)
            {
                lifeRequests = Dated(docs, (id, map) => new LifeRequestGO
                {
                    playerID = id,
                    lifesGiven = TeamDocument.List(map, LifeRequestGO.key_lives_given),
                });
            }
            else if (!ok) world.Log.Warning($"TeamsManager: the lives requests of '{teamID}' cannot be read");
            callback?.Invoke(lifeRequests);
        });
    }

    /// <summary>The player's bin: from memory once read (or while offline, the backup), else read now.</summary>
    public void GetLifesBin(Action<bool, List<LifeRequestGO>?> callback)
    {
        if (OFFLINE_MODE || lifesBin is not null)
        {
            callback(true, lifesBin);
            return;
        }
        UpdateLifesBin(callback);
    }

    /// <summary>Reads the player's bin, oldest first; a failure answers (false, the list as it was).</summary>
    public void UpdateLifesBin(Action<bool, List<LifeRequestGO>?>? callback)
    {
        var me = UserId();
        if (me is null)
        {
            callback?.Invoke(false, lifesBin);
            return;
        }
        ReadCollection(LifesBinPath(me), (ok, docs) =>
        {
            if (ok && docs is not null)
            {
                lifesBin = Dated(docs, (id, map) => new LifeRequestGO
                {
                    id = id,
                    playerID = TeamDocument.Text(map, LifeRequestGO.key_player_id),
                    playerName = map.ContainsKey(LifeRequestGO.key_player_name) ? TeamDocument.Text(map, LifeRequestGO.key_player_name) : null,
                });
            }
            else if (!ok) world.Log.Warning("TeamsManager: the lives bin cannot be read");
            callback?.Invoke(ok, lifesBin);
        });
    }

    /// <summary>One record per document that has a date, sorted by date (equal dates keep their order).</summary>
    private static List<LifeRequestGO> Dated(OrderedDictionary<string, OrderedDictionary<string, object?>> docs,
        Func<string, OrderedDictionary<string, object?>, LifeRequestGO> make)
    {
        var list = new List<LifeRequestGO>();
        foreach (var (id, map) in docs)
        {
            if (!map.TryGetValue(LifeRequestGO.key_date, out var d) || d is not DateTime date) continue;
            var r = make(id, map);
            r.date = date;
            list.Add(r);
        }
        return list.OrderBy(r => r.date).ToList();
    }

    // ---- giving ------------------------------------------------------------------------------------

    /// <summary>
    /// Gives one life to the request of <paramref name="playerID"/>: (whether the request could be
    /// read, whether a life was given, the lives the request has had, this one included). The donor
    /// joins "lives_given", the life lands in the receiver's bin and the team's help counter grows,
    /// all in one batch that holds only while the request is as read; the fifth life deletes the
    /// request instead. A donor already listed, or a request already full, gives nothing.
    /// </summary>
    public void DonateLife(string playerID, Action<bool, bool, int> callback)
    {
        var me = UserId();
        var teamID = TeamID();
        if (OFFLINE_MODE || me is null || teamID is null)
        {
            callback(false, false, 0);
            return;
        }
        var path = LifeRequestPath(teamID, playerID);
        bool read = false, gone = false, full = false;
        int given = 0, attempt = 0;
        List<object?> donors = new();
        ReadAndWrite(path, map =>
        {
            read = true;
            attempt++;
            gone = map is null;
            full = false;
            if (map is null) return null;
            donors = TeamDocument.List(map, LifeRequestGO.key_lives_given);
            given = donors.Count;
            var asRead = Firestore.Precondition.FieldsEqual(new Dictionary<string, object?> { [LifeRequestGO.key_lives_given] = donors });
            if (given >= LIVES_PER_REQUEST)
            {
                full = true;
                return new Firestore.WriteBatch().Delete(path, asRead);
            }
            if (donors.Exists(d => d is string s && s == me)) return null;
            var batch = new Firestore.WriteBatch();
            if (given == LIVES_PER_REQUEST - 1) batch.Delete(path, asRead);
            else batch.Update(path, new Dictionary<string, object?> { [LifeRequestGO.key_lives_given] = donors.Append(me).ToList() }, asRead);
            // A second life from this donor within the same second gets the next free id.
            var lifeID = LifeRequestGO.BinLifeId(me, Clock.ToLocal(Clock.UtcNow)) + (attempt > 1 ? "_" + attempt.ToString(CultureInfo.InvariantCulture) : "");
            batch.Create(BinLifePath(playerID, lifeID), BinLife(me));
            batch.Increment(TeamDocument.Path(teamID), TeamGO.key_weekly_helps, 1L, Firestore.Precondition.Exists);
            return batch;
        }, outcome =>
        {
            if (!read)
            {
                callback(false, false, 0);
                return;
            }
            bool written = outcome == WriteOutcome.Written && !full;
            if (written)
            {
                Player?.AddLifeHelp();
                given++;
            }
            else if (outcome != WriteOutcome.Stopped && !full)
            {
                world.Log.Warning($"TeamsManager: no life given to {playerID} ({outcome})");
            }
            TakeOwnDonation(playerID, me, gone || full || given >= LIVES_PER_REQUEST, written);
            SaveLifesBackup();
            callback(true, written, gone ? 0 : given);
        });
    }

    private Dictionary<string, object?> BinLife(string me) => new()
    {
        [LifeRequestGO.key_date] = RequestDate(),
        [LifeRequestGO.key_player_id] = me,
        [LifeRequestGO.key_player_name] = Player?.getName() ?? "",
    };

    /// <summary>The cached requests follow the player's own donation: the donor listed, a finished request gone.</summary>
    private void TakeOwnDonation(string playerID, string me, bool closed, bool written)
    {
        if (lifeRequests is null) return;
        if (closed)
        {
            lifeRequests.RemoveAll(r => r.playerID == playerID);
            return;
        }
        if (!written) return;
        var request = lifeRequests.Find(r => r.playerID == playerID);
        if (request is null) return;
        request.lifesGiven ??= new List<object?>();
        if (!request.lifesGiven.Exists(d => d is string s && s == me)) request.lifesGiven.Add(me);
    }

    // ---- claiming ----------------------------------------------------------------------------------

    /// <summary>
    /// Takes one life out of the player's bin: true only when this call deleted it. A life already
    /// gone (claimed on another device, or before) answers false. Either way it leaves the cached bin.
    /// The life itself is granted by the caller.
    /// </summary>
    public void GetBinLife(string lifeID, Action<bool> callback)
    {
        var me = UserId();
        if (OFFLINE_MODE || me is null)
        {
            callback(false);
            return;
        }
        var batch = new Firestore.WriteBatch().Delete(BinLifePath(me, lifeID), Firestore.Precondition.Exists);
        Firestore.instance!.writeBatch(batch, (result, _) =>
        {
            if (result == Firestore.WriteBatchResult.Failed)
            {
                world.Log.Warning($"TeamsManager: the bin life {lifeID} could not be claimed");
                callback(false);
                return;
            }
            if (result == Firestore.WriteBatchResult.Conflict) world.Log.Warning($"TeamsManager: the bin life {lifeID} is gone already; nothing to claim");
            lifesBin?.RemoveAll(l => l.id == lifeID);
            SaveLifesBackup();
            callback(result == Firestore.WriteBatchResult.Ok);
        });
    }
}
