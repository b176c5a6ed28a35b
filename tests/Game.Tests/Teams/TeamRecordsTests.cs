/*
 * Checks the team record classes on their own, with no game, cloud or screen running. Most tests
 * build a TeamGO through the Team helper, call one conversion or build step, and compare the
 * resulting keys, rows or ids with literal values. Two steps leave state behind that later
 * assertions read: BuildPlayerStatsList fills playerStats, and a chat message's
 * convertToDictionary sets its chatID. The literals pin key names, key order and id formats, so
 * changing any of those in the records fails here.
 */
using Caprivolt.Game.Social;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>The team records: their cloud field maps, the member rows, the generated ids and the local JSON form.</summary>
public class TeamRecordsTests
{
    /// <summary>
    /// Spreads each member tuple over five parallel lists, so index i in every list belongs to the
    /// same member. Entries may be null, which lets a test describe a member with missing data.
    /// </summary>
    private static TeamGO Team(params (object? name, object? level, object? id, object? helps, object? stars)[] members) => new()
    {
        name = "heroes",
        teamPlayersNames = members.Select(m => m.name).ToList(),
        teamPlayersLevels = members.Select(m => m.level).ToList(),
        teamPlayersIDs = members.Select(m => m.id).ToList(),
        teamPlayersHelps = members.Select(m => m.helps).ToList(),
        teamPlayersStars = members.Select(m => m.stars).ToList(),
    };

    /// <summary>
    /// Each row pairs a record with its exact keys in order. The first sets teamID and teamOwner,
    /// yet neither is expected in the map. The last shows that an empty list still yields its key,
    /// while a list left unset yields none.
    /// </summary>
    public static TheoryData<TeamGO, string[]> Maps => new()
    {
        { new TeamGO { teamID = "t1", name = "a", description = "d", icon = "icon_1", type = "open", leader = "u1", teamOwner = true }, new[] { "name", "description", "icon", "type", "leader" } },
        { new TeamGO { name = "a", region = "Lima", requiredLevel = 50, weeklyHelps = 3 }, new[] { "name", "region", "required_level", "weekly_helps" } },
        { new TeamGO { teamPlayersLevels = new() { 4L } }, new[] { "team_levels" } },
        { new TeamGO { teamPlayersIDs = new() { "u1" } }, new[] { "team_IDs" } },
        { new TeamGO { teamPlayersNames = new(), teamPlayersHelps = new(), teamPlayersStars = new() }, new[] { "team_names", "team_helps", "team_stars" } },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_field_map_holds_set_texts_counters_above_zero_and_present_lists_only(TeamGO team, string[] keys)
        => Assert.Equal(keys, team.convertToDictionary().Keys);

    [Fact]
    public void Null_member_entries_go_out_as_empty_text_or_zero_so_the_lists_keep_their_length()
    {
        // The second member is null throughout; dropping its entries instead of filling them would
        // shift later members out of step between the lists.
        var map = Team(("Ann", 3L, "u1", 0L, 5L), (null, null, null, null, null)).convertToDictionary();
        Assert.Equal(new object[] { "Ann", "" }, (List<object>)map["team_names"]!);
        Assert.Equal(new object[] { "u1", "" }, (List<object>)map["team_IDs"]!);
        Assert.Equal(new object[] { 3L, 0L }, (List<object>)map["team_levels"]!);
        Assert.Equal(new object[] { 5L, 0L }, (List<object>)map["team_stars"]!);
    }

    [Fact]
    public void Rows_sort_by_stars_highest_first_keeping_the_order_of_equals()
    {
        // A and C tie on 30 stars around B's 50, so the result must be B, A, C; a sort that
        // reorders equals could give B, C, A. The levels 2, 1, 3 confirm that a row's other values
        // move with it.
        var t = Team(("A", 1L, "a", 0L, 30L), ("B", 2L, "b", 0L, 50L), ("C", 3L, "c", 0L, 30L));
        t.BuildPlayerStatsList(null, null);
        Assert.Equal(new[] { "B", "A", "C" }, t.playerStats.Select(r => r.name));
        Assert.Equal(new long[] { 2, 1, 3 }, t.playerStats.Select(r => r.level));
    }

    [Fact]
    public void Missing_names_show_as_player_and_the_own_row_as_the_me_text()
    {
        // Stars already fall from 9 to 6, so sorting leaves the order alone and the expected names
        // line up with the input. The stored name of "me" must lose to the text passed in, and
        // Cy's null id becomes an empty string.
        var t = Team((null, 1L, "a", 0L, 9L), ("", 2L, "b", 1L, 8L), ("Stored name", 3L, "me", 2L, 7L), ("Cy", 4L, null, 3L, 6L));
        t.BuildPlayerStatsList("me", "You");
        Assert.Equal(new[] { "PLAYER", "PLAYER", "You", "Cy" }, t.playerStats.Select(r => r.name));
        Assert.Equal(new[] { "a", "b", "me", "" }, t.playerStats.Select(r => r.id));
        Assert.Equal("You", t.GetTeamPlayerName("me"));
        Assert.Null(t.GetTeamPlayerName("nobody"));
    }

    [Fact]
    public void A_stars_list_shorter_than_the_names_gives_zero_stars_and_every_row_is_built()
    {
        var t = Team(("A", 1L, "a", 0L, 10L), ("B", 2L, "b", 0L, 20L), ("C", 3L, "c", 0L, null));
        // The stars list is now null, 20 for three names: A's null and C's missing entry both
        // count as 0, and B's 20 puts it first.
        t.teamPlayersStars!.RemoveAt(2);
        t.teamPlayersStars[0] = null;
        t.BuildPlayerStatsList(null, null);
        Assert.Equal(new[] { "B", "A", "C" }, t.playerStats.Select(r => r.name));
        Assert.Equal(new long[] { 20, 0, 0 }, t.playerStats.Select(r => r.totalStars));
    }

    [Theory]
    [InlineData("level", "twelve")]
    [InlineData("helps", 1.5)]
    [InlineData("id", "missing")]
    public void An_entry_that_cannot_be_read_stops_the_build_with_the_rows_so_far_unsorted(string list, object bad)
    {
        // Only index 1 onwards is spoiled, so A's row is complete before the build stops and C is
        // never reached, although its level and helps are readable. Unlike a short stars list, a
        // short id list ends the build.
        var t = Team(("A", 1L, "a", 0L, 10L), ("B", 2L, "b", 0L, 20L), ("C", 3L, "c", 0L, 30L));
        if (list == "level") t.teamPlayersLevels![1] = bad;
        else if (list == "helps") t.teamPlayersHelps![1] = bad;
        else t.teamPlayersIDs!.RemoveRange(1, 2);
        t.BuildPlayerStatsList(null, null);
        Assert.Equal(new[] { "A" }, t.playerStats.Select(r => r.name));
    }

    [Fact]
    public void Membership_and_size_questions()
    {
        var t = Team(("A", 1L, "a", 0L, 1L), ("B", 2L, "b", 0L, 2L));
        Assert.True(t.IsPlayerIDInTeam("b"));
        Assert.False(t.IsPlayerIDInTeam("c"));
        Assert.Equal(2, t.PlayersAmount());
        // A record whose lists were never set must answer 0 and false rather than throw.
        Assert.Equal(0, new TeamGO().PlayersAmount());
        Assert.False(new TeamGO().IsPlayerIDInTeam("a"));
    }

    /// <summary>
    /// The three ids order their parts differently. For 5 March 2021 at 9:05:07, the chat id puts
    /// time before day_month_year, the team id has year_month_day only, and the life id adds the
    /// time after that date.
    /// </summary>
    [Theory]
    [InlineData(2021, 3, 5, 9, 5, 7, "u1_9:5:7-5_3_2021", "u1_2021_3_5", "u1_2021_3_5-9:5:7")]
    [InlineData(2021, 12, 31, 23, 59, 59, "u1_23:59:59-31_12_2021", "u1_2021_12_31", "u1_2021_12_31-23:59:59")]
    [InlineData(2025, 1, 1, 0, 0, 0, "u1_0:0:0-1_1_2025", "u1_2025_1_1", "u1_2025_1_1-0:0:0")]
    public void Ids_carry_their_numbers_without_leading_zeros(int y, int mo, int d, int h, int mi, int s, string chat, string team, string life)
    {
        var when = new DateTime(y, mo, d, h, mi, s);
        var message = new TeamChatGO { playerID = "u1", text = "hi", date = when };
        // Called for its side effect: the conversion derives chatID from playerID and date, so it
        // must run before chatID is read.
        message.convertToDictionary();
        Assert.Equal(chat, message.chatID);
        Assert.Equal(team, TeamGO.TeamId("u1", when));
        Assert.Equal(life, LifeRequestGO.BinLifeId("u1", when));
        Assert.Equal("u1_2021_3_5$heroes$icon_3", TeamGO.CacheEntry("u1_2021_3_5", "heroes", "icon_3"));
    }

    [Fact]
    public void A_resent_message_takes_a_new_id_from_its_new_date()
    {
        var message = new TeamChatGO { playerID = "u1", text = "hi", date = new DateTime(2021, 12, 31, 23, 59, 59) };
        Assert.Equal(new[] { "player_id", "text", "date" }, message.convertToDictionary().Keys);
        var first = message.chatID;
        // Two seconds past 23:59:59 on 31 December crosses into 2022, so time, day, month and year
        // in the id all change. The id follows the date only once the message is converted again.
        message.date = message.date.AddSeconds(2);
        message.convertToDictionary();
        Assert.NotEqual(first, message.chatID);
        // The date is a plain DateTime and cannot be null, so even a blank message carries it,
        // while unset player and text are left out.
        Assert.Equal(new[] { "date" }, new TeamChatGO().convertToDictionary().Keys);
    }

    [Fact]
    public void A_life_request_with_a_date_and_a_requester_maps_to_exactly_those()
        => Assert.Equal(new[] { "date", "player_id" }, new LifeRequestGO { date = new DateTime(2025, 1, 1), playerID = "u1" }.convertToDictionary().Keys);

    [Fact]
    public void The_local_json_keeps_every_field_but_the_rows_and_gives_texts_and_whole_numbers_back()
    {
        // The first name looks like a timestamp on purpose: it must come back as the same text,
        // not parsed into a date.
        var t = Team(("2021-03-05T10:00:00", 3L, "u1", 0L, 5L), (null, 7L, "u2", 1L, 0L));
        t.teamID = "u1_2021_3_5";
        t.leader = "u1";
        t.weeklyHelps = 4;
        t.teamOwner = true;
        // Rows are built before writing so that the empty playerStats read back proves they were
        // skipped, not merely absent.
        t.BuildPlayerStatsList(null, null);

        var json = TeamJson.Write(t);
        Assert.DoesNotContain("playerStats", json);
        Assert.True(TeamJson.TryRead<TeamGO>(json, out var back));
        Assert.Equal(new object?[] { "2021-03-05T10:00:00", null }, back!.teamPlayersNames);
        Assert.Equal(new object?[] { 3L, 7L }, back.teamPlayersLevels);
        Assert.Equal((4L, true, "u1_2021_3_5"), (back.weeklyHelps, back.teamOwner, back.teamID));
        Assert.Empty(back.playerStats);

        // The text mixes separator characters and a backslash to prove they survive escaping, and
        // the local date must keep its Kind as well as its value.
        var chat = new List<TeamChatGO> { new() { playerID = "u1", text = "a;b|c#d%e\\f", date = new DateTime(2025, 3, 10, 12, 0, 1, DateTimeKind.Local), status = TeamChatGO.SENT } };
        Assert.True(TeamJson.TryRead<List<TeamChatGO>>(TeamJson.Write(chat), out var chatBack));
        Assert.Equal((chat[0].text, chat[0].date, chat[0].date.Kind, 2), (chatBack![0].text, chatBack[0].date, chatBack[0].date.Kind, chatBack[0].status));
        Assert.Equal("null", TeamJson.Write(null));
        // Malformed JSON is reported through the false result, so callers need no exception
        // handling for it.
        Assert.False(TeamJson.TryRead<TeamGO>("{not json", out _));
    }
}
