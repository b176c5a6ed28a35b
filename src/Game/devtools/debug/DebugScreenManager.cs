/*
 * Copies the player record and the development switches onto a screen of fields and toggles, and
 * back again: updateHud fills the screen, and saveDataButtonPressed parses it through ReadScreen
 * into a new record for PlayerDataManager. Imports begin with BeginImport, which claims one shared
 * running flag and raises the wait panel; whichever path ends the import must release the flag and
 * settle the panels. Sheet imports answer through a callback, while the level import is delayed by
 * Invoke and blocks until it has a result code. Open fills the fields, so the screen's references
 * have to be assigned before it runs.
 */
using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// The developer console: shows the player record and the development switches as fields, writes
/// them back, starts the content imports, checks a word against the filter and resets player and
/// device state. Holds references only.
/// </summary>
public sealed class DebugScreenManager : BaseBehaviour
{
    /// <summary>
    /// Day comes before month, so the third of April shows as 03-04. The save reads this text back
    /// through DateTimeValidator, so a changed format must still be readable there.
    /// </summary>
    public const string time_format = "dd-MM-yyyy HH:mm:ss";

    /// <summary>Seconds the level import waits so the wait panel is drawn before the frame it blocks.</summary>
    public const float level_import_delay = 0.1f;

    /// <summary>The level import's result code for a finished import; 0 to 2 are its errors.</summary>
    public const int LEVELS_IMPORTED = 3;

    // One import at a time in the whole game: each press makes a new tool, and two runs would write the same files.
    private sealed class ImportRun
    {
        /// <summary>
        /// Set by BeginImport and cleared when the import answers or throws. It lives outside the
        /// screen object, so a console opened again still sees an import begun by an earlier one.
        /// </summary>
        public bool running;
    }

    public List<GameObject> disabledButtonsInMobile = new();

    /// <summary>
    /// An unassigned number field has no text to parse, so ReadScreen rejects the whole save.
    /// cursedWords is not part of the record and only feeds the word check.
    /// </summary>
    public InputField? currentLevel, coins, powerup1, powerup2, powerup3, powerup4, booster1, booster2, booster3,
        levelChestlevel, starChestStars, cummulativeStarChestStars, lives, infiniteLives, cursedWords;

    /// <summary>
    /// An unassigned toggle is skipped when the screen is filled and reads as off when it is saved.
    /// </summary>
    public Toggle? powerup1Unlocked, powerup2Unlocked, powerup3Unlocked, powerup4Unlocked,
        booster1Unlocked, booster2Unlocked, booster3Unlocked,
        hero1Unlocked, hero2Unlocked, hero3Unlocked, hero4Unlocked, hero5Unlocked, hero6Unlocked, hero7Unlocked,
        beginnersChestPurchased, levelChestTutorialComplete, starChestTutorialComplete,
        loadLevelsFromAPK, releaseMode, dynDifficult, dynDifficultDebugger, smartIapDebugger;

    public GameObject? okPanel, nOkPanel, waitPanel, dataErasedPanel, cursedWordOkPanel, cursedWordNOKPanel;

    public CanvasScaler? mainScaler;

    private static bool importRunning
    {
        get => WorldLocal<ImportRun>.Current.running;
        set => WorldLocal<ImportRun>.Current.running = value;
    }

    /// <summary>
    /// Looked up at each use. With no service registered, the fallback answers with failure, so the
    /// buttons end on nOkPanel rather than leaving the wait panel up.
    /// </summary>
    private static IDebugImports Imports => World.Current.GetService<IDebugImports>() ?? new NoDebugImports(World.Current);

    /// <summary>The screen's opening, once its objects are built: the layout, the mobile buttons and the fields.</summary>
    public void Open()
    {
        if (GameParams.TABLET_LAYOUT && mainScaler is not null) mainScaler.matchWidthOrHeight = 1f;
        if (Device.platform is DevicePlatform.Android or DevicePlatform.IPhone)
            foreach (var b in disabledButtonsInMobile) b.SetActive(false);
        updateHud();
    }

    protected override void Start()
    {
        if (GameParams.RELEASE_MODE) world.Scenes.LoadScene(GameScenes.MenuScreen);
    }

    private static PlayerDataGO? Record => PlayerDataManager.instance?.getPlayerData();

    public void updateHud()
    {
        // Without a record the method leaves at once, and the switches further down are not
        // refreshed either.
        var p = Record;
        if (p is null) return;
        Show(currentLevel, p.currLevel);
        Show(coins, p.coins);
        Show(powerup1, p.powerup1);
        Show(powerup2, p.powerup2);
        Show(powerup3, p.powerup3);
        Show(powerup4, p.powerup4);
        Show(booster1, p.booster1);
        Show(booster2, p.booster2);
        Show(booster3, p.booster3);
        Show(levelChestlevel, p.levelChestLevel);
        Show(starChestStars, p.starChestStars);
        Show(cummulativeStarChestStars, p.starChestCummulativeStars);
        Show(lives, p.lives);
        infiniteLives?.SetTextWithoutNotify(p.infiniteLivesTimeout.ToString(time_format, CultureInfo.CurrentCulture));

        Show(powerup1Unlocked, p.powerup1Unlocked);
        Show(powerup2Unlocked, p.powerup2Unlocked);
        Show(powerup3Unlocked, p.powerup3Unlocked);
        Show(powerup4Unlocked, p.powerup4Unlocked);
        Show(booster1Unlocked, p.booster1Unlocked);
        Show(booster2Unlocked, p.booster2Unlocked);
        Show(booster3Unlocked, p.booster3Unlocked);
        Show(hero1Unlocked, p.hero1Unlocked);
        Show(hero2Unlocked, p.hero2Unlocked);
        Show(hero3Unlocked, p.hero3Unlocked);
        Show(hero4Unlocked, p.hero4Unlocked);
        Show(hero5Unlocked, p.hero5Unlocked);
        Show(hero6Unlocked, p.hero6Unlocked);
        Show(hero7Unlocked, p.hero7Unlocked);
        Show(beginnersChestPurchased, p.beginnersBundlePurchased);
        Show(levelChestTutorialComplete, p.levelChestTutorialComplete);
        Show(starChestTutorialComplete, p.starChestTutorialComplete);

        Show(loadLevelsFromAPK, GameParams.FORCE_APK_LEVELS);
        Show(releaseMode, GameParams.RELEASE_MODE);
        var difficulty = DynamicDifficultyManager.instance;
        Show(dynDifficult, difficulty?.moduleEnabled ?? false);
        Show(dynDifficultDebugger, difficulty?.debuggerEnabled ?? false);
        Show(smartIapDebugger, SmartIAPDebugger.instance?.debuggerEnabled ?? false);
    }

    /// <summary>
    /// Sets the text without raising the change event, so filling the screen is not taken for an
    /// edit. Both this and ReadScreen use the current culture, which keeps a written number
    /// readable.
    /// </summary>
    private static void Show(InputField? field, long value) => field?.SetTextWithoutNotify(value.ToString(CultureInfo.CurrentCulture));

    private static void Show(Toggle? toggle, bool on) => toggle?.SetIsOnWithoutNotify(on);

    // ---- save ------------------------------------------------------------------------------------

    public void saveDataButtonPressed()
    {
        var pdm = PlayerDataManager.instance;
        if (pdm is null) return;
        // The whole screen is parsed before anything is written, so one unreadable field leaves
        // the record and the switches untouched.
        var go = ReadScreen();
        if (go is null) return;
        pdm.updatePlayerData(go);
        Show(okPanel);

        // Goes first because the preference write below tests GameParams.RELEASE_MODE: with
        // release mode on, the level source is changed in memory and its stored value stays as it
        // was.
        GameParams.SetReleaseMode(IsOn(releaseMode));
        GameParams.FORCE_APK_LEVELS = IsOn(loadLevelsFromAPK);
        if (!GameParams.RELEASE_MODE) Prefs.SetInt(PlayerDataManager.key_load_levels_from_apk, GameParams.FORCE_APK_LEVELS ? 1 : 0);
        DynamicDifficultyManager.instance?.SetModuleEnabled(IsOn(dynDifficult));
        DynamicDifficultyManager.instance?.SetDebuggerEnabled(IsOn(dynDifficultDebugger));
        SmartIAPDebugger.instance?.SetDebuggerEnabled(IsOn(smartIapDebugger));
        Prefs.Save();
    }

    /// <summary>A fresh record filled from the screen, or null (logged) when any field does not read.</summary>
    private PlayerDataGO? ReadScreen()
    {
        // Fields not assigned below keep the defaults of a new record. A field added to the screen
        // therefore needs a line both here and in updateHud.
        var go = new PlayerDataGO();
        var culture = CultureInfo.CurrentCulture;
        string? bad = null;
        // Reads one number and notes a failure instead of stopping. Only the first bad name is
        // kept: with coins at "12a" and powerup1 empty, the log names coins. The 0 returned then
        // is never saved, because ReadScreen ends in null.
        long Long(InputField? f, string name)
        {
            // NumberStyles.Integer takes a leading sign and surrounding spaces but no group
            // separators: " 1200 " reads and "1,200" does not.
            if (long.TryParse(f?.text, NumberStyles.Integer, culture, out var v)) return v;
            bad ??= name;
            return 0;
        }

        go.currLevel = Long(currentLevel, nameof(currentLevel));
        go.coins = Long(coins, nameof(coins));
        go.powerup1 = Long(powerup1, nameof(powerup1));
        go.powerup2 = Long(powerup2, nameof(powerup2));
        go.powerup3 = Long(powerup3, nameof(powerup3));
        go.powerup4 = Long(powerup4, nameof(powerup4));
        go.booster1 = Long(booster1, nameof(booster1));
        go.booster2 = Long(booster2, nameof(booster2));
        go.booster3 = Long(booster3, nameof(booster3));
        go.levelChestLevel = Long(levelChestlevel, nameof(levelChestlevel));
        go.starChestStars = Long(starChestStars, nameof(starChestStars));
        go.starChestCummulativeStars = Long(cummulativeStarChestStars, nameof(cummulativeStarChestStars));
        // Lives is an int, so 3000000000 is refused here although it would fit the long fields.
        if (int.TryParse(lives?.text, NumberStyles.Integer, culture, out var l)) go.lives = l;
        else bad ??= nameof(lives);
        if (DateTimeValidator.TryRead(infiniteLives?.text, out var until)) go.infiniteLivesTimeout = until;
        else bad ??= nameof(infiniteLives);

        go.powerup1Unlocked = IsOn(powerup1Unlocked);
        go.powerup2Unlocked = IsOn(powerup2Unlocked);
        go.powerup3Unlocked = IsOn(powerup3Unlocked);
        go.powerup4Unlocked = IsOn(powerup4Unlocked);
        go.booster1Unlocked = IsOn(booster1Unlocked);
        go.booster2Unlocked = IsOn(booster2Unlocked);
        go.booster3Unlocked = IsOn(booster3Unlocked);
        go.hero1Unlocked = IsOn(hero1Unlocked);
        go.hero2Unlocked = IsOn(hero2Unlocked);
        go.hero3Unlocked = IsOn(hero3Unlocked);
        go.hero4Unlocked = IsOn(hero4Unlocked);
        go.hero5Unlocked = IsOn(hero5Unlocked);
        go.hero6Unlocked = IsOn(hero6Unlocked);
        go.hero7Unlocked = IsOn(hero7Unlocked);
        go.beginnersBundlePurchased = IsOn(beginnersChestPurchased);
        go.levelChestTutorialComplete = IsOn(levelChestTutorialComplete);
        go.starChestTutorialComplete = IsOn(starChestTutorialComplete);

        if (bad is null) return go;
        world.Log.Warning($"debug console: {bad} does not read; nothing saved");
        return null;
    }

    private static bool IsOn(Toggle? t) => t is not null && t.isOn;

    // ---- imports ---------------------------------------------------------------------------------

    public void loadLevelsButtonPressed()
    {
        // Claims the flag before the delay, so a second press during the wait is refused.
        if (!BeginImport("level")) return;
        Invoke(nameof(RunLevelImport), level_import_delay);
    }

    /// <summary>
    /// Runs the level import to its end within one call and turns its code into a panel: 0, 1 or 2
    /// shows nOkPanel, 3 shows okPanel, and a code outside 0 to 3 only takes the wait panel away.
    /// </summary>
    private void RunLevelImport()
    {
        int code;
        try { code = Imports.Levels(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            world.Log.Error($"debug console: the level import failed ({e.Message})");
            code = 0;
        }
        finally { importRunning = false; }
        Hide(waitPanel);
        if (code is >= 0 and < LEVELS_IMPORTED) Show(nOkPanel);
        else if (code == LEVELS_IMPORTED) Show(okPanel);
    }

    public void loadTranslationsButtonPressed() => RunImport("text", Imports.Texts);

    public void loadCursedWordsButtonPressed() => RunImport("word list", Imports.CurseWords);

    public void LoadDynamicDifficultyValues() => RunImport("difficulty", Imports.DifficultyValues);

    public void LoadIAPData() => RunImport("store prize", Imports.StorePrizes);

    public void LoadLevelScoresData() => RunImport("level score", Imports.LevelScores);

    public void loadTasksButtonPressed() => RunImport("task", Imports.Tasks);

    /// <summary>
    /// Shared path of the callback imports. The answer may come inside start, as with
    /// NoDebugImports, or after this method has returned; the captured answered flag makes sure one
    /// press is settled once.
    /// </summary>
    private void RunImport(string what, Action<Action<bool>> start)
    {
        if (!BeginImport(what)) return;
        bool answered = false;
        try
        {
            start(ok =>
            {
                // A repeated answer must be dropped: by then the shared flag may belong to a later
                // import, and clearing it would let two run together.
                if (answered) return;
                answered = true;
                importRunning = false;
                Hide(waitPanel);
                Show(ok ? okPanel : nOkPanel);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            world.Log.Error($"debug console: the {what} import failed ({e.Message})");
            // If the callback ran before the throw, the panels are already settled and the log
            // line is enough.
            if (answered) return;
            answered = true;
            importRunning = false;
            Hide(waitPanel);
            Show(nOkPanel);
        }
    }

    /// <summary>
    /// Returns false and logs when an import is under way. A caller that gets true owns the flag
    /// and the wait panel and must clear both when its import ends.
    /// </summary>
    private bool BeginImport(string what)
    {
        if (importRunning)
        {
            world.Log.Warning($"debug console: the {what} import was not started, another import is still running");
            return false;
        }
        importRunning = true;
        Show(waitPanel);
        return true;
    }

    // ---- resets ----------------------------------------------------------------------------------

    public void EraseSmartIAPData()
    {
        PlayerDataManager.instance?.EraseSmartIapPlayerData();
        Show(okPanel);
    }

    public void ResetLevelStarsData()
    {
        LevelScoresManager.instance?.RebuildData();
        Show(okPanel);
    }

    public void ResetAttemptsCounters()
    {
        // Init runs after both the manager's data and the record's attempts list are cleared; keep
        // it last.
        var difficulty = DynamicDifficultyManager.instance;
        difficulty?.ResetData();
        Record?.lastLevelsAttempts.Clear();
        difficulty?.Init();
        Show(okPanel);
    }

    public void eraseButtonPressed()
    {
        // The erase comes first and updateHud after the resets, so the fields show the final
        // state. The resets each raise okPanel, which is therefore active together with
        // dataErasedPanel.
        PlayerDataManager.instance?.eraseData();
        ResetAttemptsCounters();
        ResetLevelStarsData();
        EraseSmartIAPData();
        updateHud();
        Show(dataErasedPanel);
    }

    public void cursedWordsButtonPressed() => Show(CurseWordsManager.isValid(cursedWords?.text) ? cursedWordOkPanel : cursedWordNOKPanel);

    public void ResetDailyReward() => PlayerDataManager.instance?.setDailyRewardAvailable();

    public void ResetRewardedVideos()
    {
        var p = Record;
        if (p is null) return;
        p.menuScreenLastVideoTime = default;
        p.noMoreLivesPopupLastVideoTime = default;
        p.noMoreMovesPopupLastVideoTime = default;
    }

    public void backButtonPressed() => world.Scenes.LoadScene(GameScenes.MenuScreen);

    public void okPanelButtonPressed() => Hide(okPanel);

    public void nOkPanelButtonPressed() => Hide(nOkPanel);

    public void cursedWordOKPanelButtonPressed() => Hide(cursedWordOkPanel);

    public void cursedWordNOKPanelButtonPressed() => Hide(cursedWordNOKPanel);

    public void dataErasedPanelButtonPressed() => Hide(dataErasedPanel);

    /// <summary>
    /// An unassigned panel is skipped, so a screen without it can still run the action.
    /// </summary>
    private static void Show(GameObject? panel) => panel?.SetActive(true);

    private static void Hide(GameObject? panel) => panel?.SetActive(false);
}
