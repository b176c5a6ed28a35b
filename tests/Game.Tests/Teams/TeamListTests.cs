/*
 * Runs the teams list against teams written to a cloud file and checks the cards and their join
 * button as a player meets them. The teams must be in the file before OpenList starts the game,
 * and OpenList returns once a card is there. Tests tap by scene path, let frames or seconds pass,
 * and then compare the message, the button, the player's record and the number of cloud calls.
 * Message and Says also serve the tests of the creation and lives pages, which read their messages
 * the same way.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>The teams list of a player without a team: the cards, their button's rules and the answers of joins and requests.</summary>
public sealed class TeamListTests : IDisposable
{
    /// <summary>
    /// The paths below name a card by its template, not by its team, so the tests that tap one seed
    /// a single team.
    /// </summary>
    private const string List = TeamScreenTests.Screen + "/Pages/Panel 2/Teams List Tab/Scroll View/Content";
    private const string Card = List + "/team item/Layout/";

    private readonly TempFolder tmp = new();

    public void Dispose() => tmp.Dispose();

    private string File => tmp.File("cloud.sqlite");

    /// <summary>Teams written to the cloud file before the player's game starts.</summary>
    private void Teams(params (string id, Dictionary<string, object?> doc)[] teams)
    {
        using var cloud = new TeamCloud(File);
        foreach (var (id, doc) in teams) cloud.Put("teams;" + id, doc);
    }

    private static Dictionary<string, object?> Doc(string name = "heroes", string type = TeamGO.TEAM_OPEN, int members = 1, long requiredLevel = 0)
    {
        // The members come from Others, whose ids start at m0, so the player of the game is not
        // among them.
        var doc = TeamCloud.TeamDoc(TeamCloud.Others(members), type, name);
        if (requiredLevel > 0) doc[TeamGO.key_required_level] = requiredLevel;
        return doc;
    }

    private static TestGame OpenList(string file, int level = 20, long coins = 0)
    {
        var g = TeamScreenTests.Open(file, level, coins);
        g.Until(() => Cards(g).Count > 0, 5f, "the cards");
        return g;
    }

    /// <summary>
    /// Gives an empty list while the content object isn't there yet, which lets OpenList poll it
    /// before the page is built.
    /// </summary>
    private static List<TeamItem> Cards(TestGame g)
        => g.Find(List)?.GetComponentsInChildren<TeamItem>().ToList() ?? new List<TeamItem>();

    private static string? Text(TeamItem card, string path) => card.transform.Find("Layout/" + path)?.gameObject.GetComponent<Text>()?.text;

    private static Button JoinButton(TeamItem card) => card.transform.Find("Layout/Button")!.gameObject.GetComponent<Button>()!;

    /// <summary>
    /// Gives null when no message is on screen. The world is made current first because the manager
    /// is reached through a static instance, and a message object that has been destroyed counts as
    /// false in the check.
    /// </summary>
    internal static string? Message(TestGame g)
    {
        g.World.MakeCurrent();
        var shown = ScreenTextMessageManager.instance?.currentText;
        return shown ? shown!.GetComponentInChildren<Text>()?.text : null;
    }

    /// <summary>
    /// Looks the text up with the game's world current, so a test compares with the same text
    /// source the page uses and not with a fixed sentence.
    /// </summary>
    internal static string Says(TestGame g, string key, params object?[] args)
    {
        g.World.MakeCurrent();
        return TeamTexts.Get(key, args);
    }

    private static void PressJoin(TestGame g)
    {
        g.Press(Card + "Button");
        g.Frames(2);
    }

    [Fact]
    public void Cards_show_the_name_in_capitals_cut_after_twelve_characters_the_member_count_and_take_256_each()
    {
        // "twelve chars" has exactly 12 characters and stays whole, while "thirteen char" has 13
        // and is cut to its first 12 with three dots after them. The accented name checks that
        // capitals work beyond plain letters.
        Teams(("t1", Doc("twelve chars")), ("t2", Doc("thirteen char", members: 2)), ("t3", Doc("héroes", TeamGO.TEAM_CLOSED, members: 50)));
        using var g = OpenList(File);

        var cards = Cards(g);
        Assert.Equal(new[] { "TWELVE CHARS", "THIRTEEN CHA...", "HÉROES" }, cards.Select(c => Text(c, "Name")));
        Assert.Equal(new[] { "1/50", "2/50", "50/50" }, cards.Select(c => Text(c, "Members/amount")));
        Assert.Equal(new[] { "t1", "t2", "t3" }, cards.Select(c => c.teamID));
        // Three cards of 256 make 768, and the remaining 64 of the 832 don't depend on a card.
        Assert.Equal(832f, ((Engine.RectTransform)g.Find(List)!.transform).sizeDelta.Y);
        Assert.All(cards, c => Assert.Equal("Join", Text(c, "Button/Label")));
    }

    /// <summary>
    /// The required level is 25, so the two rows are the lowest level that may join and the one
    /// just below it.
    /// </summary>
    [Theory]
    [InlineData(25, true)]
    [InlineData(24, false)]
    public void A_player_at_the_required_level_joins_lands_on_tab_two_and_is_paid_the_team_reward_once(int level, bool joins)
    {
        Teams(("t1", Doc(requiredLevel: 25)));
        using var g = OpenList(File, level, coins: 7);
        PressJoin(g);
        if (!joins)
        {
            Assert.Equal(Says(g, "team.message.team_required_level"), Message(g));
            Assert.Null(g.Record().teamID);
            return;
        }
        g.Until(() => g.IsActive(TeamScreenTests.Header + "/Title/Name Label"), 5f, "the team's header");
        g.Frames(3);
        Assert.Equal(("HEROES", "2/50"), (g.TextAt(TeamScreenTests.Header + "/Title/Name Label"), g.TextAt(TeamScreenTests.Header + "/Title/Counter Label")));
        // The 7 coins from the start plus the reward of 100 make 107, and the claimed flag is set
        // along with them.
        Assert.Equal((107L, true), (g.Record().coins, g.Record().teamJoinRewardClaimed));
        Assert.Equal(Says(g, "team.message.team_create_reward"), Message(g));
        Assert.Equal("Lives", g.TextAt(TeamScreenTests.Screen + "/Tabs/Tab 1/Label"));
        Assert.Equal("My team", g.TextAt(TeamScreenTests.Screen + "/Tabs/Tab 2/Selected"));
        using var cloud = new TeamCloud(File).Watching(g);
        // The member who was there stays first and the new one is added at the end.
        Assert.Equal(new object[] { "m0", g.Me() }, cloud.List("teams;t1", TeamGO.key_team_players_ids));
    }

    [Fact]
    public void A_team_of_another_type_does_nothing_and_the_button_takes_no_second_tap_within_a_second()
    {
        // This type is neither open nor closed, so the tap leads to no join and no request, yet
        // the button is still locked for its second.
        Teams(("t1", Doc(type: "secret")));
        using var g = OpenList(File);
        int calls = g.CallsOn("teams");
        var card = Cards(g).Single();
        PressJoin(g);
        Assert.False(JoinButton(card).interactable);
        g.Seconds(0.5f);
        Assert.False(JoinButton(card).interactable);
        // 1.1 seconds have passed since the tap at the end of this wait, just over the lock's
        // second; the check before it was at half a second.
        g.Seconds(0.6f);
        Assert.True(JoinButton(card).interactable);
        Assert.Equal(calls, g.CallsOn("teams"));
        Assert.Null(Message(g));
        Assert.Null(g.Record().teamID);
    }

    [Fact]
    public void Two_taps_within_a_second_join_once()
    {
        // Plays a whole join in a folder of its own and returns how many calls reached the team's
        // document. The run with one tap sets the number that the run with two must match, so the
        // test needs no fixed count.
        int JoinCalls(bool twice)
        {
            using var folder = new TempFolder();
            using (var cloud = new TeamCloud(folder.File("cloud.sqlite"))) cloud.Put("teams;t1", Doc());
            using var g = OpenList(folder.File("cloud.sqlite"));
            // Answers take 30 frames, so the second tap falls while the first join is still open.
            g.Cloud.AnswerAfterFrames = 30;
            int before = g.CallsOn("teams;t1");
            PressJoin(g);
            // The second tap lands where the first did, on whatever the first put there.
            if (twice)
            {
                g.TapWhere(Card + "Button");
                g.Frames(2);
            }
            g.Until(() => g.Record().teamID is not null, 5f, "the join");
            // Runs past the button's lock, so that calls made late by a second join would be
            // counted too.
            g.Seconds(1.5f);
            return g.CallsOn("teams;t1") - before;
        }
        Assert.Equal(JoinCalls(twice: false), JoinCalls(twice: true));
    }

    public enum Answer { Full, Offline, Closed }

    /// <summary>
    /// Each row sets up one reason for the answer: 50 members fill the team, a closed type turns
    /// the tap into a request, and Offline makes the calls fail.
    /// </summary>
    [Theory]
    [InlineData(Answer.Full, "team.message.join_full")]
    [InlineData(Answer.Offline, "team.message.team_join_error")]
    [InlineData(Answer.Closed, "team.message.team_closed_join")]
    public void Each_answer_shows_its_message_and_hides_the_spinner(Answer answer, string key)
    {
        Teams(("t1", Doc(type: answer == Answer.Closed ? TeamGO.TEAM_CLOSED : TeamGO.TEAM_OPEN, members: answer == Answer.Full ? 50 : 1)));
        using var g = OpenList(File);
        // The cards need a working cloud to load, so the calls fail only from here on.
        if (answer == Answer.Offline) g.Cloud.FailEveryCall = true;
        // The delay keeps the answer away long enough for the spinner to be seen before it goes.
        g.Cloud.AnswerAfterFrames = 10;
        PressJoin(g);
        g.World.MakeCurrent();
        Assert.True(LoadingScreensManager.instance!.loadingSpinnerGO);
        g.Until(() => Message(g) is not null, 5f, "the message");
        Assert.Equal(Says(g, key), Message(g));
        g.Seconds(1f);
        g.World.MakeCurrent();
        Assert.False(LoadingScreensManager.instance!.loadingSpinnerGO);
        Assert.Null(g.Record().teamID);

        var card = Cards(g).Single();
        // Only the closed team ends in a request, so its card stays locked and reads Pending. The
        // other two are free to be tapped again after the second's wait.
        bool pending = answer == Answer.Closed;
        Assert.Equal(pending ? "Pending" : "Join", Text(card, "Button/Label"));
        Assert.Equal(!pending, JoinButton(card).interactable);
    }

    [Fact]
    public void A_card_of_a_pending_request_is_built_pending_and_takes_no_tap()
    {
        Teams(("t1", Doc(type: TeamGO.TEAM_CLOSED)));
        using var g = OpenList(File);
        // The request is sent through the manager and not by a tap. InitTeamsList then makes the
        // cards anew, so Pending must come from the stored request and not from a card that
        // changed itself.
        Assert.True(g.Answer((t, done) => t.SendJoinRequest("t1", done)).ok);
        g.World.MakeCurrent();
        g.World.FindObjectsOfType<TeamsListTab>(true).Single().InitTeamsList();
        g.Frames(3);
        var card = Cards(g).Single();
        Assert.Equal("Pending", Text(card, "Button/Label"));
        Assert.False(JoinButton(card).interactable);
        // The area that normally opens the team's details is dead as well on a pending card.
        g.Press(Card + "Clickable Area");
        g.Frames(3);
        Assert.Null(g.Find("Team Info Popup"));
    }

    [Fact]
    public void The_info_area_opens_the_team_s_details_with_a_join_button()
    {
        var doc = Doc("Caped crew", TeamGO.TEAM_CLOSED, members: 3, requiredLevel: 50);
        // One level for each of the three members; the popup's score is their sum, 10 + 20 + 30 =
        // 60.
        doc[TeamGO.key_team_players_levels] = new List<object> { 10L, 20L, 30L };
        Teams(("t1", doc));
        using var g = OpenList(File);
        g.Press(Card + "Clickable Area");
        g.Until(() => g.IsActive("Team Info Popup/Layout/Name"), 3f, "the info popup");
        g.Seconds(1f);
        const string info = "Team Info Popup/Layout/";
        Assert.Equal(("CAPED CREW", "3/50", "60", "50", "Closed"), (g.TextAt(info + "Name"), g.TextAt(info + "Row members/Value"), g.TextAt(info + "Row score/Value"),
            g.TextAt(info + "Row level/Value"), g.TextAt(info + "Row type/Value")));
        Assert.Equal("we save the day", g.TextAt(info + "Description"));
        Assert.True(g.IsActive(info + "Join Button"));
        Assert.False(g.IsActive(info + "Leave Button"));
        g.Press(info + "Close Button");
        g.Seconds(1f);
        Assert.Null(g.Find("Team Info Popup"));
    }

    [Fact]
    public void A_list_that_answers_while_the_page_is_hidden_is_built_when_it_shows()
    {
        Teams(("t1", Doc("heroes")), ("t2", Doc("owls")));
        using var g = OpenList(File);
        g.Press(TeamScreenTests.Screen + "/Tabs/Tab 3");
        g.World.MakeCurrent();
        var page = g.World.FindObjectsOfType<TeamsListTab>(true).Single();
        // The new name marks the present cards, so it can be told later whether they were kept or
        // replaced.
        foreach (var card in page.itemsList) card.name = "old card";
        page.InitTeamsList();
        g.Frames(2);
        // The page is hidden behind the third tab, so the answer only schedules a build and the
        // old cards stay.
        Assert.True(page.buildScheduled);
        Assert.All(page.itemsList, c => Assert.Equal("old card", c.name));

        // No frame runs between this call and the checks, so showing the page has to build the
        // cards at once and not on a later update.
        g.World.FindObjectsOfType<TeamTab>(true).Single().SelectTab(2);
        Assert.False(page.buildScheduled);
        Assert.Equal(new[] { "HEROES", "OWLS" }, Cards(g).Select(c => Text(c, "Name")));
        Assert.DoesNotContain(page.itemsList, c => c.name == "old card");
    }
}
