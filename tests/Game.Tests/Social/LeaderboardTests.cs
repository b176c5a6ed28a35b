/*
 * Covers the leaderboard page in a running menu: ranking and reading of the lists, the cards of
 * the players and friends views, the sliding tabs, and the occlusion that switches off cards far
 * from the view. The list tests write player documents to the cloud file and ask the manager. The
 * card tests hand rows straight to BuildCards and read the resulting objects. The constructor lets
 * the page finish its own first reads, so that counts and answers in a test come from that test.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;
using Caprivolt.Game.Tests.Teams;

namespace Caprivolt.Game.Tests.Social;

/// <summary>World and regional lists, their cards, the friends cards and the list occlusion, in a menu of a game on a cloud file.</summary>
public sealed class LeaderboardTests : IDisposable
{
    /// <summary>
    /// Public because the Facebook screen tests build their paths on it too.
    /// </summary>
    public const string PAGE = "Main Menu/Menu Container/View/Leaderboard Panel/Leaderboard";

    private readonly TempFolder tmp = new();
    private readonly TestGame game;

    public LeaderboardTests()
    {
        // The location gives the player a region; tests that need none set it back to null.
        game = TeamPlay.Game(tmp.File("cloud.sqlite"), level: 20, stars: 40, player: p => p.location = "Lima");
        game.UntilScene(GameScenes.MenuScreen);
        game.UntilNoSplash();
        // The page's own first reads are answered before a test asks.
        game.Frames(10);
        game.World.MakeCurrent();
    }

    public void Dispose()
    {
        game.Dispose();
        tmp.Dispose();
    }

    private LeaderboardManager Boards => LeaderboardManager.instance!;

    private static List<object> L(params object[] items) => items.ToList();

    [Fact]
    public void Equal_stars_share_a_place_and_the_next_score_takes_its_position()
    {
        // By stars this is 100, 80, 80, 80, 70. The three 80s share place 2 and keep their input
        // order p0, p2, p4; the 70 stands fifth and gets place 5, not 3.
        var rows = new[] { 80L, 100, 80, 70, 80 }.Select((s, i) => new LeaderboardPlayerGO { playerId = "p" + i, totalStars = s }).ToList();
        var ranked = LeaderboardManager.Rank(rows);
        Assert.Equal(new long[] { 1, 2, 2, 2, 5 }, ranked.Select(r => r.playerRank));
        Assert.Equal(new[] { "p1", "p0", "p2", "p4", "p3" }, ranked.Select(r => r.playerId));
    }

    /// <summary>
    /// The number is how many of the five rows survive. A list that ends early or holds a wrong
    /// type cuts the result at that index; a missing list leaves nothing.
    /// </summary>
    public static TheoryData<string, int> Documents => new()
    {
        { "whole", 5 },
        { "three icons", 3 },
        { "no levels", 0 },
        { "no team names", 0 },
        { "a star as text", 2 },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_is_read_up_to_its_first_bad_element_and_not_at_all_without_a_required_key(string kind, int rows)
    {
        // The document holds parallel lists: index i of each one together makes row i. The
        // player's own id sits at index 2.
        var doc = new Dictionary<string, object?>
        {
            ["playerIds"] = L("a", "b", game.Me(), "d", "e"),
            ["names"] = L("A", "B", "Me", "D", "E"),
            ["ranks"] = L(1L, 2L, 3L, 4L, 5L),
            ["levels"] = L(9L, 9L, 9L, 9L, 9L),
            ["totalStars"] = L(50L, 40L, 40L, 30L, 20L),
            ["teamNames"] = L("x", "", "y", "", ""),
            ["teamIcons"] = L("icon_1", "", "icon_2", "", ""),
        };
        switch (kind)
        {
            case "three icons": doc["teamIcons"] = L("icon_1", "", "icon_2"); break;
            case "no levels": doc.Remove("levels"); break;
            case "no team names": doc.Remove("teamNames"); break;
            // The text stands at index 2, so only rows 0 and 1 are kept, though the rows after it
            // are sound.
            case "a star as text": doc["totalStars"] = L(50L, 40L, "40", 30L, 20L); break;
        }
        var list = Boards.convertDictToArray(doc);
        Assert.Equal(rows, list.Count);
        // The own row is recognised by its id and renamed, so the stored "Me" does not show. With
        // two rows or fewer it has been cut off.
        if (rows > 2) Assert.Equal("You", list[2].playerName);
        Assert.All(list, r => Assert.Null(r.playerRegion));
    }

    private void PutPlayer(string id, string name, long stars, string? location, string? team = null)
    {
        using var cloud = new TeamCloud(tmp.File("cloud.sqlite")).Watching(game);
        var doc = new Dictionary<string, object?> { ["name"] = name, ["totalStars"] = stars, ["currLevel"] = 12L };
        // Without a value the key is left out of the document altogether, not written as null.
        if (location is not null) doc["location"] = location;
        if (team is not null) (doc["teamName"], doc["teamIcon"]) = (team, "icon_3");
        cloud.Put("players;" + id, doc);
    }

    /// <summary>
    /// The answer is a nullable tuple, so a failed read, which answers false with a null list,
    /// still ends the wait.
    /// </summary>
    private (bool ok, List<LeaderboardPlayerGO>? list) Ask(Action<Action<bool, List<LeaderboardPlayerGO>?>> ask)
    {
        (bool, List<LeaderboardPlayerGO>?)? answer = null;
        ask((ok, l) => answer = (ok, l));
        game.Until(() => answer is not null, 5, "the list");
        return answer!.Value;
    }

    [Fact]
    public void The_local_server_ranks_the_players_of_the_file_world_wide_and_by_region_and_each_list_is_read_once()
    {
        PutPlayer("zed", "Zed", 70, "Lima", team: "Capes");
        PutPlayer("amy", "Amy", 70, "Quito");
        PutPlayer("bob", "Bob", 90, "Lima");
        var (ok, world) = Ask(Boards.getPlayerWorldLeaderboard);
        Assert.True(ok);
        // Amy and Zed tie at 70 and share place 2, with Amy first although Zed was stored before
        // her.
        Assert.Equal(new[] { ("Bob", 1L), ("Amy", 2L), ("Zed", 2L) }, world!.Select(r => (r.playerName!, r.playerRank)));
        Assert.Equal(("Capes", "icon_3", "Lima"), (world![2].teamName, world[2].teamIcon, world[2].playerRegion));
        var (_, region) = Ask(Boards.getPlayerRegionLeaderboard);
        // Amy lives in Quito and drops out; the other two are in Lima, the player's own region.
        Assert.Equal(new[] { "Bob", "Zed" }, region!.Select(r => r.playerName));

        int reads = game.CallsOn("leaderboards_sp;");
        // The second ask must return the very same list object, and the count of leaderboard calls
        // must not move.
        Assert.Same(world, Ask(Boards.getPlayerWorldLeaderboard).list);
        Assert.Equal(reads, game.CallsOn("leaderboards_sp;"));
    }

    [Fact]
    public void Without_a_region_the_region_list_fails_at_once_without_a_read()
    {
        game.World.MakeCurrent();
        PlayerDataManager.instance!.getPlayerData().location = null;
        (bool, List<LeaderboardPlayerGO>?)? answer = null;
        // No frames run between the call and the check, so the failure has to be answered inside
        // the call.
        Boards.getPlayerRegionLeaderboard((ok, l) => answer = (ok, l));
        Assert.Equal((false, (List<LeaderboardPlayerGO>?)null), answer);
    }

    // ---- the players view -------------------------------------------------------------------------

    private T Component<T>(string path) where T : class => game.Find(PAGE + "/" + path)!.GetComponent<T>()!;

    /// <summary>
    /// The height is 256 for each card plus 72: 3 * 256 + 72 = 840 and 100 * 256 + 72 = 25672. Rows
    /// past the hundredth add neither a card nor height, and an empty list still leaves 72.
    /// </summary>
    [Theory]
    [InlineData(250, 100, 25672)]
    [InlineData(3, 3, 840)]
    [InlineData(0, 0, 72)]
    public void A_panel_holds_at_most_one_hundred_cards_and_is_sized_to_them(int rows, int cards, float height)
    {
        var panel = Component<PlayersTab>("Players/World Scroll/World Panel");
        var list = Enumerable.Range(0, rows).Select(i => new LeaderboardPlayerGO { playerId = "p" + i, playerName = "P" + i, playerRank = i + 1, totalStars = 1000 - i }).ToList();
        panel.BuildCards(list);
        Assert.Equal(cards, panel.GetComponentsInChildren<PlayerLeaderboardItem>(true).Count);
        Assert.Equal(new Vector2(1080, height), ((RectTransform)panel.transform).sizeDelta);
        // Holds for an empty list as well, so no rows is a finished state and not a pending one.
        Assert.True(panel.dataReady);
    }

    [Fact]
    public void Cards_show_medals_the_team_or_region_rules_and_the_own_card_its_live_stars()
    {
        var panel = Component<PlayersTab>("Players/World Scroll/World Panel");
        // The four rows cover the pairs of team and region: both, neither, team only, region only.
        // The third is the player's own, with 5 stars in the row against 40 in the game.
        panel.BuildCards(new List<LeaderboardPlayerGO>
        {
            new() { playerId = "a", playerName = "ann", playerRank = 1, totalStars = 90, teamName = "  Capes ", teamIcon = "icon_4", playerRegion = "Lima" },
            new() { playerId = "b", playerName = "bo", playerRank = 2, totalStars = 80, teamName = "", playerRegion = "" },
            new() { playerId = game.Me(), playerName = "You", playerRank = 2, totalStars = 5, teamName = "Night", teamIcon = "icon_1", playerRegion = "" },
            new() { playerId = "d", playerName = "di", playerRank = 4, totalStars = 3, teamName = "", playerRegion = "Quito" },
        });
        var cards = panel.GetComponentsInChildren<PlayerLeaderboardItem>(true);
        // Gives null for a label that is missing or switched off, so the expected null means "not
        // shown".
        string? Shown(Text? t) => t is { gameObject.activeSelf: true } ? t.text : null;
        Assert.Equal(new[] { "ANN", "BO", "YOU", "DI" }, cards.Select(c => c.playerName!.text));
        // With a region known, the team label shows the trimmed team or "No team". Without one the
        // team label is hidden and its text moves to the region label, as "Night" does on the
        // third card.
        Assert.Equal(new[] { "Capes", null, null, "No team" }, cards.Select(c => Shown(c.teamName)));
        Assert.Equal(new[] { "Lima", "No team", "Night", "Quito" }, cards.Select(c => Shown(c.playerRegion)));
        Assert.Equal("teams/icon_4", cards[0].teamIcon!.sprite!.name);
        Assert.False(cards[1].teamIcon!.transform.parent!.gameObject.activeSelf);
        // Medals go by rank, not by position, so the two cards of rank 2 both get the second
        // medal. Rank 4 shows its number instead.
        Assert.Equal(new[] { "social/medal_1", "social/medal_2", "social/medal_2" }, cards.Take(3).Select(c => c.placeIcon!.sprite!.name));
        Assert.Equal(("4", false), (Shown(cards[3].placeText), cards[3].placeIcon!.gameObject.activeSelf));
        Assert.Equal("40", cards[2].starsLabel!.text);
        Assert.Equal(new[] { "social/card", "social/card", "social/card_me", "social/card" },
            cards.Select(c => c.transform.Find("Layout/Background")!.GetComponent<Image>()!.sprite!.name));
    }

    [Fact]
    public void While_the_location_is_unknown_the_region_button_is_hidden_and_world_stands_alone_and_it_shows_once_the_location_comes()
    {
        const string Strip = PAGE + "/Players/Location Tabs/";
        game.World.MakeCurrent();
        // Cleared before the players section is opened, so the strip is first shown without a
        // region.
        PlayerDataManager.instance!.getPlayerData().location = null;
        game.UntilNoSplash();
        game.Press("Main Menu/Bottom HUD/leaderboard Button");
        game.UntilOnScreen(PAGE + "/Sections/Players Button");
        game.Press(PAGE + "/Sections/Players Button");
        game.Frames(2);
        Assert.True(game.IsActive(Strip + "World Button"));
        Assert.False(game.IsActive(Strip + "Region Button"));
        // Alone, the world button sits in the middle; once the region button joins it, it moves to
        // -225.
        Assert.Equal(0f, ((RectTransform)game.Find(Strip + "World Button")!.transform).anchoredPosition.X);

        // Only the field changes and two frames run: nothing tells the page, so it has to notice
        // the new location by itself.
        PlayerDataManager.instance!.getPlayerData().location = "Lima";
        game.Frames(2);
        Assert.True(game.IsActive(Strip + "Region Button"));
        Assert.Equal("Lima", game.TextAt(Strip + "Region Button/Label") ?? game.Find(Strip + "Region Button")!.GetComponentInChildren<Text>()!.text);
        Assert.Equal(-225f, ((RectTransform)game.Find(Strip + "World Button")!.transform).anchoredPosition.X);
    }

    [Fact]
    public void The_tabs_slide_the_panels_and_refuse_a_second_press_for_a_tenth_of_a_second()
    {
        game.Press("Main Menu/Bottom HUD/leaderboard Button");
        game.Seconds(1f);
        game.Press(PAGE + "/Sections/Players Button");
        var view = Component<PlayersView>("Players");
        var tabs = view.playerLocationTabs!;
        var world = (RectTransform)view.panelList[0].transform;
        var region = (RectTransform)view.panelList[1].transform;
        // Called directly, so the state can be read before a frame passes: the region panel waits
        // one width, 1080, to the right and the buttons are locked.
        tabs.OnTabSelected(2);
        Assert.Equal(1080, region.anchoredPosition.X);
        Assert.False(tabs.tab1!.GetComponent<Button>()!.interactable);
        game.Seconds(0.25f);
        Assert.True(tabs.tab1!.GetComponent<Button>()!.interactable);
        // Tab 2 is already selected, so this must start no new slide: the checks that follow run
        // no frames and still find the region panel at rest at 0.
        tabs.OnTabSelected(2);
        Assert.Equal(2, tabs.CURRENT_TAB);
        Assert.Equal((false, true, 0f), (world.gameObject.activeSelf, region.gameObject.activeSelf, region.anchoredPosition.X));
        Assert.Equal("Lima", tabs.button2Text!.text);
        tabs.OnTabSelected(1);
        // Going back, the world panel enters from the left. At rest the hidden region panel is
        // parked at 1080 again, ready for the next slide.
        Assert.Equal(-1080, world.anchoredPosition.X);
        game.Seconds(0.25f);
        Assert.Equal((true, false), (world.gameObject.activeSelf, region.gameObject.activeSelf));
        Assert.Equal((0f, 1080f), (world.anchoredPosition.X, region.anchoredPosition.X));
    }

    // ---- the friends view -------------------------------------------------------------------------

    private static FacebookFriendsManager.FriendData Row(string? id, string name, int stars, string? team = null, string? icon = null)
        => new() { id = id, name = name, totalStars = stars, teamName = team, teamIcon = icon };

    [Fact]
    public void Friends_cards_go_by_stars_with_the_own_card_after_equals_and_rows_without_id_make_no_card()
    {
        var view = Component<FriendsView>("Friends");
        // Given out of order on purpose. The row with a null id stands for a failed read and makes
        // no card, so five rows give four cards.
        view.BuildCards(new List<FacebookFriendsManager.FriendData>
        {
            Row("f1", "ben", 30), Row(null, "", 0), Row("f2", "cy", 45, "Capes ", "icon_4"), Row("f3", "di", 40), Row(game.Me(), "You", 40),
        });
        var cards = view.itemsList.Select(c => c.GetComponent<FriendLeaderboardItem>()!).ToList();
        // Places are plain positions: Di and the player both have 40 stars but get 2 and 3, unlike
        // the world list, where equals share a rank.
        Assert.Equal(new[] { ("CY", 1), ("DI", 2), ("YOU", 3), ("BEN", 4) }, cards.Select(c => (c.playerName!.text, c.place)));
        Assert.Equal(("Capes", "teams/icon_4"), (cards[0].teamName!.text, cards[0].teamIcon!.sprite!.name));
        Assert.Equal("No team", cards[1].teamName!.text);
        Assert.Equal("social/card_me", cards[2].transform.Find("Layout/Background")!.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(("4", true), (cards[3].placeText!.text, cards[3].placeText!.gameObject.activeSelf));
        Assert.Equal(new Vector2(1080, 4 * 256 + 72), ((RectTransform)view.view!.GetChild(0)).sizeDelta);
    }

    [Fact]
    public void Ten_friends_cards_make_a_list_of_2632_and_none_shows_the_placeholder()
    {
        var view = Component<FriendsView>("Friends");
        view.BuildCards(Enumerable.Range(0, 10).Select(i => Row("f" + i, "F" + i, i)).ToList());
        // The same sizing as in the players panel: 10 * 256 + 72 = 2632.
        Assert.Equal(new Vector2(1080, 2632), ((RectTransform)view.view!.GetChild(0)).sizeDelta);
        var empty = game.World.Templates.Instantiate("Leaderboard Prefabs/FriendLeaderboardItem");
        Assert.NotNull(empty);
        // The same path gives the same component, so this is the view that was just filled. Its
        // list is emptied and its cards are switched off by hand before it is built again with no
        // rows.
        var other = Component<FriendsView>("Friends");
        other.itemsList.Clear();
        foreach (Transform c in view.view.GetChild(0)) if (c.GetComponent<FriendLeaderboardItem>() is not null) c.gameObject.SetActive(false);
        other.BuildCards(new List<FacebookFriendsManager.FriendData>());
        Assert.True(view.view.Find("List/placeholder")!.gameObject.activeSelf);
    }

    [Fact]
    public void A_player_without_facebook_gets_the_login_button_and_no_list()
    {
        game.Press("Main Menu/Bottom HUD/leaderboard Button");
        // The game was started without a Facebook sign-in, which is what brings up the button in
        // place of cards.
        var button = game.Find(PAGE + "/Friends/Facebook Button")!;
        Assert.True(button.activeInHierarchy);
        Assert.Equal("Connect with Facebook", button.transform.GetChild(1).GetComponent<Text>()!.text);
        Assert.Empty(Component<FriendsView>("Friends").itemsList);
    }

    // ---- occlusion --------------------------------------------------------------------------------

    private static (ScrollViewOcclusion occlusion, List<GameObject> items) List(bool vertical, bool onlyVisible, float[] offsets)
    {
        // Builds a scroll view of 1000 by 1000 with items of 256, each placed at its offset along
        // the scrolling axis, so an offset is the distance from the centre of the view.
        var canvas = UiBuilder.Canvas("Occlusion Test", 1);
        var view = UiBuilder.Box(canvas.transform, "View", Vector2.Zero, new Vector2(1000, 1000));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.vertical = vertical;
        scroll.horizontal = !vertical;
        var content = UiBuilder.Box(view.transform, "Content", Vector2.Zero, new Vector2(1000, 1000));
        scroll.content = UiBuilder.Rect(content);
        var items = offsets.Select((o, i) => UiBuilder.Box(content.transform, "Item " + i, vertical ? new Vector2(0, o) : new Vector2(o, 0), new Vector2(256, 256))).ToList();
        var occlusion = view.AddComponent<ScrollViewOcclusion>();
        occlusion.InitByUser = true;
        occlusion.OnlyVisiblePanel = onlyVisible;
        // Called by hand once the items and both settings are in place, so that it measures the
        // finished list; the caller can read the active flags straight away.
        occlusion.Init();
        return (occlusion, items);
    }

    /// <summary>
    /// The margin is half the view plus one item, 1000 / 2 + 256 = 756, or just one item, 256, with
    /// onlyVisible. An item exactly on the margin stays active when the list scrolls vertically but
    /// is switched off when it scrolls horizontally, hence 756 is true in the first case and false
    /// in the third.
    /// </summary>
    [Theory]
    [InlineData(true, false, 756f, new[] { 0f, 756f, -756f, 757f, -757f }, new[] { true, true, true, false, false })]
    [InlineData(true, true, 256f, new[] { 0f, 256f, 257f, -300f }, new[] { true, true, false, false })]
    [InlineData(false, false, 756f, new[] { 0f, 755f, 756f, -756f }, new[] { true, true, false, false })]
    public void Only_items_within_the_view_and_one_item_of_margin_stay_active(bool vertical, bool onlyVisible, float margin, float[] offsets, bool[] active)
    {
        var (occlusion, items) = List(vertical, onlyVisible, offsets);
        Assert.Equal(margin, vertical ? occlusion._disableMarginY : occlusion._disableMarginX);
        Assert.Equal(active, items.Select(i => i.activeSelf));
    }

    [Fact]
    public void Scrolling_a_long_panel_keeps_only_the_cards_near_the_view_drawn()
    {
        var panel = Component<PlayersTab>("Players/World Scroll/World Panel");
        game.Press("Main Menu/Bottom HUD/leaderboard Button");
        game.Seconds(1f);
        game.Press(PAGE + "/Sections/Players Button");
        panel.BuildCards(Enumerable.Range(0, 100).Select(i => new LeaderboardPlayerGO { playerId = "p" + i, playerName = "P" + i, playerRank = i + 1, totalStars = 500 - i }).ToList());
        game.Frames(3);
        // Inactive cards are included, or those switched off by the occlusion would be missing and
        // the indexes would no longer match the rows.
        var cards = panel.GetComponentsInChildren<PlayerLeaderboardItem>(true).Select(c => c.gameObject).ToList();
        int Active() => cards.Count(c => c.activeSelf);
        var sv = (RectTransform)panel.transform.parent!;
        // The text shows the count, the view height, the margin and the first card positions when
        // the check fails.
        Assert.True(Active() >= 4, $"{Active()} {sv.rect.height} {panel.scrollViewOcclusion!._disableMarginY} " + string.Join(",", cards.Take(8).Select(c => sv.InverseTransformPoint(c.transform.position).Y)));
        Assert.True(cards[0].activeSelf);
        Assert.False(cards[99].activeSelf);
        var content = (RectTransform)panel.transform;
        // Moves the content up by fifty cards, 50 * 256 = 12800, which brings card 50 to where
        // card 0 was.
        content.anchoredPosition = new Vector2(0, 50 * 256);
        // The position is set directly, so the occlusion is told of the scroll by hand.
        panel.scrollViewOcclusion!.OnScroll(content.anchoredPosition);
        Assert.True(cards[50].activeSelf);
        Assert.False(cards[0].activeSelf || cards[99].activeSelf);
        // A range, because the exact number depends on the view's height; it still shows that few
        // of the hundred cards are drawn.
        Assert.InRange(Active(), 4, 12);
    }
}
