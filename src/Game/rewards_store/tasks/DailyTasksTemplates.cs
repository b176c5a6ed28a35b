/*
 * Builds the daily-tasks icon, popup and task card as object trees in code and registers each
 * builder under a template path. DailyTasksMenu.Create calls RegisterAll first, then instantiates
 * the icon and the hidden popup; the popup instantiates the card template for each card it needs.
 * The builders set up layout, starting visibility and the fixed button handlers, while the popup
 * supplies task data and the claim handler later. Object names and child order are part of the
 * contract, because the popup and the icon animator find their parts by path or index.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The object templates of the daily tasks, built in code: the menu icon, the popup and its card.</summary>
public static class DailyTasksTemplates
{
    public const string HudPath = "Daily Tasks/DailyTasksHud";
    public const string PopupPath = "Daily Tasks/DailyTasksPopup";
    /// <summary>
    /// Also the default of DailyTasksPopup.cardTemplate; NewCard logs an error and shows no card
    /// when nothing is registered under it.
    /// </summary>
    public const string CardPath = "Daily Tasks/DailyTaskItem";

    public const int PopupSortingOrder = 400;

    /// <summary>The task icons the popup holds, by the names the definitions use.</summary>
    public static readonly string[] TaskIcons =
    [
        "tasks/trophy", "tasks/flag", "tasks/pieces_red", "tasks/pieces", "tasks/rocket", "tasks/hammer", "tasks/star",
        "tasks/stars", "tasks/bomb", "tasks/combo", "tasks/moves", "tasks/lightning", "tasks/moneybag", "tasks/streak",
        "tasks/hero", "tasks/chest", "tasks/chest_star", "tasks/ball", "tasks/friends", "tasks/villain",
    ];

    private static readonly Color Ink = UiBuilder.Ink;
    private static readonly Color Title = Color.FromHex("#4a27b8");

    public static void RegisterAll(Templates t)
    {
        // Create runs this each time it builds a menu. The three paths are registered together, so
        // finding the first stands for all of them.
        if (t.Has(HudPath)) return;
        t.Register(HudPath, BuildHud);
        t.Register(PopupPath, BuildPopup);
        t.Register(CardPath, BuildCard);
    }

    /// <summary>
    /// Sliced drawing keeps a sprite's borders unstretched, so one button or panel picture serves
    /// boxes of different sizes.
    /// </summary>
    private static Image Sliced(GameObject go, string sprite, Color? color = null)
    {
        var img = UiBuilder.Picture(go, sprite, color);
        img.type = Image.Type.Sliced;
        return img;
    }

    private static Text Label(Transform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
        => UiBuilder.Label(UiBuilder.Box(parent, name, at, size), text, fontSize, color, align);

    // ---- the menu icon ------------------------------------------------------------------------------

    /// <summary>Children in this order: "Label", "Button" (the claim badge), the picture (third child, the one that moves), "Alert".</summary>
    private static GameObject BuildHud()
    {
        var root = GameObject.CreateUI("Daily Tasks Hud");
        UiBuilder.Rect(root).sizeDelta = new Vector2(220, 250);
        var hud = root.AddComponent<DailyTasksHud>();
        // The animator looks among the direct children of its own object, so it has to sit on the
        // root.
        root.AddComponent<DailyTasksIconAnimator>();

        Label(root.transform, "Label", new Vector2(0, -100), new Vector2(240, 56), UiBuilder.Text(DailyTasksPopup.Table, "dailytasks.title"), 36, Color.white);

        // Shares the label's position and comes after it among the children, so it is drawn over
        // the label while shown.
        var badge = UiBuilder.Box(root.transform, "Button", new Vector2(0, -100), new Vector2(200, 72));
        Sliced(badge, "ui/button_green");
        UiBuilder.Label(UiBuilder.Stretch(badge.transform, "Label"), UiBuilder.Text(DailyTasksPopup.Table, "dailytasks.claim"), 32, Color.white);

        // Must stay at child index 2: the animator takes GetChild(2) and overwrites its rotation
        // and scale at each update, so a scale set here would not last.
        var picture = UiBuilder.Box(root.transform, "Icon", new Vector2(0, 25), new Vector2(180, 180));
        var icon = UiBuilder.Picture(picture, "tasks/hud_icon");
        icon.raycastTarget = true;

        var alert = UiBuilder.Box(root.transform, "Alert", new Vector2(72, 95), new Vector2(72, 72));
        UiBuilder.Picture(alert, "tasks/alert");
        alert.SetActive(false);

        var b = root.AddComponent<Button>();
        // The root is given no picture of its own, so the icon receives the press and the button
        // on the root handles it.
        b.targetGraphic = icon;
        b.onClick.AddListener(hud.ButtonClicked);
        root.AddComponent<ButtonAnimations>().type = ButtonAnimations.ButtonType.mainMenu;
        return root;
    }

    // ---- the popup ----------------------------------------------------------------------------------

    private static GameObject BuildPopup()
    {
        var root = UiBuilder.Canvas("Daily Tasks Popup", PopupSortingOrder);
        // Added before the list exists. The popup's Bind runs again from OnEnable and Init and
        // fills only what is still null, so the list made below is found then.
        var popup = root.AddComponent<DailyTasksPopup>();
        popup.enterAnimation = PopupTransitions.EnterAnimation.JumpIn;
        popup.exitAnimation = PopupTransitions.ExitAnimation.JumpOut;

        var dim = UiBuilder.Stretch(root.transform, "Background");
        // Covers the whole canvas and takes presses, so they do not reach the menu beneath.
        UiBuilder.Picture(dim, "core/white", new Color(0.01f, 0.02f, 0.08f, 0.72f)).raycastTarget = true;

        var layout = UiBuilder.Box(root.transform, "Layout", Vector2.Zero, new Vector2(980, 1560));
        var bg = UiBuilder.Stretch(layout.transform, "bg");
        Sliced(bg, "ui/panel");
        Label(bg.transform, "Title", new Vector2(0, 700), new Vector2(760, 110), UiBuilder.Text(DailyTasksPopup.Table, "dailytasks.title").ToUpperInvariant(), 68, Title);

        // Bind finds this by "Layout/bg/List" and its child by "Layout/bg/List/Container";
        // renaming any object on that path leaves the popup without a list, and NewCard then makes
        // no cards.
        var list = UiBuilder.Box(bg.transform, "List", new Vector2(0, -50), new Vector2(900, 1330));
        // Fully transparent, yet still a raycast target, so a drag that starts between cards can
        // scroll the list.
        UiBuilder.Picture(list, "core/white", new Color(1f, 1f, 1f, 0f)).raycastTarget = true;
        list.AddComponent<RectMask2D>();
        var scroll = list.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // OnClaim switches this off during the coin flight and its finished callback switches it
        // back on.
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Elastic;

        var content = GameObject.CreateUI("Container", list.transform);
        var rt = UiBuilder.Rect(content);
        // Anchors and pivot at the top centre make the container grow downwards, and an anchored
        // position of zero means scrolled to the top, which SizeContainer relies on.
        rt.anchorMin = new Vector2(0.5f, 1f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        // The height for no cards. SizeContainer later adds 390 per card: two cards give 390 * 2 +
        // 230 = 1010 and fit the 1330 high list, three give 1400 and scroll.
        rt.sizeDelta = new Vector2(DailyTasksPopup.ListWidth, DailyTasksPopup.ListPadding);
        rt.anchoredPosition = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        // The list's extra height goes below the cards, so the first card sits right under the title.
        column.padding = new RectOffset(0, 0, (int)DailyTasksPopup.ListTopPadding, (int)(DailyTasksPopup.ListPadding - DailyTasksPopup.ListTopPadding));
        column.childAlignment = TextAnchor.UpperCenter;
        // The group only places the cards and leaves their size alone; SizeContainer counts on
        // each one keeping CardHeight.
        column.childControlWidth = false;
        column.childControlHeight = false;
        column.childForceExpandWidth = false;
        column.childForceExpandHeight = false;
        scroll.content = rt;
        scroll.viewport = UiBuilder.Rect(list);

        UiBuilder.Button(layout.transform, "Close Button", "core/close_button", new Vector2(440, 730), new Vector2(120, 120), null, popup.CloseButtonClicked);
        // Back closes the popup as its close button does, but not while a claim's coins fly.
        PopupBackKey.Add(root, popup.CloseButtonClicked, () => popup.canvasGroup is not { interactable: false });

        var sprites = SpriteLibrary.Of(root.world);
        // InitTaskCard picks a task's icon from this list by sprite name, and a name not found
        // here gives the card a null icon.
        foreach (var name in TaskIcons) popup.taskSprites.Add(sprites.Get(name));
        return root;
    }

    // ---- the card -----------------------------------------------------------------------------------

    private static GameObject BuildCard()
    {
        var root = GameObject.CreateUI("Daily Task Item");
        UiBuilder.Rect(root).sizeDelta = new Vector2(DailyTasksPopup.ListWidth, DailyTasksPopup.CardHeight);
        root.AddComponent<DailyTaskItem>();

        // 30 lower than the root's 390, which leaves the gap between neighbouring cards, as the
        // column sets no spacing.
        var c = UiBuilder.Box(root.transform, "container", Vector2.Zero, new Vector2(860, 360));
        Sliced(c, "tasks/card");
        // Starts without a sprite; InitTaskCard passes the icon, title, progress and coins to the
        // card once its task is known.
        UiBuilder.Picture(UiBuilder.Box(c.transform, "icon", new Vector2(-320, 25), new Vector2(180, 180)), null);
        Label(c.transform, "title", new Vector2(100, 112), new Vector2(610, 90), "", 40, Title, TextAnchor.MiddleLeft);

        var bar = UiBuilder.Box(c.transform, "progressbar", new Vector2(-47, -5), new Vector2(DailyTaskItem.KnobWidth, DailyTaskItem.KnobHeight));
        // Children are laid out at full knob size and drawn at 70 percent, so the 64 point level
        // text appears at about 45.
        bar.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        Sliced(bar, "tasks/bar_track");
        var knob = GameObject.CreateUI("knob", bar.transform);
        var k = UiBuilder.Rect(knob);
        // Anchored and pivoted at the left middle, so a change of width moves only the right end;
        // width zero is an empty bar.
        k.anchorMin = new Vector2(0f, 0.5f);
        k.anchorMax = new Vector2(0f, 0.5f);
        k.pivot = new Vector2(0f, 0.5f);
        k.anchoredPosition = Vector2.Zero;
        k.sizeDelta = new Vector2(0, DailyTaskItem.KnobHeight);
        Sliced(knob, "tasks/bar_fill");
        UiBuilder.Label(UiBuilder.Stretch(bar.transform, "level"), "", 64, Color.white);

        // Same size and centre as its parent, so offsets inside it match the card's own. The coins
        // therefore sit exactly where the claim button does, at (290, -5).
        var progress = UiBuilder.Box(c.transform, "progress", Vector2.Zero, new Vector2(860, 360));
        var time = UiBuilder.Box(progress.transform, "time", new Vector2(-47, -115), new Vector2(320, 64));
        UiBuilder.Label(UiBuilder.Stretch(time.transform, "label"), "", 40, Ink);
        var coins = UiBuilder.Box(progress.transform, "coins", new Vector2(290, -5), new Vector2(240, 100));
        UiBuilder.Picture(UiBuilder.Box(coins.transform, "icon", new Vector2(-70, 0), new Vector2(84, 84)), "icons/coin");
        Label(coins.transform, "amount", new Vector2(40, 0), new Vector2(150, 90), "", 46, Ink, TextAnchor.MiddleLeft);

        var claim = UiBuilder.Box(c.transform, "claim_button", new Vector2(290, -5), new Vector2(260, 130));
        // OnClaim looks up "container/claim_button/button" to make the button pressable again when
        // a claim is not paid, so these names must hold.
        var press = UiBuilder.Stretch(claim.transform, "button");
        var face = Sliced(press, "ui/button_green");
        face.raycastTarget = true;
        // No listener is added here; the popup hands OnClaim to the card through
        // SetButtonCallback.
        var b = press.AddComponent<Button>();
        b.targetGraphic = face;
        press.AddComponent<ButtonAnimations>();
        var reward = UiBuilder.Stretch(press.transform, "coins");
        UiBuilder.Picture(UiBuilder.Box(reward.transform, "icon", new Vector2(-66, 4), new Vector2(76, 76)), "icons/coin");
        Label(reward.transform, "amount", new Vector2(36, 4), new Vector2(150, 80), "", 46, Color.white, TextAnchor.MiddleLeft);
        claim.SetActive(false);

        var countdown = UiBuilder.Box(c.transform, "countdown", new Vector2(100, -20), new Vector2(610, 150));
        UiBuilder.Label(UiBuilder.Stretch(countdown.transform, "time"), "", 76, Title);
        // Hidden like the claim button, so a card starts out showing its bar, time and coins; this
        // box overlaps that same area.
        countdown.SetActive(false);
        return root;
    }
}
