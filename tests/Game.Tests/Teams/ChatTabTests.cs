/*
 * Drives the team chat page through a running game whose cloud is one database in a temporary
 * folder. The tests open that same path through TeamCloud, so they can plant messages before or
 * during a run and count what the game stored. Text goes in through the on-screen keyboard, game
 * time is moved with Frames, Seconds and Until, and the cards are then read back. A message put in
 * by a test, or by another game, is picked up after PollNow. The date wording is checked apart
 * from the game, straight on ChatItem.
 */
using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>The team chat page: the cards of the history, writing through the keyboard, sending, failing and retrying.</summary>
public sealed class ChatTabTests : IDisposable
{
    private readonly TempFolder tmp = new();

    /// <summary>
    /// The path is the same at each use within a test, which is how the game and the test's own
    /// TeamCloud meet in one database.
    /// </summary>
    private string File => tmp.File("cloud.sqlite");

    public void Dispose() => tmp.Dispose();

    /// <summary>
    /// Fields of a stored chat message. The caller picks the date, because the page orders its
    /// cards by it.
    /// </summary>
    private static Dictionary<string, object?> Message(string from, string text, DateTime date)
        => new() { ["player_id"] = from, ["text"] = text, ["date"] = date };

    /// <summary>
    /// Counts the stored messages with exactly this text, so a message stored twice by a retry
    /// gives 2 where a plain lookup would hide it. It opens the database afresh at each call, which
    /// lets Until poll it, and an id whose document is gone counts as no match.
    /// </summary>
    private int InCloud(string text)
    {
        using var cloud = new TeamCloud(File);
        return cloud.Ids(TeamPages.Chat).Count(id => cloud.Get(TeamPages.Chat + ";" + id)?["text"] as string == text);
    }

    [Fact]
    public void The_history_shows_oldest_first_own_cards_as_me_and_a_team_mate_who_left_nameless()
    {
        var now = DateTime.Now;
        using var game = TeamPages.Member(File, before: g =>
        {
            using var c = new TeamCloud(File);
            // The puts run out of date order (2, 5, then 1 minute ago), so the order on the page
            // can't come from the order of writing. The sender "gone" is not a member of the team.
            c.Put(TeamPages.Chat + ";b", Message(g.Me(), "mine", now.AddMinutes(-2)));
            c.Put(TeamPages.Chat + ";a", Message("m0", "hello", now.AddMinutes(-5)));
            c.Put(TeamPages.Chat + ";c", Message("gone", "bye", now.AddMinutes(-1)));
        });
        var tab = game.OpenChat();
        game.Frames(30);
        var cards = tab.Cards();
        Assert.Equal(new[] { "hello", "mine", "bye" }, cards.Select(c => c.Text("Layout/Message")));
        Assert.Equal(new[] { TeamChatGO.TEAM, TeamChatGO.PLAYER, TeamChatGO.TEAM }, cards.Select(c => c.GetComponent<ChatItem>()!.type));
        game.World.MakeCurrent();
        // A team mate's name comes from the team, the player's own card has a fixed translated
        // word, and a sender the team no longer lists gets an empty name instead of an id.
        Assert.Equal(new[] { "Name m0", TeamPages.Tab("team.player.me"), "" }, cards.Select(c => c.Text("Layout/Username")));
        // Every card stands below the one before it.
        var ys = cards.Select(c => ((RectTransform)c.transform).anchoredPosition.Y).ToList();
        Assert.True(ys[0] > ys[1] && ys[1] > ys[2], string.Join(", ", ys));
        // The scrolled list must be as tall as its cards together plus the space at the bottom, or
        // the newest card could not be scrolled fully into view.
        Assert.Equal(cards.Sum(c => ((RectTransform)c.transform).sizeDelta.Y) + ChatTab.bottom_space, tab.listParent!.sizeDelta.Y);
    }

    [Fact]
    public void A_sent_message_reads_just_now_for_a_minute_then_its_time_and_a_new_mates_message_carries_their_name()
    {
        var t = new DateTime(2025, 3, 10, 9, 30, 0, DateTimeKind.Utc);
        using var game = TeamPages.Member(File, before: g =>
        {
            // With the clock pinned and the zone set to UTC, neither the hour of the test run nor
            // the machine's time zone can change the wording under test.
            g.PinClock(t);
            GameClock.For(g.World).LocalZone = TimeZoneInfo.Utc;
        });
        var tab = game.OpenChat();
        game.World.MakeCurrent();
        game.Write("hello team");
        // The newest message is the last card, so the one just written is found at the end.
        var own = tab.Cards()[^1];
        game.Until(() => own.Text("Layout/Timer") == TeamPages.Tab("team.chat.sentnow"), 5f, "the message sent");
        game.Seconds(30f);
        Assert.Equal(TeamPages.Tab("team.chat.sentnow"), own.Text("Layout/Timer"));
        // 30 and 32 seconds make 62 since the message was seen as sent, just past the minute
        // during which it reads as just sent.
        game.Seconds(32f);
        game.World.MakeCurrent();
        // The expected time is taken from the message itself and not from t, since the clock may
        // have moved on before the message was written.
        var sent = TeamsManager.instance!.teamChats.Single(m => m.text == "hello team").date;
        Assert.Equal(sent.ToString("t", CultureInfo.CurrentCulture), own.Text("Layout/Timer"));

        // Xena joins the team and writes: her bubble carries her name once the open screen has read the team.
        using (var c = new TeamCloud(File).Watching(game))
        {
            // The order of the players matters: x9 stands third, so index 2 of the names list is
            // the one to overwrite with "Xena".
            var doc = TeamCloud.TeamDoc(new[] { (game.Me(), 40L), ("m0", 2L), ("x9", 1L) });
            ((List<object>)doc[TeamGO.key_team_players_names]!)[2] = "Xena";
            c.Put("teams;T", doc);
            c.Put(TeamPages.Chat + ";x", Message("x9", "hi all", t.AddSeconds(70)));
        }
        game.Platform.FirestorePlugin!.PollNow();
        game.Until(() => tab.Cards().Exists(c => c.Text("Layout/Message") == "hi all"), 5f, "Xena's message");
        var hers = tab.Cards().Find(c => c.Text("Layout/Message") == "hi all")!;
        // The bubble can appear before the page knows the new member. Her name follows when the
        // page next reads the team, hence a wait of one refresh period plus 2 seconds.
        game.Until(() => hers.Text("Layout/Username") == "Xena", TeamsManager.SCREEN_REFRESH_SECONDS + 2f, "Xena's name on her bubble");
    }

    [Fact]
    public void A_message_goes_sending_then_sent_and_a_failed_one_retries_on_a_tap_kept_once()
    {
        using var game = TeamPages.Member(File);
        var tab = game.OpenChat();
        game.World.MakeCurrent();
        string sending = TeamPages.Tab("team.chat.sending"), sent = TeamPages.Tab("team.chat.sentnow");

        // Set before writing, so that the first attempt is sure to fail.
        game.Cloud.FailEveryCall = true;
        game.Write("are you there");
        var card = tab.Cards()[^1];
        var background = card.transform.Find("Layout/Background")!.gameObject.GetComponent<Image>()!;
        var timer = card.transform.Find("Layout/Timer")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("are you there", card.Text("Layout/Message"));
        Assert.Equal(sending, timer.text);
        Assert.Equal(ChatItem.SENDING_ALPHA, background.color.a, 3);
        // The failure is held back: at 0.8 seconds the card still reads as sending, and at 1.3
        // seconds it shows the error.
        game.Seconds(0.8f);
        Assert.Equal(sending, timer.text);
        game.Seconds(0.5f);
        Assert.Equal(TeamPages.Tab(ChatItem.ERROR_SENTENCE_KEY), timer.text);
        Assert.Equal(ChatItem.ErrorColor, timer.color);

        // The cloud must answer again before the tap, or the retry would fail like the first
        // attempt.
        game.Cloud.FailEveryCall = false;
        game.Press(TeamPages.ChatPage + "/Scroll View/Content/Chat Item Me/Layout/Background");
        game.Frames(2);
        Assert.Equal(sending, timer.text);
        game.Until(() => timer.text == sent, 5f, "the retry sent");
        game.Teams();
        // The retry sends the message already listed instead of making another, so it is found
        // once in memory and once in the cloud.
        Assert.Single(TeamsManager.instance!.teamChats, c => c.text == "are you there");
        Assert.Equal(1, InCloud("are you there"));

        game.Write("on my way");
        // card and background now point at the new card while timer still belongs to the first
        // one, so the wait below reads the text through card.
        card = tab.Cards()[^1];
        background = card.transform.Find("Layout/Background")!.gameObject.GetComponent<Image>()!;
        Assert.Equal("on my way", card.Text("Layout/Message"));
        game.Until(() => card.Text("Layout/Timer") == sent, 5f, "the message sent");
        // Gives the background time to go from the dimmed sending alpha back to full.
        game.Seconds(0.3f);
        Assert.Equal(1f, background.color.a, 3);
        Assert.Equal(1, InCloud("on my way"));
    }

    [Fact]
    public void The_keyboard_keeps_150_characters_and_the_message_carries_separators_and_accents_as_typed()
    {
        using var game = TeamPages.Member(File);
        game.OpenChat();
        game.Press(TeamPages.ChatPage + "/Write Button");
        // The 151st letter is dropped, and so are the characters typed after it, because the field
        // is already full at 150.
        game.Script("wait-until \"Touch Keyboard/Field\"\ntype " + new string('a', 151) + "\ntype é#b|");
        var field = game.Find("Touch Keyboard/Field")!.GetComponent<InputField>()!;
        Assert.Equal(new string('a', 150), field.text);
        // Emptied by hand to make room. The text typed next mixes accents with signs such as # | ;
        // and %, which must reach the cloud unchanged.
        field.text = "";
        game.Script("type é#hi|ü; 5%");
        Assert.Equal("é#hi|ü; 5%", field.text);
        game.Press("Touch Keyboard/Done");
        game.Until(() => InCloud("é#hi|ü; 5%") == 1, 5f, "the message in the cloud");
        Assert.False(game.IsActive("Touch Keyboard"));
    }

    [Fact]
    public void A_refused_word_is_told_and_nothing_is_sent_and_cancel_sends_nothing()
    {
        using var game = TeamPages.Member(File);
        var tab = game.OpenChat();
        // Counted after the page is open, so its own reads are included. An equal count at the end
        // proves that neither the refused nor the cancelled text led to a call on the chat.
        int calls = game.CallsOn(TeamPages.Chat);
        game.Write("you bastard");
        game.Frames(3);
        game.World.MakeCurrent();
        Assert.Equal(TeamPages.Tab("team.message.chat_validation"), game.Message());
        Assert.Empty(tab.Cards());

        game.Press(TeamPages.ChatPage + "/Write Button");
        game.Script("wait-until \"Touch Keyboard/Field\"\ntype hello");
        game.Press("Touch Keyboard/Cancel");
        game.Frames(3);
        Assert.Empty(tab.Cards());
        Assert.Equal(calls, game.CallsOn(TeamPages.Chat));
    }

    [Fact]
    public void A_second_write_while_the_keyboard_is_open_listens_to_a_new_keyboard()
    {
        using var game = TeamPages.Member(File);
        var tab = game.OpenChat();
        game.World.MakeCurrent();
        // Called directly, twice with no frame between, so that the second call finds the first
        // keyboard still open.
        tab.ChatButtonClicked();
        var first = tab.keyboard!;
        tab.ChatButtonClicked();
        game.Frames(2);
        // The first keyboard is cancelled and a new object takes its place. A page still listening
        // to the old one would miss "second".
        Assert.Equal(TouchScreenKeyboard.Status.Canceled, first.status);
        Assert.NotSame(first, tab.keyboard);
        game.Script("type second");
        game.Press("Touch Keyboard/Done");
        game.Until(() => InCloud("second") == 1, 5f, "the message in the cloud");
        Assert.Single(tab.Cards());
    }

    /// <summary>
    /// The age is counted in hours back from noon on Monday 10 March 2025, not in calendar days. A
    /// date 2 hours ahead counts as recent, and 23 hours ago (13:00 the day before) still shows the
    /// time alone. 48 hours gives Saturday and 168 hours the Monday before, both with the weekday;
    /// 192 hours gives the full date.
    /// </summary>
    [Theory]
    [InlineData(-2.0, "time")]
    [InlineData(23.0, "time")]
    [InlineData(48.0, "weekday")]
    [InlineData(168.0, "weekday")]
    [InlineData(192.0, "date")]
    public void A_message_date_shows_by_its_age(double hoursAgo, string form)
    {
        var culture = CultureInfo.InvariantCulture;
        var now = new DateTime(2025, 3, 10, 12, 0, 0);
        var date = now.AddHours(-hoursAgo);
        // The lookup passed in returns the key in angle brackets, so no translations are needed
        // and the 48 hour case expects "<team.chat.date_saturday>, 12:00".
        var shown = ChatItem.GetFormattedDate(date, now, culture, key => "<" + key + ">");
        string time = date.ToString("t", culture);
        string expected = form switch
        {
            "time" => time,
            "weekday" => "<team.chat.date_" + date.DayOfWeek.ToString().ToLowerInvariant() + ">, " + time,
            _ => date.ToString("d", culture) + " " + time,
        };
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Two_players_on_one_cloud_see_each_others_messages_on_their_chat_pages()
    {
        // The placeholder fills the second place until B's game exists and its real id can be
        // asked for.
        using var a = TeamPages.Member(File, others: new[] { ("placeholder", 1L) });
        var aId = a.Me();
        // B is the team's second member; its game has its own device id, so the team lists it afresh.
        using var b = TeamPlay.Game(File, level: 20, teamID: "T", name: "Bo", player: p => p.teamUserdataLastSync = DateTime.Now);
        // Replaces the placeholder with B's id before B goes on to the menu, so that B finds
        // itself in the team.
        using (var c = new TeamCloud(File).Watching(a, b)) c.Put("teams;T", TeamCloud.TeamDoc(new[] { (aId, 40L), (b.Me(), 10L) }));
        b.UntilScene(GameScenes.MenuScreen);
        b.UntilTeamsReady();
        b.UntilNoSplash();
        b.Press(TeamScreenTests.TeamButton);
        b.Until(() => b.IsActive(TeamPages.Screen), 10f, "B's teams page");
        var chatA = a.OpenChat();
        var chatB = b.OpenChat();

        a.Write("hello team");
        a.Until(() => InCloud("hello team") == 1, 5f, "A's message in the cloud");
        // A's message came from another game, so B is made to poll at once and the wait can stay
        // as short as 2 seconds.
        b.Platform.FirestorePlugin!.PollNow();
        b.Until(() => chatB.Cards().Any(c => c.Text("Layout/Message") == "hello team"), 2f, "A's message on B's page");
        var seen = chatB.Cards().Single();
        Assert.Equal(TeamChatGO.TEAM, seen.GetComponent<ChatItem>()!.type);
        Assert.Equal("Name " + aId, seen.Text("Layout/Username"));

        b.Write("hi Ann");
        b.Until(() => InCloud("hi Ann") == 1, 5f, "B's message in the cloud");
        a.Platform.FirestorePlugin!.PollNow();
        a.Until(() => chatA.Cards().Count == 2, 2f, "B's reply on A's page");
        Assert.Equal(new[] { "hello team", "hi Ann" }, chatA.Cards().Select(c => c.Text("Layout/Message")));
        // The type depends on who is looking: "hello team" is the player's own card here and a
        // team mate's on B's page.
        Assert.Equal(new[] { TeamChatGO.PLAYER, TeamChatGO.TEAM }, chatA.Cards().Select(c => c.GetComponent<ChatItem>()!.type));
        Assert.Single(chatB.Cards(), c => c.Text("Layout/Message") == "hi Ann");
    }
}
