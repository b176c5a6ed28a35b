/*
 * Both public getters go through Deliver, which answers from the kept list when it has rows and
 * otherwise reads a Firestore document. The document holds parallel lists, one per field, in which
 * index i describes one player. convertDictToArray turns them into rows, and Rank sorts these and
 * replaces the ranks that were read. Callbacks get true with a list or false with null, and may
 * run before the getter returns.
 */
using System.Collections;
using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The world list and the list of the player's region, read once each from the read-only
/// documents leaderboards_sp/World and leaderboards_sp/&lt;location&gt;, ranked with shared places
/// and kept for the rest of the run.
/// </summary>
public sealed class LeaderboardManager : ServiceManager<LeaderboardManager>
{
    public const string collection = "leaderboards_sp";
    public const string world_document = "World";

    public const string key_player_ids = "playerIds";
    public const string key_names = "names";
    public const string key_ranks = "ranks";
    public const string key_levels = "levels";
    public const string key_total_stars = "totalStars";
    public const string key_locations = "locations";
    public const string key_team_names = "teamNames";
    public const string key_team_icons = "teamIcons";

    public bool isReady;
    public List<LeaderboardPlayerGO> leaderboardworld = new();
    public List<LeaderboardPlayerGO> leaderboardregion = new();

    protected override void Start() => isReady = true;

    /// <summary>
    /// The location doubles as the region's document name, so without one there is no region list
    /// to read.
    /// </summary>
    public bool isAvailable() => !string.IsNullOrEmpty(PlayerDataManager.instance?.getLocation());

    public void getPlayerWorldLeaderboard(Action<bool, List<LeaderboardPlayerGO>?>? callback)
        => Deliver(world_document, leaderboardworld, l => leaderboardworld = l, callback);

    public void getPlayerRegionLeaderboard(Action<bool, List<LeaderboardPlayerGO>?>? callback)
    {
        if (!isAvailable())
        {
            callback?.Invoke(false, null);
            return;
        }
        Deliver(PlayerDataManager.instance!.getLocation()!, leaderboardregion, l => leaderboardregion = l, callback);
    }

    private void Deliver(string document, List<LeaderboardPlayerGO> cached, Action<List<LeaderboardPlayerGO>> keep,
        Action<bool, List<LeaderboardPlayerGO>?>? callback)
    {
        // An empty list counts as not read, so a document that gave no rows is read again on the
        // next call. Calls made before the first answer each start their own read.
        if (cached.Count > 0)
        {
            callback?.Invoke(true, cached);
            return;
        }
        var fs = Firestore.instance;
        if (fs is null)
        {
            callback?.Invoke(false, null);
            return;
        }
        fs.getData(collection, document, (ok, fields) =>
        {
            if (!ok || fields is null || fields.Count == 0)
            {
                callback?.Invoke(false, null);
                return;
            }
            var rows = Rank(convertDictToArray(fields));
            // The caller gets the same list that is kept, so changing it would change what later
            // callers receive.
            keep(rows);
            callback?.Invoke(true, rows);
        });
    }

    /// <summary>The rows of a leaderboard document, in its order; reading stops at the first bad element.</summary>
    public List<LeaderboardPlayerGO> convertDictToArray(IDictionary<string, object?> fields)
    {
        var rows = new List<LeaderboardPlayerGO>();
        // A missing key here gives an empty result without a warning. The levels key must be
        // present although its values are not used. Missing stars, team names or team icons throw
        // in List instead, which logs a warning and also gives no rows.
        if (!fields.ContainsKey(key_player_ids) || !fields.ContainsKey(key_names) || !fields.ContainsKey(key_ranks) || !fields.ContainsKey(key_levels))
            return rows;
        var me = LoginManager.instance?.getUserId();
        try
        {
            var ids = List(fields, key_player_ids);
            var names = List(fields, key_names);
            var ranks = List(fields, key_ranks);
            var stars = List(fields, key_total_stars);
            var teams = List(fields, key_team_names);
            var icons = List(fields, key_team_icons);
            // Locations are optional; without them each row's region is null.
            var locations = fields.ContainsKey(key_locations) ? List(fields, key_locations) : null;
            for (int i = 0; i < ids.Count; i++)
            {
                var id = ids[i] as string ?? throw new InvalidDataException($"player id {i} is not a text");
                // A row is added only once all its values have been read, so a bad element leaves
                // no half-filled row. If the stars at index 3 are not a whole number, rows 0 to 2
                // are returned. The player's own name is not read from the document, so a bad
                // value there does no harm.
                rows.Add(new LeaderboardPlayerGO
                {
                    playerId = id,
                    playerName = string.Equals(id, me, StringComparison.Ordinal)
                        ? UiBuilder.Text(FacebookFriendsManager.LEADERBOARD_TABLE, "players.me")
                        : names[i] as string ?? throw new InvalidDataException($"name {i} is not a text"),
                    playerRank = Whole(ranks[i]),
                    totalStars = Whole(stars[i]),
                    playerRegion = locations is null ? null : Text(locations[i]),
                    teamName = Text(teams[i]),
                    teamIcon = Text(icons[i]),
                });
            }
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or KeyNotFoundException)
        {
            world.Log.Warning($"LeaderboardManager: document read stopped after {rows.Count} rows ({e.Message})");
        }
        return rows;
    }

    /// <summary>
    /// A key that is present with a null value is reported as not being a list, not as missing.
    /// </summary>
    private static IList List(IDictionary<string, object?> fields, string key)
        => fields.TryGetValue(key, out var v) ? v as IList ?? throw new InvalidDataException($"'{key}' is not a list") : throw new KeyNotFoundException($"'{key}' is missing");

    /// <summary>
    /// Only long and int pass; null, text or a floating-point value throws and so ends the reading.
    /// </summary>
    private static long Whole(object? v) => v switch
    {
        long l => l,
        int i => i,
        _ => throw new InvalidDataException("a whole number was expected"),
    };

    private static string? Text(object? v) => v is null ? null : Convert.ToString(v, CultureInfo.InvariantCulture);

    /// <summary>Orders by stars (stable) and gives equal stars the same place; the next different score takes its position.</summary>
    public static List<LeaderboardPlayerGO> Rank(List<LeaderboardPlayerGO> rows)
    {
        // The list is new but its rows are the same objects, so the ranks also change in the list
        // passed in.
        var sorted = rows.OrderByDescending(r => r.totalStars).ToList();
        // Must run from the top, because a tie copies the rank just given to the row above. Stars
        // 90, 70, 70, 40 give places 1, 2, 2, 4.
        for (int k = 0; k < sorted.Count; k++)
            sorted[k].playerRank = k > 0 && sorted[k].totalStars == sorted[k - 1].totalStars ? sorted[k - 1].playerRank : k + 1;
        return sorted;
    }
}
