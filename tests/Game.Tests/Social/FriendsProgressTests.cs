/*
 * Checks the friends' progress service against a cloud file, with the game's clock pinned so that
 * ages in days are exact. Tests either fill the service's cache directly or store player documents
 * and set the friends list, then ask and run frames until the callback answers. Counting reads per
 * document tells a cached answer from a fetched one. The picture tests work on files in the game's
 * data folder, where a file holds the name of a drawing.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;
using Caprivolt.Game.Tests.Teams;

namespace Caprivolt.Game.Tests.Social;

/// <summary>The friends' progress service: refresh by age, level rows, the friends board and the picture files.</summary>
public sealed class FriendsProgressTests : IDisposable
{
    /// <summary>
    /// Document dates, cache ages and the game's clock all hang on this one moment, so a limit such
    /// as 13 against 14 days is hit exactly.
    /// </summary>
    private static readonly DateTime Now = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder tmp = new();
    private readonly TestGame game;

    public FriendsProgressTests()
    {
        game = TeamPlay.Game(tmp.File("cloud.sqlite"), level: 20, stars: 40, before: g => g.PinClock(Now));
        game.UntilScene(GameScenes.MenuScreen);
    }

    public void Dispose()
    {
        game.Dispose();
        tmp.Dispose();
    }

    private FacebookFriendsManager Friends
    {
        // The static instance belongs to the current world, so the game's world is made current
        // before each access.
        get
        {
            game.World.MakeCurrent();
            return FacebookFriendsManager.instance!;
        }
    }

    private void SetFriends(params string[] ids)
    {
        game.World.MakeCurrent();
        // Refilled in place, as a friends query does.
        var list = FacebookManager.instance!.friendsall;
        list.Clear();
        list.AddRange(ids.Select(id => new FacebookFriend(id, id)));
    }

    /// <summary>
    /// Scores are listed by level, the first entry being level 1; with none given the list is
    /// empty. The team name carries a trailing space.
    /// </summary>
    private static Dictionary<string, object?> PlayerDoc(string name, long stars, int daysAgo = 1, params long[] scores) => new()
    {
        [PlayerDataGO.key_name] = name,
        [PlayerDataGO.key_totalStars] = stars,
        [PlayerDataGO.key_last_update] = Now.AddDays(-daysAgo),
        [PlayerDataGO.key_complete_levels] = scores.Cast<object>().ToList(),
        [PlayerDataGO.key_team_name] = "Capes ",
        [PlayerDataGO.key_team_icon] = "icon_4",
    };

    private void PutPlayer(string id, Dictionary<string, object?> doc)
    {
        // Opened for this one write and closed on return, so no connection stays open between
        // calls.
        using var cloud = new TeamCloud(tmp.File("cloud.sqlite")).Watching(game);
        cloud.Put("players;" + id, doc);
    }

    /// <summary>
    /// Counts calls on this one document, so 0 means the answer came from the cache.
    /// </summary>
    private int PlayerReads(string id) => game.CallsOn("players;" + id);

    /// <summary>
    /// The limits lie between whole days: up to 7 days gives priority 0, 8 to 14 gives 1, and 15
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(8, 1)]
    [InlineData(14, 1)]
    [InlineData(15, 2)]
    public void The_days_since_a_friends_last_update_set_the_refresh_priority(int daysAgo, int priority)
    {
        Friends.DataReceivedCallback(true, PlayerDoc("Ben", 10, daysAgo), "F1", (_, _, _, _, _, _) => { });
        Assert.Equal(priority, Friends.facebookFriendsData.Find("F1")!.priority);
    }

    /// <summary>
    /// Priority 0 is read again even at age 0, priority 1 from 14 days and priority 2 from 30. The
    /// cache says 5 stars and the cloud 99, so the number in the answer tells which one was used.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 13, false)]
    [InlineData(1, 14, true)]
    [InlineData(2, 29, false)]
    [InlineData(2, 30, true)]
    public void A_cached_friend_is_read_again_only_when_its_class_and_age_call_for_it(int priority, int days, bool read)
    {
        PutPlayer("F1", PlayerDoc("Ben", 99));
        Friends.facebookFriendsData.friends.Add(new FacebookFriendDataGO { id = "F1", name = "Old", totalStars = 5, priority = priority, updateTime = Now.AddDays(-days) });
        var answers = new List<(bool ok, int stars)>();
        Friends.GetFriendData("F1", (ok, stars, _, _, _, _) => answers.Add((ok, stars)));
        game.Until(() => answers.Count == 1, 5, "the answer");
        Assert.Equal(read ? 1 : 0, PlayerReads("F1"));
        Assert.Equal((true, read ? 99 : 5), answers[0]);
    }

    /// <summary>
    /// Level n takes the score at index n - 1: level 3 of 100, -1, 250 gives 250. A list that is
    /// too short gives no row, and neither does a score of -1, which marks a skipped level.
    /// </summary>
    [Theory]
    [InlineData(3, new long[] { 100, -1, 250 }, 250)]
    [InlineData(3, new long[] { 100, -1 }, null)]
    [InlineData(2, new long[] { 100, -1, 250 }, null)]
    [InlineData(1, new long[] { 100 }, 100)]
    public void A_level_row_comes_from_the_score_at_that_level_unless_it_is_missing_or_skipped(int level, long[] scores, int? row)
    {
        Friends.facebookFriendsData.friends.Add(new FacebookFriendDataGO { id = "F1", levelScores = scores.ToList() });
        var rows = Friends.LevelRows(level);
        Assert.Equal(row is null ? Array.Empty<int>() : new[] { row.Value }, rows.Select(r => r.currentLevelScore));
    }

    [Fact]
    public void Level_rows_are_the_first_three_cached_friends_with_a_score_not_the_best()
    {
        // B is passed over for its -1, so A, C and D fill the three rows in cache order, and F is
        // left out although its 900 is the highest. No document is read for this.
        foreach (var (id, score) in new[] { ("A", 10L), ("B", -1L), ("C", 30L), ("D", 500L), ("E", 40L), ("F", 900L) })
            Friends.facebookFriendsData.friends.Add(new FacebookFriendDataGO { id = id, levelScores = new List<long> { score } });
        List<FacebookFriendsManager.FriendData>? rows = null;
        Friends.GetFriendsForLevel(1, r => rows = r);
        Assert.Equal(new[] { "A", "C", "D" }, rows!.Select(r => r.id));
        Assert.Equal(0, new[] { "A", "B", "C", "D", "E", "F" }.Sum(PlayerReads));
    }

    [Fact]
    public void With_an_empty_cache_each_friends_answer_is_cached_stored_and_called_back()
    {
        PutPlayer("F1", PlayerDoc("Ben", 10, 1, 120));
        PutPlayer("F2", PlayerDoc("Cy", 20, 1, 300));
        // F3 has no document, so its read fails and brings no callback: three friends give two
        // answers.
        SetFriends("F1", "F2", "F3");
        var answers = new List<List<FacebookFriendsManager.FriendData>>();
        Friends.GetFriendsForLevel(1, answers.Add);
        game.Until(() => answers.Count == 2, 5, "two answers");
        // Extra frames give a wrong third answer time to arrive before the count is checked.
        game.Frames(5);
        Assert.Equal(2, answers.Count);
        // Sorted first because the rows may come in either order; the last answer holds both
        // friends.
        Assert.Equal(new[] { 120, 300 }, answers[^1].Select(r => r.currentLevelScore).Order());
        Assert.Contains("\"F2\"", game.Store.GetString(FacebookFriendsManager.key_player_data_friends, ""));
    }

    [Fact]
    public void The_friends_board_answers_once_after_the_last_friend_even_when_one_read_fails()
    {
        PutPlayer("F1", PlayerDoc("Ben", 30));
        PutPlayer("F2", PlayerDoc("Cy", 45));
        SetFriends("F1", "F2", "F3");
        var answers = new List<List<FacebookFriendsManager.FriendData>>();
        Friends.GetFriendsLeaderboardData(answers.Add);
        game.Until(() => answers.Count > 0, 5, "the board");
        game.Frames(10);
        var rows = Assert.Single(answers);
        // Two friends, one row with a null id for the failed F3, and the player's own row, which
        // comes last whatever its stars.
        Assert.Equal(4, rows.Count);
        Assert.Single(rows, r => r.id is null);
        Assert.Equal((game.Me(), "You", 40), (rows[^1].id!, rows[^1].name!, rows[^1].totalStars));
    }

    /// <summary>
    /// Each case puts a wrong type in one field: text for a number, text for a date, a number for a
    /// list. The friend then becomes the row with a null id, and the board does not hang waiting
    /// for him.
    /// </summary>
    [Theory]
    [InlineData("totalStars", "many")]
    [InlineData("lastUpdate", "yesterday")]
    [InlineData("completelevels", 12L)]
    public void A_field_of_the_wrong_type_counts_as_a_failed_read_so_the_board_still_answers(string key, object value)
    {
        var doc = PlayerDoc("Ben", 30);
        doc[key] = value;
        PutPlayer("F1", doc);
        SetFriends("F1");
        List<FacebookFriendsManager.FriendData>? rows = null;
        Friends.GetFriendsLeaderboardData(r => rows = r);
        game.Until(() => rows is not null, 5, "the board");
        Assert.Equal(new string?[] { null, game.Me() }, rows!.Select(r => r.id));
    }

    [Fact]
    public void With_no_friends_the_board_is_the_players_own_row_at_once()
    {
        SetFriends();
        // No frames are run before the check, so the callback has to come inside the call itself.
        List<FacebookFriendsManager.FriendData>? rows = null;
        Friends.GetFriendsLeaderboardData(r => rows = r);
        Assert.Equal(game.Me(), Assert.Single(rows!).id);
    }

    // ---- pictures -------------------------------------------------------------------------------

    private static Engine.Sprite Drawing(string name) => new(name, new System.Numerics.Vector2(128, 128));

    /// <summary>
    /// The id serves as the file name in the data folder, so one with a separator or dots is not
    /// written. The caller still gets the sprite.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("/tmp/x")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void An_id_that_is_not_plain_writes_no_file_yet_hands_the_picture_on(string id)
    {
        Engine.Sprite? got = null;
        Friends.PictureReceivedCallback(true, Drawing("social/avatar_2"), id, s => got = s);
        Assert.NotNull(got);
        // Path.Combine drops the data folder when the id is rooted, so for "/tmp/x" this looks at
        // that very path.
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(game.DataFolder, id))));
        Assert.False(File.Exists(Path.Combine(game.DataFolder, "x")));
    }

    [Fact]
    public void A_picture_file_holding_anything_but_a_drawings_name_loads_as_none()
    {
        File.WriteAllText(Path.Combine(game.DataFolder, "F1"), "../../etc/passwd");
        var answers = new List<Engine.Sprite?>();
        game.World.MakeCurrent();
        // The coroutine still calls back once, with null, so a caller waiting for the picture is
        // not left hanging.
        Friends.StartCoroutine(Friends.LocalImageDownload("F1", answers.Add));
        game.Frames(2);
        Assert.Equal(new Engine.Sprite?[] { null }, answers);
    }

    [Theory]
    [InlineData(13, false)]
    [InlineData(14, true)]
    public void A_friends_picture_comes_from_its_file_until_it_is_fourteen_days_old(int days, bool fetched)
    {
        File.WriteAllText(Path.Combine(game.DataFolder, "F1"), "social/avatar_5");
        Friends.facebookFriendsData.friends.Add(new FacebookFriendDataGO { id = "F1", faceimg = Now.AddDays(-days) });
        // Requests made before this point are skipped in the check below.
        int graphBefore = game.Facebook.GraphRequests.Count;
        var answers = new List<Engine.Sprite?>();
        Friends.GetFriendImage("F1", answers.Add);
        // Read right after the call, before a frame runs, to catch what was stored at the moment
        // of asking.
        var stored = game.Store.GetString(FacebookFriendsManager.key_player_data_friends, "");
        game.Frames(3);
        Assert.Equal(fetched, game.Facebook.GraphRequests.Skip(graphBefore).Any(q => q.StartsWith("/F1/picture", StringComparison.Ordinal)));
        // The date is renewed and stored before the fetch is even asked.
        Assert.Equal(fetched, stored.Contains("2025-03-10T12:00:00", StringComparison.Ordinal));
        if (!fetched) Assert.Equal("social/avatar_5", Assert.Single(answers)!.name);
    }
}
