/*
 * Checks the my-team page and the cards on which a leader answers join requests. TeamPages.Member
 * starts a game as a member of team T with the given stars and team mates, and Leader builds on it
 * with a closed team, two waiting requests and the chat open. The tests then read the cards' child
 * objects by path. Failures are switched on after a page has loaded, so that they hit the answer
 * or the leaving and not the opening.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>The my-team page and the leader's join request cards in the chat.</summary>
public sealed class MyTeamTabTests : IDisposable
{
    private readonly TempFolder tmp = new();

    private string File => tmp.File("cloud.sqlite");

    public void Dispose() => tmp.Dispose();

    /// <summary>
    /// Reads the object's own switch, not that of its parents, so the answer does not depend on the
    /// page being shown. A wrong path throws instead of passing as inactive.
    /// </summary>
    private static bool Active(GameObject card, string path) => card.transform.Find(path)!.gameObject.activeSelf;

    private static Sprite? Picture(GameObject card, string path) => card.transform.Find(path)!.gameObject.GetComponent<Image>()!.sprite;

    [Fact]
    public void The_leader_alone_has_the_medal_the_own_background_the_crown_and_one_of_fifty()
    {
        using var game = TeamPages.Member(File, myStars: 12, others: Array.Empty<(string, long)>());
        var tab = game.OpenMyTeam();
        var card = Assert.Single(tab.itemsList);
        var item = card.GetComponent<TeamPlayerItem>()!;
        // The first place is marked by a picture, compared by reference with the one the card
        // holds, and the number label stays off.
        Assert.Same(item.firstPlaceIcon, Picture(card, "Layout/Icon"));
        Assert.False(Active(card, "Layout/Place"));
        Assert.Same(item.meBackground, Picture(card, "Layout/Background"));
        Assert.Equal(TeamPlayerItem.MeBackgroundSize, ((RectTransform)card.transform.Find("Layout/Background")!).sizeDelta);
        Assert.True(Active(card, "Layout/Leader Icon"));
        Assert.Equal("12", card.Text("Layout/Stars Label"));
        Assert.Equal("1/50", tab.header!.Text("Title/Counter Label"));
        Assert.Equal("HEROES", tab.header!.Text("Title/Name Label"));
        // The list takes 256 for each card plus 30, so 286 for one member.
        Assert.Equal(256f * 1 + 30f, tab.teamPlayersListParent!.sizeDelta.Y);
    }

    [Fact]
    public void Members_go_by_stars_keeping_the_list_order_on_ties_with_numbers_from_four_and_no_stars_below_one()
    {
        // Sorted by stars this gives d 30, a 9, the player 5, b 5, c 0. The player and b tie,
        // which shows whether the sort keeps the order of the list.
        using var game = TeamPages.Member(File, myStars: 5, leader: false,
            others: new[] { ("a", 9L), ("b", 5L), ("c", 0L), ("d", 30L) });
        var tab = game.OpenMyTeam();
        var cards = tab.itemsList;
        // The player's own name does not start with "NAME", so it is turned into null. That checks
        // the place in the order without fixing the name's text.
        Assert.Equal(new[] { "NAME D", "NAME A", null, "NAME B", "NAME C" }, cards.Select(c => c.Text("Layout/Name") is var n && n.StartsWith("NAME", StringComparison.Ordinal) ? n : null));
        // The first three cards carry no number; numbering starts with "4" on the fourth card.
        Assert.Equal(new[] { false, false, false, true, true }, cards.Select(c => Active(c, "Layout/Place")));
        Assert.Equal("4", cards[3].Text("Layout/Place"));
        Assert.Equal("5", cards[4].Text("Layout/Place"));
        // c has 0 stars, so both label and icon are hidden, while b with 5 shows its label.
        Assert.False(Active(cards[4], "Layout/Stars Label"));
        Assert.False(Active(cards[4], "Layout/Stars Icon"));
        Assert.True(Active(cards[3], "Layout/Stars Label"));
        // The player (third, tied with b but listed first) has the own background; d leads.
        var me = cards[2].GetComponent<TeamPlayerItem>()!;
        Assert.Same(me.meBackground, Picture(cards[2], "Layout/Background"));
        Assert.NotSame(me.meBackground, Picture(cards[3], "Layout/Background"));
        Assert.Equal(new[] { true, false, false, false, false }, cards.Select(c => Active(c, "Layout/Leader Icon")));
        Assert.Equal("5/50", tab.header!.Text("Title/Counter Label"));
    }

    private TestGameWithRequests Leader()
    {
        // The requests are stored before the game runs, so they are there when the chat opens, and
        // the 30 frames leave time for their cards to appear.
        var game = TeamPages.Member(File, type: TeamGO.TEAM_CLOSED, before: _ =>
        {
            using var c = new TeamCloud(File);
            foreach (var (id, name) in new[] { ("r1", "Rita"), ("r2", "Sam") })
                c.Put("team_join_requests;T;requests;" + id, new Dictionary<string, object?> { ["date"] = DateTime.UtcNow, ["status"] = "pending", ["player_name"] = name });
        });
        var tab = game.OpenChat();
        game.Frames(30);
        return new TestGameWithRequests(game, tab);
    }

    /// <summary>
    /// Keeps the game and its open tab together, so that one using in a test disposes of the game.
    /// </summary>
    private sealed record TestGameWithRequests(Support.TestGame Game, ChatTab Tab) : IDisposable
    {
        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Searched from the card and not by a full path, because the request cards share one name and
    /// a path could not tell them apart.
    /// </summary>
    private static Button Yes(GameObject card) => card.transform.Find("container/Yes Button")!.gameObject.GetComponent<Button>()!;

    private static Button No(GameObject card) => card.transform.Find("container/No Button")!.gameObject.GetComponent<Button>()!;

    [Fact]
    public void Yes_locks_the_card_slides_it_out_and_the_next_closes_up_with_the_answer_stored()
    {
        using var l = Leader();
        var (game, tab) = (l.Game, l.Tab);
        var cards = tab.Cards();
        Assert.Equal(new[] { "Rita", "Sam" }, cards.Select(c => c.Text("container/Player Name")));
        var second = (RectTransform)cards[1].transform;
        // Remembered before the press, since the second card must end up at this height once the
        // first is gone.
        float firstY = ((RectTransform)cards[0].transform).anchoredPosition.Y;

        // Both cards match this path and the press lands on the first, Rita's, as the stored
        // answer for r1 confirms below.
        game.Press(TeamPages.ChatPage + "/Scroll View/Content/Team Join Request Item/container/Yes Button");
        // Both buttons lock, not just the pressed one, so no second answer can be given while the
        // first is on its way.
        Assert.False(Yes(cards[0]).interactable);
        Assert.False(No(cards[0]).interactable);
        game.Seconds(0.3f);
        var container = (RectTransform)cards[0].transform.Find("container")!;
        game.Seconds(0.4f);
        // At 0.7 seconds the container has reached its place outside while the card still exists.
        // At 1.3 seconds the card is destroyed and the other has moved up.
        Assert.Equal(TeamJoinRequestItem.OUT_X, container.anchoredPosition.X, 1);
        game.Seconds(0.6f);
        Assert.True(cards[0].IsDestroyed);
        Assert.Single(tab.Cards());
        Assert.Equal(firstY, second.anchoredPosition.Y, 1);
        using var cloud = new TeamCloud(File);
        Assert.Equal("accepted", cloud.Get("team_join_requests;T;requests;r1")!["status"]);
    }

    [Fact]
    public void A_failed_answer_unlocks_the_buttons_and_tells_the_player()
    {
        using var l = Leader();
        var (game, tab) = (l.Game, l.Tab);
        var card = tab.Cards()[0];
        // Set after the chat is open, so the cards are there and the failure hits the answer.
        game.Cloud.FailEveryCall = true;
        game.Press(TeamPages.ChatPage + "/Scroll View/Content/Team Join Request Item/container/No Button");
        game.Frames(10);
        Assert.True(Yes(card).interactable);
        Assert.True(No(card).interactable);
        game.World.MakeCurrent();
        Assert.Equal(TeamPages.Tab("team.message.join_request_error"), game.Message());
        // A failed answer leaves both requests in the list, so the leader can try again.
        Assert.Equal(2, tab.Cards().Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_details_offer_leaving_which_empties_the_page_or_tells_of_a_failure(bool fails)
    {
        using var game = TeamPages.Member(File, others: new[] { ("m0", 2L) });
        var tab = game.OpenMyTeam();
        Assert.Equal(2, tab.itemsList.Count);
        game.Press(TeamPages.MyTeamPage + "/Header/Info Button");
        game.Until(() => game.IsActive("Team Info Popup/Layout/Leave Button"), 5f, "the details");
        Assert.False(game.IsActive("Team Info Popup/Layout/Join Button"));
        game.Seconds(0.6f);
        // The details have been read by now, so in the failing case it is the leaving itself that
        // goes wrong.
        game.Cloud.FailEveryCall = fails;
        game.Press("Team Info Popup/Layout/Leave Button");
        game.Seconds(1.5f);
        game.World.MakeCurrent();
        if (fails)
        {
            Assert.Equal(TeamPages.Tab("team.message.team_leave_error"), game.Message());
            // After a failure nothing may have changed: both members are still listed and the
            // record still names team T.
            Assert.Equal(2, tab.itemsList.Count);
            Assert.Equal("T", game.Record().teamID);
            return;
        }
        // Success clears the list and the stored team id, and the screen turns from the my-team
        // page to the list of teams.
        Assert.Empty(tab.itemsList);
        Assert.Null(game.Record().teamID);
        Assert.True(game.IsActive(TeamPages.Screen + "/Pages/Panel 2/Teams List Tab"));
        Assert.False(game.Find(TeamPages.MyTeamPage)!.activeSelf);
    }
}
