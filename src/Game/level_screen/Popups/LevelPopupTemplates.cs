using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The level's end and purchase popups and the level-end animations in their least form, built in
/// code with our art. Registered on first use in each world.
/// </summary>
public static class LevelPopupTemplates
{
    public const string LEVEL_COMPLETE_POPUP = "Popup Prefabs/Level Complete Popup";
    public const string LEVEL_REPLAY_FAILED_POPUP = "Popup Prefabs/Level Replay Failed Popup";
    public const string LEVEL_FAILED_POPUP = "Popup Prefabs/Level Failed Popup";
    public const string NO_MOVEMENTS_POPUP = "Popup Prefabs/No Movements Popup";
    public const string NO_LIVES_POPUP = "Popup Prefabs/No Lives Popup";
    public const string BUY_ITEM_POPUP = "Popup Prefabs/Buy Item Popup";
    public const string STORE_POPUP = "Popup Prefabs/Store Popup";
    public const string SUPER_CAPRIVOLT = "Level Screen/Super Caprivolt Animation";
    public const string LEVEL_COMPLETED_ANIMATION = "Level Screen/Level Completed Animation";
    public const string LEVEL_FAILED_ANIMATION = "Level Screen/Level Failed Animation";
    public const string SCREEN_TAP_HANDLER = "Level Screen/Screen Tap Handler";
    public const string SCREEN_FRAME = "Level Screen/Screen Frame";

    public const int POPUP_SORTING_ORDER = 40;
    public const int STORE_SORTING_ORDER = 45;
    public const int BUY_SORTING_ORDER = 42;
    public const int ANIMATION_SORTING_ORDER = 35;
    public const int TAP_HANDLER_SORTING_ORDER = 34;

    private static readonly Vector2 Size = new(900, 1100);

    /// <summary>Registers the templates once per world.</summary>
    public static void Ensure(Templates t)
    {
        if (t.Has(LEVEL_COMPLETE_POPUP)) return;
        t.Register(LEVEL_COMPLETE_POPUP, LevelComplete);
        t.Register(LEVEL_REPLAY_FAILED_POPUP, ReplayFailed);
        t.Register(LEVEL_FAILED_POPUP, LevelFailed);
        t.Register(NO_MOVEMENTS_POPUP, NoMovements);
        t.Register(NO_LIVES_POPUP, NoLives);
        t.Register(BUY_ITEM_POPUP, BuyItem);
        t.Register(STORE_POPUP, Store);
        t.Register(SUPER_CAPRIVOLT, Logo);
        t.Register(LEVEL_COMPLETED_ANIMATION, CompletedBanner);
        t.Register(LEVEL_FAILED_ANIMATION, FailedBanner);
        t.Register(SCREEN_TAP_HANDLER, TapHandler);
        t.Register(SCREEN_FRAME, Frame);
    }

    private static GameObject LevelComplete()
    {
        var (root, layout) = LevelPopupParts.Frame("Level Complete Popup", Size, POPUP_SORTING_ORDER);
        var p = root.AddComponent<LevelCompletePopup>();
        p.title = LevelPopupParts.Title(layout.transform, 420);
        p.stars = LevelPopupParts.Stars(layout.transform, 170);
        p.scoreLabel = LevelPopupParts.Line(layout.transform, "Score", -60, 60);
        p.continueButton = LevelPopupParts.Button(layout.transform, "Continue Button", LevelPopupParts.GreenButton, new Vector2(0, -330), new Vector2(520, 160),
            LevelPopupParts.Text("levelcompletepopup.button"), p.OnContinueButton);
        return root;
    }

    private static GameObject ReplayFailed()
    {
        var (root, layout) = LevelPopupParts.Frame("Level Replay Failed Popup", Size, POPUP_SORTING_ORDER);
        var p = root.AddComponent<LevelReplayFailedPopup>();
        p.title = LevelPopupParts.Title(layout.transform, 420);
        p.stars = LevelPopupParts.Stars(layout.transform, 200);
        p.scoreLabel = LevelPopupParts.Line(layout.transform, "Score", 20, 54);
        LevelPopupParts.Line(layout.transform, "Message", -120, 40, 140).text = LevelPopupParts.Text("replayfailedpopup.message");
        LevelPopupParts.Button(layout.transform, "Retry Button", LevelPopupParts.GreenButton, new Vector2(0, -350), new Vector2(520, 160),
            LevelPopupParts.Text("replayfailedpopup.button.retry"), p.OnRetryButton);
        LevelPopupParts.Close(layout.transform, Size, p.OnCloseButton);
        return root;
    }

    private static GameObject LevelFailed()
    {
        var (root, layout) = LevelPopupParts.Frame("Level Failed Popup", Size, POPUP_SORTING_ORDER);
        var p = root.AddComponent<LevelFailedPopup>();
        p.title = LevelPopupParts.Title(layout.transform, 420);
        LevelPopupParts.Line(layout.transform, "Message", 280, 42).text = LevelPopupParts.Text("levelfailedpopup.message");
        string[] art = { "pieces/rocket_h", "pieces/bomb", "pieces/ball" };
        for (int i = 0; i < 3; i++)
        {
            int id = i;
            var slot = UiBuilder.Box(layout.transform, "Booster " + i, new Vector2(-260 + 260 * i, 40), new Vector2(220, 260));
            LevelPopupParts.Sliced(slot, LevelPopupParts.Panel, new Color(0.55f, 0.6f, 1f, 1f)).raycastTarget = true;
            var toggle = slot.AddComponent<Button>();
            toggle.onClick.AddListener(() => p.OnBoosterToggle(id));
            UiBuilder.Picture(UiBuilder.Box(slot.transform, "Icon", new Vector2(0, 30), new Vector2(140, 140)), art[i]);
            UiBuilder.Label(UiBuilder.Box(slot.transform, "Name", new Vector2(0, -68), new Vector2(210, 50)), LevelPopupParts.Text("levelfailedpopup.booster" + i), 34, LevelPopupParts.InkColor);
            p.boosterCounts[i] = UiBuilder.Label(UiBuilder.Box(slot.transform, "Count", new Vector2(70, 100), new Vector2(120, 60)), "0", 40, LevelPopupParts.TitleColor);
            p.boosterLocks[i] = UiBuilder.Picture(UiBuilder.Box(slot.transform, "Lock", new Vector2(0, 30), new Vector2(110, 110)), "powerups/lock");
            var mark = UiBuilder.Picture(UiBuilder.Box(slot.transform, "Selected", new Vector2(-75, 100), new Vector2(60, 60)), LevelPopupParts.Star);
            mark.enabled = false;
            p.boosterMarks[i] = mark;
        }
        LevelPopupParts.Button(layout.transform, "Retry Button", LevelPopupParts.GreenButton, new Vector2(0, -330), new Vector2(520, 160),
            LevelPopupParts.Text("levelfailedpopup.button.retry"), p.OnRetryButton);
        LevelPopupParts.Close(layout.transform, Size, p.OnCloseButton);
        return root;
    }

    private static GameObject NoMovements()
    {
        var (root, layout) = LevelPopupParts.Frame("No Movements Popup", Size, POPUP_SORTING_ORDER);
        var p = root.AddComponent<NoMovementsPopup>();
        p.title = LevelPopupParts.Title(layout.transform, 420, size: 56);
        LevelPopupParts.Line(layout.transform, "Message", 230, 44, 140).text = LevelPopupParts.Text("nomovementspopup.message");
        var coins = LevelPopupParts.Button(layout.transform, "Coins Button", LevelPopupParts.GreenButton, new Vector2(40, 20), new Vector2(640, 160), "", p.OnCoinsButton);
        UiBuilder.Picture(UiBuilder.Box(coins.transform, "Coin", new Vector2(-360, 0), new Vector2(110, 110)), LevelPopupParts.Coin);
        p.coinsButton = coins;
        p.videoButton = Video(layout.transform, new Vector2(0, -230));
        LevelPopupParts.Close(layout.transform, Size, p.OnCloseButton);
        return root;
    }

    private static VideoButton Video(Transform parent, Vector2 at)
    {
        var face = LevelPopupParts.Button(parent, "Video Button", LevelPopupParts.YellowButton, at, new Vector2(640, 150), "", () => { });
        var video = face.gameObject.AddComponent<VideoButton>();
        video.button = face;
        video.label = face.transform.Find("Label")!.gameObject.GetComponent<Text>();
        video.timer = face.gameObject.AddComponent<TimerText>();
        face.onClick.AddListener(video.OnPressed);
        return video;
    }

    private static GameObject NoLives()
    {
        var (root, layout) = LevelPopupParts.Frame("No Lives Popup", Size, STORE_SORTING_ORDER - 1);
        var p = root.AddComponent<NoLivesPopup>();
        p.title = LevelPopupParts.Title(layout.transform, 420);
        UiBuilder.Picture(UiBuilder.Box(layout.transform, "Heart", new Vector2(0, 250), new Vector2(180, 180)), LevelPopupParts.Heart);
        LevelPopupParts.Line(layout.transform, "Message", 110, 40).text = LevelPopupParts.Text("nolivespopup.message");
        var timerLabel = LevelPopupParts.Line(layout.transform, "Next Life", 40, 56);
        var timer = timerLabel.gameObject.AddComponent<TimerText>();
        timer.text = timerLabel;
        p.nextLife = timer;
        p.refillButton = LevelPopupParts.Button(layout.transform, "Refill Button", LevelPopupParts.GreenButton, new Vector2(0, -130), new Vector2(640, 150), "", p.OnRefillButton);
        p.videoButton = Video(layout.transform, new Vector2(0, -310));
        LevelPopupParts.Close(layout.transform, Size, p.OnCloseButton);
        return root;
    }

    private static GameObject BuyItem()
    {
        var size = new Vector2(860, 960);
        var (root, layout) = LevelPopupParts.Frame("Buy Item Popup", size, BUY_SORTING_ORDER);
        var p = root.AddComponent<BuyItemPopup>();
        p.title = LevelPopupParts.Title(layout.transform, 355, 700, 44);
        var items = UiBuilder.Box(layout.transform, "Items", new Vector2(0, 120), new Vector2(260, 260));
        UiBuilder.Picture(UiBuilder.Box(layout.transform, "Glow", new Vector2(0, 120), new Vector2(360, 360)), "ui/glow", new Color(1f, 0.85f, 0.3f, 0.55f)).transform.SetSiblingIndex(items.transform.GetSiblingIndex());
        for (int i = 0; i < BuyItemPopup.Prices.Count; i++)
        {
            var icon = UiBuilder.Box(items.transform, "Item " + i, Vector2.Zero, new Vector2(240, 240));
            UiBuilder.Picture(icon, BuyItemPopup.Icon(i)).preserveAspect = true;
            icon.SetActive(false);
        }
        UiBuilder.Label(UiBuilder.Box(layout.transform, "Amount", new Vector2(150, 20), new Vector2(140, 80)),
            "x" + BuyItemPopup.PACK_AMOUNT, 58, LevelPopupParts.InkColor);
        var name = UiBuilder.Box(layout.transform, "Label", new Vector2(0, -80), new Vector2(760, 90));
        p.label = UiBuilder.Label(UiBuilder.Stretch(name.transform, "Text"), "", 60, LevelPopupParts.TitleColor);
        var buy = LevelPopupParts.Button(layout.transform, "Button", LevelPopupParts.GreenButton, new Vector2(0, -290), new Vector2(440, 160), "", p.ButtonClicked);
        UiBuilder.Picture(UiBuilder.Box(buy.transform, "Coin", new Vector2(-110, 4), new Vector2(100, 100)), LevelPopupParts.Coin);
        p.coinsText = UiBuilder.Label(UiBuilder.Box(buy.transform, "Coins Text", new Vector2(40, 0), new Vector2(200, 120)), "", 60, Color.white, TextAnchor.MiddleLeft);
        LevelPopupParts.Close(layout.transform, size, p.CloseButtonClicked);
        return root;
    }

    private static GameObject Store()
    {
        var size = new Vector2(1040, 1720);
        var (root, layout) = LevelPopupParts.Frame("Store Popup", size, STORE_SORTING_ORDER);
        var p = root.AddComponent<StorePopup>();
        LevelPopupParts.Title(layout.transform, 775, 560).text = LevelPopupParts.Text("storepopup.title");
        var coins = UiBuilder.Box(layout.transform, "Coins", new Vector2(-320, 775), new Vector2(300, 100));
        UiBuilder.Picture(UiBuilder.Box(coins.transform, "Icon", new Vector2(-100, 0), new Vector2(86, 86)), LevelPopupParts.Coin);
        var coinsText = UiBuilder.Label(UiBuilder.Box(coins.transform, "Text", new Vector2(50, 0), new Vector2(200, 90)), "", 50, LevelPopupParts.TitleColor, TextAnchor.MiddleLeft);
        // The screen is laid out 1080 wide, as in the menu, and shown a little smaller here.
        var pane = UiBuilder.Box(layout.transform, "Store ScrollPane", new Vector2(0, -45), new Vector2(1080, 1600));
        pane.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
        var screen = StoreScreenTemplate.Build(pane);
        screen.coinsLabel = coinsText;
        LevelPopupParts.Close(layout.transform, size, p.OnCloseButton);
        return root;
    }

    private static GameObject Logo()
    {
        var root = UiBuilder.Canvas("Super Caprivolt Animation", ANIMATION_SORTING_ORDER);
        var anim = root.AddComponent<SuperCaprivoltAnimation>();
        var bg = UiBuilder.Stretch(root.transform, "Background");
        UiBuilder.Picture(bg, "core/white", new Color(0.02f, 0.02f, 0.1f, 0.55f)).raycastTarget = true;
        bg.AddComponent<Button>().onClick.AddListener(anim.OnTap);
        var rays = UiBuilder.Box(root.transform, "Rays", new Vector2(0, 120), new Vector2(1400, 1400));
        UiBuilder.Picture(rays, "ui/glow", new Color(1f, 0.85f, 0.3f, 0.7f));
        anim.rays = rays.transform;
        var logo = UiBuilder.Box(root.transform, "Logo", new Vector2(0, 120), new Vector2(900, 560));
        UiBuilder.Picture(logo, "logo/caprivolt").preserveAspect = true;
        anim.logo = logo.transform;
        return root;
    }

    private static GameObject CompletedBanner()
    {
        var root = UiBuilder.Canvas("Level Completed Animation", ANIMATION_SORTING_ORDER);
        var anim = root.AddComponent<LevelCompletedAnimation>();
        var bg = UiBuilder.Stretch(root.transform, "Background");
        UiBuilder.Picture(bg, "core/white", new Color(0.02f, 0.02f, 0.1f, 0.5f)).raycastTarget = true;
        bg.AddComponent<Button>().onClick.AddListener(anim.OnTap);
        var panel = UiBuilder.Box(root.transform, "Panel", new Vector2(0, 100), new Vector2(1000, 300));
        LevelPopupParts.Sliced(panel, LevelPopupParts.Panel);
        anim.panel = panel.transform;
        anim.hero = UiBuilder.Picture(UiBuilder.Box(panel.transform, "Hero", new Vector2(-340, 0), new Vector2(240, 240)), null);
        anim.title = UiBuilder.Label(UiBuilder.Box(panel.transform, "Title", new Vector2(120, 0), new Vector2(680, 200)), "", 62, LevelPopupParts.TitleColor);
        return root;
    }

    private static GameObject FailedBanner()
    {
        var root = UiBuilder.Canvas("Level Failed Animation", ANIMATION_SORTING_ORDER);
        var anim = root.AddComponent<LevelFailedAnimation>();
        UiBuilder.Picture(UiBuilder.Stretch(root.transform, "Background"), "core/white", new Color(0.1f, 0.0f, 0.02f, 0.5f)).raycastTarget = true;
        var panel = UiBuilder.Box(root.transform, "Panel", new Vector2(0, 100), new Vector2(900, 240));
        LevelPopupParts.Sliced(panel, LevelPopupParts.Panel);
        anim.panel = panel.transform;
        anim.title = UiBuilder.Label(UiBuilder.Stretch(panel.transform, "Title"), "", 72, Color.FromHex("#b3122a"));
        return root;
    }

    private static GameObject TapHandler()
    {
        var root = UiBuilder.Canvas("Screen Tap Handler", TAP_HANDLER_SORTING_ORDER);
        var catcher = UiBuilder.Stretch(root.transform, "Catcher");
        UiBuilder.Picture(catcher, "core/white", new Color(0, 0, 0, 0)).raycastTarget = true;
        catcher.AddComponent<Button>();
        root.AddComponent<ScreenTapHandler>();
        return root;
    }

    private static GameObject Frame()
    {
        var root = UiBuilder.Canvas("Screen Frame", GameParams.FRAME_SORTING_ORDER_IDLE);
        var frame = root.AddComponent<ScreenFrameAnimation>();
        frame.canvas = root.GetComponent<Canvas>();
        var edge = UiBuilder.Picture(UiBuilder.Stretch(root.transform, "Edge"), "superpowers/frame", new Color(1f, 0.9f, 0.4f, 0.9f));
        frame.edge = edge;
        return root;
    }
}
