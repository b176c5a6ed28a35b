/*
 * Runs the menu from scene start to exit. Start collects the widgets, connects callbacks and fills
 * the counters; InitScreen follows when the menu is revealed, flies earned stars and gets the
 * popup queue going. After that Update handles the Back key and, about once a second, has
 * RefreshLives redraw the lives, with a coroutine catching the moment the next life is due. After
 * a won level Start leaves the queue to InitScreen, so popups wait for the reveal. Popups set
 * popupActive while open and clear it on closing.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.Scheduling;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Social;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The menu scene's controller. Once started it wires the menu's widgets to their handlers, shows
/// the coin and lives counters, lays the screen out for tablets and notches, and decides what the
/// player sees first. Each frame it watches the Back key and ticks the next-life countdown.
/// <see cref="popupActive"/> marks that a popup or another screen owns the input.
/// </summary>
public sealed partial class MainMenuScreen : BaseBehaviour
{
    public const string TABLE = "main_menu_tab";
    /// <summary>
    /// From this count on the lives are full and the countdown stops.
    /// </summary>
    public const int MAX_LIVES = 5;
    /// <summary>
    /// An index into livesNumbers, as is the next constant. Counted lives are clamped to 10, so a
    /// count cannot land on the infinite sign at 11.
    /// </summary>
    public const int INFINITE_LIVES_DIGIT = 11;
    public const int MAX_LIVES_DIGIT = 10;

    /// <summary>
    /// Registered at the end of Start, so it is null for this menu until the wiring is done.
    /// </summary>
    public static MainMenuScreen? instance => Singletons.Get<MainMenuScreen>();

    // ---- set in the scene ------------------------------------------------------------------------

    public LevelSelectorHud? levelSelectorHud;
    public GameObject? starsChestGO, levelChestGO;
    public GameObject? playButton;
    public GameObject? playPopupHUD;
    public GameObject? coinsLabel, livesLabel;
    public GameObject? coinsPuff, livesPuff;
    public string exitPopup = PopupBuilder.ExitPopupPath;
    public string noLivesPopup = LevelPopupTemplates.NO_LIVES_POPUP;
    public string buyItemsPopup = LevelPopupTemplates.BUY_ITEM_POPUP;
    public string storePopup = LevelPopupTemplates.STORE_POPUP;
    public string settingsPopup = MenuTemplates.SETTINGS_POPUP;
    public SoundSource? menuScreenAudio, heroSelectScreenAudio, unlockAudio;
    public MenuScreenTutorialManager? menuScreenTutorialManager;
    public Sprite[] livesNumbers = Array.Empty<Sprite>();
    public TeamTab? teamsTab;
    public GameObject? topHud, bottomHud;
    public PlayScreenTransition? screenTransition;

    // ---- runtime ----------------------------------------------------------------------------------

    public StarsChest? starsChestScript;
    public LevelChest? levelChestScript;
    public RectTransform? playButtonRect;
    public bool popupActive;
    public bool powerupUnlocked, heroUnlocked;
    public bool ratePopupPending;
    public bool isDragging;
    public GameObject? _exitPopup;
    public GameObject? coinIcon, heartIcon, livesNumber;
    public Text? coinsText, livesText;
    public GameObject? menuContainer, settingsButtonGO;
    public RectTransform? menuViewTransform;
    public ScrollRect? mainScrollView;
    public CanvasGroup? inputGroup;
    public Text? lives;
    public HUDBottom? hudBottom;
    public int currentPanel = 2;
    /// <summary>
    /// The strip's position when the drag began, not the finger's.
    /// </summary>
    public Vector2 touchDown;
    public float _timeStamp;
    public bool nextLifeTaskStarted;
    /// <summary>
    /// Starts at a full second so that the first ticking frame refreshes the lives at once.
    /// </summary>
    public float counterUpdateTime = 1f;
    /// <summary>
    /// Whether Update ticks the lives; off when they are full or when routing levels.
    /// </summary>
    public bool updateLivesActive;
    public bool smartIapChecked;
    public Image? livesNumberImage;
    /// <summary>
    /// Read once in Start; the queue, labels and rate-us check work from this copy.
    /// </summary>
    public int CURRENT_LEVEL;
    public PlayerDataManager? playerDataManager;
    public Button? settingsButton;
    public string hourChar = "", minuteChar = "", secondChar = "", dayChar = "";
    public string countdownString = "";
    public TimeSpan countdownTimeSpan;

    /// <summary>The lives digit shown (an index into <see cref="livesNumbers"/>).</summary>
    public int livesDigit { get; private set; } = -1;

    /// <summary>Whether the start-up ran to its end (the menu was opened with the services).</summary>
    public bool started { get; private set; }

    protected override void Start()
    {
        Analytics.SetCurrentScreen("Menu Screen", "MenuScreen");
        // Without the services the menu cannot run, so it goes to the startup scene. This instance
        // then stays unregistered and started remains false.
        if (CallbackManager.instance is null)
        {
            world.Scenes.LoadScene(GameScenes.StartupScene);
            return;
        }
        playerDataManager = PlayerDataManager.instance;
        // Comes before InitDailyTasks, which expects refreshed task slots.
        PlayerTasksManager.instance?.refreshTasks();
        CURRENT_LEVEL = PlayerLevel.Current();
        levelSelectorHud?.SetButtonClickedCallback(LevelPlayButtonPressed);

        inputGroup = GetComponent<CanvasGroup>();
        mainScrollView = transform.Find(MenuTemplates.MENU_CONTAINER)?.gameObject.GetComponent<ScrollRect>();
        // Found by position: the container must be the second child here, and the sliding view the
        // container's first child.
        menuContainer = transform.GetChild(1).gameObject;
        menuViewTransform = menuContainer.transform.GetChild(0) as RectTransform;

        starsChestScript = starsChestGO?.GetComponent<StarsChest>();
        // The callbacks are set before SetActive, so the chest already has them when it is
        // switched on.
        starsChestScript?.SetButtonCallback(StarsChestGOCallback);
        starsChestScript?.SetUnlockedCallback(StarsChestUnlockedCallback);
        starsChestGO?.SetActive(true);

        levelChestScript = levelChestGO?.GetComponent<LevelChest>();
        levelChestScript?.SetButtonCallback(LevelChestGOCallback);
        levelChestScript?.SetUnlockedCallback(LevelChestUnlockedCallback);
        if (GameParams.RELEASE_MODE) menuContainer.transform.Find("View/Game Panel/LevelInput")?.gameObject.SetActive(false);
        levelChestGO?.SetActive(true);

        // Must precede InitCounters, which writes into the texts and the digit image found here.
        FindTopBar();
        InitDailyTasks();
        // The unit texts must be loaded before InitCounters, since its first countdown is built
        // from them.
        dayChar = Text("dailytasks.day");
        hourChar = Text("dailytasks.hour");
        minuteChar = Text("dailytasks.minute");
        secondChar = Text("dailytasks.second");
        settingsButtonGO = topHud?.transform.GetChild(2).gameObject;
        settingsButton = settingsButtonGO?.GetComponent<Button>();

        hudBottom = bottomHud?.GetComponent<HUDBottom>();
        hudBottom?.SetOnTabChangedCallback(TabChangedCallback);
        var store = menuContainer.transform.Find("View/Store Panel")?.gameObject.GetComponentInChildren<StoreScreen>(true);
        if (store is not null) store.purchaseCompletedCallback = PurchaseCompletedCallback;

        // Runs before the queue is asked, so a rate-us popup built now can show on this visit.
        CheckRateUs();
        var load = LevelLoadParams.Ensure();
        int labelLevel = CURRENT_LEVEL;
        // After a win the HUD is locked and the unlock popup only prepared; InitScreen shows it
        // later. On other visits the queue is asked straight away.
        if (load.nextLevel)
        {
            SetHudInteractable(false);
            PrepareUnlockPopup();
            // With current level 12 and last played 11 the label says 11, but after replaying
            // level 5 it says 12.
            labelLevel = LabelLevelAfterWin(load);
        }
        else CheckPendingPopups();
        SetPlayLabel(labelLevel);

        if (playerDataManager is not null) InitCounters();
        if (GameParams.TABLET_LAYOUT) TabletLayout();
        if (ScreenAreaManager.instance is { } area && area.HasNotch()) NotchLayout(area);
        SetPlaceholders();
        var characters = menuContainer.transform.Find("View/Characters Panel");
        // The tab sits in the panel's second child; a panel with fewer children, or without the
        // component, gets no popup callback.
        if (characters is { childCount: > 1 } && characters.GetChild(1).gameObject.GetComponent<CharactersTab>() is { } charactersTab)
            charactersTab.SetPopupCallback(active =>
            {
                SetHudInteractable(!active);
                popupActive = active;
            });
        NotificationsManager.instance?.refreshLivesNotification();
        CheckMenuTutorials();
        teamsTab?.SetLifesRewardCallback(LifeFromTeamAnimation);
        teamsTab?.SetCoinsRewardCallback(CoinRewardAnimation);
        // Has to follow PrepareUnlockPopup, which looks for items that are still locked.
        UnlockItemsByLevel();
        // Offers wait for a visit with nothing else to show.
        InitRewardedVideoAndOffers(checkOffers: !load.nextLevel && !popupActive && !HasPendingPopups());

        var playScreen = playPopupHUD?.GetComponent<PlayScreenHUD>();
        if (playScreen is not null && playPopupHUD is not null)
        {
            playScreen.Init(OnPlayScreenBack, BuyBooster, menuScreenTutorialManager);
            var group = UiFx.Group(playPopupHUD);
            // The play screen is switched on but transparent and unresponsive, so the player
            // neither sees nor presses it while the coroutine runs.
            group.enabled = true;
            group.interactable = false;
            group.alpha = 0f;
            playPopupHUD.SetActive(true);
            StartCoroutine(PlayScreenLagFix());
        }

        var carousel = playPopupHUD?.transform.Find(PlayScreenHUD.CAROUSEL)?.gameObject.GetComponent<HeroScroll>();
        if (carousel is not null)
        {
            // Goes through hero ids 0 to MARY_REF inclusive, before the carousel's Init. Without
            // player data each of them is disabled.
            for (int hero = 0; hero <= HeroCarouselOrder.MARY_REF; hero++)
                if (!(playerDataManager?.isHeroUnlocked(hero) ?? false)) carousel.setDisabledHero(hero);
            carousel.Init();
        }

        started = true;
        // Registering last means that code finding the menu through instance gets one whose Start
        // has finished wiring.
        Singletons.Set(this);
    }

    protected override void OnEnable()
    {
        // Step-wise tasks end when the menu is switched off (pre-level screen, chests): start afresh.
        nextLifeTaskStarted = false;
        // Throws if no MenuRewardFlights component sits on this object, as the flights property
        // requires one.
        flights.StartIdleLoops();
    }

    protected override void OnDestroy()
    {
        // Clears the registration only if it is still this menu's, so a newer menu that has
        // registered itself is kept.
        if (ReferenceEquals(Singletons.Get<MainMenuScreen>(), this)) Singletons.Set<MainMenuScreen>(null);
        base.OnDestroy();
    }

    private void FindTopBar()
    {
        // Relies on child order: icon first, text second. The lives label nests deeper, with the
        // heart under its first child and the digit inside the heart.
        if (coinsLabel is not null)
        {
            coinIcon = coinsLabel.transform.GetChild(0).gameObject;
            coinsText = coinsLabel.transform.GetChild(1).gameObject.GetComponent<Text>();
        }
        if (livesLabel is null) return;
        heartIcon = livesLabel.transform.GetChild(0).GetChild(0).gameObject;
        livesNumber = heartIcon.transform.GetChild(0).gameObject;
        livesNumberImage = livesNumber.GetComponent<Image>();
        livesText = livesLabel.transform.GetChild(1).gameObject.GetComponent<Text>();
        // The same Text under two names; SetLivesText writes through this one.
        lives = livesText;
    }

    /// <summary>The level the play button names on the way back from a won level: the level won, when it was the player's last.</summary>
    private int LabelLevelAfterWin(LevelLoadParams load)
        => load.lastPlayedLevel == CURRENT_LEVEL - 1 ? CURRENT_LEVEL - 1 : CURRENT_LEVEL;

    /// <summary>
    /// Leaves the button as it is when it has no child called "text".
    /// </summary>
    private void SetPlayLabel(int level)
    {
        var label = playButton?.transform.Find("text")?.gameObject.GetComponent<Text>();
        if (label is not null) label.text = UiBuilder.Text(TABLE, "play.button", level);
    }

    /// <summary>Called by the scene switcher once the menu is revealed: after start-up and after every level.</summary>
    /// <summary>Whether the screen has been revealed and started its queue (<see cref="InitScreen"/> ran).</summary>
    public bool screenInitialised { get; private set; }

    public void InitScreen()
    {
        ManagerTrace.Call("MainMenuScreen.InitScreen()");
        screenInitialised = true;
        if (menuScreenAudio) menuScreenAudio!.Play();
        var load = LevelLoadParams.Ensure();
        int stars = load.earnedStars;
        // The stars fly once: a later visit after a lost level must not fly them again.
        load.earnedStars = 0;
        // Without stars there is no flight to wait for, so the chest updates and the queue is
        // asked at once.
        if (stars <= 0)
        {
            levelChestScript?.LevelUpdate();
            // The HUD stays locked if an unlock popup is about to appear or a tutorial is active.
            // It is set before the queue runs, so that whatever the queue opens has the last word.
            if (!powerupUnlocked && !heroUnlocked && !(menuScreenTutorialManager?.HasActiveTutorial() ?? false)) SetHudInteractable(true);
            CheckPendingPopups();
            return;
        }
        // With no chest to fly to, the steps that would follow the flight run directly.
        if (starsChestScript is null)
        {
            ButtonParticles(true);
            CheckPendingPopups();
            return;
        }
        // The queue is asked from the callback rather than here, which leaves its timing to the
        // chest's AddStars.
        starsChestScript.AddStars(stars, () =>
        {
            ButtonParticles(true);
            CheckPendingPopups();
        });
    }

    /// <summary>
    /// Switches the input group, settings button, page scrolling and level selector together;
    /// missing ones are skipped. It does not touch popupActive, so callers set that themselves.
    /// </summary>
    public void SetHudInteractable(bool interactable)
    {
        if (inputGroup is not null) inputGroup.interactable = interactable;
        if (settingsButton is not null) settingsButton.interactable = interactable;
        if (mainScrollView is not null) mainScrollView.enabled = interactable;
        levelSelectorHud?.SetInteractable(interactable);
    }

    // ---- counters ----------------------------------------------------------------------------------

    private void InitCounters()
    {
        // Start calls this only when player data exists, hence the "!".
        var pdm = playerDataManager!;
        RefreshCoins();
        // Routing levels show full text with the infinite sign and need no ticking.
        if (GameLoadManager.ROUTING_LEVELS)
        {
            updateLivesActive = false;
            SetLivesText(Text("tophud.maxlives"));
            SetLivesDigit(INFINITE_LIVES_DIGIT);
        }
        else if (pdm.hasInfiniteLives())
        {
            updateLivesActive = true;
            SetLivesText(Countdown(pdm.getInfiniteLivesTimeout()));
            SetLivesDigit(INFINITE_LIVES_DIGIT);
        }
        else
        {
            int n = pdm.getLives();
            // With 3 lives the countdown shows and Update ticks; with 5 the text says full and
            // ticking stays off.
            updateLivesActive = n < MAX_LIVES;
            SetLivesText(updateLivesActive ? Countdown(pdm.getNextLifeTime()) : Text("tophud.maxlives"));
            SetLivesDigit(ClampDigit(n));
        }
    }

    public void RefreshCoins()
    {
        // The invariant culture keeps the number's format the same whatever the device's region.
        if (coinsText is not null && playerDataManager is not null)
            coinsText.text = playerDataManager.getCoins().ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        // Back opens the exit popup only when no popup, screen wipe, input lock or other claim on
        // the key stands in the way. A menu without an input group counts as unlocked.
        if (Input.GetKeyDown(Key.Escape) && !popupActive && !wipeRunning && (inputGroup?.interactable ?? true) && !PopupBackKey.ClaimsBack(world)) ExitButtonPressed();
        if (!updateLivesActive || playerDataManager is null) return;
        counterUpdateTime += world.Time.deltaTime;
        if (counterUpdateTime < 1f) return;
        // Subtracting a second keeps the remainder: 1.02 leaves 0.02, so the ticks do not drift. A
        // 3-second frame leaves 2, worked off one per frame.
        counterUpdateTime -= 1f;
        RefreshLives();
    }

    /// <summary>
    /// Needs player data; Update checks for it before calling.
    /// </summary>
    private void RefreshLives()
    {
        var pdm = playerDataManager!;
        long span;
        if (pdm.hasInfiniteLives())
        {
            span = pdm.getInfiniteLivesTimeout();
            SetLivesDigit(INFINITE_LIVES_DIGIT);
        }
        else
        {
            span = pdm.getNextLifeTime();
            int n = pdm.getLives();
            // Full lives end the ticking and return before the coroutine would start.
            if (n >= MAX_LIVES)
            {
                SetLivesDigit(ClampDigit(n));
                SetLivesText(Text("tophud.maxlives"));
                updateLivesActive = false;
                return;
            }
        }
        // The flag allows one waiting coroutine at a time, though this runs every second.
        if (!nextLifeTaskStarted) StartCoroutine(updateNextLifeCounter(span));
        SetLivesText(Countdown(span));
    }

    public IEnumerator updateNextLifeCounter(long waitTime)
    {
        nextLifeTaskStarted = true;
        // The wait is in milliseconds plus 5 spare, so 60000 becomes 60.005 s and the lives are
        // read just after the new one is due.
        yield return new WaitForSeconds((waitTime + 5) / 1000f);
        int n = playerDataManager?.getLives() ?? 0;
        SetLivesDigit(ClampDigit(n));
        if (n >= MAX_LIVES)
        {
            SetLivesText(Text("tophud.maxlives"));
            updateLivesActive = false;
        }
        // Lets the next RefreshLives start a wait for the following life.
        nextLifeTaskStarted = false;
    }

    /// <summary>The countdown of a span in milliseconds with the four unit texts.</summary>
    public static string CountdownText(long milliseconds, string day, string hour, string minute, string second)
    {
        // An expired or negative span shows as zero minutes and seconds.
        if (milliseconds <= 0) return "00" + minute + " 00" + second;
        var t = TimeSpan.FromMilliseconds(milliseconds);
        var c = CultureInfo.InvariantCulture;
        // The two largest units are shown. With units d, h, m and s, 90,061,000 ms gives "1d 01h",
        // 3,725,000 gives "01h 02m" and 65,000 gives "01m 05s". Smaller units are cut off, not
        // rounded.
        if (t.TotalDays >= 1) return ((int)t.TotalDays).ToString(c) + day + " " + t.Hours.ToString("00", c) + hour;
        if (t.TotalHours >= 1) return t.Hours.ToString("00", c) + hour + " " + t.Minutes.ToString("00", c) + minute;
        return t.Minutes.ToString("00", c) + minute + " " + t.Seconds.ToString("00", c) + second;
    }

    private string Countdown(long milliseconds)
    {
        // Negative spans are stored as zero, in step with the text, which shows zero for them too.
        countdownTimeSpan = TimeSpan.FromMilliseconds(Math.Max(0, milliseconds));
        countdownString = CountdownText(milliseconds, dayChar, hourChar, minuteChar, secondChar);
        return countdownString;
    }

    public void SetLivesText(string text)
    {
        if (lives is not null) lives.text = text;
    }

    /// <summary>
    /// 7 stays 7, 14 becomes 10 and -1 becomes 0.
    /// </summary>
    public static int ClampDigit(int lives) => Math.Clamp(lives, 0, MAX_LIVES_DIGIT);

    public void SetLivesDigit(int index)
    {
        // Recorded even if there is no sprite for the index; the picture then stays as it was.
        livesDigit = index;
        if (livesNumberImage is not null && index >= 0 && index < livesNumbers.Length) livesNumberImage.sprite = livesNumbers[index];
    }

    // ---- exit and settings -------------------------------------------------------------------------

    public void ExitButtonPressed()
    {
        // One exit popup at a time: the field is cleared once the closing has ended.
        if (_exitPopup) return;
        popupActive = true;
        SetHudInteractable(false);
        var popupGO = world.Templates.Instantiate(exitPopup);
        _exitPopup = popupGO;
        var popup = popupGO.GetComponent<ExitPopup>()!;
        // Only the first answer counts, so a second press while the popup closes does nothing.
        bool answered = false;
        popup.Init(false, 0, exit =>
        {
            if (answered) return;
            answered = true;
            if (exit)
            {
                world.Quit();
                return;
            }
            SetHudInteractable(true);
            MenuScreenAudioManager.instance?.exitPopup();
            // The HUD is usable again at once, but popupActive holds until End reports back, so
            // Back and the queue wait for the popup to be gone.
            popup.End(() =>
            {
                popupActive = false;
                popupGO.SetActive(false);
                Destroy(popupGO);
                _exitPopup = null;
            });
        });
    }

    public void SettingsButtonClicked()
    {
        // Shares popupActive with the other popups, so settings cannot open over one of them or
        // twice.
        if (popupActive) return;
        popupActive = true;
        var go = world.Templates.Instantiate(settingsPopup);
        var popup = go.GetComponent<MainSettingsPopup>()!;
        popup.Init(menuScreenAudio);
        // The flag set above is released only here, so the popup must call this when it has faded
        // out.
        popup.fadeOutCallback = () =>
        {
            popupActive = false;
            go.SetActive(false);
            DestroyImmediate(go);
        };
    }

    /// <summary>
    /// Looks keys up in the menu's own text table; MenuText offers the same lookup to other
    /// classes.
    /// </summary>
    private static string Text(string key) => UiBuilder.Text(TABLE, key);
}
