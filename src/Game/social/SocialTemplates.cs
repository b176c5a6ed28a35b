/*
 * Builds the UI objects of two popups and two leaderboard cards in code and registers their
 * builders as templates of a World. Register hands over the four builder methods without running
 * them; each one, when run, creates a fresh object tree, adds its component to the root and
 * returns the root. The popups take their frame and buttons from LevelPopupParts and bind clicks
 * to their own component. The two cards share Card for the common parts, then add their own labels
 * and pass every part the component needs into its fields.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Social;

/// <summary>The templates of the Facebook popups and of the leaderboard cards.</summary>
internal static class SocialTemplates
{
    /// <summary>
    /// Both popup frames get this same value, so it does not rank one above the other.
    /// </summary>
    public const int POPUP_SORTING_ORDER = 60;
    public static readonly Color Ink = UiBuilder.Ink;
    public static readonly Color Violet = Color.FromHex("#4C3684");

    public static void Register(World w)
    {
        var t = w.Templates;
        // The login template stands for all four: once it is present, a repeated call for the same
        // world registers nothing. A new template belongs below this check.
        if (t.Has(FacebookLoginPopup.TEMPLATE)) return;
        t.Register(FacebookLoginPopup.TEMPLATE, LoginPopup);
        t.Register(FacebookLogoutPopup.TEMPLATE, LogoutPopup);
        t.Register(FriendsView.FRIEND_ITEM, FriendCard);
        t.Register(PlayersTab.PLAYER_ITEM, PlayerCard);
    }

    /// <summary>
    /// Text that does not fit its box shrinks instead of spilling out, down to 60% of the asked
    /// size. The cast drops the fraction: 44 gives 26.4 and so a minimum of 26, with 44 as the
    /// maximum.
    /// </summary>
    public static Text Label(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true, string text = "")
    {
        var t = UiBuilder.Label(UiBuilder.Box(parent, name, position, size), text, fontSize, color, alignment, bold);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = (int)(fontSize * 0.6f);
        t.resizeTextMaxSize = (int)fontSize;
        return t;
    }

    // ---- popups -------------------------------------------------------------------------------

    private static GameObject LoginPopup()
    {
        // Title and body start empty and both icons start hidden, so a freshly built popup shows
        // no message of its own, only the button caption.
        var (root, layout) = LevelPopupParts.Frame("Facebook Login Popup", new Vector2(900, 820), POPUP_SORTING_ORDER);
        // Added before the button, because the click handler is bound to this instance.
        var popup = root.AddComponent<FacebookLoginPopup>();
        var title = UiBuilder.Box(layout.transform, "Label", new Vector2(0, 320), new Vector2(760, 120));
        UiBuilder.Label(UiBuilder.Stretch(title.transform, "Text"), "", 64, LevelPopupParts.TitleColor);
        Label(layout.transform, "Text", new Vector2(0, -20), new Vector2(760, 260), 44, Ink, bold: false);
        // Shares its position and size with the disconnected icon, so showing both at once would
        // overlap them.
        UiBuilder.Picture(UiBuilder.Box(layout.transform, "connected icon", new Vector2(0, 180), new Vector2(150, 150)), "social/connected").gameObject.SetActive(false);
        UiBuilder.Picture(UiBuilder.Box(layout.transform, "disconnected icon", new Vector2(0, 180), new Vector2(150, 150)), "social/disconnected").gameObject.SetActive(false);
        LevelPopupParts.Button(layout.transform, "Button", "ui/button_green", new Vector2(0, -280), new Vector2(440, 140),
            UiBuilder.Text(FacebookLoginPopup.TABLE, "simplepopup.button.ok"), popup.OnButtonClicked);
        return root;
    }

    /// <summary>
    /// Unlike the login popup, its texts are looked up while it is built, so they are in place from
    /// the start. They come from the login popup's text table.
    /// </summary>
    private static GameObject LogoutPopup()
    {
        var (root, layout) = LevelPopupParts.Frame("Facebook Logout Popup", new Vector2(900, 820), POPUP_SORTING_ORDER);
        var popup = root.AddComponent<FacebookLogoutPopup>();
        LevelPopupParts.Title(layout.transform, 320).text = UiBuilder.Text(FacebookLoginPopup.TABLE, "facebook.login.title");
        LevelPopupParts.Line(layout.transform, "Text", 40, 44, 260, 760).text = UiBuilder.Text(FacebookLoginPopup.TABLE, "facebook.logout.confirmation.text");
        LevelPopupParts.Button(layout.transform, "Button", "ui/button_red", new Vector2(0, -280), new Vector2(440, 140),
            UiBuilder.Text(FacebookLoginPopup.TABLE, "facebook.logout.confirmation.button"), popup.OnButtonClicked);
        // The size repeats the one given to Frame above; change the two together.
        LevelPopupParts.Close(layout.transform, new Vector2(900, 820), popup.OnCloseButtonClicked);
        return root;
    }

    // ---- cards --------------------------------------------------------------------------------

    /// <summary>A card's root, its "Layout" and background, the place badge and number, the stars.</summary>
    private static (GameObject root, Transform layout, Image badge, Text number, Text stars) Card(string name)
    {
        var root = GameObject.CreateUI(name);
        // The root takes the list's cell size, while the layout inside keeps a fixed 1000 by 232.
        // Changing the LeaderboardCards constants therefore does not resize the card's content.
        UiBuilder.Rect(root).sizeDelta = new Vector2(LeaderboardCards.LIST_WIDTH, LeaderboardCards.CARD_HEIGHT);
        var layout = UiBuilder.Box(root.transform, "Layout", Vector2.Zero, new Vector2(1000, 232));
        var bg = UiBuilder.Stretch(layout.transform, "Background");
        // Lets the background receive pointer raycasts across the card.
        LevelPopupParts.Sliced(bg, "social/card").raycastTarget = true;
        var place = UiBuilder.Box(layout.transform, "Place", new Vector2(-410, 0), new Vector2(130, 130));
        // The first medal is only the starting picture; the badge is returned so that the card's
        // component can hold it.
        var badge = UiBuilder.Picture(UiBuilder.Stretch(place.transform, "Badge"), "social/medal_1");
        badge.preserveAspect = true;
        var number = Label(place.transform, "Number", Vector2.Zero, new Vector2(130, 100), 64, Violet);
        MenuStar(layout.transform);
        var stars = Label(layout.transform, "Stars", new Vector2(410, 0), new Vector2(150, 80), 56, Ink);
        return (root, layout.transform, badge, number, stars);
    }

    private static void MenuStar(Transform layout)
        => UiBuilder.Picture(UiBuilder.Box(layout, "Star", new Vector2(300, 0), new Vector2(90, 90)), "icons/star").preserveAspect = true;

    private static Image TeamIcon(Transform layout, Vector2 position)
    {
        // Icons show at their native size (128): the holder's scale makes them fit the card.
        var holder = UiBuilder.Box(layout, "Team", position, new Vector2(128, 128));
        // Halves the 128 icon to 64 on the card. Only the holder's content shrinks; its position
        // is still in layout units.
        holder.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var icon = UiBuilder.Picture(UiBuilder.Box(holder.transform, "Icon", Vector2.Zero, new Vector2(128, 128)), "teams/icon_0");
        return icon;
    }

    /// <summary>
    /// The out arguments write straight into the card component's members, which must therefore
    /// stay fields: C# does not accept a property there.
    /// </summary>
    private static void Sprites(World w, out Sprite first, out Sprite second, out Sprite third, out Sprite me)
    {
        first = UiBuilder.Art(w, "social/medal_1");
        second = UiBuilder.Art(w, "social/medal_2");
        third = UiBuilder.Art(w, "social/medal_3");
        me = UiBuilder.Art(w, "social/card_me");
    }

    private static GameObject FriendCard()
    {
        var (root, layout, badge, number, stars) = Card("FriendLeaderboardItem");
        var item = root.AddComponent<FriendLeaderboardItem>();
        var profile = UiBuilder.Box(layout, "Profile", new Vector2(-270, 0), new Vector2(150, 150));
        UiBuilder.Picture(profile, "social/silhouette");
        // The photo covers the profile box and starts as the same silhouette, so a card without a
        // loaded photo still shows a figure.
        item.profileImage = UiBuilder.Picture(UiBuilder.Stretch(profile.transform, "photo"), "social/silhouette");
        item.playerName = Label(layout, "Name", new Vector2(40, 42), new Vector2(420, 70), 50, Ink, TextAnchor.MiddleLeft);
        item.teamIcon = TeamIcon(layout, new Vector2(-150, -48));
        item.teamName = Label(layout, "Team Name", new Vector2(70, -48), new Vector2(360, 56), 38, Violet, TextAnchor.MiddleLeft, bold: false);
        (item.placeIcon, item.placeText, item.starsLabel) = (badge, number, stars);
        Sprites(root.world, out item.firstPlaceIcon, out item.secondPlaceIcon, out item.thirdPlaceIcon, out item.meBackground);
        return root;
    }

    /// <summary>
    /// Has no profile picture; a region line takes the third row, and the team icon sits further
    /// left than on the friend card.
    /// </summary>
    private static GameObject PlayerCard()
    {
        var (root, layout, badge, number, stars) = Card("PlayerLeaderboardItem");
        var item = root.AddComponent<PlayerLeaderboardItem>();
        item.playerName = Label(layout, "Name", new Vector2(-60, 60), new Vector2(480, 70), 50, Ink, TextAnchor.MiddleLeft);
        item.teamIcon = TeamIcon(layout, new Vector2(-260, -5));
        item.teamName = Label(layout, "Team Name", new Vector2(-20, -5), new Vector2(400, 56), 38, Violet, TextAnchor.MiddleLeft, bold: false);
        item.playerRegion = Label(layout, "Region", new Vector2(-60, -62), new Vector2(480, 50), 34, Ink, TextAnchor.MiddleLeft, bold: false);
        (item.placeIcon, item.placeText, item.starsLabel) = (badge, number, stars);
        Sprites(root.world, out item.firstPlaceIcon, out item.secondPlaceIcon, out item.thirdPlaceIcon, out item.meBackground);
        return root;
    }
}
