/*
 * Tests the chat of the team service itself, mostly through TeamsManager and without the chat
 * page. Member starts a game whose team and history are already in the cloud, and FromTeamMate
 * adds a message from outside and makes the game poll. The tests then compare three places: the
 * service's teamChats list, the listener a screen registers, and the documents stored in the
 * cloud. Sending ends in a callback, which Answer turns into a return value.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>The team chat service: the subscription's first batch, own and others' messages, delivery only in the menu.</summary>
public sealed class TeamChatTests : IDisposable
{
    private const string Chat = "teams_chats;T;team_chats";

    private readonly TempFolder tmp = new();

    private string File => tmp.File("cloud.sqlite");

    public void Dispose() => tmp.Dispose();

    private static Dictionary<string, object?> Message(string from, string text, DateTime date)
        => new() { ["player_id"] = from, ["text"] = text, ["date"] = date };

    /// <summary>A member of team T at <paramref name="level"/> (20 opens the menu, 3 a level), with the chat history given.</summary>
    private TestGame Member(int level, params (string id, Dictionary<string, object?> fields)[] history)
    {
        // The team must be stored with this game's own id before the game runs, so that the player
        // is found to be a member.
        var game = TeamPlay.Game(File, level: level, teamID: "T", before: g =>
        {
            using var c = new TeamCloud(File);
            c.Put("teams;T", TeamCloud.TeamDoc(new[] { (g.Me(), 1L), ("m0", 2L) }));
            foreach (var (id, fields) in history) c.Put(Chat + ";" + id, fields);
        }, player: p => p.teamUserdataLastSync = DateTime.Now);
        game.UntilTeamsReady();
        // Leaves time for the first batch of the subscription to reach teamChats.
        game.Frames(2);
        return game;
    }

    /// <summary>
    /// The message is written past the game, so a poll is needed to fetch it, and the three frames
    /// cover the one by which its delivery to the screen is delayed.
    /// </summary>
    private void FromTeamMate(TestGame game, string id, string text)
    {
        using (var cloud = new TeamCloud(File).Watching(game)) cloud.Put(Chat + ";" + id, Message("m0", text, DateTime.Now));
        game.Platform.FirestorePlugin!.PollNow();
        game.Frames(3);
    }

    [Fact]
    public void The_history_arrives_as_the_first_batch_and_is_given_oldest_first()
    {
        using var game = Member(20,
            ("a_late", Message("m0", "second", new DateTime(2025, 3, 10, 12, 5, 0))),
            ("b_early", Message("m0", "first", new DateTime(2025, 3, 10, 12, 1, 0))),
            ("c_broken", new Dictionary<string, object?> { ["player_id"] = "m0", ["date"] = DateTime.Now }));
        var teams = game.Teams();
        // The third message has no text and is dropped without spoiling the batch. The list itself
        // is not sorted by date; GetTeamChat hands the messages out oldest first.
        Assert.Equal(new[] { "second", "first" }, teams.teamChats.Select(c => c.text));

        var (ok, list) = game.Answer<(bool, List<TeamChatGO>)>((t, done) => t.GetTeamChat((a, b) => done((a, b))));
        Assert.True(ok);
        Assert.Equal(new[] { "first", "second" }, list.Select(c => c.text));
        Assert.Equal(-1, list[0].status);
    }

    [Fact]
    public void In_the_menu_an_own_message_is_listed_once_and_a_team_mates_reaches_the_screen_a_frame_later()
    {
        using var game = Member(20);
        game.UntilScene(GameScenes.MenuScreen);
        var teams = game.Teams();
        // With an empty history the answer is false, although the service is ready.
        Assert.False(game.Answer<bool>((t, done) => t.GetTeamChat((a, _) => done(a))));
        var heard = new List<string?>();
        teams.AddChatCollectionListener(m => heard.Add(m.text));

        var own = new TeamChatGO { playerID = game.Me(), text = "on my way", date = DateTime.Now };
        Assert.True(game.Answer<bool>((t, done) => t.SendChat(own, done)));
        // Polling brings the player's own message back from the cloud. It must be matched with the
        // one listed on sending, so the list still holds the same object and the listener hears
        // nothing.
        game.Platform.FirestorePlugin!.PollNow();
        game.Frames(3);
        Assert.Equal(TeamChatGO.SENT, own.status);
        Assert.Same(own, Assert.Single(teams.teamChats));
        Assert.Empty(heard);

        FromTeamMate(game, "m0_12:0:0-10_3_2025", "see you");
        Assert.Equal(new[] { "see you" }, heard);
        Assert.Equal(2, teams.teamChats.Count);

        // A removed message is not a new one.
        using (var cloud = new TeamCloud(File).Watching(game)) cloud.Delete(Chat + ";m0_12:0:0-10_3_2025");
        game.Platform.FirestorePlugin.PollNow();
        game.Frames(3);
        Assert.Equal(2, teams.teamChats.Count);
        Assert.Single(heard);
    }

    [Fact]
    public void A_message_during_a_level_is_kept_but_not_handed_on_and_the_screens_slot_is_emptied()
    {
        // Level 3 starts the game inside a level instead of the menu.
        using var game = Member(3);
        game.UntilScene(GameScenes.GameScreen);
        var teams = game.Teams();
        var heard = new List<string?>();
        teams.AddChatCollectionListener(m => heard.Add(m.text));

        FromTeamMate(game, "m0_1", "nice level");
        // The message is stored in the list but not passed on, and the callback slot is cleared,
        // so a screen has to register again after the level.
        Assert.Equal(new[] { "nice level" }, teams.teamChats.Select(c => c.text));
        Assert.Empty(heard);
        Assert.Null(teams.chatCollectionCallback);
    }

    [Fact]
    public void A_resent_message_is_listed_once_and_offline_nothing_is_listed_or_sent()
    {
        using var game = Member(20);
        var teams = game.Teams();
        var message = new TeamChatGO { playerID = game.Me(), text = "again", date = DateTime.Now };
        Assert.True(game.Answer<bool>((t, done) => t.SendChat(message, done)));
        // A later date on the same object stands for a retry after 3 seconds. It must not be
        // listed a second time.
        message.date = message.date.AddSeconds(3);
        Assert.True(game.Answer<bool>((t, done) => t.SendChat(message, done)));
        Assert.Single(teams.teamChats);

        teams.OFFLINE_MODE = true;
        // Counted after the two sends above, so an equal count later means the offline message
        // caused no call.
        int calls = game.Platform.FirestorePlugin!.Calls.Count;
        bool? sent = null;
        teams.SendChat(new TeamChatGO { playerID = game.Me(), text = "lost", date = DateTime.Now }, ok => sent = ok);
        // Checked without running a frame: offline, the refusal comes back during the call to
        // SendChat itself.
        Assert.False(sent);
        Assert.Single(teams.teamChats);
        Assert.Equal(calls, game.Platform.FirestorePlugin.Calls.Count);
    }

    /// <summary>
    /// 151 letters are one too many, while the other two cases are short and fail for their control
    /// characters alone.
    /// </summary>
    [Theory]
    [InlineData(151, "a")]
    [InlineData(3, "\n")]
    [InlineData(2, "\u0007")]
    public void A_message_too_long_or_with_control_characters_is_refused_unlisted_and_unsent(int length, string fill)
    {
        using var game = Member(20);
        var teams = game.Teams();
        int calls = game.CallsOn(Chat);
        var text = string.Concat(Enumerable.Repeat(fill, length));
        Assert.False(game.Answer<bool>((t, done) => t.SendChat(new TeamChatGO { playerID = game.Me(), text = text, date = DateTime.Now }, done)));
        Assert.Empty(teams.teamChats);
        Assert.Equal(calls, game.CallsOn(Chat));
        // The limit is inclusive: exactly 150 characters are accepted.
        Assert.True(game.Answer<bool>((t, done) => t.SendChat(new TeamChatGO { playerID = game.Me(), text = new string('~', 150), date = DateTime.Now }, done)));
        // Accents and the wire's own separators travel as typed.
        Assert.True(game.Answer<bool>((t, done) => t.SendChat(new TeamChatGO { playerID = game.Me(), text = "Zoë;|#%\\1 ok", date = DateTime.Now.AddSeconds(1) }, done)));
        Assert.Contains(teams.teamChats, c => c.text == "Zoë;|#%\\1 ok");
    }

    [Fact]
    public void Two_messages_within_one_second_both_stay_under_their_own_ids()
    {
        using var game = Member(20);
        // 100 and 600 milliseconds fall in the same second, for which ChatId gives one and the
        // same id.
        var when = new DateTime(2025, 3, 10, 12, 0, 0, 100);
        var first = new TeamChatGO { playerID = game.Me(), text = "one", date = when };
        var second = new TeamChatGO { playerID = game.Me(), text = "two", date = when.AddMilliseconds(500) };
        var answers = new List<bool>();
        // Both are sent without waiting, so the second has to get its own id while the first is
        // still on its way.
        game.Teams().SendChat(first, answers.Add);
        game.Teams().SendChat(second, answers.Add);
        game.Until(() => answers.Count == 2, 5f, "both answers");
        Assert.Equal(new[] { true, true }, answers);
        // A third from another run of the same second meets both documents in the cloud.
        var third = new TeamChatGO { playerID = game.Me(), text = "three", date = when };
        // With the list emptied, the ids already taken can be found in the cloud alone, as after a
        // fresh start.
        game.Teams().teamChats.Clear();
        Assert.True(game.Answer<bool>((t, done) => t.SendChat(third, done)));
        var id = TeamChatGO.ChatId(game.Me(), when);
        // The first keeps the plain id and the next ones get _2 and _3, so no message overwrites
        // an earlier one.
        Assert.Equal((id, id + "_2", id + "_3"), (first.chatID, second.chatID, third.chatID));
        using var cloud = new TeamCloud(File).Watching(game);
        Assert.Equal(new[] { "one", "two", "three" }, new[] { id, id + "_2", id + "_3" }.Select(x => cloud.Get(Chat + ";" + x)?["text"]));
    }
}
