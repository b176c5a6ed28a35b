/*
 * Plays the lives page as Ann, in a team with Bo, and checks the cards for life requests and for
 * lives waiting in the bin, together with the ask button. Open writes the members and the seed
 * into the cloud file, pins the clock to Ten, starts the game and walks to the first tab. Tests
 * then read the cards from the tab's two lists and tap them by path. Two clocks matter here: At
 * moves the pinned server time, while Seconds runs the game's frames, and the countdown needs
 * both.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>The team lives page: request and claim cards, donating, claiming, asking with its countdown, and the relayout.</summary>
public sealed class TeamLivesPageTests : IDisposable
{
    public const string Page = TeamScreenTests.Screen + "/Pages/Panel 1/Lives Tab";
    public const string Ask = Page + "/" + LivesTab.ASK_BUTTON;
    /// <summary>
    /// Dates of requests and bin lives are set relative to this moment, which is also the server
    /// time at which the games start.
    /// </summary>
    private static readonly DateTime Ten = new(2025, 3, 10, 10, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder tmp = new();

    private string File => tmp.File("shared/cloud.sqlite");

    public void Dispose() => tmp.Dispose();

    private void Put(string path, Dictionary<string, object?> doc)
    {
        using var cloud = new TeamCloud(File);
        cloud.Put(path, doc);
    }

    /// <summary>The player Ann in a team with Bo (m1), on the lives tab; <paramref name="seed"/> writes the cloud first.</summary>
    private TestGame Open(long lives = 5, Action<TestGame>? seed = null, bool tablet = false)
    {
        TeamLives.Join(File, "m1", "Bo");
        // Bo is already in the document by now, and Member adds Ann to it. The callback runs
        // before the game starts, so the pinned time, the layout flag and the seeded documents are
        // in place when the page first loads.
        var g = TeamLives.Member(File, "Ann", lives, before: x =>
        {
            x.At(Ten);
            if (tablet) GameParams.TABLET_LAYOUT = true;
            seed?.Invoke(x);
        });
        g.UntilNoSplash();
        g.Press(TeamScreenTests.TeamButton);
        g.Until(() => g.IsActive(TeamScreenTests.Screen), 10f, "the teams page");
        g.Seconds(0.5f);
        g.Press(TeamScreenTests.Screen + "/Tabs/Tab 1");
        g.Until(() => g.IsActive(Page), 5f, "the lives page");
        g.Seconds(0.3f);
        return g;
    }

    private static LivesTab Tab(TestGame g) => g.Find(Page)!.GetComponent<LivesTab>()!;

    private static Text? TextOf(LivesCardItem card, string path) => card.transform.Find("container/" + path)?.gameObject.GetComponent<Text>();

    private static Button ButtonOf(LivesCardItem card) => card.transform.Find("container/Button")!.gameObject.GetComponent<Button>()!;

    /// <summary>
    /// The bar shows a life by switching a segment on, so the number of active children is the
    /// number of lives given.
    /// </summary>
    private static int Segments(LivesCardItem card)
    {
        var bar = card.transform.Find("container/Progressbar")!;
        return Enumerable.Range(0, bar.childCount).Count(i => bar.GetChild(i).gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_card_shows_the_name_in_capitals_the_lives_given_and_a_donate_button_only_while_the_player_has_not_given(bool given)
    {
        // The third donor is either the player or d2, so both rows show 3/5 and differ only in
        // whether the player has given.
        using var g = Open(seed: x => Put(TeamLives.RequestPath("m1"), TeamLives.Request(Ten, "d0", "d1", given ? x.Me() : "d2")));
        var card = Assert.Single(Tab(g).lifesRequestItemsList);
        Assert.Equal(("BO", "3/5", 3), (TextOf(card, "Player Name")!.text, TextOf(card, "Label")!.text, Segments(card)));
        Assert.Equal(!given, ButtonOf(card).interactable);
        Assert.Equal(given ? LivesCardItem.InactiveLabel : LivesCardItem.ActiveLabel, TextOf(card, "Button/Label")!.color);
    }

    [Fact]
    public void The_own_request_has_its_own_background_no_button_and_requests_of_non_members_or_without_a_date_show_no_card()
    {
        // Of the three requests only the player's own can make a card: "stranger" is not in the
        // team's member list, and Bo's has no date.
        using var g = Open(seed: x =>
        {
            Put(TeamLives.RequestPath(x.Me()), TeamLives.Request(Ten.AddMinutes(-1)));
            Put(TeamLives.RequestPath("stranger"), TeamLives.Request(Ten));
            Put(TeamLives.RequestPath("m1"), new Dictionary<string, object?> { [LifeRequestGO.key_player_id] = "m1" });
        });
        var card = Assert.Single(Tab(g).lifesRequestItemsList);
        Assert.Equal(("ME", "0/5"), (TextOf(card, "Player Name")!.text, TextOf(card, "Label")!.text));
        var bg = (RectTransform)card.transform.Find("container/background")!;
        Assert.Equal((1560f, 250f), (bg.sizeDelta.X, bg.sizeDelta.Y));
        Assert.False(card.transform.Find("container/Button")!.gameObject.activeSelf);
    }

    /// <summary>
    /// From 3 lives the donation leads to 4 and the card stays with a locked button. From 4 it
    /// fills the fifth and last place, and the card leaves the list.
    /// </summary>
    [Theory]
    [InlineData(3, "4/5", 4, true)]
    [InlineData(4, "5/5", 5, false)]
    public void A_written_donation_moves_the_card_on_and_the_fifth_life_slides_it_out(int given, string label, int segments, bool stays)
    {
        using var g = Open(seed: _ => Put(TeamLives.RequestPath("m1"), TeamLives.Request(Ten, Enumerable.Range(0, given).Select(i => "d" + i).ToArray())));
        var card = Assert.Single(Tab(g).lifesRequestItemsList);
        g.Press(Page + "/Lives View/Scroll View/Content/Lives Item/container/Button");
        // The label changes only with the answer to the donation, so the wait ends when it no
        // longer shows the old count.
        g.Until(() => TextOf(card, "Label")!.text != given + "/5", 5f, "the answer");
        Assert.Equal((label, segments), (TextOf(card, "Label")!.text, Segments(card)));
        g.Frames(3);
        Assert.Equal(TeamListTests.Says(g, "team.message.team_life_donated"), TeamListTests.Message(g));
        Assert.False(ButtonOf(card).interactable);
        g.Seconds(1.2f);
        // The card converts to false once it has been destroyed, so this checks the object itself
        // and the next line the tab's list.
        Assert.Equal(stays, (bool)card);
        Assert.Equal(stays ? 1 : 0, Tab(g).lifesRequestItemsList.Count);
        if (!stays) Assert.Equal(LivesTab.CONTENT_WIDTH, ((RectTransform)g.Find(Page + "/Lives View/Scroll View/Content")!.transform).sizeDelta.X);
    }

    [Fact]
    public void A_donation_that_finds_the_request_gone_says_so_and_gives_the_button_back_a_second_later()
    {
        using var g = Open(seed: _ => Put(TeamLives.RequestPath("m1"), TeamLives.Request(Ten, "d0")));
        // The request vanishes from the file while the open page still shows its card, so it is
        // the donation that finds it gone.
        using (var cloud = new TeamCloud(File)) cloud.Delete(TeamLives.RequestPath("m1"));
        var card = Assert.Single(Tab(g).lifesRequestItemsList);
        g.Press(Caprivolt.Engine.Hosting.SceneTree.PathOf(ButtonOf(card).gameObject));
        g.Until(() => TeamListTests.Message(g) is not null, 5f, "the message");
        Assert.Equal(TeamListTests.Says(g, "team.message.team_bin_full"), TeamListTests.Message(g));
        Assert.False(ButtonOf(card).interactable);
        // The button was locked by the tap and comes back after a second, as the card itself is
        // not removed.
        g.Seconds(1.1f);
        Assert.True(ButtonOf(card).interactable);
    }

    /// <summary>
    /// Ten lives are the limit for a claim: with 9 the claim is allowed and gives the tenth, with
    /// 10 it is refused and the count stays.
    /// </summary>
    [Theory]
    [InlineData(9, 10, true)]
    [InlineData(10, 10, false)]
    public void A_claim_adds_a_life_at_once_below_ten_lives_and_is_refused_at_ten(long lives, long after, bool claimed)
    {
        // The bin life was stored with the name "Bobby", but the card says "Bo", so the name in
        // the team's document wins over the one saved with the life.
        using var g = Open(lives, seed: x => Put($"{TeamLives.BinPath(x.Me())};l1", TeamLives.BinLife(Ten, "m1", "Bobby")));
        var card = Assert.Single(Tab(g).lifesBinItemsList);
        Assert.Equal(("Me", TeamListTests.Says(g, "team.lives.from") + " Bo", "Get"),
            (TextOf(card, "Player Name")!.text, TextOf(card, "Label")!.text, TextOf(card, "Button/Label")!.text));
        g.Press(Caprivolt.Engine.Hosting.SceneTree.PathOf(ButtonOf(card).gameObject));
        g.Frames(10);
        Assert.Equal(after, g.Record().lives);
        // A claimed life is deleted from the bin, and a refused one stays there to be claimed
        // later.
        using (var cloud = new TeamCloud(File).Watching(g)) Assert.Equal(claimed ? 0 : 1, cloud.Ids(TeamLives.BinPath(g.Me())).Count);
        if (claimed)
        {
            // The life counts after a few frames, but the card goes more slowly: it still exists
            // after 0.6 seconds and is gone a second later.
            g.Seconds(0.6f);
            Assert.True((bool)card);
            g.Seconds(1f);
            Assert.False((bool)card);
            Assert.Empty(Tab(g).lifesBinItemsList);
            return;
        }
        Assert.Equal(TeamListTests.Says(g, "team.message.team_lifes_full"), TeamListTests.Message(g));
        Assert.False(ButtonOf(card).interactable);
        g.Seconds(1f);
        Assert.True(ButtonOf(card).interactable);
    }

    [Fact]
    public void Asking_locks_the_button_with_a_countdown_each_second_adds_the_own_card_and_unlocks_a_second_after_the_lock()
    {
        using var g = Open();
        Assert.Equal("ASK FOR LIVES", g.TextAt(Ask + "/Label"));
        g.Press(Ask);
        g.Until(() => Tab(g).lifesRequestItemsList.Count == 1, 5f, "the own card");
        var card = Tab(g).lifesRequestItemsList[0];
        Assert.Equal(("ME", "0/5"), (TextOf(card, "Player Name")!.text, TextOf(card, "Label")!.text));
        Assert.False(g.Find(Ask)!.GetComponent<Button>()!.interactable);

        // The lock lasts three hours from Ten, so one second later 02:59:59 is left. Setting the
        // clock alone changes nothing on screen; the label is rewritten only when a second of game
        // time has passed.
        g.At(Ten.AddSeconds(1));
        g.Seconds(1.05f);
        Assert.Equal("02:59:59", g.TextAt(Ask + "/Label"));
        g.At(Ten.AddSeconds(2));
        // Half a second after the last check the server time has moved on, but the next tick has
        // not come, so the old text must still stand.
        g.Seconds(0.5f);
        Assert.Equal("02:59:59", g.TextAt(Ask + "/Label"));
        g.Seconds(0.55f);
        Assert.Equal("02:59:58", g.TextAt(Ask + "/Label"));

        // The server time is now exactly at the end of the lock. That tick still shows 00:00:00
        // with the button locked, and the one after it opens the button and brings its text back.
        g.At(Ten.AddHours(3));
        g.Seconds(1.05f);
        Assert.Equal("00:00:00", g.TextAt(Ask + "/Label"));
        Assert.False(g.Find(Ask)!.GetComponent<Button>()!.interactable);
        g.Seconds(1f);
        Assert.True(g.Find(Ask)!.GetComponent<Button>()!.interactable);
        Assert.Equal("ASK FOR LIVES", g.TextAt(Ask + "/Label"));
    }

    [Fact]
    public void Asking_again_slides_the_earlier_own_card_out_then_adds_a_new_one_and_slides_the_list_up_to_its_top()
    {
        // Four hours are more than the three of the lock, so the player may ask again. The one
        // life given makes the earlier card read 1/5 and tells it apart from the new one at 0/5.
        using var g = Open(seed: x => Put(TeamLives.RequestPath(x.Me()), TeamLives.Request(Ten.AddHours(-4), "m1")));
        var tab = Tab(g);
        var earlier = Assert.Single(tab.lifesRequestItemsList);
        Assert.Equal("1/5", TextOf(earlier, "Label")!.text);
        g.Press(Ask);
        g.Until(() => !tab.lifesRequestItemsList.Contains(earlier), 5f, "the earlier card out");
        g.Until(() => tab.lifesRequestItemsList.Count == 1, 2f, "the new card");
        var content = (RectTransform)g.Find(Page + "/Lives View/Scroll View/Content")!.transform;
        // Set 256 down and on its way up (a frame of the 0.3 s slide has run).
        Assert.InRange(content.anchoredPosition.Y, -LivesTab.ASK_SLIDE, -LivesTab.ASK_SLIDE * 0.8f);
        // One card and the bottom margin make up the height, so the earlier card no longer takes
        // any room.
        Assert.Equal(LivesTemplates.CARD_HEIGHT + tab.bottom_margin, content.sizeDelta.Y);
        g.Seconds(0.35f);
        Assert.Equal(0f, content.anchoredPosition.Y, 0.01f);
        Assert.Equal("0/5", TextOf(tab.lifesRequestItemsList[0], "Label")!.text);
    }

    [Fact]
    public void A_removed_card_lets_the_cards_below_move_up_from_the_top_margin()
    {
        using var g = Open();
        var tab = Tab(g);
        // The cards are made straight from the template, without requests behind them, so that
        // their heights can differ and the layout has to add up real sizes.
        var cards = new[] { 250f, 250f, 300f }.Select(h =>
        {
            var card = g.World.Templates.Instantiate(LivesTemplates.LIVES_ITEM, tab.listParent!);
            ((RectTransform)card.transform).sizeDelta = new System.Numerics.Vector2(LivesTab.CONTENT_WIDTH, h);
            return (RectTransform)card.transform;
        }).ToList();
        g.Frames(2);
        cards[1].gameObject.SetActive(false);
        g.World.MakeCurrent();
        EngineObject.Destroy(cards[1].gameObject);
        // No donation or claim takes place here, so the test starts the layout itself after the
        // middle card is gone.
        tab.StartCoroutine(tab.RecalculateCardsLayout());
        g.Seconds(0.5f);
        // The numbers fit cards placed by their middle below a top margin of 30: 30 + 125 = 155
        // for the first, and 30 + 250 + 150 = 430 for the one of 300 that follows it directly. The
        // content's height is 250 + 300 plus the bottom margin.
        Assert.Equal((-155f, -430f), (cards[0].anchoredPosition.Y, cards[2].anchoredPosition.Y));
        Assert.Equal(550f + tab.bottom_margin, tab.listParent!.sizeDelta.Y);
    }

    [Fact]
    public void Leaving_the_team_removes_every_card()
    {
        using var g = Open(seed: x =>
        {
            Put(TeamLives.RequestPath("m1"), TeamLives.Request(Ten));
            Put($"{TeamLives.BinPath(x.Me())};l1", TeamLives.BinLife(Ten, "m1"));
        });
        var tab = Tab(g);
        Assert.Equal((1, 1), (tab.lifesRequestItemsList.Count, tab.lifesBinItemsList.Count));
        tab.OnTeamLeave();
        // The frames let the destroyed cards leave their parent, whose child count is checked
        // along with the two lists.
        g.Frames(2);
        Assert.Equal((0, 0, 0), (tab.lifesRequestItemsList.Count, tab.lifesBinItemsList.Count, tab.listParent!.childCount));
    }

    [Fact]
    public void On_a_tablet_the_lives_view_and_the_join_view_are_scaled_and_stretched()
    {
        using var g = Open(tablet: true);
        var lives = (RectTransform)g.Find(Page + "/Lives View")!.transform;
        var join = (RectTransform)Tab(g).joinTeamView!.transform;
        // The lower offsets are negative and the upper ones positive, so the view reaches past its
        // anchors on all sides: 2 x 231.5 = 463 wider and 280 + 48 = 328 taller, to make up for
        // the scale of 0.8.
        Assert.Equal((0.8f, -231.5f, -280f, 231.5f, 48f), (lives.localScale.X, lives.offsetMin.X, lives.offsetMin.Y, lives.offsetMax.X, lives.offsetMax.Y));
        Assert.Equal((0.8f, -140f, 170f), (join.localScale.X, join.offsetMin.Y, join.offsetMax.Y));
    }
}
