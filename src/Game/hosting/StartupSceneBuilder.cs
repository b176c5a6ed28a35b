using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Social;

namespace Caprivolt.Game.Hosting;

/// <summary>
/// Builds "StartupScene": the start-up conductor, the logo, the splash, one object per service
/// manager (switched on later, in order) and the managers that run from the start.
/// </summary>
internal static class StartupSceneBuilder
{
    public const int SplashSortingOrder = 900;

    public static void Build(Engine.Scenes.Scene s)
    {
        SceneParts.MainCamera();

        // Always on: used before or when the gate opens, or waited for without being switched on.
        AlwaysOnManagers();

        var startupObject = new GameObject("Startup");
        startupObject.SetActive(false);
        var startup = startupObject.AddComponent<StartupManager>();
        startup.logo = BuildLogo();
        startup.splashScreen = BuildSplash();
        if (!GameParams.RELEASE_MODE) startup.timerText = BuildTimerLabel();
        startup.logViewer = LogViewer.Build();
        startup.logViewer.SetActive(false);

        startup.firestoreManager = Manager<Firestore>();
        startup.firebaseManager = Manager<FirebaseManager>();
        startup.remoteConfigManager = Manager<RemoteConfigManager>();
        startup.localizationManager = Manager<LocaleManager>();
        startup.locationManager = Manager<LocationManager>();
        startup.facebookManager = Manager<FacebookManager>();
        startup.loginManager = Manager<LoginManager>();
        startup.completedLevelsManager = Manager<CompletedLevelsManager>();
        startup.notificationsManager = Manager<NotificationsManager>();
        startup.playerDataManager = Manager<PlayerDataManager>();
        startup.iapManager = Manager<IAPManager>();
        startup.playerTasksManager = Manager<PlayerTasksManager>();
        startup.dailyRewardManager = Manager<DailyRewardManager>();
        startup.levelChestManager = Manager<LevelChestManager>();
        startup.starChestManager = Manager<StarChestManager>();
        startup.callbackManager = Manager<CallbackManager>();
        startup.teamsManager = Manager<TeamsManager>();
        startup.teamsManager.GetComponent<TeamsManager>()!.teamIconSprites = TeamIconsLastFirst();
        startup.dynamicDifficultyManager = Manager<DynamicDifficultyManager>();

        startupObject.SetActive(true);
    }

    // The scene holds the icons last first; the teams manager turns them round at start-up.
    private static List<Sprite> TeamIconsLastFirst()
    {
        var lib = SpriteLibrary.Of(World.Current);
        return Enumerable.Range(0, TeamsManager.TEAM_ICONS).Reverse().Select(n => lib.Get(TeamsManager.IconSpriteName(n))).ToList();
    }

    /// <summary>The managers that run from the start, not switched on by the conductor.</summary>
    internal static void AlwaysOnManagers()
    {
        new GameObject(nameof(ScreenAreaManager)).AddComponent<ScreenAreaManager>();
        new GameObject(nameof(SuperRouletteManager)).AddComponent<SuperRouletteManager>();
        new GameObject(nameof(LocaleFileDownloader)).AddComponent<LocaleFileDownloader>();
        new GameObject(nameof(GameLoadManager)).AddComponent<GameLoadManager>();
        new GameObject(nameof(LoadingScreensManager)).AddComponent<LoadingScreensManager>();
        new GameObject(nameof(ScreenTextMessageManager)).AddComponent<ScreenTextMessageManager>();
        new GameObject(nameof(AudioManager)).AddComponent<AudioManager>();
        new GameObject(nameof(CommonSoundsManager)).AddComponent<CommonSoundsManager>();
        new GameObject(nameof(FlurryManager)).AddComponent<FlurryManager>();
        new GameObject(nameof(RewardedAdsManager)).AddComponent<RewardedAdsManager>();
        new GameObject(nameof(SmartIAPManager)).AddComponent<SmartIAPManager>();
        DevTools.SmartIAPDebugger.Build();
        new GameObject(nameof(IAPPlugin)).AddComponent<IAPPlugin>();
        // The level choice and the star table outlive every scene; the board reads both.
        LevelLoadParams.Ensure();
        new GameObject(nameof(LevelScoresManager)).AddComponent<LevelScoresManager>();
        // The story's index, asked when a level ends and by the intro.
        new GameObject(nameof(LevelScreen.GameDialogsManager)).AddComponent<LevelScreen.GameDialogsManager>();
        new GameObject(nameof(FacebookFriendsManager)).AddComponent<FacebookFriendsManager>();
        new GameObject(nameof(LeaderboardManager)).AddComponent<LeaderboardManager>();
    }

    internal static GameObject Manager<T>() where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>The logo: child 0 the emblem figure, child 1 a white flash that fades off it, then the name.</summary>
    private static GameObject BuildLogo()
    {
        var logo = new GameObject("Logo");
        logo.SetActive(false);
        var figure = new GameObject("Logo Figure", logo.transform).AddComponent<FigurePlayer>();
        figure.Initialize("logo");
        figure.AnimationState?.SetAnimation(0, "intro", false);
        var flash = UiBuilder.Canvas("Logo Flash", 10, logo.transform);
        UiBuilder.Picture(flash, "core/white", Color.white);
        var title = UiBuilder.Canvas("Logo Title", 5, logo.transform);
        SceneParts.Title(title.transform, new Vector2(0, -330));
        return logo;
    }

    /// <summary>The splash: an opacity group (alpha 0 at first) with its background (child 0) and loading label (child 1).</summary>
    private static GameObject BuildSplash()
    {
        var splash = UiBuilder.Canvas("Splash", SplashSortingOrder);
        UiFx.SetGroupAlpha(splash, 0f);
        var bg = SceneParts.Background(splash.transform, "loading/splash_background", "loading/logo_emblem");
        SceneParts.Title(bg.transform, new Vector2(0, 60));
        UiBuilder.Label(UiBuilder.Box(splash.transform, "Loading Label", new Vector2(0, -760), new Vector2(900, 110)),
            StartupManager.SplashOther, 64, Color.white);
        return splash;
    }

    private static GameObject BuildTimerLabel()
    {
        var canvas = UiBuilder.Canvas("Timer", 1500);
        UiBuilder.Label(UiBuilder.Box(canvas.transform, "Timer Text", new Vector2(-300, 900), new Vector2(440, 60)), "", 32, Color.white, TextAnchor.MiddleLeft, bold: false);
        return canvas;
    }
}
