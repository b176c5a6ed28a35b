/*
 * Builds the UI trees for three team pages and the cards they list, entirely in code. MyTeamPage,
 * SearchPage and ChatPage each call Register first, which hands the card builders to the world's
 * template store under the constants below; the pages later instantiate cards by those names. Each
 * page is created inactive, given its tab component and a list from ScrollList, and returned with
 * its buttons already wired to the tab. Child object names matter, because other code finds the
 * children by path, as MyTeamTab does with "Title/Name Label". Label, Top and Pin are shared
 * placement helpers.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.Social;

/// <summary>The my-team, chat and search pages of the teams screen and their cards, in the menu's look.</summary>
internal static class TeamChatTemplates
{
    public const string TEAM_PLAYER_ITEM = "Team Prefabs/Team Player Item";
    public const string CHAT_ITEM_ME = "Team Prefabs/Chat Item Me";
    public const string CHAT_ITEM_TEAM = "Team Prefabs/Chat Item Team";
    public const string JOIN_REQUEST_ITEM = "Team Prefabs/Team Join Request Item";

    public const string MEMBER_CARD = "teams/member_card";
    public const string MEMBER_CARD_ME = "teams/member_card_me";

    /// <summary>The member card is drawn at 1560 wide and shown at this scale.</summary>
    public const float MEMBER_CARD_SCALE = 0.6f;

    public static readonly Color Ink = LevelPopupParts.InkColor;
    public static readonly Color Title = LevelPopupParts.TitleColor;

    public static void Register(World w)
    {
        var t = w.Templates;
        // The four cards are registered together, so finding the first means that all are there.
        // This lets each page builder call Register without regard to which page is built first.
        if (t.Has(TEAM_PLAYER_ITEM)) return;
        t.Register(TEAM_PLAYER_ITEM, PlayerCard);
        // One builder serves both chat cards; the lambda fixes the kind, which decides side, art
        // and text alignment.
        t.Register(CHAT_ITEM_ME, () => ChatCard(TeamChatGO.PLAYER));
        t.Register(CHAT_ITEM_TEAM, () => ChatCard(TeamChatGO.TEAM));
        t.Register(JOIN_REQUEST_ITEM, RequestCard);
    }

    private static Text Label(Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var t = UiBuilder.Label(UiBuilder.Box(parent, name, at, size), text, fontSize, color, align, bold);
        // Text that is too long for its box shrinks instead of overflowing, down to 55 percent of
        // the given size: 56 may go down to 30, since 30.8 is cut to a whole number.
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = (int)(fontSize * 0.55f);
        t.resizeTextMaxSize = (int)fontSize;
        return t;
    }

    private static GameObject Top(Transform parent, string name, float y, Vector2 size)
    {
        // Anchored to the middle of the parent's top edge, so a negative y moves the object down
        // into the page.
        var go = MenuUi.Anchored(parent, name, new Vector2(0.5f, 1f), new Vector2(0, y), size);
        return go;
    }

    /// <summary>A vertical scroll view filling its parent less the given edges, its content anchored at <paramref name="contentAnchorY"/> (1 top, 0 bottom).</summary>
    public static RectTransform ScrollList(Transform parent, float bottom, float top, float contentAnchorY)
    {
        var view = MenuUi.Inset(parent, "Scroll View", 0, bottom, 0, top);
        // Clips the cards that are scrolled beyond the view.
        view.AddComponent<RectMask2D>();
        MenuUi.HitArea(view);
        var content = UiBuilder.Rect(GameObject.CreateUI("Content", view.transform));
        // Anchor and pivot share one height, so the content grows away from that edge: downward
        // from the top with 1, upward from the bottom with 0.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, contentAnchorY);
        content.pivot = new Vector2(0.5f, contentAnchorY);
        // The height starts at 0. MyTeamTab and SearchTeamTab set it from their card counts, and
        // without that there would be nothing to scroll.
        content.sizeDelta = new Vector2(1080, 0);
        var scroll = view.AddComponent<ScrollRectNested>();
        scroll.content = content;
        scroll.viewport = UiBuilder.Rect(view);
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        // Finds the nearest scroll view around this one. The walk starts at the parent, so the new
        // scroll view cannot pick itself, and parentScrollRect is left unset when no ancestor has
        // one.
        for (var p = parent; p is not null; p = p.parent)
        {
            if (p.gameObject.GetComponent<ScrollRect>() is { } outer)
            {
                scroll.parentScrollRect = outer;
                break;
            }
        }
        return content;
    }

    // ---- my team -----------------------------------------------------------------------------

    public static MyTeamTab MyTeamPage(Transform panel)
    {
        Register(panel.gameObject.world);
        var page = UiBuilder.Stretch(panel, "My Team Tab");
        // The page stays hidden until it is activated; InitTeamPlayersList does that itself when
        // it fills the list.
        page.SetActive(false);
        var tab = page.AddComponent<MyTeamTab>();

        var header = Top(page.transform, "Header", -20, new Vector2(920, 210));
        MenuUi.Sliced(header, MEMBER_CARD);
        // Shows icon 0 until InitTeamPlayersList finds the team's own sprite. The object must stay
        // a direct child of the header under this name, as it is looked up there.
        var icon = UiBuilder.Picture(UiBuilder.Box(header.transform, "Team Icon", new Vector2(-350, 0), new Vector2(170, 170)), TeamsManager.IconSpriteName(0));
        // Fits a sprite of any proportions into the 170 by 170 box without stretching it.
        icon.preserveAspect = true;
        var title = UiBuilder.Box(header.transform, "Title", new Vector2(20, 0), new Vector2(520, 190));
        Label(title.transform, "Name Label", "", new Vector2(0, 40), new Vector2(520, 80), 56, Title, TextAnchor.MiddleLeft);
        var counter = UiBuilder.Box(title.transform, "Counter", new Vector2(0, -44), new Vector2(520, 70));
        MenuUi.Picture(counter.transform, "Icon", "teams/members", new Vector2(-230, 0), new Vector2(56, 56));
        // Hangs from Title and not from Counter, because MyTeamTab looks it up as "Title/Counter
        // Label"; moving it would make that lookup fail.
        Label(title.transform, "Counter Label", "", new Vector2(40, -44), new Vector2(440, 64), 44, Ink, TextAnchor.MiddleLeft);
        MenuUi.Button(header.transform, "Info Button", "teams/info", new Vector2(380, 0), new Vector2(110, 110), null, tab.OnInfoButtonClicked);
        tab.header = header;

        // Keeps 250 units free at the top for the header and 10 at the bottom. The list hangs from
        // its top edge.
        tab.teamPlayersListParent = ScrollList(page.transform, 10, 250, 1f);
        var list = tab.teamPlayersListParent.gameObject.AddComponent<VerticalLayoutGroup>();
        // The group only positions the cards and leaves their own 1080 by 256 size alone. It does
        // not resize the content either, which is why InitTeamPlayersList computes the height.
        list.childControlWidth = list.childControlHeight = false;
        list.childForceExpandWidth = list.childForceExpandHeight = false;
        list.childAlignment = TextAnchor.UpperCenter;
        return tab;
    }

    private static GameObject PlayerCard()
    {
        var root = GameObject.CreateUI("Team Player Item");
        // Uses the same constant as the height sum in MyTeamTab, so a change to the card height
        // carries over to the length of the list.
        UiBuilder.Rect(root).sizeDelta = new Vector2(1080, MyTeamTab.CARD_HEIGHT);
        var item = root.AddComponent<TeamPlayerItem>();
        var w = root.world;
        // The alternative backgrounds and medals are stored on the item as sprites and are not
        // part of the tree built below.
        item.meBackground = UiBuilder.Art(w, MEMBER_CARD_ME);
        item.firstPlaceIcon = UiBuilder.Art(w, "teams/medal_1");
        item.secondPlaceIcon = UiBuilder.Art(w, "teams/medal_2");
        item.thirdPlaceIcon = UiBuilder.Art(w, "teams/medal_3");

        var layout = UiBuilder.Box(root.transform, "Layout", Vector2.Zero, new Vector2(1560, 250));
        // Children are laid out in the drawn size and shrunk together: 1560 by 250 becomes 936 by
        // 150 inside the 1080 by 256 root, which leaves the rest as space between cards.
        layout.transform.localScale = new Vector3(MEMBER_CARD_SCALE, MEMBER_CARD_SCALE, 1f);
        MenuUi.Sliced(UiBuilder.Box(layout.transform, "Background", Vector2.Zero, new Vector2(1500, 240)), MEMBER_CARD);
        MenuUi.Picture(layout.transform, "Icon", "teams/place_badge", new Vector2(-640, 0), new Vector2(190, 190));
        var place = Label(layout.transform, "Place", "", new Vector2(-640, 0), new Vector2(170, 120), 80, Color.white);
        // The place number starts hidden, as does the leader icon below, so a fresh card shows
        // neither until its item turns it on.
        place.gameObject.SetActive(false);
        Label(layout.transform, "Name", "", new Vector2(-170, 0), new Vector2(680, 120), 78, Title, TextAnchor.MiddleLeft);
        MenuUi.Picture(layout.transform, "Stars Icon", "icons/star", new Vector2(290, 0), new Vector2(110, 110));
        Label(layout.transform, "Stars Label", "", new Vector2(430, 0), new Vector2(180, 110), 66, Ink, TextAnchor.MiddleLeft);
        var score = UiBuilder.Box(layout.transform, "Score", new Vector2(620, 0), new Vector2(200, 120));
        MenuUi.Picture(score.transform, "Icon", "icons/heart", new Vector2(-50, 0), new Vector2(100, 100));
        Label(score.transform, "amount", "", new Vector2(50, 0), new Vector2(110, 100), 62, Ink, TextAnchor.MiddleLeft);
        MenuUi.Picture(layout.transform, "Leader Icon", "teams/leader", new Vector2(-560, 95), new Vector2(120, 90)).gameObject.SetActive(false);
        // The background is drawn under everything else.
        layout.transform.Find("Background")!.SetAsFirstSibling();
        return root;
    }

    // ---- search ------------------------------------------------------------------------------

    public static SearchTeamTab SearchPage(Transform panel)
    {
        var w = panel.gameObject.world;
        Register(w);
        // The search cards and the info popup are named in TeamTemplates, so its templates must be
        // registered as well before the tab instantiates them.
        TeamTemplates.Register(w);
        var page = UiBuilder.Stretch(panel, "Search Team Tab");
        page.SetActive(false);
        var bar = Top(page.transform, "Search Bar", -20, new Vector2(920, 150));
        var box = UiBuilder.Box(bar.transform, "Search Field", new Vector2(-90, 0), new Vector2(720, 130));
        var face = MenuUi.Sliced(box, "menu/input_field");
        // The field's picture has to receive pointer hits, or a tap on the box would not reach the
        // input.
        face.raycastTarget = true;
        var input = box.AddComponent<InputField>();
        input.targetGraphic = face;
        input.characterLimit = 40;
        input.textComponent = UiBuilder.Label(MenuUi.Inset(box.transform, "Text", 40, 10, 40, 10), "", 48, Ink, TextAnchor.MiddleLeft, bold: false);
        input.placeholder = UiBuilder.Label(MenuUi.Inset(box.transform, "Placeholder", 40, 10, 40, 10), TeamTexts.Get("team.search.placeholder"), 40,
            new Color(0.3f, 0.32f, 0.5f, 0.7f), TextAnchor.MiddleLeft, bold: false);
        // The list is given before the component wakes: it puts the list at its top at once.
        var content = ScrollList(page.transform, 10, 190, 1f);
        var tab = page.AddComponent<SearchTeamTab>();
        tab.teamsListParent = content;
        tab.inputField = input;
        // Attached after the list and the input are assigned, so the first edit already finds
        // both. The new text is ignored here because the tab reads it from the field.
        input.onValueChanged.AddListener(_ => tab.OnSerachTextChanged());
        MenuUi.Button(bar.transform, "Search Button", "teams/search", new Vector2(370, 0), new Vector2(140, 140), null, tab.OnSearchButtonClicked);
        return tab;
    }

    // ---- chat ----------------------------------------------------------------------------------

    public static ChatTab ChatPage(Transform panel)
    {
        Register(panel.gameObject.world);
        var page = UiBuilder.Stretch(panel, "Chat Tab");
        page.SetActive(false);
        var tab = page.AddComponent<ChatTab>();
        // The content is anchored at the bottom, so the column grows upward. The 170 units below
        // it clear the write button, which reaches from 10 to 160.
        var content = ScrollList(page.transform, 170, 10, 0f);
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset { top = (int)ChatTab.top_margin };
        // The cards keep their own sizes, so bubbles of different heights can stand in one column.
        column.childControlWidth = column.childControlHeight = false;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        column.childAlignment = TextAnchor.UpperCenter;
        tab.listParent = content;

        var write = MenuUi.Button(page.transform, "Write Button", "teams/write", Vector2.Zero, new Vector2(150, 150), null, tab.ChatButtonClicked);
        var rt = UiBuilder.Rect(write.gameObject);
        // Anchor and pivot are both the bottom right corner, so the offset below means 30 in from
        // the right edge and 10 up from the bottom.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1f, 0f);
        rt.anchoredPosition = new Vector2(-30, 10);
        return tab;
    }

    /// <summary>
    /// Builds a bubble for the player's own messages or for those of team mates. The two share one
    /// tree and the same child names, and differ in side, background, name colour and alignment.
    /// </summary>
    private static GameObject ChatCard(int kind)
    {
        bool own = kind == TeamChatGO.PLAYER;
        var root = GameObject.CreateUI(own ? "Chat Item Me" : "Chat Item Team");
        UiBuilder.Rect(root).sizeDelta = new Vector2(1080, ChatItem.MIN_HEIGHT);
        // Added disabled, so it does not move the Layout child away from the position set by hand
        // below.
        root.AddComponent<HorizontalLayoutGroup>().enabled = false;
        var item = root.AddComponent<ChatItem>();
        item.type = kind;
        item.timerColor = new Color(0.3f, 0.32f, 0.5f, 1f);

        // The same distance with opposite signs puts the player's own bubbles on one side of the
        // column and the others on the opposite side.
        float x = own ? ChatItem.SLIDE_TO : -ChatItem.SLIDE_TO;
        // The bubble is 16 units lower than its root, which keeps neighbouring bubbles in the
        // column from touching.
        var layout = UiBuilder.Box(root.transform, "Layout", new Vector2(x, 0), new Vector2(ChatItem.BUBBLE_WIDTH, ChatItem.MIN_HEIGHT - 16));
        var bg = MenuUi.Sliced(UiBuilder.Stretch(layout.transform, "Background"), own ? "teams/chat_bubble_me" : "teams/chat_bubble_team");
        bg.raycastTarget = true;
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        // The bubble's own fades show its state; the button adds no tint.
        button.transition = Selectable.Transition.None;
        // The click handler is attached below, but the button ignores taps until something makes
        // it interactable.
        button.interactable = false;
        button.onClick.AddListener(item.OnCardClicked);

        float inner = ChatItem.MESSAGE_WIDTH;
        var user = Label(layout.transform, "Username", "", Vector2.Zero, new Vector2(inner, 50), 34, own ? MenuUi.Sky : Title, own ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft);
        // Name, message and time are pinned to the top, middle and bottom of the bubble, so each
        // keeps its distance from its own edge or from the centre when the bubble's height
        // changes.
        Pin(user.rectTransform, 1f, -45);
        var message = UiBuilder.Label(UiBuilder.Box(layout.transform, "Message", Vector2.Zero, new Vector2(inner, 80)), "", 40, Ink, TextAnchor.UpperLeft, bold: false);
        Pin(message.rectTransform, 0.5f, 5);
        var timer = Label(layout.transform, "Timer", "", Vector2.Zero, new Vector2(inner, 44), 28, item.timerColor, own ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, bold: false);
        Pin(timer.rectTransform, 0f, 42);
        // Clear of the bubble's tail.
        timer.rectTransform.anchoredPosition = new Vector2(own ? -28 : 28, 42);
        return root;
    }

    private static void Pin(RectTransform r, float anchorY, float y)
    {
        // Anchors to a single point on the parent's vertical centre line: anchorY 1 is the top
        // edge and 0 the bottom. It resets x to 0, so a sideways shift, like the timer's, must
        // come after this call.
        r.anchorMin = r.anchorMax = new Vector2(0.5f, anchorY);
        r.anchoredPosition = new Vector2(0, y);
    }

    private static GameObject RequestCard()
    {
        var root = GameObject.CreateUI("Team Join Request Item");
        UiBuilder.Rect(root).sizeDelta = new Vector2(1080, 236);
        // The item is added before the buttons because both of them bind to its methods.
        var item = root.AddComponent<TeamJoinRequestItem>();
        var container = UiBuilder.Box(root.transform, "container", Vector2.Zero, new Vector2(900, 210));
        MenuUi.Sliced(container, MEMBER_CARD_ME);
        MenuUi.Picture(container.transform, "Icon", "menu/team_shield", new Vector2(-370, 0), new Vector2(130, 130));
        Label(container.transform, "Player Name", "", new Vector2(-90, 0), new Vector2(400, 100), 50, Title, TextAnchor.MiddleLeft);
        MenuUi.Button(container.transform, "Yes Button", "ui/check", new Vector2(220, 0), new Vector2(140, 140), null, item.OnYesButtonClicked);
        // The label is left empty and a cross picture is laid over the button instead.
        var no = LevelPopupParts.Button(container.transform, "No Button", LevelPopupParts.RedButton, new Vector2(370, 0), new Vector2(130, 130), "", item.OnNoButtonClicked);
        MenuUi.Picture(no.transform, "Cross", "teams/cross", Vector2.Zero, new Vector2(80, 80));
        return root;
    }
}
