using Caprivolt.Engine.Scenes;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.Core;

/// <summary>
/// The one scene switcher. It loads the menu and the level scene in the background behind a
/// loading screen or a transition, and reveals the new scene once the load is done and a minimum
/// time has passed, measured on unscaled time so a paused game still switches. After start-up it
/// routes a player on one of the first levels straight into the level scene.
/// </summary>
public sealed class GameLoadManager : ServiceManager<GameLoadManager>
{
    public const string MenuScene = "MenuScreen";
    public const string LevelScene = "GameScreen";

    /// <summary>Seconds the gate's clock must reach before a finished load is revealed.</summary>
    public const float RevealTime = 1.8f;

    // Float sums of fixed steps drift by a few ulps; without this the reveal could come a frame late.
    private const float ClockTolerance = 1e-4f;

    /// <summary>Template paths of the two loading transitions (scene settings).</summary>
    public string normalLevelTransition = "Transition Prefabs/GameScreenTransitions";
    public string battleTransition = "Transition Prefabs/BattleScreenTransition";

    public AsyncOperation? loadingOperation;
    public float elapsedTime;
    public bool LOADING;
    public bool firstLoading;
    public bool mainscreenLoading;
    public bool gamescreenLoading;
    public bool SPLASH_SCREEN_LOADING;
    public int DIRECT_PLAY_LEVELS = 5;
    public bool[] routedLevels = Array.Empty<bool>();
    public bool SYNC_COMPLETED;
    public bool introLoading;

    public GameObject? splashScreenGO;
    public GameObject? currentGameLoadingScreen;
    public GameObject? currentVillainLoadingScreen;
    public GameObject? currentReloadingLoadingScreen;

    private bool routingLevels;
    private bool usingStaticLoadingScreen;

    /// <summary>Routing of the first levels is on: no life is taken or given back, the menu holds back its offers.</summary>
    public static bool ROUTING_LEVELS
    {
        get => instance?.routingLevels ?? false;
        set { if (instance is { } m) m.routingLevels = value; }
    }

    /// <summary>The level scene is being opened behind a static loading screen: the level goes straight to its intro.</summary>
    public static bool USING_STATIC_LOADINGSCREEN
    {
        get => instance?.usingStaticLoadingScreen ?? false;
        set { if (instance is { } m) m.usingStaticLoadingScreen = value; }
    }

    private static LoadingScreensManager? Screens => LoadingScreensManager.instance;

    // ---- entry points -------------------------------------------------------------------

    /// <summary>Keeps the start-up splash under this object so it outlives the start-up scene.</summary>
    public void SetSplashScreenGO(GameObject splash)
    {
        splashScreenGO = splash;
        splash.transform.SetParent(transform, false);
    }

    /// <summary>The first load after start-up: the level scene while the player is on one of the first levels, else the menu.</summary>
    public void LoadMainScreen()
    {
        SPLASH_SCREEN_LOADING = true;
        firstLoading = true;
        elapsedTime = 2f;
        int level = PlayerLevel.Current();
        if (LevelScreen.FirstIntroScene.ShouldPlay())
        {
            // A new player meets the story first; the intro's end leads into the first level.
            routingLevels = true;
            routedLevels = new bool[Math.Max(DIRECT_PLAY_LEVELS, 0)];
            firstLoading = false;
            introLoading = true;
            StartLoad(LevelScreen.FirstIntroScene.SceneName);
            return;
        }
        if (level > DIRECT_PLAY_LEVELS)
        {
            routingLevels = false;
            StartLoad(MenuScene);
            return;
        }
        routingLevels = true;
        routedLevels = new bool[Math.Max(DIRECT_PLAY_LEVELS, 0)];
        MarkRouted(level);
        usingStaticLoadingScreen = true;
        StartLoad(LevelScene);
        gamescreenLoading = true;
        firstLoading = false;
        PreloadGameLoadingScreen();
    }

    /// <summary>
    /// A developer scene that asked for the start-up opens in place of the first screen. The splash
    /// goes at once, so it never lies over the scene's first presses.
    /// </summary>
    public void LoadDeveloperScene(string scene)
    {
        SPLASH_SCREEN_LOADING = false;
        if (splashScreenGO)
        {
            splashScreenGO!.SetActive(false);
            Destroy(splashScreenGO);
        }
        splashScreenGO = null;
        world.Scenes.LoadScene(scene);
    }

    /// <summary>Play: the entry transition, then the level scene.</summary>
    public void LoadGameScreen()
    {
        elapsedTime = 0f;
        gamescreenLoading = true;
        int level = LevelChoice.Selected();
        bool battle = LevelChoice.HasBattle(level);
        var path = battle ? battleTransition : normalLevelTransition;
        if (world.Templates.Has(path))
        {
            var t = world.Templates.Instantiate(path, transform);
            if (battle) t.GetComponent<BattleScreenTransition>()?.EnterTransition();
            else t.GetComponent<GameScreenTransitions>()?.EnterTransition();
        }
        else world.Log.Error($"transition template '{path}' is missing; the level opens without it");
        world.Scheduler.Delay(battle ? 1.1f : 0.5f, () =>
        {
            if (battle)
            {
                world.Log.Info("load started");
                elapsedTime = 1.5f;
            }
            else elapsedTime = 1f;
            StartLoad(LevelScene);
        }, this, realtime: true);
    }

    /// <summary>Leaving a level: the next routed level, or the menu behind the villain screen.</summary>
    public void ReturnToMainScreen()
    {
        int level = PlayerLevel.Current();
        elapsedTime = 0f;
        if (routingLevels)
        {
            if (level > DIRECT_PLAY_LEVELS) routingLevels = false;
            else if (!IsRouted(level))
            {
                usingStaticLoadingScreen = true;
                if (!currentGameLoadingScreen) PreloadGameLoadingScreen();
                gamescreenLoading = true;
                MarkRouted(level);
                var screen = currentGameLoadingScreen!;
                UiFx.SetGroupAlpha(screen, 0f);
                screen.SetActive(true);
                UiFx.FadeGroup(screen, 1f, GameParams.LOADING_SCREEN_FADEIN, () => StartLoad(LevelScene));
                return;
            }
        }
        mainscreenLoading = true;
        var villain = Screens!.GetVillainLoadingScreen();
        currentVillainLoadingScreen = villain;
        UiFx.SetGroupAlpha(villain, 0f);
        villain.SetActive(true);
        UiFx.FadeGroup(villain, 1f, GameParams.LOADING_SCREEN_FADEIN, () => StartLoad(MenuScene), delay: 0.02f);
    }

    /// <summary>Retry: the level scene again, at once; the level controller starts the level itself.</summary>
    public void ReloadGameScreen()
    {
        LevelChoice.MarkReloading();
        var active = world.Scenes.ActiveScene;
        world.Scenes.LoadScene(active.buildIndex);
    }

    /// <summary>After a language change: the menu again behind the refreshing screen.</summary>
    public void ReloadMainScreen()
    {
        elapsedTime = 1f;
        var screen = Screens!.GetRefreshingLoadingScreen();
        currentReloadingLoadingScreen = screen;
        UiFx.SetGroupAlpha(screen, 0f);
        UiFx.FadeGroup(screen, 1f, GameParams.LOADING_SCREEN_FADEIN, () => StartLoad(MenuScene));
    }

    /// <summary>A sign-in from the menu has begun: prepare the refreshing screen and note when the player data has synced.</summary>
    public void SyncStarted()
    {
        StartCoroutine(PreloadReloadingScreen());
        PlayerDataManager.instance?.registerSyncListener(_ => SYNC_COMPLETED = true);
    }

    /// <summary>Reloads the menu behind the refreshing screen once the player data sync has ended.</summary>
    public void ReloadMainScreenAfterSync()
    {
        if (SYNC_COMPLETED)
        {
            elapsedTime = -1f;
            RevealRefreshingThenLoad();
        }
        else
        {
            bool done = false;
            PlayerDataManager.instance?.registerSyncListener(_ =>
            {
                if (done) return;
                done = true;
                RevealRefreshingThenLoad();
            });
        }
        SYNC_COMPLETED = false;
    }

    private void RevealRefreshingThenLoad()
    {
        if (!currentReloadingLoadingScreen) currentReloadingLoadingScreen = Screens!.GetRefreshingLoadingScreen();
        var screen = currentReloadingLoadingScreen!;
        screen.SetActive(true);
        UiFx.SetGroupAlpha(screen, 0f);
        UiFx.FadeGroup(screen, 1f, GameParams.LOADING_SCREEN_FADEIN, () => StartLoad(MenuScene));
    }

    // ---- preparing screens ----------------------------------------------------------------

    public void PreloadGameLoadingScreen()
    {
        if (currentGameLoadingScreen) DestroyImmediate(currentGameLoadingScreen);
        currentGameLoadingScreen = Screens!.GetLoadingScreen();
    }

    public void PreloadVillainScreen() => currentVillainLoadingScreen = Screens!.GetVillainLoadingScreen();

    public System.Collections.IEnumerator PreloadReloadingScreen()
    {
        yield return null;
        if (currentReloadingLoadingScreen) DestroyImmediate(currentReloadingLoadingScreen);
        var screen = Screens!.GetRefreshingLoadingScreen();
        screen.SetActive(false);
        currentReloadingLoadingScreen = screen;
    }

    // ---- the gate -------------------------------------------------------------------------

    private void StartLoad(string scene)
    {
        LOADING = true;
        loadingOperation = world.Scenes.LoadSceneAsync(scene);
    }

    protected override void Update()
    {
        if (!LOADING) return;
        elapsedTime += Time.unscaledDeltaTime;
        if (loadingOperation is not { isDone: true } || elapsedTime + ClockTolerance < RevealTime) return;
        LOADING = false;
        if (introLoading)
        {
            introLoading = false;
            if (SPLASH_SCREEN_LOADING) RemoveSplash();
        }
        else if (firstLoading)
        {
            PreloadGameLoadingScreen();
            firstLoading = false;
            MainMenuScreen.instance?.InitScreen();
            if (SPLASH_SCREEN_LOADING) RemoveSplash();
        }
        else if (mainscreenLoading)
        {
            mainscreenLoading = false;
            MainMenuScreen.instance?.InitScreen();
            PreloadGameLoadingScreen();
            if (currentVillainLoadingScreen)
            {
                currentVillainLoadingScreen!.SetActive(false);
                Destroy(currentVillainLoadingScreen);
            }
            currentVillainLoadingScreen = null;
        }
        else if (gamescreenLoading)
        {
            gamescreenLoading = false;
            GameScript.instance?.StartLevel();
            if (routingLevels && SPLASH_SCREEN_LOADING) RemoveSplash();
            if (usingStaticLoadingScreen)
            {
                if (currentGameLoadingScreen)
                {
                    currentGameLoadingScreen!.SetActive(false);
                    Destroy(currentGameLoadingScreen);
                }
                currentGameLoadingScreen = null;
                usingStaticLoadingScreen = false;
            }
            PreloadVillainScreen();
        }
        else
        {
            if (currentReloadingLoadingScreen)
            {
                currentReloadingLoadingScreen!.SetActive(false);
                Destroy(currentReloadingLoadingScreen);
            }
            currentReloadingLoadingScreen = null;
        }
    }

    private void RemoveSplash()
    {
        SPLASH_SCREEN_LOADING = false;
        var splash = splashScreenGO;
        if (!splash) return;
        if (splash!.transform.childCount > 1) splash.transform.GetChild(1).gameObject.SetActive(false);
        UiFx.FadeGroup(splash, 0f, 0.2f, () =>
        {
            splash.SetActive(false);
            Destroy(splash);
        }, delay: 0.1f);
        splashScreenGO = null;
    }

    private bool IsRouted(int level) => level - 1 < routedLevels.Length && routedLevels[level - 1];

    private void MarkRouted(int level)
    {
        if (level - 1 < routedLevels.Length) routedLevels[level - 1] = true;
    }
}
