using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Newtonsoft.Json;

namespace Caprivolt.Game.Social;

/// <summary>
/// One team: its settings and five parallel member lists (entry i of each is the same member, in
/// the order they joined, the creator first). The member rows are derived from the lists and never
/// stored; <see cref="teamOwner"/> is kept only on this device.
/// </summary>
public sealed class TeamGO
{
    public const string TEAM_OPEN = "open";
    public const string TEAM_CLOSED = "closed";

    public const string key_name = "name";
    public const string key_description = "description";
    public const string key_icon = "icon";
    public const string key_required_level = "required_level";
    public const string key_type = "type";
    public const string key_leader = "leader";
    public const string key_region = "region";
    public const string key_weekly_helps = "weekly_helps";
    public const string key_team_players_names = "team_names";
    public const string key_team_players_levels = "team_levels";
    public const string key_team_players_ids = "team_IDs";
    public const string key_team_players_helps_ids = "team_helps";
    public const string key_team_players_stars = "team_stars";

    /// <summary>The five member lists' cloud keys, in the record's order.</summary>
    public static readonly IReadOnlyList<string> member_list_keys = new[]
    {
        key_team_players_names, key_team_players_levels, key_team_players_ids, key_team_players_helps_ids, key_team_players_stars,
    };

    /// <summary>The name a member row shows when none is stored.</summary>
    public const string default_player_name = "PLAYER";

    /// <summary>A team's document id: the creator, "_", then year_month_day of the local date given.</summary>
    public static string TeamId(string creatorID, DateTime localDate)
        => string.Create(CultureInfo.InvariantCulture, $"{creatorID}_{localDate.Year}_{localDate.Month}_{localDate.Day}");

    /// <summary>The names cache entry: id, "$", name, "$", icon.</summary>
    public static string CacheEntry(string? id, string? name, string? icon) => id + "$" + name + "$" + icon;

    public string? teamID;
    public string? name;
    public string? description;
    public string? icon;
    public long requiredLevel;
    public string? type;
    public string? leader;
    public string? region;
    public long weeklyHelps;
    public List<object?>? teamPlayersNames;
    public List<object?>? teamPlayersLevels;
    public List<object?>? teamPlayersIDs;
    public List<object?>? teamPlayersHelps;
    public List<object?>? teamPlayersStars;

    [JsonIgnore]
    public List<PlayerStats> playerStats = new();

    public bool teamOwner;

    /// <summary>One member row.</summary>
    public sealed class PlayerStats
    {
        public string id = "";
        public string name = "";
        public long level;
        public long helps;
        public long totalStars;
    }

    /// <summary>
    /// The teams/&lt;id&gt; field map: texts only when set, the counters only above 0, each member list
    /// only when present. A null list entry goes out as an empty text or 0, so the parallel lists
    /// keep their length on the way through the cloud (the wire drops null elements).
    /// </summary>
    public Dictionary<string, object?> convertToDictionary()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        void Text(string key, string? value)
        {
            if (value is not null) map[key] = value;
        }
        Text(key_name, name);
        Text(key_description, description);
        Text(key_icon, icon);
        Text(key_type, type);
        Text(key_leader, leader);
        Text(key_region, region);
        if (requiredLevel > 0) map[key_required_level] = requiredLevel;
        if (weeklyHelps > 0) map[key_weekly_helps] = weeklyHelps;
        void List(string key, List<object?>? list, object empty)
        {
            if (list is not null) map[key] = list.Select(e => e ?? empty).ToList<object>();
        }
        List(key_team_players_names, teamPlayersNames, "");
        List(key_team_players_levels, teamPlayersLevels, 0L);
        List(key_team_players_ids, teamPlayersIDs, "");
        List(key_team_players_helps_ids, teamPlayersHelps, 0L);
        List(key_team_players_stars, teamPlayersStars, 0L);
        return map;
    }

    /// <summary>Rebuilds the member rows, the signed-in player's own row named by the "players.me" text.</summary>
    public void BuildPlayerStatsList()
        => BuildPlayerStatsList(LoginManager.instance?.getUserId(), LocaleManager.instance?.get("leaderboard_tab", "players.me"));

    /// <summary>
    /// Rebuilds the member rows from the lists, strongest first (a stable sort, so equal stars keep
    /// the lists' order). An entry that cannot be read stops the build with a log line; the rows
    /// made so far stay, unsorted.
    /// </summary>
    public void BuildPlayerStatsList(string? ownId, string? ownName)
    {
        playerStats = new List<PlayerStats>();
        var names = teamPlayersNames ?? new List<object?>();
        var log = World.CurrentOrNull?.Log;
        try
        {
            for (int i = 0; i < names.Count; i++)
            {
                var id = Entry(teamPlayersIDs, i);
                log?.Debug("building stats " + name + " for player " + id);
                var row = new PlayerStats
                {
                    name = names[i] is { } n && Convert.ToString(n, CultureInfo.InvariantCulture) is { Length: > 0 } s ? s : default_player_name,
                    level = Whole(Entry(teamPlayersLevels, i)),
                    id = id is null ? "" : Convert.ToString(id, CultureInfo.InvariantCulture) ?? "",
                    helps = Whole(Entry(teamPlayersHelps, i)),
                    totalStars = teamPlayersStars is { } stars && i < stars.Count && stars[i] is { } st ? Convert.ToInt64(st, CultureInfo.InvariantCulture) : 0,
                };
                if (ownId is not null && row.id == ownId && ownName is not null) row.name = ownName;
                playerStats.Add(row);
            }
            playerStats = playerStats.OrderByDescending(r => r.totalStars).ToList();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or InvalidCastException or OverflowException)
        {
            log?.Warning("exception building player stats list, " + e.Message);
        }
    }

    private static object? Entry(List<object?>? list, int i)
    {
        if (list is null || i >= list.Count) throw new InvalidDataException($"member entry {i} is missing");
        return list[i];
    }

    private static long Whole(object? v) => v switch
    {
        null => 0,
        long l => l,
        int n => n,
        short n => n,
        byte n => n,
        _ => throw new InvalidDataException($"member entry '{v}' is a {v.GetType().Name}, not a whole number"),
    };

    public bool IsPlayerIDInTeam(string playerID)
        => teamPlayersIDs is not null && teamPlayersIDs.Exists(e => e is string s && s == playerID);

    /// <summary>The shown name of the member's row; null when there is no row for the id.</summary>
    public string? GetTeamPlayerName(string id) => playerStats.Find(r => r.id == id)?.name;

    public int PlayersAmount() => teamPlayersNames?.Count ?? 0;
}
