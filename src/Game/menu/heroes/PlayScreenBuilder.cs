/*
 * Assembles the pre-level screen in code and returns its root switched off. Build creates the
 * canvas and the PlayScreenHUD first, then the carousel, arrows, superpower panel, boosters, Play
 * button and friends panel, wiring each control to the HUD or to the HeroScroll as it goes. The
 * object names and the order of children are a contract: PlayScreenHUD later finds controls by
 * path and booster parts by child index. Renaming or reordering anything here therefore has to be
 * matched there.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;

namespace Caprivolt.Game.Menu;

/// <summary>
/// Builds the pre-level screen: the stage, the hero ring with its arrows, name and superpower
/// panel, the three booster toggles, Play, back and the friends panel.
/// </summary>
internal static class PlayScreenBuilder
{
    public const string ROOT = "Play Screen";
    /// <summary>
    /// Base for the stacking on this screen: the arrows sit at this plus 2, and the tutorials lift
    /// their targets to 15 and 16, above both.
    /// </summary>
    public const int SORTING_ORDER = 10;
    public const string TABLE = "level_begin_screen";

    /// <summary>Canvas units per figure unit for the middle hero (a figure is about three units tall).</summary>
    public const float FIGURE_UNITS = 190f;

    /// <summary>Height of the ring's arrows over the middle of the screen.</summary>
    public const float ARROW_Y = 40f;

    /// <summary>
    /// Indexed by carousel slot, so it must follow the order of HeroCarouselOrder.NameAt and hold
    /// at least HEROES_AMOUNT entries. That order differs from the gallery's: here zured comes
    /// before amanda.
    /// </summary>
    private static readonly string[] figureFolders = { "zudi", "mike", "noah", "zured", "amanda", "max" };
    private static readonly Color LockedTint = new(0.07f, 0.09f, 0.25f, 0.92f);

    public static GameObject Build(SoundSource music)
    {
        var root = UiBuilder.Canvas(ROOT, SORTING_ORDER);
        UiFx.RenderThroughMainCamera(root);
        root.SetActive(false);
        var hud = root.AddComponent<PlayScreenHUD>();
        hud.heroSelectScreenAudio = music;

        // Has to stay the root's first child, with Background as its own first child:
        // PlayScreenHUD.Start reaches both by index when it applies the notch margins.
        var outer = UiBuilder.Stretch(root.transform, "Outer Panel");
        UiBuilder.Picture(UiBuilder.Stretch(outer.transform, "Background"), "menu/play_screen_background").raycastTarget = true;

        var main = UiBuilder.Stretch(root.transform, "Main Panel");
        MenuUi.Label(main.transform, "Title", MenuUi.Text(TABLE, "title"), new Vector2(40, 860), new Vector2(760, 90), 60, Color.white);
        var back = MenuUi.Button(main.transform, "Back Button", "menu/back_button", new Vector2(-445, 860), new Vector2(130, 130), null, hud.backButtonPressed);
        back.GetComponent<ButtonAnimations>()!.type = ButtonAnimations.ButtonType.navBack;

        // Must be built before the arrows and the superpower panel. The arrow handlers are bound
        // to this HeroScroll instance at once, and the panel stores its parts in it.
        hud.heroScroll = BuildCarousel(main.transform);

        // The arrows stand by the middles of the neighbours' figures, clear of the locks over their
        // heads, and draw over the figures (one order above the screen).
        var arrows = UiBuilder.Stretch(main.transform, "Scroll Hud");
        // A nested canvas sorts on its own only with overrideSorting on; it then draws at 12
        // against the screen's 10. Having its own canvas, it also needs its own GraphicRaycaster,
        // or the arrows would get no touches.
        var arrowsCanvas = arrows.AddComponent<Canvas>();
        arrowsCanvas.overrideSorting = true;
        arrowsCanvas.sortingOrder = SORTING_ORDER + 2;
        arrows.AddComponent<GraphicRaycaster>();
        var left = MenuUi.Button(arrows.transform, "Left Arrow", "menu/arrow_left", new Vector2(-460, ARROW_Y), new Vector2(120, 150), null, hud.heroScroll.leftButtonPressed);
        var right = MenuUi.Button(arrows.transform, "Right Arrow", "menu/arrow_right", new Vector2(460, ARROW_Y), new Vector2(120, 150), null, hud.heroScroll.rightButtonPressed);
        left.GetComponent<ButtonAnimations>()!.disableButtonSound = true;
        right.GetComponent<ButtonAnimations>()!.disableButtonSound = true;

        var nameBack = UiBuilder.Box(main.transform, "Hero Name Back", new Vector2(0, -190), new Vector2(520, 96));
        MenuUi.Sliced(nameBack, "menu/counter_pill");
        // Left empty here and handed to the carousel, which knows the hero in the middle.
        hud.heroScroll.heroNameText = MenuUi.Label(nameBack.transform, "Hero Name", "", new Vector2(0, 2), new Vector2(480, 84), 62, MenuUi.Gold);

        BuildSuperpower(main.transform, hud.heroScroll);
        BuildBoosters(main.transform, hud);

        var play = MenuUi.Button(main.transform, "Play Button", "ui/button_green", new Vector2(0, -862), new Vector2(560, 170),
            MenuUi.Text(TABLE, "play.button"), hud.PlayButtonPressed, sliced: true, fontSize: 78);
        // PlayScreenHUD.Init takes this sprite as the inactive look and then turns the button's
        // own transition off, so the grey art appears through ChangeButtonSprite and not merely
        // because the button is disabled.
        play.spriteState = new SpriteState { disabledSprite = UiBuilder.Art(root.world, "menu/button_grey") };

        BuildFriends(root.transform);
        return root;
    }

    private static HeroScroll BuildCarousel(Transform main)
    {
        var scrollBox = UiBuilder.Box(main, "Scroll", new Vector2(0, 230), new Vector2(1080, 900));
        var heroes = UiBuilder.Stretch(scrollBox.transform, "Heroes");
        MenuUi.HitArea(heroes);
        var particles = UiBuilder.Picture(UiBuilder.Box(heroes.transform, "Particles", new Vector2(0, -20), new Vector2(820, 820)), "menu/hero_halo");
        // Six slots of 500 units make the width of 3000. With the centre at -250 the left edge
        // lies at -1750 from the middle of the screen, so slot 3, whose centre is 1750 from that
        // edge, starts out in the middle. A change to the slot spacing must be carried into both
        // numbers.
        var container = MenuUi.Anchored(heroes.transform, "Container", new Vector2(0.5f, 1f), new Vector2(-250, -450), new Vector2(3000, 900));
        UiBuilder.Rect(container).pivot = new Vector2(0.5f, 0.5f);
        var scroll = heroes.AddComponent<ScrollRect>();
        scroll.content = UiBuilder.Rect(container);
        scroll.horizontal = true;
        scroll.vertical = false;
        // Without inertia the content stops with the finger, and Unrestricted movement neither
        // clamps it nor springs it back at the ends. Where the ring comes to rest is thus left to
        // HeroScroll, which hears of the drag through the triggers below.
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;

        var carousel = container.AddComponent<HeroScroll>();
        carousel.particles = particles;
        carousel.scrollView = scroll;
        // Sits on the same object as the ScrollRect so that both receive the same drag: one moves
        // the content, the other tells the carousel about it.
        var trigger = heroes.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.BeginDrag, _ => carousel.OnBeginDrag());
        trigger.AddListener(EventTriggerType.Drag, _ => carousel.OnDrag());
        trigger.AddListener(EventTriggerType.EndDrag, _ => carousel.OnEndDrag());
        trigger.AddListener(EventTriggerType.PointerDown, _ => carousel.OnScrollTouchDown());
        trigger.AddListener(EventTriggerType.PointerUp, _ => carousel.OnScrollTouchUp());

        var w = main.gameObject.world;
        for (int slot = 0; slot < HeroCarouselOrder.HEROES_AMOUNT; slot++)
        {
            // Slot centres run 250, 750 and so on up to 2750 from the container's left edge; at
            // 420 wide, neighbours are 80 apart. The anchor is at mid-height and the pivot at the
            // feet, so -360 centres the 720-high slot vertically.
            var hero = MenuUi.Anchored(container.transform, HeroCarouselOrder.NameAt(slot), new Vector2(0f, 0.5f), new Vector2(250 + 500 * slot, -360), new Vector2(420, 720));
            UiBuilder.Rect(hero).pivot = new Vector2(0.5f, 0f);
            var box = UiBuilder.Stretch(hero.transform, "Container");
            MenuUi.Picture(box.transform, "shadow", "menu/hero_shadow", new Vector2(0, -350), new Vector2(380, 90));
            // Each slot holds the figure twice, in full colour and in the dark tint. The lock is a
            // child of the tinted one, so it appears and disappears with it.
            Figure(box.transform, "active", figureFolders[slot], Color.white);
            var inactive = Figure(box.transform, "inactive", figureFolders[slot], LockedTint);
            MenuUi.Picture(inactive.transform, "Lock", "powerups/lock", new Vector2(0, 300), new Vector2(150, 150));
            var icon = MenuUi.Picture(box.transform, "icon", "heroes/" + figureFolders[slot] + "/emblem", new Vector2(0, 335), new Vector2(150, 150));
            icon.gameObject.AddComponent<CanvasGroup>();
            // Appended once per slot, which keeps the index in heroesData equal to the slot
            // number.
            carousel.heroesData.Add(new HeroData { superpowerIcon = UiBuilder.Art(w, "heroes/" + figureFolders[slot] + "/emblem") });
        }
        return carousel;
    }

    /// <summary>A hero figure standing at the bottom of its slot (the figure's feet at the element's pivot).</summary>
    private static GameObject Figure(Transform parent, string name, string folder, Color tint)
    {
        var go = MenuUi.Anchored(parent, name, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(400, 640));
        UiBuilder.Rect(go).pivot = new Vector2(0.5f, 0f);
        var figure = go.AddComponent<UiFigure>();
        figure.figureName = "heroes/" + folder;
        figure.tint = tint;
        // A figure of about three units comes out near 570 canvas units high, which fits the
        // 640-high element. Raising the scale much further would push heads out of it.
        figure.unitsScale = FIGURE_UNITS;
        return go;
    }

    private static void BuildSuperpower(Transform main, HeroScroll carousel)
    {
        var panel = UiBuilder.Box(main, "Superpower", new Vector2(0, -365), new Vector2(940, 220));
        MenuUi.Sliced(UiBuilder.Stretch(panel.transform, "Frame"), "menu/superpower_panel");
        MenuUi.Label(panel.transform, "Caption", MenuUi.Text(TABLE, "superpower.title").ToUpperInvariant(), new Vector2(0, 80), new Vector2(420, 44), 30, MenuUi.Sky);
        var description = UiBuilder.Stretch(panel.transform, "Description");
        MenuUi.Picture(description.transform, "Icon", "heroes/zudi/emblem", new Vector2(-360, -6), new Vector2(150, 150));
        var name = MenuUi.Label(description.transform, "Name", "", new Vector2(90, 40), new Vector2(660, 64), 46, Color.white);
        name.alignment = TextAnchor.MiddleLeft;
        var text = UiBuilder.Label(UiBuilder.Box(description.transform, "Text", new Vector2(90, -40), new Vector2(660, 100)), "", 32, new Color(0.82f, 0.87f, 1f, 1f), TextAnchor.UpperLeft, bold: false);
        // Keeps the text from catching touches; it is there only to be read.
        text.raycastTarget = false;
        // The carousel receives the whole panel, frame and caption included, not just the
        // Description child. The locked box below is a child of the same panel, so hiding the
        // panel hides that too.
        carousel.superpowerDescription = panel;

        var locked = UiBuilder.Stretch(panel.transform, "Locked Superpower");
        MenuUi.Picture(locked.transform, "Lock Icon", "powerups/lock", new Vector2(-330, -6), new Vector2(130, 130));
        MenuUi.Label(locked.transform, "Name", "", new Vector2(70, -6), new Vector2(700, 90), 48, Color.white);
        // The panel starts in its unlocked form, with the locked line hidden until it is switched
        // on.
        locked.SetActive(false);
        carousel.superpowerDisabledDescription = locked;
    }

    /// <summary>
    /// The index is the booster id used throughout the HUD: 0 rocket, 1 bomb, 2 ball. The paths
    /// must equal the last part of ROCKET_TOGGLE, BOMB_TOGGLE and BALL_TOGGLE.
    /// </summary>
    private static readonly (string path, string art)[] boosters =
    {
        ("Rocket Powerup Button", "pieces/rocket_h"), ("Bomb Powerup Button", "pieces/bomb"), ("Ball Powerup Button", "pieces/ball"),
    };

    private static void BuildBoosters(Transform main, PlayScreenHUD hud)
    {
        var panel = UiBuilder.Box(main, "Boosters", new Vector2(0, -620), new Vector2(1000, 270));
        // The canvas lets BoostersTutorial lift the whole panel over an overlay, the raycaster
        // keeps its toggles touchable, and the CanvasGroup lets the HUD enable or disable all
        // three at once.
        panel.AddComponent<Canvas>();
        panel.AddComponent<GraphicRaycaster>();
        panel.AddComponent<CanvasGroup>();
        MenuUi.Sliced(UiBuilder.Stretch(panel.transform, "Panel"), "ui/panel");
        // The colour equals PlayScreenHUD.AddBoostersTextIdle, to which the tutorial fades this
        // text back when it ends; change both together.
        var hint = MenuUi.Label(panel.transform, "Add Boosters Text", MenuUi.Text(TABLE, "boosters.title"), new Vector2(0, 96), new Vector2(900, 56), 36, Color.FromHex("#4D457F"));
        for (int i = 0; i < boosters.Length; i++)
        {
            // A copy for the listener below. A for loop has a single variable, so a listener
            // capturing i would see 3 after the loop and every toggle would act as the ball.
            int id = i;
            // The centres fall at -290, 0 and 290, evenly about the panel's middle.
            var slot = UiBuilder.Box(panel.transform, boosters[i].path, new Vector2(-290 + 290 * i, -28), new Vector2(184, 184));
            var bg = UiBuilder.Picture(slot, "menu/booster_slot");
            bg.raycastTarget = true;
            var toggle = slot.AddComponent<Toggle>();
            toggle.targetGraphic = bg;
            toggle.toggleTransition = Toggle.ToggleTransition.None;
            // The HUD addresses these children by index, so their order is fixed: 0 icon, 1 add, 2
            // icon off, 3 amount label. The check and the lock are found by name and must come
            // after them.
            MenuUi.Picture(slot.transform, "icon", boosters[i].art, new Vector2(0, 6), new Vector2(130, 130));
            MenuUi.Picture(slot.transform, "add", "menu/booster_add", new Vector2(62, -62), new Vector2(84, 84)).gameObject.SetActive(false);
            MenuUi.Picture(slot.transform, "icon off", boosters[i].art, new Vector2(0, 6), new Vector2(130, 130), new Color(0.45f, 0.5f, 0.75f, 0.55f)).gameObject.SetActive(false);
            var count = MenuUi.Picture(slot.transform, PlayScreenHUD.AMOUNT_LABEL, "menu/booster_count", new Vector2(64, -64), new Vector2(86, 86));
            MenuUi.Label(count.transform, "Count", "0", new Vector2(0, 2), new Vector2(70, 60), 40, Color.white);
            MenuUi.Picture(slot.transform, PlayScreenHUD.CHECK, "menu/booster_check", new Vector2(64, -64), new Vector2(90, 90)).gameObject.SetActive(false);
            MenuUi.Picture(slot.transform, PlayScreenHUD.LOCK, "powerups/lock", new Vector2(0, 0), new Vector2(110, 110)).gameObject.SetActive(false);
            toggle.onValueChanged.AddListener(on =>
            {
                switch (id)
                {
                    case 0: hud.RocketBoosterClicked(on); break;
                    case 1: hud.BombBoosterClicked(on); break;
                    default: hud.BallBoosterClicked(on); break;
                }
            });
        }
    }

    private static void BuildFriends(Transform root)
    {
        // Hangs from the root and not from Main Panel, as FACEBOOK_BUTTON expects in its path.
        var panel = UiBuilder.Box(root, "Facebook Popup Panel", new Vector2(0, 720), new Vector2(960, 130));
        MenuUi.Sliced(panel, "menu/friends_panel");
        panel.AddComponent<FacebookPopupBanner>();
        for (int i = 0; i < 3; i++)
            MenuUi.Picture(panel.transform, "Friend " + (i + 1), "social/avatar_" + (i + 1), new Vector2(-390 + 95 * i, 0), new Vector2(86, 86));
        MenuUi.Label(panel.transform, "Title", MenuUi.Text(TABLE, "friends.title"), new Vector2(40, 22), new Vector2(400, 44), 32, Color.white);
        MenuUi.Label(panel.transform, "Message", MenuUi.Text(TABLE, "friends.message"), new Vector2(40, -24), new Vector2(400, 44), 26,
            new Color(0.8f, 0.85f, 1f, 1f), bold: false);
        // The click action starts empty because the login component can be added only once the
        // button's object exists; the real listener follows below.
        var button = MenuUi.Button(panel.transform, "Facebook Button", "ui/button_blue", new Vector2(345, 0), new Vector2(230, 96),
            MenuUi.Text(TABLE, "friends.button"), () => { }, sliced: true, fontSize: 34);
        var login = button.gameObject.AddComponent<FacebookLoginButton>();
        button.onClick.AddListener(login.OnButtonClicked);
        FriendsPanelBuilder.Build(root);
    }
}
