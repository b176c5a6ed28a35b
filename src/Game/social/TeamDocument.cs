using System.Globalization;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The reading rules of a teams/&lt;id&gt; field map: texts default to the empty text, counters to
/// 0 and member lists to empty lists, so a document that lacks fields never stops a sync.
/// </summary>
internal static class TeamDocument
{
    public const string collection = "teams";

    public static string[] Path(string teamID) => new[] { collection, teamID };

    public static string Text(IReadOnlyDictionary<string, object?> map, string key)
        => map.TryGetValue(key, out var v) && v is not null ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "";

    public static long Number(IReadOnlyDictionary<string, object?> map, string key) => map.TryGetValue(key, out var v) ? v switch
    {
        long l => l,
        int i => i,
        double d when double.IsFinite(d) => (long)d,
        _ => 0,
    } : 0;

    public static List<object?> List(IReadOnlyDictionary<string, object?> map, string key)
        => map.TryGetValue(key, out var v) && v is System.Collections.IEnumerable e and not string ? e.Cast<object?>().ToList() : new List<object?>();

    /// <summary>
    /// Takes the settings and member lists into <paramref name="team"/>. The help counter and the
    /// stars list are taken only where the operation reads them (a join must not write back a
    /// counter it read, which would undo increments made since).
    /// </summary>
    public static void Read(TeamGO team, IReadOnlyDictionary<string, object?> map, bool weeklyHelps, bool stars)
    {
        team.name = Text(map, TeamGO.key_name);
        team.description = Text(map, TeamGO.key_description);
        team.icon = Text(map, TeamGO.key_icon);
        team.leader = Text(map, TeamGO.key_leader);
        team.region = Text(map, TeamGO.key_region);
        team.type = Text(map, TeamGO.key_type);
        team.requiredLevel = Number(map, TeamGO.key_required_level);
        if (weeklyHelps) team.weeklyHelps = Number(map, TeamGO.key_weekly_helps);
        team.teamPlayersNames = List(map, TeamGO.key_team_players_names);
        team.teamPlayersLevels = List(map, TeamGO.key_team_players_levels);
        team.teamPlayersIDs = List(map, TeamGO.key_team_players_ids);
        team.teamPlayersHelps = List(map, TeamGO.key_team_players_helps_ids);
        if (stars) team.teamPlayersStars = List(map, TeamGO.key_team_players_stars);
    }

    /// <summary>A team built from a document of a list or search answer (no counter, no rows).</summary>
    public static TeamGO FromListing(string id, IReadOnlyDictionary<string, object?> map, bool stars)
    {
        var team = new TeamGO { teamID = id };
        Read(team, map, weeklyHelps: false, stars);
        return team;
    }

    /// <summary>
    /// The condition a rewrite of the member lists carries: each list still as it was read (a
    /// missing one still missing or empty), so a join, leave or push made in between is not lost.
    /// </summary>
    public static Firestore.Precondition ListsAsRead(IReadOnlyDictionary<string, object?> map)
    {
        var expected = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var key in TeamGO.member_list_keys) expected[key] = map.TryGetValue(key, out var v) ? v : null;
        return Firestore.Precondition.FieldsEqual(expected);
    }

    /// <summary>Pads <paramref name="list"/> with <paramref name="filler"/> up to <paramref name="length"/> entries.</summary>
    public static List<object?> Padded(List<object?>? list, int length, object? filler)
    {
        var l = list ?? new List<object?>();
        while (l.Count < length) l.Add(filler);
        return l;
    }
}
