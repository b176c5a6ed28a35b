/*
 * Lays out the menu scene in code and wires it together, keeping no scene state of its own. Build
 * is the entry point: it creates one MainMenuScreen early and hands it to the top bar, page strip
 * and bottom bar builders, which store their objects in its fields and connect input to its
 * handlers or to those of HUDBottom. The order matters, because later steps look up pages by name
 * or read fields of the menu. Positions works out the bottom bar's geometry once for each possible
 * chosen tab, and BuildBottomBar stores the five results in HUDBottom.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Social;

namespace Caprivolt.Game.Menu;

/// <summary>
/// Builds "MenuScreen": the camera, the episode background, the menu (top bar, the five pages on
/// their strip, the bottom bar), the pre-level screen, the wipe between them and the menu's music.
/// Every canvas renders through the camera so the pre-level screen's hero figures can stand on it.
/// </summary>
public static class MenuScreenScene
{
    public const string MENU = "Main Menu";
    public const string TOP_HUD = "Top HUD";
    public const string BOTTOM_HUD = "Bottom HUD";
    public const string WIPE = "Play Screen Transition";
    public const int MENU_SORTING_ORDER = 0;
    /// <summary>
    /// Above the menu canvas at 0 and below the wipe at 100, so the bars cover the pages that slide
    /// beneath them and the wipe covers both.
    /// </summary>
    public const int BARS_SORTING_ORDER = 3;
    public const int WIPE_SORTING_ORDER = 100;
    public const float TOP_HEIGHT = 250f;
    public const float BOTTOM_HEIGHT = 220f;
    /// <summary>
    /// Also the full width of both bars, so the five tab widths must add up to it: CHOSEN_WIDTH + 4
    /// * OTHER_WIDTH = 296 + 784 = 1080.
    /// </summary>
    public const float PAGE_WIDTH = 1080f;

    /// <summary>Page objects under "View" by tab index, with their place on the strip.</summary>
    public static readonly string[] Pages = { "Store Panel", "Characters Panel", "Game Panel", "Team Panel", "Leaderboard Panel" };

    /// <summary>
    /// Runs against World.Current, so the world must be in place before the call. The menu
    /// component is added before its parts exist and gets its references bit by bit; playPopupHUD
    /// and screenTransition come last, so nothing called earlier in this method can rely on them.
    /// </summary>
    public static void Build(Engine.Scenes.Scene s)
    {
        var w = World.Current;
        MenuTemplates.Register(w);
        // The orthographic size is half of the visible height, which is why the picture height is
        // divided by 2 below. Math.Min lets the wide-screen case only shrink the view, never
        // enlarge it, and the float cast keeps the ratio from being cut to a whole number.
        var camera = SceneParts.MainCamera();
        // A wide screen shows the height of the episode's picture at the tablet's scale, which then fills the width too.
        if (w.Screen.height / (float)w.Screen.width < BackgroundScaler.TabletRatio)
            camera.orthographicSize = Math.Min(camera.orthographicSize, EpisodeTemplates.HEIGHT_UNITS * BackgroundScaler.TabletScale / 2f);
        Board.LevelLoadParams.Ensure();

        var background = new GameObject("Episode Background");
        background.AddComponent<EpisodeBackgroundImage>().currentScene = 1;
        new GameObject(nameof(MenuScreenAudioManager)).AddComponent<MenuScreenAudioManager>();
        var music = new GameObject("Menu Music");
        music.AddComponent<MusicController>();
        var menuMusic = Music(music.transform, "Menu Screen Music", MENU_MUSIC);
        // This one source is shared: the menu holds it as heroSelectScreenAudio and the pre-level
        // screen receives it too, so stopping it or changing its volume on one side is heard on
        // the other.
        var heroMusic = Music(music.transform, "Hero Select Music", HERO_SELECT_MUSIC);
        // Made directly and not through Music, because that helper turns looping on and the jingle
        // should not inherit that setting.
        var unlock = new GameObject("Unlock Audio", music.transform).AddComponent<SoundSource>();
        unlock.clip = "menu/unlock_jingle";

        var tutorials = new GameObject(nameof(MenuScreenTutorialManager)).AddComponent<MenuScreenTutorialManager>();

        var canvas = Camera(UiBuilder.Canvas(MENU, MENU_SORTING_ORDER));
        // The flights first: the menu starts their idle loops when it is switched on.
        canvas.AddComponent<MenuRewardFlights>();
        var menu = canvas.AddComponent<MainMenuScreen>();
        menu.menuScreenAudio = menuMusic;
        menu.heroSelectScreenAudio = heroMusic;
        menu.unlockAudio = unlock;
        menu.menuScreenTutorialManager = tutorials;
        // Indexed by the digit to show, with INFINITE_LIVES_DIGIT as the last index, so a lives
        // count has to be clamped to this range before it is used as an index.
        menu.livesNumbers = LivesDigits(w);

        BuildTopBar(canvas.transform, menu);
        // Must come before the page builders below: they find their page under this view by name,
        // and the null-forgiving lookups fail if a name differs from its entry in Pages.
        var view = BuildTabs(canvas.transform, menu);
        HomePage.Build(view.Find("Game Panel")!, menu);
        // The play button is read from the menu at this moment and passed by value, so this call
        // stays after HomePage.Build, which is handed the same menu.
        DevTools.LevelInput.Build(view.Find("Game Panel")!, menu.playButton, background);
        BuildOtherPages(view, menu);
        BuildBottomBar(canvas.transform, menu);

        var playScreen = PlayScreenBuilder.Build(heroMusic);
        menu.playPopupHUD = playScreen;
        menu.screenTransition = BuildWipe();
    }

    /// <summary>
    /// Switches the canvas to camera rendering and returns the same object, so the call can wrap
    /// the canvas creation in one expression.
    /// </summary>
    private static GameObject Camera(GameObject canvas)
    {
        UiFx.RenderThroughMainCamera(canvas);
        return canvas;
    }

    public const string MENU_MUSIC = "music/menu", HERO_SELECT_MUSIC = "music/hero_select";

    /// <summary>
    /// Makes a looping source but does not start it; playback is left to whoever holds the returned
    /// reference.
    /// </summary>
    private static SoundSource Music(Transform parent, string name, string clip)
    {
        var s = new GameObject(name, parent).AddComponent<SoundSource>();
        s.clip = clip;
        s.loop = true;
        return s;
    }

    private static Sprite[] LivesDigits(World w)
    {
        // One slot per digit from 0 plus a last one for the infinity sign, hence the + 1. Index 3,
        // for example, loads "menu/lives_3", while index INFINITE_LIVES_DIGIT loads
        // "menu/lives_infinite".
        var list = new Sprite[MainMenuScreen.INFINITE_LIVES_DIGIT + 1];
        for (int i = 0; i < list.Length; i++)
            list[i] = UiBuilder.Art(w, i == MainMenuScreen.INFINITE_LIVES_DIGIT ? "menu/lives_infinite" : "menu/lives_" + i.ToString(CultureInfo.InvariantCulture));
        return list;
    }

    // ---- top bar ---------------------------------------------------------------------------------

    private static void BuildTopBar(Transform parent, MainMenuScreen menu)
    {
        var top = Bar(parent, TOP_HUD, new Vector2(0.5f, 1f), TOP_HEIGHT, "menu/top_bar");
        menu.topHud = top;

        var coins = Counter(top.transform, "Coins Label", new Vector2(-95, 12), "icons/coin");
        UiBuilder.Label(UiBuilder.Box(coins.transform, "Coins Text", new Vector2(40, 0), new Vector2(220, 90)), "0", 56, Color.white);
        Puff(coins.transform);
        menu.coinsLabel = coins;

        // Passes no icon because the heart is built by hand below: the number is a child of the
        // heart picture, so it moves and scales along with the heart.
        var hearts = Counter(top.transform, "Hearts Label", new Vector2(300, 12), null);
        var heart = UiBuilder.Box(hearts.transform, "Heart", new Vector2(-150, 4), new Vector2(130, 130));
        var heartIcon = MenuUi.Picture(heart.transform, "Heart Icon", "icons/heart", Vector2.Zero, new Vector2(130, 130));
        MenuUi.Picture(heartIcon.transform, "Lives Number", "menu/lives_5", new Vector2(0, 4), new Vector2(70, 70));
        MenuUi.Label(hearts.transform, "Lives Text", "", new Vector2(40, 0), new Vector2(220, 90), 48, Color.white);
        Puff(hearts.transform);
        menu.livesLabel = hearts;

        MenuUi.Button(top.transform, "Settings Button", "ui/settings", new Vector2(-440, 12), new Vector2(150, 150), null, menu.SettingsButtonClicked);
    }

    private static GameObject Bar(Transform parent, string name, Vector2 anchor, float height, string art)
    {
        var bar = MenuUi.Anchored(parent, name, anchor, Vector2.Zero, new Vector2(PAGE_WIDTH, height));
        // The bar gets a canvas of its own so that it can leave the menu's drawing order and sit
        // at BARS_SORTING_ORDER; the raycaster added below serves that nested canvas, whose
        // buttons need pointer input.
        var c = bar.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = BARS_SORTING_ORDER;
        bar.AddComponent<GraphicRaycaster>();
        // The bar's picture takes pointer hits itself, so a press between the buttons lands on the
        // bar and not on the page that reaches under its edge.
        UiBuilder.Picture(bar, art).raycastTarget = true;
        return bar;
    }

    private static GameObject Counter(Transform parent, string name, Vector2 at, string? icon)
    {
        var go = UiBuilder.Box(parent, name, at, new Vector2(360, 112));
        MenuUi.Sliced(go, "menu/counter_pill");
        if (icon is not null) MenuUi.Picture(go.transform, "Icon", icon, new Vector2(-150, 4), new Vector2(120, 120));
        return go;
    }

    private static void Puff(Transform parent)
    {
        var p = UiBuilder.Picture(UiBuilder.Box(parent, "hud_puff_tablet", Vector2.Zero, new Vector2(420, 200)), "ui/glow", new Color(1f, 0.85f, 0.3f, 0.5f));
        // Starts hidden; it is an effect to be switched on when a reward reaches the counter, not
        // part of the counter's resting look.
        p.gameObject.SetActive(false);
    }

    // ---- pages --------------------------------------------------------------------------------------

    private static Transform BuildTabs(Transform parent, MainMenuScreen menu)
    {
        // The insets are slightly smaller than the bars, 210 against 220 at the bottom and 230
        // against 250 at the top, so the pages run 10 and 20 units under them and no gap shows at
        // the seams.
        var area = MenuUi.Inset(parent, MenuTemplates.MENU_CONTAINER, 0, BOTTOM_HEIGHT - 10, 0, TOP_HEIGHT - 20);
        MenuUi.HitArea(area);
        var view = UiBuilder.Stretch(area.transform, "View");
        var scroll = area.AddComponent<ScrollRect>();
        scroll.content = UiBuilder.Rect(view);
        scroll.horizontal = true;
        scroll.vertical = false;
        // Without inertia and with unrestricted movement the strip only follows the finger: the
        // ScrollRect neither glides on nor springs back at the first or last page. Settling on a
        // page is therefore up to the menu, which gets the same drag through the three triggers
        // below.
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        var trigger = area.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.BeginDrag, _ => menu.OnMenuBeginDrag());
        trigger.AddListener(EventTriggerType.Drag, _ => menu.OnMenuDrag());
        trigger.AddListener(EventTriggerType.EndDrag, _ => menu.OnMenuEndDrag());
        for (int i = 0; i < Pages.Length; i++)
        {
            var page = UiBuilder.Stretch(view.transform, Pages[i]);
            // A page sits at the negative of its tab's x, so moving the strip to Tabs[i].x brings
            // page i to 0, the middle. Tabs must have an entry for each of Pages, in the same
            // order.
            UiBuilder.Rect(page).anchoredPosition = new Vector2(-MainMenuScreen.Tabs[i].x, 0);
        }
        return view.transform;
    }

    private static void BuildOtherPages(Transform view, MainMenuScreen menu)
    {
        StoreScreenTemplate.Build(view.Find("Store Panel")!.gameObject);

        var characters = view.Find("Characters Panel")!;
        // Placeholder returns the inner panel, so its parent is the holder; switching that off
        // hides the whole placeholder while it still occupies child 0 of the page.
        Placeholder(characters, null).transform.parent!.gameObject.SetActive(false);
        CharactersTemplates.Build(characters);

        var team = view.Find("Team Panel")!;
        Placeholder(team, "menu/team_shield");
        menu.teamsTab = TeamScreenTemplate.Build(team, 1);

        var board = view.Find("Leaderboard Panel")!;
        Placeholder(board, "menu/trophy");
        LeaderboardScreen.Build(board);
    }

    /// <summary>A light panel filling most of a page, with its title.</summary>
    private static GameObject PagePanel(Transform page, string name, string title)
    {
        var holder = UiBuilder.Stretch(page, name);
        var panel = UiBuilder.Box(holder.transform, "Panel", new Vector2(0, 10), new Vector2(920, 1120));
        LevelPopupParts.Sliced(panel, LevelPopupParts.Panel);
        LevelPopupParts.Title(panel.transform, 460, 800, 70).text = title;
        return panel;
    }

    /// <summary>Child 0 of a page: what shows while the page is not open, its text written by the menu.</summary>
    private static GameObject Placeholder(Transform page, string? art)
    {
        var holder = UiBuilder.Stretch(page, "Placeholder");
        // Index 0 is forced so that the placeholder stays the first child even if the page already
        // has other children.
        holder.transform.SetSiblingIndex(0);
        var panel = UiBuilder.Box(holder.transform, "Panel", new Vector2(0, 10), new Vector2(920, 1000));
        LevelPopupParts.Sliced(panel, LevelPopupParts.Panel);
        if (art is not null) MenuUi.Picture(panel.transform, "Art", art, new Vector2(0, 150), new Vector2(700, 380));
        // The title is left without text here, since the menu writes it later.
        LevelPopupParts.Title(panel.transform, -260, 800, 72);
        return panel;
    }

    // ---- bottom bar ---------------------------------------------------------------------------------

    private static readonly string[] tabArt = { "store", "characters", "home", "teams", "leaderboard" };
    /// <summary>
    /// Runs parallel to tabArt, Pages and the presses in BuildBottomBar: index 0 is the store and 4
    /// the leaderboard, so a reordering has to be made in all of them.
    /// </summary>
    private static readonly string[] tabKeys = { "tab.store", "tab.characters", "tab.home", "tab.teams", "tab.leaderboard" };

    public const float CHOSEN_WIDTH = 296f;
    public const float OTHER_WIDTH = 196f;

    private static void BuildBottomBar(Transform parent, MainMenuScreen menu)
    {
        var bar = Bar(parent, BOTTOM_HUD, new Vector2(0.5f, 0f), BOTTOM_HEIGHT, "menu/bottom_bar");
        menu.bottomHud = bar;
        menu.hudManager = MainScreenHudManager.Build(bar);
        var hud = bar.AddComponent<HUDBottom>();
        // A clipping window as wide as the chosen tab. The highlight inside it is as wide as the
        // whole bar, so only the stretch behind the window is visible.
        var mask = UiBuilder.Box(bar.transform, "HudSelectedMask", Vector2.Zero, new Vector2(CHOSEN_WIDTH, BOTTOM_HEIGHT - 24));
        mask.AddComponent<RectMask2D>();
        hud.HudSelectedMask = mask;
        hud.HudSelectedPanel = UiBuilder.Picture(UiBuilder.Box(mask.transform, "HudSelectedPanel", Vector2.Zero, new Vector2(PAGE_WIDTH, BOTTOM_HEIGHT - 24)), "menu/tab_highlight").gameObject;

        var w = bar.world;
        var buttons = new GameObject[5];
        var labels = new GameObject[5];
        // The delegates are bound to this HUDBottom, so it must exist before the array is made;
        // each entry is read when its listener is added, so no loop variable is captured.
        Action[] presses = { hud.storeButtonPressed, hud.charactersButtonPressed, hud.homeButtonPressed, hud.teamButtonPressed, hud.leaderboardButtonPressed };
        for (int i = 0; i < 5; i++)
        {
            // Buttons, lines and window are all created at zero; their real places are in the
            // layouts added to bottomPositions at the end.
            var b = UiBuilder.Box(bar.transform, tabArt[i] + " Button", Vector2.Zero, new Vector2(120, 120));
            var img = UiBuilder.Picture(b, "menu/tab_" + tabArt[i]);
            img.raycastTarget = true;
            var button = b.AddComponent<Button>();
            button.targetGraphic = img;
            button.onClick.AddListener(presses[i]);
            var label = UiBuilder.Label(UiBuilder.Box(b.transform, "Label", Vector2.Zero, new Vector2(280, 50)), MenuUi.Text(MainMenuScreen.TABLE, tabKeys[i]), 34, Color.white);
            var lrt = UiBuilder.Rect(label.gameObject);
            // Anchored to the middle of the button's bottom edge and shifted 10 units down, so the
            // label follows the button when it is raised.
            lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 0f);
            lrt.anchoredPosition = new Vector2(0, -10);
            label.gameObject.SetActive(false);
            buttons[i] = b;
            labels[i] = label.gameObject;
        }
        (hud.storeButton, hud.charactersButton, hud.homeButton, hud.teamButton, hud.leaderboardButton) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        (hud.storeText, hud.charactersText, hud.homeText, hud.teamText, hud.leaderboardText) = (labels[0], labels[1], labels[2], labels[3], labels[4]);
        hud.storeButtonSprite = UiBuilder.Art(w, "menu/tab_store");
        hud.storeButtonActiveSprite = UiBuilder.Art(w, "menu/tab_store_active");
        hud.charactersButtonSprite = UiBuilder.Art(w, "menu/tab_characters");
        hud.charactersButtonActiveSprite = UiBuilder.Art(w, "menu/tab_characters_active");
        hud.homeButtonSprite = UiBuilder.Art(w, "menu/tab_home");
        hud.homeButtonActiveSprite = UiBuilder.Art(w, "menu/tab_home_active");
        hud.teamButtonSprite = UiBuilder.Art(w, "menu/tab_teams");
        hud.teamButtonActiveSprite = UiBuilder.Art(w, "menu/tab_teams_active");
        hud.leaderboardButtonSprite = UiBuilder.Art(w, "menu/tab_leaderboard");
        hud.leaderboardButtonActiveSprite = UiBuilder.Art(w, "menu/tab_leaderboard_active");

        var lines = new GameObject[4];
        for (int i = 0; i < 4; i++) lines[i] = UiBuilder.Picture(UiBuilder.Box(bar.transform, "line" + (i + 1), Vector2.Zero, new Vector2(6, 150)), "menu/tab_line").gameObject;
        (hud.line1, hud.line2, hud.line3, hud.line4) = (lines[0], lines[1], lines[2], lines[3]);
        hud.glassReflection = UiBuilder.Picture(UiBuilder.Box(bar.transform, "Glass Reflection", Vector2.Zero, new Vector2(CHOSEN_WIDTH - 16, BOTTOM_HEIGHT - 40)), "menu/tab_glass").gameObject;

        // Added in tab order, so bottomPositions[i] is the layout with tab i chosen.
        for (int chosen = 0; chosen < 5; chosen++) hud.bottomPositions.Add(Positions(chosen));
    }

    /// <summary>The bar's layout with one tab chosen: the chosen button wider and raised, the window under it.</summary>
    public static HUDBottomPositions Positions(int chosen)
    {
        var centres = new float[5];
        var edges = new float[4];
        // A running left edge that starts at the bar's left end, measured from its centre. With
        // tab 0 chosen, x goes from -540 to -244, giving centre -392 and first edge -244; the next
        // centres are -146, 50, 246 and 442, and the last button ends at 540.
        float x = -PAGE_WIDTH / 2;
        for (int i = 0; i < 5; i++)
        {
            float width = i == chosen ? CHOSEN_WIDTH : OTHER_WIDTH;
            centres[i] = x + width / 2;
            x += width;
            // Five buttons have only four borders between them; the fifth right edge is the end of
            // the bar and gets no line.
            if (i < 4) edges[i] = x;
        }
        // Only the chosen button is raised, by 14 units; the lines and the window stay at height
        // 0. The window takes centres[chosen], so an index outside 0 to 4 throws.
        Vector3 Button(int i) => new(centres[i], i == chosen ? 14f : 0f, 0f);
        Vector3 Line(int i) => new(edges[i], 0f, 0f);
        return new HUDBottomPositions
        {
            mask = new Vector3(centres[chosen], 0f, 0f),
            storeButton = Button(0),
            line1 = Line(0),
            charactersButton = Button(1),
            line2 = Line(1),
            homeButton = Button(2),
            line3 = Line(2),
            teamButton = Button(3),
            line4 = Line(3),
            leaderboardsButton = Button(4),
        };
    }

    // ---- the wipe -----------------------------------------------------------------------------------

    private static PlayScreenTransition BuildWipe()
    {
        // Unlike the menu canvas, this one is not passed through Camera here. Its logo, 2400 units
        // square, is far wider than the 1080-unit page, and it starts inactive so that it neither
        // covers the menu nor takes presses until a wipe shows it.
        var root = UiBuilder.Canvas(WIPE, WIPE_SORTING_ORDER);
        var wipe = root.AddComponent<PlayScreenTransition>();
        var logo = UiBuilder.Box(root.transform, "Logo", Vector2.Zero, new Vector2(2400, 2400));
        UiBuilder.Picture(logo, "menu/wipe_logo").raycastTarget = true;
        logo.SetActive(false);
        return wipe;
    }
}
