/*
 * Lays out the start-up objects and hands the ones the conductor controls to StartupManager
 * through its fields. Managers created directly in Build are active at once, while those made
 * through Manager<T> come back inactive and wait to be switched on. The conductor's own object
 * stays inactive until the last step, so it is activated only after its logo, splash, log viewer
 * and manager fields are filled.
 */
using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>
/// Builds "StartupScene": the start-up conductor, the logo, the splash, one object per service
/// manager (switched on later, in order) and the managers that run from the start.
/// </summary>
internal static class StartupSceneBuilder
{
    public static void Build(Engine.Scenes.Scene s)
    {
        // Always on: used before or when the gate opens, or waited for without being switched on.
        new GameObject(nameof(ScreenAreaManager)).AddComponent<ScreenAreaManager>();
        new GameObject(nameof(SuperRouletteManager)).AddComponent<SuperRouletteManager>();
        new GameObject(nameof(LocaleFileDownloader)).AddComponent<LocaleFileDownloader>();
        new GameObject(nameof(GameLoadManager)).AddComponent<GameLoadManager>();
        new GameObject(nameof(LoadingScreensManager)).AddComponent<LoadingScreensManager>();
        new GameObject(nameof(AudioManager)).AddComponent<AudioManager>();
        new GameObject(nameof(CommonSoundsManager)).AddComponent<CommonSoundsManager>();

        var startupObject = new GameObject("Startup");
        startupObject.SetActive(false);
        var startup = startupObject.AddComponent<StartupManager>();

        startup.logo = new GameObject("Logo");
        startup.logo.SetActive(false);
        new GameObject("Logo Figure", startup.logo.transform);
        new GameObject("Logo Image", startup.logo.transform);

        // Unlike the logo and the log viewer, the splash stays active and is hidden by zero
        // opacity alone, so showing it takes a raised group alpha rather than SetActive.
        startup.splashScreen = new GameObject("Splash");
        new GameObject("Background", startup.splashScreen.transform);
        new GameObject("Loading Label", startup.splashScreen.transform);
        UiFx.SetGroupAlpha(startup.splashScreen, 0f);

        startup.logViewer = new GameObject("Log Viewer");
        startup.logViewer.SetActive(false);

        // These calls only create and store, so their order here switches nothing on. A service
        // added here also needs a field on StartupManager to be reachable from it.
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
        startup.dynamicDifficultyManager = Manager<DynamicDifficultyManager>();

        startupObject.SetActive(true);
    }

    /// <summary>
    /// Returns the object rather than the component, since activity is switched per object;
    /// Manager&lt;LocaleManager&gt;() gives an inactive object named "LocaleManager".
    /// </summary>
    private static GameObject Manager<T>() where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        // Comes before AddComponent so that T is never attached to an active object.
        go.SetActive(false);
        go.AddComponent<T>();
        return go;
    }
}
