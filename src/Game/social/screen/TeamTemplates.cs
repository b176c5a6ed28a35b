/*
 * Builds the team card, the details popup and the icon picker in code, and registers their
 * builders under template names. Register must run before those names are used; TeamScreenTemplate
 * calls it first. A builder creates the root, adds the component that drives it, then lays out
 * children and connects taps to that component's methods. TeamItem and TeamInfoPopup later find
 * several children by path, so the names given here are part of the contract. Icon and Text are
 * helpers that the page builders use too.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.Social;

/// <summary>The team card and the two team popups (details, icon choice), in the menu's look.</summary>
internal static class TeamTemplates
{
    public const string TEAM_ITEM = "Team Prefabs/Team Item";
    public const string TEAM_INFO_POPUP = "Popup Prefabs/Team Info Popup";
    public const string TEAM_ICON_PICKER = "Popup Prefabs/Team Icon Picker";
    public const int POPUP_SORTING_ORDER = MenuTemplates.POPUP_SORTING_ORDER;
    public const string CARD = "teams/card";
    public const float ICON_SCALE = 1.35f;

    public static readonly Vector2 CardSize = new(960, 236);
    public static readonly Color Ink = LevelPopupParts.InkColor;
    public static readonly Color Title = LevelPopupParts.TitleColor;

    public static void Register(World w)
    {
        var t = w.Templates;
        // The card's name stands for all three templates, so repeated calls leave at once. A
        // template registered elsewhere under this name would keep the two popups from being
        // registered.
        if (t.Has(TEAM_ITEM)) return;
        t.Register(TEAM_ITEM, Card);
        t.Register(TEAM_INFO_POPUP, InfoPopup);
        t.Register(TEAM_ICON_PICKER, IconPicker);
    }

    /// <summary>A team picture at its own size, in a holder that scales it to the menu's size.</summary>
    public static Image Icon(Transform parent, string name, Vector2 at, float scale = ICON_SCALE)
    {
        var holder = UiBuilder.Box(parent, name, at, new Vector2(128, 128));
        // The scale is on the holder and not on the picture, because TeamItem and TeamInfoPopup
        // call SetNativeSize on the picture whenever they change its sprite. At 1.35 a 128 unit
        // picture shows at about 173.
        holder.transform.localScale = new Vector3(scale, scale, 1f);
        // Icon 0 merely fills the picture until the owner sets the team's own.
        var img = UiBuilder.Picture(UiBuilder.Box(holder.transform, "Picture", Vector2.Zero, new Vector2(128, 128)), TeamsManager.IconSpriteName(0));
        img.preserveAspect = true;
        return img;
    }

    public static Text Text(Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var t = UiBuilder.Label(UiBuilder.Box(parent, name, at, size), text, fontSize, color, align, bold);
        t.resizeTextForBestFit = true;
        // Text may shrink to 55 percent of its size before it overflows, cut to a whole number:
        // size 54 ranges from 29 to 54.
        t.resizeTextMinSize = (int)(fontSize * 0.55f);
        t.resizeTextMaxSize = (int)fontSize;
        return t;
    }

    // ---- the card ------------------------------------------------------------------------------

    private static GameObject Card()
    {
        var root = GameObject.CreateUI("team item");
        UiBuilder.Rect(root).sizeDelta = CardSize;
        // Added before the children so that the buttons below can be connected to its methods.
        var item = root.AddComponent<TeamItem>();
        var layout = UiBuilder.Stretch(root.transform, "Layout");
        MenuUi.Sliced(layout, CARD);

        // The area spans -480 to 220 and the join button 205 to 455. The button is added later and
        // lies on top, so the narrow overlap joins instead of opening the details.
        var area = UiBuilder.Box(layout.transform, "Clickable Area", new Vector2(-130, 0), new Vector2(700, 220));
        var hit = MenuUi.HitArea(area);
        var info = area.AddComponent<Button>();
        info.targetGraphic = hit;
        info.onClick.AddListener(item.OnInfoAreaClicked);

        item.teamIcon = Icon(layout.transform, "Icon", new Vector2(-360, 0));
        MenuUi.Picture(layout.transform, "Info", "teams/info", new Vector2(-290, -70), new Vector2(56, 56));
        // Name, Members/amount and Button are looked up by TeamItem under these exact paths, and a
        // renamed child would just stay unfilled or unlocked without an error.
        Text(layout.transform, "Name", "", new Vector2(-20, 36), new Vector2(440, 80), 54, Title, TextAnchor.MiddleLeft);
        var members = UiBuilder.Box(layout.transform, "Members", new Vector2(-20, -44), new Vector2(440, 70));
        MenuUi.Picture(members.transform, "Icon", "teams/members", new Vector2(-185, 0), new Vector2(64, 64));
        Text(members.transform, "amount", "", new Vector2(40, 0), new Vector2(360, 64), 44, Ink, TextAnchor.MiddleLeft);

        var button = LevelPopupParts.Button(layout.transform, "Button", LevelPopupParts.GreenButton, new Vector2(330, 0), new Vector2(250, 140),
            TeamTexts.Get("team.join.button"), item.OnButtonClicked);
        button.gameObject.AddComponent<ButtonAnimations>();
        // Keeps the label tied to its text key; TeamItem switches this component off when the
        // request is pending.
        var binding = button.transform.Find("Label")!.gameObject.AddComponent<LocaleAttachment>();
        binding.fileName = TeamTab.TABLE;
        binding.textKey = "team.join.button";
        return root;
    }

    // ---- the details popup ---------------------------------------------------------------------

    private static readonly string[] infoRows = { "members", "score", "helps", "level", "type" };

    private static GameObject InfoPopup()
    {
        var size = new Vector2(900, 1240);
        // The same size goes to the frame and to the close button below, so change it in this one
        // variable.
        var (root, layout) = LevelPopupParts.Frame("Team Info Popup", size, POPUP_SORTING_ORDER);
        var popup = root.AddComponent<TeamInfoPopup>();
        popup.teamIcon = Icon(layout.transform, "Icon", new Vector2(0, 460), 1.6f);
        popup.nameLabel = Text(layout.transform, "Name", "", new Vector2(0, 310), new Vector2(760, 100), 64, Title);
        // Holds the value labels by row index until they are handed to the popup's fields after
        // the loop. That assignment goes by position, so reordering infoRows without it would put
        // values under the wrong captions.
        var values = new Text[infoRows.Length];
        for (int i = 0; i < infoRows.Length; i++)
        {
            // Rows run from 200 down to -160 in steps of 90. At 80 high the last one ends at -200,
            // above the description, which begins at -240; a sixth row would run into it.
            float y = 200 - 90 * i;
            var row = UiBuilder.Box(layout.transform, "Row " + infoRows[i], new Vector2(0, y), new Vector2(760, 80));
            LevelPopupParts.Sliced(row, "menu/input_field");
            Text(row.transform, "Label", TeamTexts.Get("team.info." + infoRows[i]), new Vector2(-150, 0), new Vector2(420, 64), 38, Ink, TextAnchor.MiddleLeft, bold: false);
            values[i] = Text(row.transform, "Value", "", new Vector2(210, 0), new Vector2(300, 64), 40, Title, TextAnchor.MiddleRight);
        }
        (popup.membersLabel, popup.scoreLabel, popup.helpsLabel, popup.requiredLevelLabel, popup.typeLabel) = (values[0], values[1], values[2], values[3], values[4]);
        popup.descriptionLabel = Text(layout.transform, "Description", "", new Vector2(0, -330), new Vector2(760, 180), 38, Ink, bold: false);
        // Leave and Join share one place and one handler; what a tap does depends on the callback
        // given to the popup. TeamInfoPopup finds both by these names.
        LevelPopupParts.Button(layout.transform, "Leave Button", LevelPopupParts.RedButton, new Vector2(0, -510), new Vector2(440, 150),
            TeamTexts.Get("team.info.leave"), popup.OnButtonClicked);
        LevelPopupParts.Button(layout.transform, "Join Button", LevelPopupParts.GreenButton, new Vector2(0, -510), new Vector2(440, 150),
            TeamTexts.Get("team.join.button"), popup.OnButtonClicked);
        LevelPopupParts.Close(layout.transform, size, popup.OnCloseButtonClicked);
        return root;
    }

    // ---- the icon choice -----------------------------------------------------------------------

    public const int PICKER_COLUMNS = 3;
    /// <summary>
    /// The distance from one cell to the next; the button itself is 20 smaller, which leaves the
    /// gap between neighbours.
    /// </summary>
    public const float PICKER_CELL = 250f;

    private static GameObject IconPicker()
    {
        var size = new Vector2(900, 1300);
        var (root, layout) = LevelPopupParts.Frame("Team Icon Picker", size, POPUP_SORTING_ORDER);
        var picker = root.AddComponent<TeamIconPicker>();
        LevelPopupParts.Title(layout.transform, 540, 760, 60).text = TeamTexts.Get("team.create.icon_title");

        var list = UiBuilder.Box(layout.transform, "List", new Vector2(0, -50), new Vector2(780, 1060));
        // Lets a drag begin in the gaps between icons, where no button would catch it.
        MenuUi.HitArea(list);
        list.AddComponent<RectMask2D>();
        var scroll = list.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        var content = GameObject.CreateUI("Grid", list.transform);
        var rt = UiBuilder.Rect(content);
        // Anchored at the top, so the first row shows first and the rest extends downwards.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 1f);
        // Division rounded up, so a partly filled last row still counts: 7 icons in 3 columns give
        // (7 + 2) / 3 = 3 rows.
        int rows = (TeamsManager.TEAM_ICONS + PICKER_COLUMNS - 1) / PICKER_COLUMNS;
        // The extra 20 is a margin of 10 above and below, and PickerCell starts its first row 10
        // down to match. Changing one without the other shifts the grid against its scroll range.
        rt.sizeDelta = new Vector2(PICKER_COLUMNS * PICKER_CELL, rows * PICKER_CELL + 20);
        scroll.content = rt;

        // A single button is built, at the origin and without a tap handler; the picker reaches it
        // through listParent, and PickerCell gives the position for a given icon number.
        var button = UiBuilder.Box(content.transform, "Icon Button", Vector2.Zero, new Vector2(PICKER_CELL - 20, PICKER_CELL - 20));
        var face = MenuUi.Sliced(button, CARD);
        face.raycastTarget = true;
        var b = button.AddComponent<Button>();
        b.targetGraphic = face;
        var picture = UiBuilder.Picture(UiBuilder.Box(button.transform, "Picture", Vector2.Zero, new Vector2(128, 128)), TeamsManager.IconSpriteName(0));
        // At 1.4 the 128 unit picture takes about 179 of the button's 230, which leaves a border
        // of the card visible.
        picture.transform.localScale = new Vector3(1.4f, 1.4f, 1f);
        picker.listParent = content.transform;
        picker.scrollView = scroll;
        LevelPopupParts.Close(layout.transform, size, picker.OnCloseButtonClicked);
        return root;
    }

    /// <summary>Where icon button n sits on the picker's grid.</summary>
    public static Vector2 PickerCell(int n)
        => new(-PICKER_CELL + PICKER_CELL * (n % PICKER_COLUMNS), -10 - PICKER_CELL / 2 - PICKER_CELL * (n / PICKER_COLUMNS));
}
