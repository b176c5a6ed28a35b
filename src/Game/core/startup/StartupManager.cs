using System.Collections;
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Core;

/// <summary>
/// The start-up scene's conductor: plays the logo, shows the splash, switches the service managers
/// on in a fixed order, waits for the start-up gate and then opens the first real scene. Reports
/// slow start-ups through analytics and, while the gate stays shut, logs who holds it.
/// </summary>
public sealed class StartupManager : MonoBehaviour
{
    public const string SplashSpanish = "CARGANDO ...";
    public const string SplashOther = "LOADING ...";

    /// <summary>How often a gate that stays shut past the tracking time-out is reported in the log.</summary>
    public const float GateReportInterval = 5f;

    private const float TimeTolerance = 1e-4f;

    /// <summary>Where the logo's animation starts before it plays backwards.</summary>
    public const float LogoStartTime = 4.367f;

    public GameObject? splashScreen;
    public GameObject? logo;
    public GameObject? timerText;
    public bool managersLoadingTracking = true;
    public float trackingTimeout = 20f;

    public GameObject? firestoreManager;
    public GameObject? firebaseManager;
    public GameObject? remoteConfigManager;
    public GameObject? localizationManager;
    public GameObject? locationManager;
    public GameObject? facebookManager;
    public GameObject? loginManager;
    public GameObject? completedLevelsManager;
    public GameObject? notificationsManager;
    public GameObject? playerDataManager;
    public GameObject? iapManager;
    public GameObject? playerTasksManager;
    public GameObject? dailyRewardManager;
    public GameObject? levelChestManager;
    public GameObject? starChestManager;
    public GameObject? callbackManager;
    public GameObject? teamsManager;
    public GameObject? dynamicDifficultyManager;

    public GameObject? logViewer;

    public float timer;
    public float loadingTimer;
    public bool loadingManagers;

    private bool sequenceStarted;
    private float nextGateReport;

    protected override void Awake()
    {
        if (!GameParams.RELEASE_MODE && logViewer) logViewer!.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (sequenceStarted) return;
        sequenceStarted = true;
        StartCoroutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        world.Screen.targetFrameRate = 60;
        world.Screen.multiTouchEnabled = false;
        yield return null;

        if (logo)
        {
            logo!.SetActive(true);
            PlayLogo(logo);
        }

        while (timer + TimeTolerance < 1.75f) yield return null;

        world.Log.Info("starting managers loading");
        timer = 0f;

        var language = LocaleManager.instance?.getLanguage() ?? LocaleManager.CurrentLanguage();
        var label = splashScreen && splashScreen!.transform.childCount > 1 ? splashScreen.transform.GetChild(1) : null;
        if (label is not null)
        {
            var text = label.gameObject.GetComponent<Text>();
            if (text is not null) text.text = SplashLabelFor(language);
            if (label is RectTransform rt) rt.anchoredPosition += new Vector2(0f, NotchShift());
        }

        if (splashScreen) UiFx.FadeGroup(splashScreen!, 1f, 0.3f, OnSplashShown);
        else OnSplashShown();
    }

    /// <summary>The logo's figure plays backwards from 4.367 s to its start; the picture over it fades out.</summary>
    private static void PlayLogo(GameObject logo)
    {
        if (logo.transform.childCount > 0 && logo.transform.GetChild(0).gameObject.GetComponent<FigurePlayer>() is { } figure)
        {
            var entry = figure.AnimationState?.GetCurrent(0);
            if (entry is not null) entry.TrackTime = LogoStartTime;
            figure.timeScale = -1f;
        }
        if (logo.transform.childCount > 1 && logo.transform.GetChild(1).gameObject.GetComponent<Image>() is { } image)
            UiFx.Fade(image, 0f, 0.5f);
    }

    /// <summary>"CARGANDO ..." when the language is exactly "Spanish", else "LOADING ...".</summary>
    public static string SplashLabelFor(string? language) => language == "Spanish" ? SplashSpanish : SplashOther;

    /// <summary>How far the splash label moves up: the bottom safe-area margin on a notched screen, else 0.</summary>
    private static float NotchShift()
    {
        var area = ScreenAreaManager.instance;
        return area is not null && area.HasNotch() ? area.GetBottomMargin() : 0f;
    }

    private void OnSplashShown()
    {
        if (logo) logo!.SetActive(false);
        StartCoroutine(InitManagers());
        if (splashScreen) GameLoadManager.instance?.SetSplashScreenGO(splashScreen!);
    }

    /// <summary>Switches the manager objects on, all in this frame and in this order; each registers itself as it wakes.</summary>
    public IEnumerator InitManagers()
    {
        foreach (var go in ManagerObjects())
            if (go) go!.SetActive(true);
        loadingManagers = true;
        yield return null;
    }

    internal IEnumerable<GameObject?> ManagerObjects()
    {
        yield return firestoreManager;
        yield return firebaseManager;
        yield return remoteConfigManager;
        yield return localizationManager;
        yield return locationManager;
        yield return facebookManager;
        yield return loginManager;
        yield return completedLevelsManager;
        yield return notificationsManager;
        yield return playerDataManager;
        yield return iapManager;
        yield return playerTasksManager;
        yield return dailyRewardManager;
        yield return levelChestManager;
        yield return starChestManager;
        yield return callbackManager;
        yield return teamsManager;
        yield return dynamicDifficultyManager;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        timer += dt;
        if (loadingManagers)
        {
            loadingTimer += dt;
            if (CallbackManager.instance is { isReady: true })
            {
                loadingManagers = false;
                if (StartupReturn.Take() is { } back) GameLoadManager.instance?.LoadDeveloperScene(back);
                else GameLoadManager.instance?.LoadMainScreen();
            }
        }
        if (timerText && timerText!.GetComponentInChildren<Text>() is { } t)
            t.text = "time elapsed " + timer.ToString("0.0", CultureInfo.InvariantCulture) + "s";
        if (managersLoadingTracking && loadingTimer + TimeTolerance >= trackingTimeout)
        {
            world.Log.Info("time to send event");
            CallbackManager.instance?.SendManagersStatusEvent();
            managersLoadingTracking = false;
        }
        ReportHeldGate();
    }

    // The gate has no time-out: a service that never answers leaves the player on the splash.
    // Say in the log, every few seconds, which manager it is waiting for.
    private void ReportHeldGate()
    {
        if (!loadingManagers || loadingTimer + TimeTolerance < trackingTimeout) return;
        if (nextGateReport <= 0f) nextGateReport = trackingTimeout;
        if (loadingTimer + TimeTolerance < nextGateReport) return;
        var holder = CallbackManager.instance?.waitingFor ?? "the start-up gate";
        world.Log.Warning($"start-up still waiting after {nextGateReport.ToString("0", CultureInfo.InvariantCulture)} s: {holder} has not reported ready");
        nextGateReport += GateReportInterval;
    }
}
