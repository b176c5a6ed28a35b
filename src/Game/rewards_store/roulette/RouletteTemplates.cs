/*
 * Builds the object trees of the daily reward popup, its two purchase messages and the two menu
 * icons, and registers a factory for each under a path. Ensure passes the factories to the
 * template registry; Popup, Message, DailyHud and SuperHud then build a tree, add its component
 * and point the buttons at that component's methods. Other code reaches parts through the fields
 * set here or by child name and order, so renaming or reordering a child can break a lookup
 * elsewhere. The daily look is what a new popup shows: the super roulette's parts are built beside
 * it and start hidden.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The roulette popup, its two purchase messages and the two menu icons, built in code with our art.</summary>
public static class RouletteTemplates
{
    public const string DAILY_REWARD_POPUP = "Popup Prefabs/Daily Reward Popup";
    public const string PURCHASE_CANCELLED_POPUP = "Popup Prefabs/Roulette Purchase Cancelled";
    public const string PURCHASE_ERROR_POPUP = "Popup Prefabs/Roulette Purchase Error";
    public const string DAILY_REWARD_HUD = "Menu/Daily Reward Hud";
    public const string SUPER_ROULETTE_HUD = "Menu/Super Roulette Hud";

    /// <summary>
    /// The messages sort at 46 against the popup's 40, so one opened from the popup is drawn in
    /// front of it.
    /// </summary>
    public const int POPUP_SORTING_ORDER = 40;
    public const int MESSAGE_SORTING_ORDER = 46;
    /// <summary>
    /// Side of the wheel's square in canvas units. Wheel derives the ring of items (0.3 of it, 246)
    /// and the pointer's height (half of it plus 10, 420) from this value.
    /// </summary>
    public const float WheelSize = 820f;

    /// <summary>Pictures of the daily wheel's segments, in segment order.</summary>
    public static readonly IReadOnlyList<string> DailySegmentArt =
        ["powerups/hammer", "icons/coin", "powerups/battery", "pieces/bomb", "powerups/shuriken", "pieces/ball", "powerups/anvil", "pieces/rocket_h"];

    /// <summary>Pictures and counts of the super wheel's segments (= prize ids).</summary>
    public static readonly IReadOnlyList<(string art, string count)> SuperSegmentArt =
        [("icons/coin", "1000"), ("powerups/hammer", "x10"), ("powerups/anvil", "x8"), ("powerups/shuriken", "x8"), ("icons/coin", "500"), ("pieces/ball", "x10")];

    private static readonly Color Night = Color.FromHex("#1b1040");

    public static void Ensure(Templates t)
    {
        // The popup's path stands for all five: they are registered together, so a second call
        // returns here. A template added to this class belongs below this test with the others.
        if (t.Has(DAILY_REWARD_POPUP)) return;
        t.Register(DAILY_REWARD_POPUP, Popup);
        // The lambda puts off the building and the text lookup until the factory runs, so the
        // message takes the text the table gives at that moment.
        t.Register(PURCHASE_CANCELLED_POPUP, () => Message("Roulette Purchase Cancelled", "dailyreward.purchase.cancelled"));
        t.Register(PURCHASE_ERROR_POPUP, () => Message("Roulette Purchase Error", "dailyreward.purchase.error"));
        t.Register(DAILY_REWARD_HUD, DailyHud);
        t.Register(SUPER_ROULETTE_HUD, SuperHud);
    }

    private static string Text(string key) => UiBuilder.Text(DailyRewardPopup.Table, key);

    // ---- the popup --------------------------------------------------------------------------

    private static GameObject Popup()
    {
        var root = UiBuilder.Canvas("Daily Reward Popup", POPUP_SORTING_ORDER);
        var bg = UiBuilder.Stretch(root.transform, "Background");
        // The dimmer takes raycasts so that touches beside the buttons stop at it and don't reach
        // the screen behind.
        UiBuilder.Picture(bg, "core/white", LevelPopupParts.DimColor).raycastTarget = true;
        var layout = UiBuilder.Box(root.transform, "Layout", Vector2.Zero, new Vector2(1000, 1640));
        // Added before the parts are built, because the lines below fill its fields and bind its
        // methods as button listeners.
        var p = root.AddComponent<DailyRewardPopup>();
        p.layout = layout;
        var l = layout.transform;

        var superBack = UiBuilder.Box(l, "Super Background", Vector2.Zero, new Vector2(1000, 1640));
        UiBuilder.Picture(superBack, "roulette/super_background");
        superBack.SetActive(false);
        p.superRewardBackground = superBack;

        // No field of the popup is set to this object or to the title label, so their names under
        // Layout are the only handle given here.
        var rewardTitle = UiBuilder.Box(l, "Reward title", new Vector2(0, 690), new Vector2(700, 150));
        UiBuilder.Picture(UiBuilder.Box(rewardTitle.transform, "Star", new Vector2(0, 0), new Vector2(130, 130)), LevelPopupParts.Star);

        var title = UiBuilder.Box(l, "Title Label", new Vector2(0, 560), new Vector2(900, 120));
        UiBuilder.Label(UiBuilder.Stretch(title.transform, "Text"), Text("dailyreward.title"), 76, Color.white);

        var superTitle = UiBuilder.Box(l, "Super Title", new Vector2(0, 690), new Vector2(700, 150));
        // The stars stand at x -150, 0 and 150; the middle one (i = 1) is raised by 20 and
        // measures 130 instead of 100.
        for (int i = 0; i < 3; i++)
            UiBuilder.Picture(UiBuilder.Box(superTitle.transform, "Star " + i, new Vector2(-150 + 150 * i, i == 1 ? 20 : 0), new Vector2(i == 1 ? 130 : 100, i == 1 ? 130 : 100)), LevelPopupParts.Star);
        superTitle.SetActive(false);
        p.superRewardTitle = superTitle;

        // The two glows share the wheels' centre, (0, 40). The idle one starts visible and the
        // larger, warmer spinning one hidden; the popup holds both so it can swap them.
        var idle = UiBuilder.Box(l, "Particles Idle", new Vector2(0, 40), new Vector2(1000, 1000));
        UiBuilder.Picture(idle, "roulette/glow", new Color(1f, 1f, 1f, 0.55f));
        p.particlesIdle = idle;
        var spinning = UiBuilder.Box(l, "Particles Spinning", new Vector2(0, 40), new Vector2(1040, 1040));
        UiBuilder.Picture(spinning, "roulette/glow", new Color(1f, 0.9f, 0.5f, 0.9f));
        spinning.SetActive(false);
        p.particlesSpinning = spinning;

        // The 8 must match the entries of DailySegmentArt, since the loop below uses one index for
        // item and picture.
        var wheel = Wheel(l, "Roulette", "roulette/daily_wheel", 8, out var dailyItems);
        for (int k = 0; k < 8; k++) UiBuilder.Picture(dailyItems[k], DailySegmentArt[k]);
        p.roulette = wheel;
        // Wheel creates this path. The "!" only quiets the compiler: if either name changed there,
        // Find would give null and this line would throw.
        p.itemsContainer = wheel.transform.Find("content/items")!.gameObject;

        var super = Wheel(l, "Super Roulette", "roulette/super_wheel", 6, out var superItems);
        // Item k shows prize id k of SuperRouletteManager, for example 4 is REWARD_500_COINS and
        // shows a coin with "500". Reordering the art without the ids and odds would make the
        // wheel show another prize than the one granted.
        for (int k = 0; k < 6; k++)
        {
            UiBuilder.Picture(superItems[k], SuperSegmentArt[k].art);
            // A child of the item, so it turns with it. Each item's own down direction points at
            // the hub, which puts the count 70 units inwards, 176 from the wheel's centre.
            UiBuilder.Label(UiBuilder.Box(superItems[k].transform, "Count", new Vector2(0, -70), new Vector2(180, 60)), SuperSegmentArt[k].count, 46, Night);
        }
        super.SetActive(false);
        p.superRoulette = super;

        var rewards = UiBuilder.Box(l, "Rewards", new Vector2(0, 40), new Vector2(700, 700));
        UiBuilder.Picture(UiBuilder.Box(rewards.transform, "Glow", Vector2.Zero, new Vector2(800, 800)), "roulette/glow");
        // Large pictures of the daily prizes, stacked on one spot. Container and pictures all
        // start hidden, so showing a prize takes both the container and its "Reward k". The glow
        // is child 0, which makes Reward k child k + 1.
        for (int k = 0; k < 8; k++)
        {
            var big = UiBuilder.Box(rewards.transform, "Reward " + k, Vector2.Zero, new Vector2(440, 440));
            UiBuilder.Picture(big, DailySegmentArt[k]);
            big.SetActive(false);
        }
        rewards.SetActive(false);
        p.rewardsContainer = rewards;

        var figures = UiBuilder.Box(l, "Figures", new Vector2(0, -480), new Vector2(1000, 300));
        p.figureHolder = figures;
        p.zudiFigure = UiBuilder.Box(figures.transform, "Zudi", new Vector2(-380, 0), new Vector2(240, 240));
        UiBuilder.Picture(p.zudiFigure, "heroes/zudi/portrait");
        p.zuredFigure = UiBuilder.Box(figures.transform, "Zured", new Vector2(380, 0), new Vector2(240, 240));
        UiBuilder.Picture(p.zuredFigure, "heroes/zured/portrait");

        LevelPopupParts.Button(l, "Button", LevelPopupParts.GreenButton, new Vector2(0, -690), new Vector2(560, 170), Text("dailyreward.throw"), p.ButtonClicked);

        // Occupies the same spot as the throw button, so only one of the two should be visible. It
        // is built hidden and with an empty label.
        var buy = LevelPopupParts.Button(l, "Super Button", LevelPopupParts.YellowButton, new Vector2(0, -690), new Vector2(640, 170), "", p.SuperRouletteButtonClicked);
        // The buy button's label is its first child.
        buy.transform.Find("Label")!.SetSiblingIndex(0);
        buy.gameObject.SetActive(false);
        p.superRouletteButton = buy.gameObject;

        var back = GameObject.CreateUI("Back Button", l);
        var brt = UiBuilder.Rect(back);
        // Both anchors on the layout's top left corner make sizeDelta the plain size, 150 by 150,
        // and measure anchoredPosition from that corner.
        brt.anchorMin = brt.anchorMax = new Vector2(0f, 1f);
        brt.sizeDelta = new Vector2(150, 150);
        brt.anchoredPosition = DailyRewardPopup.BackButtonStart;
        var bimg = UiBuilder.Picture(back, "menu/back_button");
        bimg.raycastTarget = true;
        var bb = back.AddComponent<Button>();
        bb.targetGraphic = bimg;
        bb.onClick.AddListener(p.BackButtonClicked);
        back.SetActive(false);
        p.backButton = back;

        // The sounds hang from the root and not from Layout, so hiding the layout doesn't
        // deactivate them.
        p.spinAudioSource = Sound(root.transform, "Spin Audio", "roulette/spin");
        p.stopAudioSource = Sound(root.transform, "Stop Audio", "roulette/stop");
        p.prizeAudioSource = Sound(root.transform, "Prize Audio", "roulette/prize");
        PopupBackKey.Add(root, p.BackKeyPressed);
        // The popup is given template paths, not objects; they have to be the ones Ensure
        // registers.
        p.purchaseCancelledPopup = PURCHASE_CANCELLED_POPUP;
        p.purchasePopupError = PURCHASE_ERROR_POPUP;
        return root;
    }

    private static SoundSource Sound(Transform parent, string name, string clip)
    {
        var s = new GameObject(name, parent).AddComponent<SoundSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>A wheel: "content" turns and holds the wheel picture and "items"; the pointer stays on top.</summary>
    private static GameObject Wheel(Transform parent, string name, string art, int segments, out List<GameObject> items)
    {
        var wheel = UiBuilder.Box(parent, name, new Vector2(0, 40), new Vector2(WheelSize, WheelSize));
        var content = UiBuilder.Box(wheel.transform, "content", Vector2.Zero, new Vector2(WheelSize, WheelSize));
        UiBuilder.Picture(content, art);
        var holder = UiBuilder.Box(content.transform, "items", Vector2.Zero, new Vector2(WheelSize, WheelSize));
        items = new List<GameObject>();
        // Eight segments give steps of 45 degrees, six give 60; the items' centres lie 246 units
        // from the hub.
        float step = 360f / segments, radius = WheelSize * 0.3f;
        for (int k = 0; k < segments; k++)
        {
            // Segment k lies k steps clockwise from the top, so a turn of k steps brings it under the pointer.
            float a = MathF.PI / 180f * (90f - step * k);
            // With eight segments, k = 2 gives a = 0 and the position (246, 0), a quarter turn
            // clockwise from the top; k = 4 gives -90 degrees and (0, -246), the bottom.
            var item = UiBuilder.Box(holder.transform, "Item " + k, new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a)), new Vector2(150, 150));
            // Negative Z turns clockwise, by the same angle as the position, so the top of each
            // picture faces outwards and stands upright once under the pointer.
            item.transform.localEulerAngles = new Vector3(0, 0, -step * k);
            items.Add(item);
        }
        // Child of the wheel, not of "content", so it keeps still while that turns. Centred at y
        // 420 and 146 high, it reaches 63 units inside the wheel's upper edge at 410.
        UiBuilder.Picture(UiBuilder.Box(wheel.transform, "Pointer", new Vector2(0, WheelSize / 2 + 10), new Vector2(110, 146)), "roulette/pointer");
        return wheel;
    }

    private static GameObject Message(string name, string key)
    {
        var size = new Vector2(820, 560);
        var (root, layout) = LevelPopupParts.Frame(name, size, MESSAGE_SORTING_ORDER);
        var p = root.AddComponent<RouletteMessagePopup>();
        LevelPopupParts.Line(layout.transform, "Message", 90, 46, 220, 700).text = Text(key);
        // The button and the back key both call FadeOut, so the message closes the same way by
        // either.
        LevelPopupParts.Button(layout.transform, "OK Button", LevelPopupParts.GreenButton, new Vector2(0, -160), new Vector2(420, 150), Text("dailyreward.ok"), p.FadeOut);
        PopupBackKey.Add(root, p.FadeOut);
        return root;
    }

    // ---- the menu icons ---------------------------------------------------------------------

    private static GameObject DailyHud()
    {
        var root = Icon("Daily Reward Hud", "roulette/icon_daily", out var button);
        var hud = root.AddComponent<DailyRewardHud>();
        button.onClick.AddListener(hud.ButtonClicked);
        return root;
    }

    private static GameObject SuperHud()
    {
        var root = Icon("Super Roulette Hud", "roulette/icon_super", out var button);
        var hud = root.AddComponent<SuperRouletteHud>();
        button.onClick.AddListener(hud.ButtonClicked);
        // Icon leaves the label and its pill hidden, which suits the daily icon; this one shows a
        // price and a countdown in them.
        button.transform.Find("title")!.gameObject.SetActive(true);
        button.transform.Find("Title Back")!.gameObject.SetActive(true);
        return root;
    }

    /// <summary>An icon with its own canvas: "Button" (with the label "Button/title") and a second child "Sparkle".</summary>
    private static GameObject Icon(string name, string art, out Button button)
    {
        var root = GameObject.CreateUI(name);
        UiBuilder.Rect(root).sizeDelta = new Vector2(200, 230);
        root.AddComponent<CanvasGroup>();
        var b = UiBuilder.Box(root.transform, "Button", Vector2.Zero, new Vector2(200, 230));
        var img = UiBuilder.Picture(UiBuilder.Box(b.transform, "Icon", new Vector2(0, 20), new Vector2(180, 180)), art);
        // A fully transparent image over the whole 200 by 230 box takes the touches, so the label
        // area and the gaps around the picture count as the button too. The visible picture stays
        // the target graphic, so press effects show on it.
        var hit = b.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        hit.raycastTarget = true;
        button = b.AddComponent<Button>();
        button.targetGraphic = img;
        var pill = UiBuilder.Box(b.transform, "Title Back", new Vector2(0, -90), new Vector2(200, 56));
        LevelPopupParts.Sliced(pill, "menu/counter_pill");
        pill.SetActive(false);
        // Created after the pill so that the text is drawn over it. SuperRouletteHud looks it up
        // as "Button/title", in this exact spelling.
        UiBuilder.Label(UiBuilder.Box(b.transform, "title", new Vector2(0, -90), new Vector2(190, 56)), "", 34, Color.white).gameObject.SetActive(false);
        var sparkle = UiBuilder.Box(root.transform, "Sparkle", new Vector2(70, 90), new Vector2(70, 70));
        UiBuilder.Picture(sparkle, LevelPopupParts.Star);
        return root;
    }
}
