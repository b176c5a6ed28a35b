using System.Globalization;
using System.Text;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// Fresh reads for the team screens while they show: the own team, its life requests, the bin, the
/// leader's join requests, the teams list and the player's own pending requests. Reads of one
/// document or collection share the read in flight, so a refresh never makes a player's own
/// operation on the same path fail at once in the wrapper.
/// </summary>
public sealed partial class TeamsManager
{
    /// <summary>Seconds between the reads of a team screen that shows.</summary>
    public const float SCREEN_REFRESH_SECONDS = 3f;

    private readonly Dictionary<string, List<Action<bool, OrderedDictionary<string, object?>?>>> documentReads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<bool, OrderedDictionary<string, OrderedDictionary<string, object?>>?>>> collectionReads = new(StringComparer.Ordinal);

    /// <summary>Reads a document, or joins the read of it already in flight.</summary>
    private void ReadDocument(string[] path, Action<bool, OrderedDictionary<string, object?>?> callback)
        => Shared(documentReads, path, callback, (fs, done) => fs.getData(path, done));

    /// <summary>Reads a whole collection, or joins the read of it already in flight.</summary>
    private void ReadCollection(string[] path, Action<bool, OrderedDictionary<string, OrderedDictionary<string, object?>>?> callback)
        => Shared(collectionReads, path, callback, (fs, done) => fs.getCollection(path, done));

    private static void Shared<T>(Dictionary<string, List<Action<bool, T?>>> reads, string[] path, Action<bool, T?> callback, Action<Firestore, Action<bool, T?>> read)
        where T : class
    {
        var fs = Firestore.instance;
        if (fs is null)
        {
            callback(false, null);
            return;
        }
        var id = Firestore.collectionPathToId(path);
        if (reads.TryGetValue(id, out var waiting))
        {
            waiting.Add(callback);
            return;
        }
        var list = reads[id] = new() { callback };
        read(fs, (ok, answer) =>
        {
            if (reads.TryGetValue(id, out var now) && now == list) reads.Remove(id);
            foreach (var cb in list) cb(ok, answer);
        });
    }

    /// <summary>
    /// Reads the own team afresh and takes it as the resync does; the answer tells whether what the
    /// screens show of it (settings, members and their numbers) changed. Nothing while offline.
    /// </summary>
    public void RefreshOwnTeam(Action<bool> changed)
    {
        var teamID = TeamID();
        if (teamID is null || OFFLINE_MODE)
        {
            changed(false);
            return;
        }
        int generation = syncGeneration;
        ReadDocument(TeamDocument.Path(teamID), (ok, map) =>
        {
            if (generation != syncGeneration || !ok || map is null || TeamID() != teamID)
            {
                changed(false);
                return;
            }
            var before = ScreenKey(teamData);
            TakeReadTeam(teamID, map);
            changed(ScreenKey(teamData) != before);
        });
    }

    /// <summary>The teams list read afresh (the cache is replaced only by a good answer).</summary>
    public void RefreshTeams(Engine.Component? context, Action<bool, List<TeamGO>?> callback)
    {
        if (OFFLINE_MODE)
        {
            callback(false, null);
            return;
        }
        var kept = availableTeams;
        availableTeams = new();
        GetTeams(context, (ok, teams) =>
        {
            if (!ok && availableTeams.Count == 0) availableTeams = kept;
            callback(ok, teams);
        });
    }

    private bool joinCheckRunning;

    /// <summary>A player without a team checks their pending requests now: an acceptance joins the team.</summary>
    public void RefreshPendingJoinRequests()
    {
        if (IsUserInTeam() || !HasPendingJoinRequests() || joinCheckRunning || !isReady) return;
        joinCheckRunning = true;
        SyncJoinRequests(() => joinCheckRunning = false);
    }

    /// <summary>What the team screens show of a team, as one text to compare.</summary>
    internal static string ScreenKey(TeamGO? t)
    {
        if (t is null) return "";
        var b = new StringBuilder();
        b.Append(t.name).Append('\u0001').Append(t.icon).Append('\u0001').Append(t.leader).Append('\u0001').Append(t.type)
            .Append('\u0001').Append(t.requiredLevel.ToString(CultureInfo.InvariantCulture)).Append('\u0001').Append(t.weeklyHelps.ToString(CultureInfo.InvariantCulture));
        foreach (var list in new[] { t.teamPlayersIDs, t.teamPlayersNames, t.teamPlayersLevels, t.teamPlayersHelps, t.teamPlayersStars })
        {
            b.Append('\u0002');
            foreach (var v in list ?? new()) b.Append(Convert.ToString(v, CultureInfo.InvariantCulture)).Append('\u0001');
        }
        return b.ToString();
    }
}
