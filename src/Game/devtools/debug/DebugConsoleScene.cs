/*
 * Creates the developer console entirely in code and wires its controls to a DebugScreenManager,
 * which does the actual work. Build first checks whether the console may run here; if not, it
 * leaves a camera and a Gate that loads another scene. Otherwise it makes the canvas and manager,
 * fills a scrolling column through a Rows cursor, adds the covering panels and finally calls the
 * manager's Open. Order matters: rows stack in the order they are requested, and children added
 * later to the canvas lie over earlier ones.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// Builds "DebugConsole": a title bar with Back, one scrolling column of the record's fields, the
/// switches, the import and reset buttons, the word check and the purchase test panel, and the six
/// result panels over it. Developer-only, so its labels are plain English.
/// </summary>
public static class DebugConsoleScene
{
    public const string CANVAS = "Debug Canvas";
    /// <summary>
    /// Built from object names, so it has to change together with the names that BuildScroll gives
    /// to the scroll view and its content.
    /// </summary>
    public const string CONTENT = CANVAS + "/Scroll/Content";
    public const float ROW_HEIGHT = 100f;
    public const float ROW_WIDTH = 960f;

    private static readonly Color Ink = Color.FromHex("#1e2a5a");
    private static readonly Color HeadingColor = Color.FromHex("#4a27b8");

    public static void Build(Engine.Scenes.Scene s)
    {
        SceneParts.MainCamera();
        // Nothing of the console is built until it can work: a shipped build goes to the menu, a
        // run that opened it before the services were up starts them and comes back.
        if (GameParams.RELEASE_MODE || CallbackManager.instance is null)
        {
            // The scene change waits for the component's Start, so it happens after Build has
            // returned and not in the middle of building this scene.
            new GameObject("Debug Console Gate").AddComponent<Gate>();
            return;
        }
        var canvas = UiBuilder.Canvas(CANVAS, 0);
        // Created before any row, because the buttons take its methods as handlers and the
        // record's controls are stored in its fields.
        var m = canvas.AddComponent<DebugScreenManager>();
        m.mainScaler = canvas.GetComponent<CanvasScaler>();

        var bg = UiBuilder.Picture(UiBuilder.Stretch(canvas.transform, "Background"), "loading/splash_background");
        bg.raycastTarget = true;
        BuildTitle(canvas.transform, m);
        var content = BuildScroll(canvas.transform);
        var rows = new Rows(content);
        BuildRecord(rows, m);
        BuildButtons(rows, m);
        PurchaseTest(rows);
        // The column's height is known only once the last row has been requested, so a new section
        // belongs above this call.
        rows.Finish();

        // The panels come after the title and scroll view so that they cover both. They are built
        // hidden, and the manager receives them through these fields to show when needed.
        m.okPanel = ResultPanel(canvas.transform, "OK Panel", "Done.", m.okPanelButtonPressed);
        m.nOkPanel = ResultPanel(canvas.transform, "NOK Panel", "Something went wrong: see the log.", m.nOkPanelButtonPressed);
        m.dataErasedPanel = ResultPanel(canvas.transform, "Data Erased Panel", "All player data erased.", m.dataErasedPanelButtonPressed);
        m.cursedWordOkPanel = ResultPanel(canvas.transform, "Word OK Panel", "The word filter accepts it.", m.cursedWordOKPanelButtonPressed);
        m.cursedWordNOKPanel = ResultPanel(canvas.transform, "Word NOK Panel", "The word filter refuses it.", m.cursedWordNOKPanelButtonPressed);
        m.waitPanel = WaitPanel(canvas.transform);
        // Comes last, when the controls and panels above are already assigned to the manager's
        // fields.
        m.Open();
    }

    private sealed class Gate : MonoBehaviour
    {
        protected override void Start()
        {
            if (GameParams.RELEASE_MODE)
            {
                world.Scenes.LoadScene(GameScenes.MenuScreen);
                return;
            }
            // The return scene is noted before the load, so that startup already knows where to go
            // when it has finished.
            StartupReturn.Set(GameScenes.DebugConsole);
            world.Scenes.LoadScene(GameScenes.StartupScene);
        }
    }

    /// <summary>
    /// Bar and Back button hang directly on the canvas and not in the scroll content, so they stay
    /// in place while the column moves.
    /// </summary>
    private static void BuildTitle(Transform canvas, DebugScreenManager m)
    {
        var bar = UiBuilder.Anchored(canvas, "Title Bar", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 200));
        UiBuilder.Picture(bar, "menu/top_bar");
        UiBuilder.Label(UiBuilder.Box(bar.transform, "Title", new Vector2(40, 0), new Vector2(700, 110)), "DEBUG CONSOLE", 64, UiBuilder.Gold);
        var back = UiBuilder.Anchored(canvas, "Back Button", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30, -40), new Vector2(130, 130));
        var img = UiBuilder.Picture(back, "menu/back_button");
        img.raycastTarget = true;
        img.preserveAspect = true;
        var b = back.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(m.backButtonPressed);
        back.AddComponent<ButtonAnimations>();
    }

    /// <summary>
    /// Makes a fixed frame and, as its sibling, a masked viewport holding the column. Returns the
    /// column's rectangle, which Rows then fills and sizes.
    /// </summary>
    private static RectTransform BuildScroll(Transform canvas)
    {
        var frame = UiBuilder.Stretch(canvas, "Frame");
        var f = UiBuilder.Rect(frame);
        f.offsetMin = new Vector2(30, 30);
        // The top inset of 210 clears the 200-unit title bar and leaves 10 units between them.
        f.offsetMax = new Vector2(-30, -210);
        var panel = UiBuilder.Picture(frame, "ui/panel");
        panel.type = Image.Type.Sliced;

        var scroll = UiBuilder.Stretch(canvas, "Scroll");
        var r = UiBuilder.Rect(scroll);
        // The viewport lies inside the frame by 10 units at the sides and 20 at top and bottom, so
        // rows are cut off before they reach the frame's edge.
        r.offsetMin = new Vector2(40, 50);
        r.offsetMax = new Vector2(-40, -230);
        // Fully transparent, so nothing is seen, but as a raycast target it lets a drag start in
        // the gaps between rows as well.
        UiBuilder.Picture(scroll, "core/white", new Color(1f, 1f, 1f, 0f)).raycastTarget = true;
        scroll.AddComponent<RectMask2D>();
        var view = scroll.AddComponent<ScrollRect>();
        view.horizontal = false;
        view.vertical = true;
        view.movementType = ScrollRect.MovementType.Elastic;

        var content = GameObject.CreateUI("Content", scroll.transform);
        var c = UiBuilder.Rect(content);
        // Anchor and pivot both sit at the top centre, so the column grows downwards when its
        // height is set and the first row stays at the top.
        c.anchorMin = c.anchorMax = new Vector2(0.5f, 1f);
        c.pivot = new Vector2(0.5f, 1f);
        c.anchoredPosition = Vector2.Zero;
        // A provisional height of one row, replaced by Rows.Finish.
        c.sizeDelta = new Vector2(ROW_WIDTH, ROW_HEIGHT);
        view.content = c;
        view.viewport = r;
        return c;
    }

    /// <summary>Lays rows one under the other from the top of the content.</summary>
    private sealed class Rows(RectTransform content)
    {
        /// <summary>
        /// Position of the next row's top edge, measured from the top of the content and therefore
        /// negative. The first 20 units are a margin.
        /// </summary>
        private float y = -20;

        public Transform Content => content;

        /// <summary>
        /// Takes a slot of the given height and returns an object 10 units shorter, which makes the
        /// gap to the next row. With the default height the first row is 90 tall at -20 and the
        /// second starts at -120.
        /// </summary>
        public GameObject Row(string name, float height = ROW_HEIGHT)
        {
            var go = UiBuilder.Anchored(content, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(ROW_WIDTH, height - 10));
            y -= height;
            return go;
        }

        /// <summary>
        /// Turns the negative cursor into a height and adds 20 units of margin at the bottom: two
        /// default rows leave y at -220 and give a column 240 high. Rows requested after this call
        /// would not be counted.
        /// </summary>
        public void Finish() => content.sizeDelta = new Vector2(ROW_WIDTH, -y + 20);
    }

    /// <summary>
    /// Each field and switch is labelled with the name of the manager member it is stored in. Since
    /// nameof supplies that label, renaming the member also changes the text on screen and the
    /// row's object name.
    /// </summary>
    private static void BuildRecord(Rows rows, DebugScreenManager m)
    {
        Button(rows, "Save Button", "SAVE", "ui/button_green", m.saveDataButtonPressed);
        Button(rows, "Erase Button", "ERASE ALL", "ui/button_red", m.eraseButtonPressed);
        Heading(rows, "Player Heading", "PLAYER RECORD");
        m.currentLevel = Field(rows, nameof(m.currentLevel));
        m.coins = Field(rows, nameof(m.coins));
        m.powerup1 = Field(rows, nameof(m.powerup1));
        m.powerup2 = Field(rows, nameof(m.powerup2));
        m.powerup3 = Field(rows, nameof(m.powerup3));
        m.powerup4 = Field(rows, nameof(m.powerup4));
        m.booster1 = Field(rows, nameof(m.booster1));
        m.booster2 = Field(rows, nameof(m.booster2));
        m.booster3 = Field(rows, nameof(m.booster3));
        m.levelChestlevel = Field(rows, nameof(m.levelChestlevel));
        m.starChestStars = Field(rows, nameof(m.starChestStars));
        m.cummulativeStarChestStars = Field(rows, nameof(m.cummulativeStarChestStars));
        m.lives = Field(rows, nameof(m.lives));
        m.infiniteLives = Field(rows, nameof(m.infiniteLives));
        // The validator looks for an InputField on its own object in Awake, so it has to be added
        // to the input itself, after Field has created it.
        m.infiniteLives.gameObject.AddComponent<DateTimeValidator>();

        m.powerup1Unlocked = Switch(rows, nameof(m.powerup1Unlocked));
        m.powerup2Unlocked = Switch(rows, nameof(m.powerup2Unlocked));
        m.powerup3Unlocked = Switch(rows, nameof(m.powerup3Unlocked));
        m.powerup4Unlocked = Switch(rows, nameof(m.powerup4Unlocked));
        m.booster1Unlocked = Switch(rows, nameof(m.booster1Unlocked));
        m.booster2Unlocked = Switch(rows, nameof(m.booster2Unlocked));
        m.booster3Unlocked = Switch(rows, nameof(m.booster3Unlocked));
        m.hero1Unlocked = Switch(rows, nameof(m.hero1Unlocked));
        m.hero2Unlocked = Switch(rows, nameof(m.hero2Unlocked));
        m.hero3Unlocked = Switch(rows, nameof(m.hero3Unlocked));
        m.hero4Unlocked = Switch(rows, nameof(m.hero4Unlocked));
        m.hero5Unlocked = Switch(rows, nameof(m.hero5Unlocked));
        m.hero6Unlocked = Switch(rows, nameof(m.hero6Unlocked));
        m.hero7Unlocked = Switch(rows, nameof(m.hero7Unlocked));
        m.beginnersChestPurchased = Switch(rows, nameof(m.beginnersChestPurchased));
        m.levelChestTutorialComplete = Switch(rows, nameof(m.levelChestTutorialComplete));
        m.starChestTutorialComplete = Switch(rows, nameof(m.starChestTutorialComplete));

        Heading(rows, "Switches Heading", "DEVELOPMENT SWITCHES");
        m.loadLevelsFromAPK = Switch(rows, nameof(m.loadLevelsFromAPK));
        m.releaseMode = Switch(rows, nameof(m.releaseMode));
        m.dynDifficult = Switch(rows, nameof(m.dynDifficult));
        m.dynDifficultDebugger = Switch(rows, nameof(m.dynDifficultDebugger));
        m.smartIapDebugger = Switch(rows, nameof(m.smartIapDebugger));
    }

    private static void BuildButtons(Rows rows, DebugScreenManager m)
    {
        Heading(rows, "Imports Heading", "IMPORTS");
        // Import buttons are also gathered in the manager's disabledButtonsInMobile list so that
        // it can handle them as a group; the reset buttons below are not. A new import row needs
        // the same Add.
        m.disabledButtonsInMobile.Add(Button(rows, "Import Levels Button", "Levels", "ui/button_blue", m.loadLevelsButtonPressed));
        m.disabledButtonsInMobile.Add(Button(rows, "Import Texts Button", "Texts and dialogues", "ui/button_blue", m.loadTranslationsButtonPressed));
        m.disabledButtonsInMobile.Add(Button(rows, "Import Words Button", "Word filter", "ui/button_blue", m.loadCursedWordsButtonPressed));
        m.disabledButtonsInMobile.Add(Button(rows, "Import Difficulty Button", "Dynamic difficulty", "ui/button_blue", m.LoadDynamicDifficultyValues));
        m.disabledButtonsInMobile.Add(Button(rows, "Import Store Button", "Store prizes", "ui/button_blue", m.LoadIAPData));
        m.disabledButtonsInMobile.Add(Button(rows, "Import Scores Button", "Level scores", "ui/button_blue", m.LoadLevelScoresData));
        m.disabledButtonsInMobile.Add(Button(rows, "Import Tasks Button", "Tasks", "ui/button_blue", m.loadTasksButtonPressed));

        Heading(rows, "Resets Heading", "RESETS");
        Button(rows, "Reset Offers Button", "Smart offers", "ui/button_yellow", m.EraseSmartIAPData);
        Button(rows, "Reset Stars Button", "Level stars", "ui/button_yellow", m.ResetLevelStarsData);
        Button(rows, "Reset Attempts Button", "Attempt counters", "ui/button_yellow", m.ResetAttemptsCounters);
        Button(rows, "Reset Daily Reward Button", "Daily reward", "ui/button_yellow", m.ResetDailyReward);
        Button(rows, "Reset Videos Button", "Rewarded videos", "ui/button_yellow", m.ResetRewardedVideos);

        Heading(rows, "Words Heading", "WORD FILTER");
        m.cursedWords = Field(rows, nameof(m.cursedWords));
        // Zero removes the limit of 19 characters that Field sets, so longer words can be checked.
        m.cursedWords.characterLimit = 0;
        Button(rows, "Check Word Button", "Check", "ui/button_blue", m.cursedWordsButtonPressed);
    }

    /// <summary>
    /// Uses one tall row of the main column as a small column of its own, with a second Rows
    /// counting from the top of that panel.
    /// </summary>
    private static void PurchaseTest(Rows rows)
    {
        // The slot is 740 high and the panel 730. Inside, the 20 margin, the 80 heading and six
        // rows of 100 use 700, so another inner row needs a larger factor.
        var panel = rows.Row("Purchase Test", ROW_HEIGHT * 7.4f);
        var back = UiBuilder.Picture(panel, "ui/hud_panel");
        back.type = Image.Type.Sliced;
        // The controls in this panel call the tester and not DebugScreenManager, which is why the
        // method takes no manager.
        var tester = panel.AddComponent<FacebookManagerTester>();
        // Finish is not called on this cursor: it would resize the panel, whose size the outer row
        // has already fixed.
        var inner = new Rows(UiBuilder.Rect(panel));
        Heading(inner, "Title", "PURCHASE TEST", UiBuilder.Gold);
        var chooser = inner.Row("Product");
        UiBuilder.Button(chooser.transform, "Previous Button", "menu/arrow_left", new Vector2(-380, 0), new Vector2(90, 90), null, tester.previousButtonPressed)
            .GetComponent<Image>()!.preserveAspect = true;
        UiBuilder.Button(chooser.transform, "Next Button", "menu/arrow_right", new Vector2(380, 0), new Vector2(90, 90), null, tester.nextButtonPressed)
            .GetComponent<Image>()!.preserveAspect = true;
        var field = UiBuilder.Box(chooser.transform, "Key", Vector2.Zero, new Vector2(600, 90));
        var fb = UiBuilder.Picture(field, "menu/input_field");
        fb.type = Image.Type.Sliced;
        tester.selectedLabel = UiBuilder.Label(UiBuilder.Stretch(field.transform, "Label"), "", 42, Ink);
        Button(inner, "Buy Consumable Button", "Buy consumable", "ui/button_green", tester.purchaseConsumableButtonPressed);
        Button(inner, "Buy Non-Consumable Button", "Buy non-consumable", "ui/button_green", tester.purchaseNonConsumableButtonPressed);
        Button(inner, "Consume Button", "Consume", "ui/button_yellow", tester.consumeButtonPressed);
        Button(inner, "Social Login Button", "Social login", "ui/button_blue", tester.facebookLoginButtonPressed);
        Button(inner, "Social Logout Button", "Social logout", "ui/button_blue", tester.facebookLogoutButtonPressed);
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant, which
    /// HeadingColor is not; null selects it here. The slot is 80 high instead of the usual 100.
    /// </summary>
    private static void Heading(Rows rows, string name, string text, Color? color = null)
        => UiBuilder.Label(rows.Row(name, 80), text, 40, color ?? HeadingColor, TextAnchor.MiddleLeft);

    /// <summary>
    /// Covers 20 to 500 of the 960-unit row. The input made by Field begins at 960 - 20 - 420 =
    /// 520, so label and input do not touch.
    /// </summary>
    private static GameObject Label(GameObject row, string text)
    {
        var l = UiBuilder.Anchored(row.transform, "Label", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(480, 80));
        var t = UiBuilder.Label(l, text, 36, Ink, TextAnchor.MiddleLeft, bold: false);
        // Long member names such as cummulativeStarChestStars shrink towards size 22 to fit the
        // width.
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 22;
        t.resizeTextMaxSize = 36;
        return l;
    }

    /// <summary>
    /// Adds a labelled row and returns its input empty; the caller stores it and no value is filled
    /// in here.
    /// </summary>
    private static InputField Field(Rows rows, string name)
    {
        var row = rows.Row(name);
        Label(row, name);
        var go = UiBuilder.Anchored(row.transform, "Input", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(420, 84));
        var bg = UiBuilder.Picture(go, "menu/input_field");
        bg.type = Image.Type.Sliced;
        bg.raycastTarget = true;
        var input = go.AddComponent<InputField>();
        input.targetGraphic = bg;
        // Exactly the length of a "dd-MM-yyyy HH:mm:ss" text, which the infiniteLives field has to
        // hold; a smaller limit would cut its seconds.
        input.characterLimit = 19;
        var text = UiBuilder.Stretch(go.transform, "Text");
        var tr = UiBuilder.Rect(text);
        tr.offsetMin = new Vector2(24, 6);
        tr.offsetMax = new Vector2(-24, -6);
        input.textComponent = UiBuilder.Label(text, "", 36, Ink, TextAnchor.MiddleLeft, bold: false);
        return input;
    }

    private static Toggle Switch(Rows rows, string name)
    {
        var row = rows.Row(name);
        Label(row, name);
        var go = UiBuilder.Anchored(row.transform, "Toggle", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(84, 84));
        var bg = UiBuilder.Picture(go, "menu/booster_slot");
        bg.raycastTarget = true;
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        // Without a transition the check mark appears and disappears at once with the toggle's
        // state.
        toggle.toggleTransition = Toggle.ToggleTransition.None;
        var check = UiBuilder.Picture(UiBuilder.Box(go.transform, "Check", Vector2.Zero, new Vector2(64, 64)), "menu/booster_check");
        check.preserveAspect = true;
        toggle.graphic = check;
        return toggle;
    }

    /// <summary>
    /// Makes the whole row the button, so a press anywhere on its picture counts. Returns the row
    /// for callers that need to keep it, as the import buttons do.
    /// </summary>
    private static GameObject Button(Rows rows, string name, string text, string sprite, Action onClick)
    {
        var row = rows.Row(name);
        var img = UiBuilder.Picture(row, sprite);
        img.type = Image.Type.Sliced;
        // The row's image is what receives the press; without this the Button on the same object
        // would get none from it.
        img.raycastTarget = true;
        var b = row.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(onClick);
        row.AddComponent<ButtonAnimations>();
        UiBuilder.Label(UiBuilder.Box(row.transform, "Label", new Vector2(0, 4), new Vector2(ROW_WIDTH - 80, 70)), text, 40, Color.white);
        return row;
    }

    /// <summary>A result over the whole screen: it takes every press until its close button.</summary>
    private static GameObject ResultPanel(Transform canvas, string name, string message, Action close)
    {
        var panel = Cover(canvas, name);
        var box = UiBuilder.Box(panel.transform, "Box", Vector2.Zero, new Vector2(820, 560));
        var img = UiBuilder.Picture(box, "ui/panel");
        img.type = Image.Type.Sliced;
        UiBuilder.Label(UiBuilder.Box(box.transform, "Text", new Vector2(0, 90), new Vector2(700, 220)), message, 48, Ink);
        // The button is a child of the cover and not of the box, but both are centred on it. Its
        // lower edge at -220 therefore stays inside the box, which reaches down to -280.
        var b = UiBuilder.Box(panel.transform, "Close Button", new Vector2(0, -150), new Vector2(420, 140));
        var bi = UiBuilder.Picture(b, "ui/button_green");
        bi.type = Image.Type.Sliced;
        bi.raycastTarget = true;
        var button = b.AddComponent<Button>();
        button.targetGraphic = bi;
        // The button only runs the given handler, so hiding the panel is left to that handler.
        button.onClick.AddListener(close);
        b.AddComponent<ButtonAnimations>();
        UiBuilder.Label(UiBuilder.Box(b.transform, "Label", new Vector2(0, 4), new Vector2(360, 80)), "OK", 52, Color.white);
        return panel;
    }

    /// <summary>
    /// Has no button of its own, so it stays up until code holding the manager's waitPanel hides
    /// it.
    /// </summary>
    private static GameObject WaitPanel(Transform canvas)
    {
        var panel = Cover(canvas, "Wait Panel");
        UiBuilder.Label(UiBuilder.Box(panel.transform, "Text", Vector2.Zero, new Vector2(900, 160)), "PLEASE WAIT...", 64, Color.white);
        return panel;
    }

    /// <summary>
    /// The shared base of the result and wait panels: a dark sheet, 75% opaque, that takes the
    /// presses meant for the controls beneath it.
    /// </summary>
    private static GameObject Cover(Transform canvas, string name)
    {
        var panel = UiBuilder.Stretch(canvas, name);
        UiBuilder.Picture(panel, "core/white", new Color(0.01f, 0.02f, 0.08f, 0.75f)).raycastTarget = true;
        // Starts hidden, since an active cover would block the console from the moment it opens.
        panel.SetActive(false);
        return panel;
    }
}
