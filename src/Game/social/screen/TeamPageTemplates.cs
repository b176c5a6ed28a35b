/*
 * Builds the three pages for a player without a team: the invitation to join, the list of teams
 * and the creation form. Each builder makes a hidden page with Page, adds the page's component,
 * lays out its children and stores in the component the references it works with.
 * TeamScreenTemplate calls the builders through its Pages table and afterwards sets the tab and
 * team state on what they return. Buttons that switch tabs find the TeamTab above the page when
 * tapped.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.Social;

/// <summary>The pages of the teams screen, each built under its tab's panel.</summary>
internal static class TeamPageTemplates
{
    public const float PANEL_WIDTH = 960f;
    private static readonly Color Ink = TeamTemplates.Ink;
    private static readonly Color Title = TeamTemplates.Title;

    private static GameObject Page(Transform panel, string name)
    {
        var go = UiBuilder.Stretch(panel, name);
        // The page starts hidden and nothing in these builders turns it on; that is left to the
        // screen, which knows the player's team state.
        go.SetActive(false);
        return go;
    }

    private static GameObject LightPanel(Transform page, float height, float y = 0)
    {
        var panel = UiBuilder.Box(page, "Panel", new Vector2(0, y), new Vector2(PANEL_WIDTH, height));
        LevelPopupParts.Sliced(panel, LevelPopupParts.Panel);
        return panel;
    }

    /// <summary>
    /// The screen is looked up on each tap by walking up from the page, so the builders need no
    /// reference to it. With no TeamTab above, the tap does nothing.
    /// </summary>
    private static Action JoinTeam(GameObject page) => () => page.GetComponentInParent<TeamTab>()?.OnJoinTeamButtonClicked();

    /// <summary>
    /// Shares its name with the page builder further down, and the argument decides: a GameObject
    /// gives this tap handler, a Transform builds the creation page.
    /// </summary>
    private static Action CreateTeam(GameObject page) => () => page.GetComponentInParent<TeamTab>()?.OnCreateTeamButtonClicked();

    // ---- tab 1 without a team ------------------------------------------------------------------

    public static TeamPage JoinTab(Transform panel)
    {
        var go = Page(panel, "Join Tab");
        var page = go.AddComponent<JoinTab>();
        var view = LightPanel(go.transform, 1180);
        // LightPanel names its box "Panel"; the new name tells this view apart in the hierarchy.
        view.name = "Join View";
        page.joinView = view;
        TeamTemplates.Text(view.transform, "Title", TeamTexts.Get("team.join.title"), new Vector2(0, 480), new Vector2(800, 110), 62, Title);
        MenuUi.Picture(view.transform, "Shield", "menu/team_shield", new Vector2(0, 290), new Vector2(240, 240));
        var list = UiBuilder.Box(view.transform, "List", new Vector2(0, -110), new Vector2(840, 520));
        // Entry i - 1 goes with the text "team.join.item" + i, so the order matters, and the
        // loop's fixed count of 4 needs four icons here and four texts.
        string[] icons = { "teams/members", "icons/star", "icons/heart", "icons/coin" };
        for (int i = 1; i <= 4; i++)
        {
            // Rows are centred at 195, 65, -65 and -195. At 120 high they leave gaps of 10 and end
            // at 255 and -255, just inside the 520 high list.
            var item = UiBuilder.Box(list.transform, "item " + i, new Vector2(0, 195 - 130 * (i - 1)), new Vector2(840, 120));
            MenuUi.Picture(item.transform, "Icon", icons[i - 1], new Vector2(-360, 0), new Vector2(90, 90));
            TeamTemplates.Text(item.transform, "Text", TeamTexts.Get("team.join.item" + i), new Vector2(60, 0), new Vector2(700, 110), 38, Ink, TextAnchor.MiddleLeft, bold: false);
        }
        // The pair sits side by side: 380 wide at -210 and 210, the buttons span -400 to -20 and
        // 20 to 400.
        LevelPopupParts.Button(view.transform, "Join Button", LevelPopupParts.BlueButton, new Vector2(-210, -470), new Vector2(380, 140),
            TeamTexts.Get("team.join.find"), JoinTeam(go)).gameObject.AddComponent<ButtonAnimations>();
        LevelPopupParts.Button(view.transform, "Create Button", LevelPopupParts.GreenButton, new Vector2(210, -470), new Vector2(380, 140),
            TeamTexts.Get("team.create.tab"), CreateTeam(go)).gameObject.AddComponent<ButtonAnimations>();
        return page;
    }

    // ---- tab 2 without a team: the list --------------------------------------------------------

    public static TeamPage TeamsList(Transform panel)
    {
        var go = Page(panel, "Teams List Tab");
        var page = go.AddComponent<TeamsListTab>();
        var view = UiBuilder.Stretch(go.transform, "Scroll View");
        // The view has no picture of its own, so it gets a hit area that lets a drag start between
        // the cards too. The mask then cuts off cards scrolled past its edges.
        MenuUi.HitArea(view);
        view.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", view.transform);
        var rt = UiBuilder.Rect(content);
        // Anchors and pivot at the top centre make the content grow downwards when its height
        // changes, so the first card keeps its place.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 1f);
        // The height starts as that of a list with no teams; it has to be set again from
        // ContentHeight once there are cards, or the scroll range will be wrong.
        rt.sizeDelta = new Vector2(TeamsListTab.LIST_WIDTH, TeamsListTab.ContentHeight(0));
        var scroll = view.AddComponent<ScrollRectNested>();
        scroll.content = rt;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        // The outer scroll view is searched for once, at build time, so the panel must already
        // hang under it; otherwise this stays null.
        scroll.parentScrollRect = panel.gameObject.GetComponentInParent<ScrollRect>();
        page.teamsListParent = rt;

        // Added after the scroll view, so it draws over the list when shown. It is hidden below
        // and handed to the page, which decides when the list counts as empty.
        var empty = LightPanel(go.transform, 520, 300);
        empty.name = "Empty View";
        TeamTemplates.Text(empty.transform, "Text", TeamTexts.Get("team.list.empty"), new Vector2(0, 80), new Vector2(840, 220), 44, Ink, bold: false);
        LevelPopupParts.Button(empty.transform, "Create Button", LevelPopupParts.GreenButton, new Vector2(0, -140), new Vector2(420, 150),
            TeamTexts.Get("team.create.tab"), CreateTeam(go)).gameObject.AddComponent<ButtonAnimations>();
        empty.SetActive(false);
        page.emptyView = empty;
        return page;
    }

    // ---- tab 3 without a team: the creation form -----------------------------------------------

    public static TeamPage CreateTeam(Transform panel)
    {
        var go = Page(panel, "Create Team Tab");
        var form = LightPanel(go.transform, 1280);
        TeamTemplates.Text(form.transform, "Title", TeamTexts.Get("team.create.title"), new Vector2(0, 540), new Vector2(800, 100), 60, Title);

        var iconButton = UiBuilder.Box(form.transform, "Icon Button", new Vector2(-300, 330), new Vector2(220, 220));
        var iconFace = MenuUi.Sliced(iconButton, TeamTemplates.CARD);
        iconFace.raycastTarget = true;
        // The press handler is attached near the end of the method, because the page component it
        // calls does not exist yet.
        var iconPress = iconButton.AddComponent<Button>();
        iconPress.targetGraphic = iconFace;
        iconButton.AddComponent<ButtonAnimations>();
        var icon = TeamTemplates.Icon(iconButton.transform, "Icon", new Vector2(0, 22), 1.2f);
        TeamTemplates.Text(iconButton.transform, "Hint", TeamTexts.Get("team.create.icon"), new Vector2(0, -72), new Vector2(180, 40), 28, Title);

        var name = Field(form.transform, "Name Field", TeamTexts.Get("team.create.name"), new Vector2(120, 380), new Vector2(580, 110));
        var description = Field(form.transform, "Description Field", TeamTexts.Get("team.create.description"), new Vector2(120, 250), new Vector2(580, 110));

        // The items keep this order as children of the selector, open at index 0 and closed at
        // index 1, so swapping them changes what an index means.
        var type = Selector(form.transform, "Type Selector", TeamTexts.Get("team.create.type"), 60,
            new[] { TeamTexts.Get("team.type.open"), TeamTexts.Get("team.type.closed") });
        // The level selector is built with the single entry "0"; a wider range has to be supplied
        // elsewhere.
        var level = Selector(form.transform, "Level Selector", TeamTexts.Get("team.create.level"), -130, new[] { "0" });

        // Children 1 and 2 are the price; a first team hides them.
        var page = go.AddComponent<CreateTeamTab>();
        // The button's label must stay child 0, as it is fetched by index below. Coin and Price
        // must be the next two children added, since the page hides the price by index.
        var create = LevelPopupParts.Button(form.transform, "Create Button", LevelPopupParts.GreenButton, new Vector2(0, -420), new Vector2(520, 160),
            TeamTexts.Get("team.create.button"), page.OnCreateButtonClicked);
        create.gameObject.AddComponent<ButtonAnimations>();
        var label = (RectTransform)create.transform.GetChild(0);
        // Makes room for the price: in a 520 wide button a stretched label now ends at x 60, and
        // the coin begins at 95.
        label.offsetMin = new Vector2(40, 0);
        label.offsetMax = new Vector2(-200, 0);
        MenuUi.Picture(create.transform, "Coin", LevelPopupParts.Coin, new Vector2(130, 4), new Vector2(70, 70));
        TeamTemplates.Text(create.transform, "Price", LevelPopupParts.Number(CreateTeamTab.TEAM_PRICE), new Vector2(205, 4), new Vector2(100, 70), 46, Color.white);

        iconPress.onClick.AddListener(page.OnExploreIconButtonClicked);
        // The page works through these references, so a control added to the form needs its own
        // assignment here before the page can read it.
        page.iconImage = icon;
        page.nameText = name;
        page.descriptionText = description;
        page.teamTypeSelector = type;
        page.requiredLevelSelector = level;
        page.createButton = create;
        return page;
    }

    private static InputField Field(Transform parent, string name, string hint, Vector2 at, Vector2 size)
    {
        var field = UiBuilder.Box(parent, name, at, size);
        var bg = MenuUi.Sliced(field, "menu/input_field");
        // The background is what takes the tap that starts editing, so it must accept raycasts.
        bg.raycastTarget = true;
        var input = field.AddComponent<InputField>();
        input.targetGraphic = bg;
        // Text and placeholder use the same insets, so the hint stands exactly where the typed
        // text will appear.
        var text = UiBuilder.Label(MenuUi.Inset(field.transform, "Text", 30, 10, 30, 10), "", 42, Ink, TextAnchor.MiddleLeft, bold: false);
        // Long input shrinks from size 42 down to 22 to stay inside the field.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 22;
        text.resizeTextMaxSize = 42;
        var placeholder = UiBuilder.Label(MenuUi.Inset(field.transform, "Placeholder", 30, 10, 30, 10), hint, 38,
            new Color(0.3f, 0.32f, 0.5f, 0.7f), TextAnchor.MiddleLeft, bold: false);
        input.textComponent = text;
        input.placeholder = placeholder;
        return input;
    }

    private static HorizontalSelector Selector(Transform parent, string name, string caption, float y, string[] items)
    {
        // Rows are 170 high, so the two selectors of the form, at y 60 and -130, are 20 apart.
        var row = UiBuilder.Box(parent, name, new Vector2(0, y), new Vector2(840, 170));
        TeamTemplates.Text(row.transform, "Caption", caption, new Vector2(0, 55), new Vector2(800, 60), 40, Title);
        // The window shows one item at a time, and its mask hides whatever slides past the sides.
        var window = UiBuilder.Box(row.transform, "Window", new Vector2(0, -30), new Vector2(440, 100));
        LevelPopupParts.Sliced(window, "menu/input_field");
        window.AddComponent<RectMask2D>();
        var list = UiBuilder.Stretch(window.transform, "Items");
        foreach (var text in items)
        {
            // Each item fills the whole window, so they all start on top of one another; nothing
            // here spreads them out, as that belongs to the selector.
            var item = UiBuilder.Stretch(list.transform, "Item");
            TeamTemplates.Text(item.transform, "Text", text, Vector2.Zero, new Vector2(400, 80), 46, Ink);
        }
        var selector = row.AddComponent<HorizontalSelector>();
        selector.listParent = list.transform;
        // The arrows are children of the row, not of the window: the window ends at 220 on either
        // side and the arrows begin at 245, where the mask would cut them off.
        UiBuilder.Button(row.transform, "Left Button", "menu/arrow_left", new Vector2(-300, -30), new Vector2(110, 110), null, selector.OnLeftButtonClicked);
        UiBuilder.Button(row.transform, "Right Button", "menu/arrow_right", new Vector2(300, -30), new Vector2(110, 110), null, selector.OnRightButtonClicked);
        return selector;
    }
}
