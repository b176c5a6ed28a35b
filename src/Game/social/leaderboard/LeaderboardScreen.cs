/*
 * Assembles the leaderboard page and wires its parts to the components that run it. Build makes
 * the root with its LeaderboardTab, then a strip of two section buttons and the two sections under
 * it, storing in the tab the references its Start and ShowSection use. BuildFriends and
 * BuildPlayers fill the sections through the shared helpers. Clicks in the upper strip go to
 * LeaderboardTab.ShowSection; clicks in the location strip go to PlayerLocationTabs.OnTabSelected,
 * which calls back into PlayersView. No rows are loaded here: the player lists stay empty until
 * LeaderboardTab.Start calls Init on their panels.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// Builds the leaderboard page of the menu: the friends and players section buttons, the friends
/// list with its login button, and the world and region panels under their tab strip.
/// </summary>
public static class LeaderboardScreen
{
    public const string PAGE = "Leaderboard";
    public const string TABLE = FacebookFriendsManager.LEADERBOARD_TABLE;
    /// <summary>
    /// The section strip starts 20 below the page top and is 110 high, so it ends at 130; 150
    /// leaves a gap of 20. A change to the strip's place or height needs a matching change here.
    /// </summary>
    public const float SECTION_TOP = 150f;

    public static GameObject Build(Transform page)
    {
        var w = World.Current;
        SocialTemplates.Register(w);
        var root = UiBuilder.Stretch(page, PAGE);
        var tab = root.AddComponent<LeaderboardTab>();
        tab.activeButton = UiBuilder.Art(w, "social/tab_active");
        tab.inactiveButton = UiBuilder.Art(w, "social/tab_inactive");

        var strip = Top(root.transform, "Sections", 20, new Vector2(900, 110));
        // The ids 1 and 2 are the ones ShowSection compares with. Each button is 420 wide, so
        // centres at -225 and 225 give spans of -435 to -15 and 15 to 435, a gap of 30 inside the
        // 900 wide strip.
        tab.friendsButton = TabButton(strip.transform, "Friends Button", new Vector2(-225, 0), UiBuilder.Text(TABLE, "section.friends"), () => tab.ShowSection(1));
        tab.playersButton = TabButton(strip.transform, "Players Button", new Vector2(225, 0), UiBuilder.Text(TABLE, "section.players"), () => tab.ShowSection(2));

        var friends = Section(root.transform, "Friends");
        tab.friendsSection = friends;
        tab.friendsView = BuildFriends(friends);

        var players = Section(root.transform, "Players");
        tab.playersSection = players;
        (tab.worldPlayersTab, tab.RegionPlayersTab) = BuildPlayers(players);
        // Both sections cover the same area, so only one may start active; this matches
        // LeaderboardTab.section, which begins at 1. The player lists still load while hidden,
        // because LeaderboardTab.Start calls their Init directly.
        players.SetActive(false);
        return root;
    }

    /// <summary>
    /// Anchors and pivot all sit at top centre, so fromTop is the distance from the parent's top
    /// edge to this object's top edge. It is negated because y grows upwards: 20 becomes y = -20.
    /// </summary>
    private static GameObject Top(Transform parent, string name, float fromTop, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = UiBuilder.Rect(go);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector2(0, -fromTop);
        return go;
    }

    /// <summary>
    /// Stretches over the whole parent, then pulls only the top edge down by SECTION_TOP, so the
    /// section follows the page's size but stays clear of the button strip.
    /// </summary>
    private static GameObject Section(Transform parent, string name)
    {
        var go = UiBuilder.Stretch(parent, name);
        UiBuilder.Rect(go).offsetMax = new Vector2(0, -SECTION_TOP);
        return go;
    }

    /// <summary>
    /// Returns the image, not the button object, because callers swap its sprite to show which tab
    /// is active. The label has to stay child 0: BuildPlayers and PlayerLocationTabs.Start both
    /// find it by that index.
    /// </summary>
    private static Image TabButton(Transform parent, string name, Vector2 position, string label, Action onClick)
    {
        var go = UiBuilder.Box(parent, name, position, new Vector2(420, 104));
        var img = UiBuilder.Picture(go, "social/tab_inactive");
        img.type = Image.Type.Sliced;
        img.raycastTarget = true;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(onClick);
        go.AddComponent<ButtonAnimations>();
        var text = SocialTemplates.Label(go.transform, "Label", new Vector2(0, 4), new Vector2(360, 70), 46, Color.white);
        text.text = label;
        return img;
    }

    /// <summary>A vertical scroll list filling <paramref name="parent"/> less its top; its content is child 0, anchored at the top.</summary>
    private static (GameObject scroll, RectTransform content) ScrollList(Transform parent, string name, string contentName, float top)
    {
        var scrollObject = UiBuilder.Stretch(parent, name);
        var srt = UiBuilder.Rect(scrollObject);
        srt.offsetMax = new Vector2(0, -top);
        srt.offsetMin = new Vector2(0, 10);
        scrollObject.AddComponent<RectMask2D>();
        var scroll = scrollObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        var content = GameObject.CreateUI(contentName, scrollObject.transform);
        var rt = UiBuilder.Rect(content);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        // The height is only the padding while the list is empty; PlayersTab.BuildCards sets the
        // real one once it knows the row count. With the pivot at the top the list grows
        // downwards, and y = 0 stays the scrolled-to-top position that PlayersView resets to.
        rt.sizeDelta = new Vector2(LeaderboardCards.LIST_WIDTH, LeaderboardCards.LIST_PADDING);
        rt.anchoredPosition = Vector2.Zero;
        // Drags between cards still reach the scroll view.
        UiBuilder.Picture(content, "core/white", new Color(1f, 1f, 1f, 0f)).raycastTarget = true;
        scroll.content = rt;
        // The scroll object is its own viewport and also carries the mask, so clipping and visible
        // area share one rectangle.
        scroll.viewport = srt;
        return (scrollObject, rt);
    }

    /// <summary>
    /// The list takes the full section height less 10 at the bottom; the login button and banner
    /// are siblings added after it, so they lie over the list rather than scroll with it.
    /// </summary>
    private static FriendsView BuildFriends(GameObject section)
    {
        var view = section.AddComponent<FriendsView>();
        var (scroll, content) = ScrollList(section.transform, "View", "List", 0);
        view.view = UiBuilder.Rect(scroll);
        var placeholder = UiBuilder.Box(content.transform, "placeholder", new Vector2(0, -300), new Vector2(900, 300));
        Caprivolt.Game.Core.LevelPopupParts.Sliced(placeholder, "social/card");
        SocialTemplates.Label(placeholder.transform, "Text", Vector2.Zero, new Vector2(800, 200), 46, SocialTemplates.Violet,
            text: UiBuilder.Text(TABLE, "friends.placeholder"));
        placeholder.SetActive(false);

        var button = UiBuilder.Box(section.transform, "Facebook Button", new Vector2(0, 200), new Vector2(760, 170));
        var face = UiBuilder.Picture(button, "social/facebook_button");
        face.type = Image.Type.Sliced;
        face.raycastTarget = true;
        var login = button.AddComponent<FacebookLoginButton>();
        var b = button.AddComponent<Button>();
        b.targetGraphic = face;
        b.onClick.AddListener(login.OnButtonClicked);
        button.AddComponent<ButtonAnimations>();
        UiBuilder.Picture(UiBuilder.Box(button.transform, "Badge", new Vector2(-290, 0), new Vector2(120, 120)), "social/facebook_badge").preserveAspect = true;
        SocialTemplates.Label(button.transform, "Label", new Vector2(60, 4), new Vector2(560, 110), 46, Color.white);
        var banner = UiBuilder.Box(section.transform, "Facebook Banner", new Vector2(0, 420), new Vector2(860, 160));
        banner.AddComponent<FacebookPopupBanner>();
        SocialTemplates.Label(banner.transform, "Text", Vector2.Zero, new Vector2(860, 160), 44, Color.white,
            text: UiBuilder.Text(FacebookLoginPopup.TABLE, "facebook.banner.text"));
        view.facebookButton = button;
        // The button starts hidden, and the view keeps the reference through which it can be
        // switched on.
        button.SetActive(false);
        return view;
    }

    private static (PlayersTab world, PlayersTab region) BuildPlayers(GameObject section)
    {
        var view = section.AddComponent<PlayersView>();
        view.view = UiBuilder.Rect(section);
        var w = section.world;

        var strip = Top(section.transform, "Location Tabs", 0, new Vector2(900, 110));
        var tabs = strip.AddComponent<PlayerLocationTabs>();
        tabs.activeButton = UiBuilder.Art(w, "social/tab_active");
        tabs.inactiveButton = UiBuilder.Art(w, "social/tab_inactive");
        var world = TabButton(strip.transform, "World Button", new Vector2(-225, 0), UiBuilder.Text(TABLE, "tab.world"), () => tabs.OnTabSelected(1));
        // World is the tab PlayerLocationTabs starts on, and OnTabSelected returns early for the
        // current tab, so nothing else would give this button its active face before the first
        // switch. The label colours are set here for the same reason.
        world.sprite = tabs.activeButton;
        world.transform.GetChild(0).GetComponent<Text>()!.color = Color.FromHex(PlayerLocationTabs.ACTIVE_COLOR);
        // The label starts empty because PlayerLocationTabs.ShowRegion writes the player's
        // location into it.
        var region = TabButton(strip.transform, "Region Button", new Vector2(225, 0), "", () => tabs.OnTabSelected(2));
        region.transform.GetChild(0).GetComponent<Text>()!.color = Color.FromHex(PlayerLocationTabs.INACTIVE_COLOR);
        tabs.tab1 = (RectTransform)world.transform;
        tabs.tab2 = (RectTransform)region.transform;
        view.playerLocationTabs = tabs;

        // Makes one scroll view with its card panel. The top inset of 130 clears the 110 high
        // location strip with 20 to spare. The panel is the scroll content itself, so PlayersTab
        // puts its cards directly under the object that scrolls and slides.
        PlayersTab Panel(string scrollName, string panelName, PlayersTab.Filter filter)
        {
            var (scroll, content) = ScrollList(section.transform, scrollName, panelName, 130);
            var occlusion = scroll.AddComponent<ScrollViewOcclusion>();
            // Otherwise the occlusion would start by itself, possibly before there are cards to
            // measure. PlayersTab starts it after building them.
            occlusion.InitByUser = true;
            var panel = content.gameObject.AddComponent<PlayersTab>();
            panel.filter = filter;
            panel.scrollViewOcclusion = occlusion;
            view.panelList.Add(content.gameObject);
            return panel;
        }
        // Creation order fixes the tab ids: PlayersView reads panelList[id - 1], so World must be
        // added first to answer to id 1 and Region second to answer to id 2.
        var worldTab = Panel("World Scroll", "World Panel", PlayersTab.Filter.World);
        var regionTab = Panel("Region Scroll", "Region Panel", PlayersTab.Filter.Country);
        // Only the panel is switched off; its scroll view stays active, as PlayersView toggles
        // panels and not their parents.
        regionTab.gameObject.SetActive(false);
        return (worldTab, regionTab);
    }
}
