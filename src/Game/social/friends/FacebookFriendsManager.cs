using System.Collections;
using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Newtonsoft.Json;

namespace Caprivolt.Game.Social;

/// <summary>
/// How the player's Facebook friends are doing: their scores, stars and teams read from their own
/// player documents, cached in the store and refreshed by age, and their pictures kept as files.
/// It reads other players' documents only and never writes to the cloud.
/// </summary>
public sealed class FacebookFriendsManager : ServiceManager<FacebookFriendsManager>
{
    public const string key_player_data_friends = "key_player_data_friends";
    public const string players_collection = "players";
    public const string LEADERBOARD_TABLE = "leaderboard_tab";
    public const int LEVEL_ROWS = 3;
    public const int PICTURE_RENEW_DAYS = 14;

    /// <summary>One row handed to the friends views.</summary>
    public sealed class FriendData
    {
        public string? id;
        public string? name;
        public string? teamName;
        public string? teamIcon;
        public int currentLevelScore;
        public int totalStars;
    }

    public PlayerDataFriends facebookFriendsData = new();

    // The cloud wrapper refuses a second read of a path while one is pending; the board and the
    // friends panel ask for the same friends on the same frame, so their reads share one answer.
    private readonly Dictionary<string, List<Action<bool, IDictionary<string, object?>?>>> pendingReads = new(StringComparer.Ordinal);
    public List<FacebookFriend>? facebookFriendsList;
    public Action<List<FriendData>>? dataReadyCallback;

    protected override void Start()
    {
        if (!Prefs.HasKey(key_player_data_friends)) return;
        try
        {
            facebookFriendsData = JsonConvert.DeserializeObject<PlayerDataFriends>(Prefs.GetString(key_player_data_friends)) ?? new PlayerDataFriends();
            facebookFriendsData.friends.RemoveAll(f => f is null);
        }
        catch (JsonException e)
        {
            world.Log.Error($"FacebookFriendsManager: stored friends cannot be read ({e.Message}); starting with none");
            facebookFriendsData = new PlayerDataFriends();
        }
    }

    private void StoreCache()
    {
        Prefs.SetString(key_player_data_friends, JsonConvert.SerializeObject(facebookFriendsData));
        Prefs.Save();
    }

    private static DateTime Now() => Firestore.instance?.getDateTime() ?? DateTime.UtcNow;

    /// <summary>Whole days from <paramref name="since"/> to <paramref name="now"/>, truncated toward zero.</summary>
    public static int DaysBetween(DateTime since, DateTime now) => (int)(now - since).TotalDays;

    /// <summary>Refresh class by the days since the friend's last update.</summary>
    public static int PriorityFor(int days) => days < 8 ? 0 : days <= 14 ? 1 : 2;

    /// <summary>Whether a cached friend of this class is read again after this many days.</summary>
    public static bool NeedsRead(int priority, int days) => priority switch
    {
        0 => true,
        1 => days > 13,
        2 => days >= 30,
        _ => false,
    };

    private static List<FacebookFriend> Friends() => FacebookManager.instance?.friendsall ?? new List<FacebookFriend>();

    // ---- one friend ---------------------------------------------------------------------------

    /// <summary>One friend's data: from the cache while it is fresh enough, else from the friend's document.</summary>
    public void GetFriendData(string id, Action<bool, int, string?, string?, string?, string?> dataCallback)
    {
        if (facebookFriendsData.HasData && facebookFriendsData.Find(id) is { } cached
            && !NeedsRead(cached.priority, DaysBetween(cached.updateTime, Now())))
        {
            dataCallback(true, cached.totalStars, cached.name, id, cached.teamName, cached.teamIcon);
            return;
        }
        ReadPlayer(id, (ok, fields) => DataReceivedCallback(ok, fields, id, dataCallback));
    }

    /// <summary>Reads players/&lt;id&gt;; a read asked while the same one is pending gets that read's answer.</summary>
    private void ReadPlayer(string id, Action<bool, IDictionary<string, object?>?> answer)
    {
        if (pendingReads.TryGetValue(id, out var waiting))
        {
            waiting.Add(answer);
            return;
        }
        var fs = Firestore.instance;
        if (fs is null)
        {
            answer(false, null);
            return;
        }
        pendingReads[id] = new List<Action<bool, IDictionary<string, object?>?>> { answer };
        fs.getData(players_collection, id, (ok, fields) =>
        {
            if (!pendingReads.Remove(id, out var all)) return;
            foreach (var a in all) a(ok, fields);
        });
    }

    public void DataReceivedCallback(bool ok, IDictionary<string, object?>? fields, string friendId,
        Action<bool, int, string?, string?, string?, string?> dataCallback)
    {
        if (!ok || fields is null || fields.Count == 0)
        {
            dataCallback(false, 0, null, null, null, null);
            return;
        }
        FacebookFriendDataGO record;
        try
        {
            record = ReadRecord(friendId, fields, withTeam: true);
        }
        catch (InvalidDataException e)
        {
            // A field of the wrong type counts as a failed read, so the leaderboard still completes.
            world.Log.Warning("FacebookFriendsManager: exception! " + e.Message);
            dataCallback(false, 0, null, null, null, null);
            return;
        }
        RefreshPlayerData(record);
        dataCallback(true, record.totalStars, record.name, friendId, record.teamName, record.teamIcon);
    }

    /// <summary>A cached record from a friend's player document; a field of an unexpected type throws.</summary>
    internal FacebookFriendDataGO ReadRecord(string friendId, IDictionary<string, object?> fields, bool withTeam)
    {
        var record = new FacebookFriendDataGO { id = friendId };
        if (fields.TryGetValue(PlayerDataGO.key_last_update, out var last))
        {
            if (last is not DateTime when) throw new InvalidDataException($"'{PlayerDataGO.key_last_update}' of {friendId} is not a date");
            record.updateTime = when;
            record.priority = PriorityFor(DaysBetween(when, Now()));
        }
        if (fields.TryGetValue(PlayerDataGO.key_complete_levels, out var levels) && levels is not null)
        {
            if (levels is not IEnumerable list || levels is string) throw new InvalidDataException($"'{PlayerDataGO.key_complete_levels}' of {friendId} is not a list");
            foreach (var e in list)
                record.levelScores.Add(e switch
                {
                    long l => l,
                    int i => i,
                    _ => throw new InvalidDataException($"a score of {friendId} is not a whole number"),
                });
        }
        if (fields.TryGetValue(PlayerDataGO.key_name, out var name)) record.name = name is null ? "-" : Convert.ToString(name, CultureInfo.InvariantCulture);
        if (fields.TryGetValue(PlayerDataGO.key_totalStars, out var stars))
        {
            var text = stars is null ? "0" : Convert.ToString(stars, CultureInfo.InvariantCulture);
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out record.totalStars))
                throw new InvalidDataException($"'{PlayerDataGO.key_totalStars}' of {friendId} is not a whole number");
        }
        if (!withTeam) return record;
        record.teamID = TextOf(fields, PlayerDataGO.key_team_id);
        record.teamName = TextOf(fields, PlayerDataGO.key_team_name);
        record.teamIcon = TextOf(fields, PlayerDataGO.key_team_icon);
        return record;
    }

    private static string? TextOf(IDictionary<string, object?> fields, string key)
        => fields.TryGetValue(key, out var v) ? (v is null ? "" : Convert.ToString(v, CultureInfo.InvariantCulture)) : null;

    /// <summary>Merges a record into the cache in memory: a known friend's fields are replaced, keeping its team id and picture date.</summary>
    public void RefreshPlayerData(FacebookFriendDataGO record, bool withTeam = true)
    {
        var known = facebookFriendsData.Find(record.id);
        if (known is null)
        {
            facebookFriendsData.friends.Add(record);
            return;
        }
        known.levelScores = record.levelScores;
        known.updateTime = record.updateTime;
        known.priority = record.priority;
        known.name = record.name;
        known.totalStars = record.totalStars;
        if (!withTeam) return;
        known.teamName = record.teamName;
        known.teamIcon = record.teamIcon;
    }

    // ---- the friends leaderboard ----------------------------------------------------------------

    /// <summary>Reads every friend and calls back once with a row per friend and the player's own row last.</summary>
    public void GetFriendsLeaderboardData(Action<List<FriendData>> dataCallback)
    {
        var friends = Friends().ToList();
        int expected = friends.Count, received = 0;
        bool delivered = false;
        var rows = new List<FriendData>();
        void Finish()
        {
            if (delivered) return;
            delivered = true;
            rows.Add(new FriendData
            {
                id = LoginManager.instance?.getUserId(),
                name = UiBuilder.Text(LEADERBOARD_TABLE, "players.me"),
                totalStars = (int)(PlayerDataManager.instance?.GetTotalStars() ?? 0),
            });
            dataCallback(rows);
        }
        // With no friends nothing would ever answer: the board is the player's own row.
        if (expected == 0)
        {
            Finish();
            return;
        }
        foreach (var f in friends)
        {
            GetFriendData(f.id, (ok, stars, name, id, teamName, teamIcon) =>
            {
                if (ok) received++;
                else expected--;
                rows.Add(new FriendData { id = id, name = name, totalStars = stars, teamName = teamName, teamIcon = teamIcon });
                if (received == expected) Finish();
            });
        }
    }

    // ---- the friends of a level -----------------------------------------------------------------

    /// <summary>Up to three friends with a score for the level; from the cache when it has data, else read and cached per answer.</summary>
    public void GetFriendsForLevel(int level, Action<List<FriendData>> callback)
    {
        facebookFriendsList ??= Friends();
        dataReadyCallback = callback;
        if (facebookFriendsData.HasData)
        {
            callback(LevelRows(level));
            return;
        }
        foreach (var f in facebookFriendsList.ToList())
        {
            var friendId = f.id;
            ReadPlayer(friendId, (ok, fields) =>
            {
                if (!ok || fields is null || fields.Count == 0) return;
                FacebookFriendDataGO record;
                try
                {
                    record = ReadRecord(friendId, fields, withTeam: false);
                }
                catch (InvalidDataException e)
                {
                    world.Log.Warning("FacebookFriendsManager: exception! " + e.Message);
                    return;
                }
                RefreshPlayerData(record, withTeam: false);
                StoreCache();
                dataReadyCallback?.Invoke(LevelRows(level));
            });
        }
    }

    /// <summary>The first three cached friends with a score at the level, in cache order.</summary>
    public List<FriendData> LevelRows(int level)
    {
        var rows = new List<FriendData>();
        if (level < 1) return rows;
        foreach (var f in facebookFriendsData.friends)
        {
            if (f.levelScores.Count < level || f.levelScores[level - 1] == -1) continue;
            rows.Add(new FriendData { id = f.id, name = f.name, currentLevelScore = (int)f.levelScores[level - 1] });
            if (rows.Count == LEVEL_ROWS) break;
        }
        return rows;
    }

    // ---- pictures -------------------------------------------------------------------------------

    /// <summary>A friend's or the player's own picture: from its file while fresh, else from Facebook.</summary>
    public void GetFriendImage(string? id, Action<Sprite?> pictureCallback)
    {
        if (string.IsNullOrEmpty(id)) return;
        var facebook = FacebookManager.instance;
        if (id == LoginManager.instance?.getUserId())
        {
            if (FriendPictureFiles.Exists(id)) StartCoroutine(LocalImageDownload(id, pictureCallback));
            else facebook?.getMyPicture((ok, p) => PictureReceivedCallback(ok, p, id, pictureCallback));
            return;
        }
        var cached = facebookFriendsData.HasData ? facebookFriendsData.Find(id) : null;
        if (cached is not null)
        {
            var now = Now();
            if (DaysBetween(cached.faceimg, now) <= PICTURE_RENEW_DAYS - 1)
            {
                if (FriendPictureFiles.Exists(id))
                {
                    StartCoroutine(LocalImageDownload(id, pictureCallback));
                    return;
                }
            }
            else
            {
                // Renewed before the fetch, so a failing fetch is not retried on every view.
                cached.faceimg = now;
                StoreCache();
            }
        }
        facebook?.getFriendPicture(id, (ok, p) => PictureReceivedCallback(ok, p, id, pictureCallback));
    }

    public void PictureReceivedCallback(bool ok, Sprite? picture, string id, Action<Sprite?> pictureCallback)
    {
        if (!ok || picture is null) return;
        FriendPictureFiles.Write(id, picture);
        pictureCallback(picture);
    }

    /// <summary>Loads a picture file on a later frame; the callback gets none when it cannot be loaded.</summary>
    public IEnumerator LocalImageDownload(string id, Action<Sprite?> callback)
    {
        yield return null;
        callback(FriendPictureFiles.Read(id));
    }
}
