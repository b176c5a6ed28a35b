/*
 * Holds the game's start until its services are up: a coroutine begun in OnEnable polls one
 * manager's ready flag after another, and StartupManager opens the first scene when it sees this
 * class ready. Part-way through, the login state is read from LoginManager and handed to managers
 * at their turns; once the listeners are registered, later changes reach them through the two
 * static handlers. Update runs beside the coroutine and keeps its own marks, which steer nothing
 * in the gate and only feed the log and the event StartupManager asks for on a slow start.
 */
using System.Collections;
using Caprivolt.Game.Board;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Social;

namespace Caprivolt.Game.Core;

/// <summary>
/// The start-up gate. Waits for the service managers one after the other in a fixed order, hands
/// each its sign-in state when its turn comes, installs the listeners that pass later sign-in
/// changes on, and then reports ready. It also keeps seen-ready marks for the slow-loading report.
/// </summary>
public sealed class CallbackManager : ReadyServiceManager<CallbackManager>
{
    /// <summary>
    /// Seen-ready marks, set by See and sent by SendManagersStatusEvent. The gate also waits for
    /// SuperRouletteManager, LocaleFileDownloader and DynamicDifficultyManager, which have no mark
    /// here, so a report with every mark at 1 can still come from a closed gate.
    /// </summary>
    public bool FirebaseManagerLoaded;
    public bool FirestoreLoaded;
    public bool LocaleManagerLoaded;
    public bool ServerTimeManagerLoaded;
    public bool LocationManagerLoaded;
    public bool FacebookManagerLoaded;
    public bool LoginManagerLoaded;
    public bool CompletedLevelsManagerLoaded;
    public bool NotificationsManagerLoaded;
    public bool PlayerDataManagerLoaded;
    public bool IAPManagerLoaded;
    public bool PlayerTasksManagerLoaded;
    public bool DailyRewardManagerLoaded;
    public bool StarChestManagerLoaded;
    public bool LevelChestManagerLoaded;
    public bool RemoteConfigManagerLoaded;
    public bool TeamsManagerLoaded;

    private bool gateStarted;
    /// <summary>
    /// The login state as the gate read it, for its own direct calls only; later changes travel as
    /// arguments of OnLoginChanged and do not update these two.
    /// </summary>
    private bool anonymousLoggedIn;
    private bool facebookLoggedIn;

    /// <summary>The manager the gate is waiting for now; null once it is open or before it runs.</summary>
    public string? waitingFor { get; private set; }

    protected override void OnEnable()
    {
        // OnEnable runs again whenever the object is switched back on, so the flag keeps the gate
        // to one coroutine; a duplicate instance starts none.
        if (gateStarted || isDuplicate) return;
        gateStarted = true;
        StartCoroutine(Gate());
    }

    /// <summary>
    /// Polls once a frame and has no time-out. A manager that is already ready costs no frame of
    /// its own here, so the fixed order adds no delay for those that finished early.
    /// </summary>
    private IEnumerator Wait(string manager, Func<bool> ready)
    {
        // Set before polling, so that StartupManager can name the holder in its log while this
        // wait lasts.
        waitingFor = manager;
        while (!ready()) yield return null;
    }

    private IEnumerator Gate()
    {
        yield return Wait(nameof(FirebaseManager), () => FirebaseManager.IsInstanceReady);
        yield return Wait(nameof(Firestore), () => Firestore.IsInstanceReady);
        yield return Wait(nameof(LocaleManager), () => LocaleManager.IsInstanceReady);
        yield return Wait(nameof(LocationManager), () => LocationManager.IsInstanceReady);
        yield return Wait(nameof(FacebookManager), () => FacebookManager.IsInstanceReady);
        yield return Wait(nameof(LoginManager), () => LoginManager.IsInstanceReady);
        // Read only after LoginManager is ready, because before that the sign-in may still be
        // running. Ready does not mean signed in: a failed anonymous sign-in also marks it ready,
        // so the anonymous value can be false here, and the gate goes on with it.
        anonymousLoggedIn = LoginManager.instance!.isAnonymousLoggedIn();
        facebookLoggedIn = LoginManager.instance!.isFacebookLoggedIn();
        yield return Wait(nameof(CompletedLevelsManager), () => CompletedLevelsManager.IsInstanceReady);
        yield return Wait(nameof(NotificationsManager), () => NotificationsManager.IsInstanceReady);
        // Called before the wait for the same manager, unlike most hand-overs below, so the
        // instance may still be absent and is reached with a null check. PlayerTasksManager is
        // treated the same way further down.
        PlayerDataManager.instance?.loginFinished(anonymousLoggedIn, facebookLoggedIn);
        yield return Wait(nameof(PlayerDataManager), () => PlayerDataManager.IsInstanceReady);
        yield return Wait(nameof(IAPManager), () => IAPManager.IsInstanceReady);
        // From here, a hand-over placed after its manager's own wait takes the instance as
        // present, since that wait has just seen it ready.
        IAPManager.instance!.loggedIn(anonymousLoggedIn, facebookLoggedIn);
        PlayerTasksManager.instance?.loginCallback(anonymousLoggedIn, facebookLoggedIn);
        yield return Wait(nameof(PlayerTasksManager), () => PlayerTasksManager.IsInstanceReady);
        yield return Wait(nameof(DailyRewardManager), () => DailyRewardManager.IsInstanceReady);
        DailyRewardManager.instance!.loginCallback(anonymousLoggedIn, facebookLoggedIn);
        yield return Wait(nameof(SuperRouletteManager), () => SuperRouletteManager.IsInstanceReady);
        SuperRouletteManager.instance!.loginCallback(anonymousLoggedIn, facebookLoggedIn);
        yield return Wait(nameof(StarChestManager), () => StarChestManager.IsInstanceReady);
        StarChestManager.instance!.loginCallback(anonymousLoggedIn, facebookLoggedIn);
        yield return Wait(nameof(LevelChestManager), () => LevelChestManager.IsInstanceReady);
        LevelChestManager.instance!.loginCallback(anonymousLoggedIn, facebookLoggedIn);
        yield return Wait(nameof(LocaleFileDownloader), () => LocaleFileDownloader.IsInstanceReady);
        // Registered after the direct hand-overs above, so those managers have had their first
        // state from the gate before any change is passed on. TeamsManager gets no direct call
        // from the gate; it hears of logins only through OnLoginChanged.
        FacebookManager.instance?.registerFacebookStartListener(OnFacebookStarted);
        LoginManager.instance?.registerLoginListener(OnLoginChanged);
        yield return Wait(nameof(TeamsManager), () => TeamsManager.IsInstanceReady);
        yield return Wait(nameof(RemoteConfigManager), () => RemoteConfigManager.IsInstanceReady);
        yield return Wait(nameof(DynamicDifficultyManager), () => DynamicDifficultyManager.IsInstanceReady);
        waitingFor = null;
        MarkReady();
        if (!GameParams.RELEASE_MODE) world.Log.Info("** ALL LOADED");
    }

    private static void OnFacebookStarted()
    {
        CompletedLevelsManager.instance?.facebookStarted();
        PlayerDataManager.instance?.facebookStarted();
    }

    /// <summary>
    /// Runs on each LoginManager notification after registration, with the values of that moment.
    /// The calls go out one after the other in this order, and an absent manager is skipped.
    /// </summary>
    private static void OnLoginChanged(bool anonymous, bool facebook)
    {
        IAPManager.instance?.loggedIn(anonymous, facebook);
        LevelChestManager.instance?.loginCallback(anonymous, facebook);
        PlayerDataManager.instance?.loginFinished(anonymous, facebook);
        StarChestManager.instance?.loginCallback(anonymous, facebook);
        DailyRewardManager.instance?.loginCallback(anonymous, facebook);
        SuperRouletteManager.instance?.loginCallback(anonymous, facebook);
        PlayerTasksManager.instance?.loginCallback(anonymous, facebook);
        TeamsManager.instance?.LoginCallback(anonymous, facebook);
    }

    protected override void Update()
    {
        // Once the gate is open the marks stay as they are.
        if (isReady) return;
        See(ref FirebaseManagerLoaded, FirebaseManager.IsInstanceReady, nameof(FirebaseManagerLoaded));
        // One Firestore check sets two marks: the server time mark has no check of its own and
        // follows Firestore.
        if (Firestore.IsInstanceReady)
        {
            See(ref FirestoreLoaded, true, nameof(FirestoreLoaded));
            See(ref ServerTimeManagerLoaded, true, nameof(ServerTimeManagerLoaded));
        }
        See(ref LocaleManagerLoaded, LocaleManager.IsInstanceReady, nameof(LocaleManagerLoaded));
        See(ref LocationManagerLoaded, LocationManager.IsInstanceReady, nameof(LocationManagerLoaded));
        See(ref FacebookManagerLoaded, FacebookManager.IsInstanceReady, nameof(FacebookManagerLoaded));
        See(ref LoginManagerLoaded, LoginManager.IsInstanceReady, nameof(LoginManagerLoaded));
        See(ref CompletedLevelsManagerLoaded, CompletedLevelsManager.IsInstanceReady, nameof(CompletedLevelsManagerLoaded));
        See(ref NotificationsManagerLoaded, NotificationsManager.IsInstanceReady, nameof(NotificationsManagerLoaded));
        See(ref PlayerDataManagerLoaded, PlayerDataManager.IsInstanceReady, nameof(PlayerDataManagerLoaded));
        See(ref IAPManagerLoaded, IAPManager.IsInstanceReady, nameof(IAPManagerLoaded));
        See(ref PlayerTasksManagerLoaded, PlayerTasksManager.IsInstanceReady, nameof(PlayerTasksManagerLoaded));
        See(ref DailyRewardManagerLoaded, DailyRewardManager.IsInstanceReady, nameof(DailyRewardManagerLoaded));
        See(ref StarChestManagerLoaded, StarChestManager.IsInstanceReady, nameof(StarChestManagerLoaded));
        See(ref LevelChestManagerLoaded, LevelChestManager.IsInstanceReady, nameof(LevelChestManagerLoaded));
        See(ref RemoteConfigManagerLoaded, RemoteConfigManager.IsInstanceReady, nameof(RemoteConfigManagerLoaded));
        See(ref TeamsManagerLoaded, TeamsManager.IsInstanceReady, nameof(TeamsManagerLoaded));
    }

    /// <summary>
    /// Moves a mark from false to true once and never back, so each name is logged a single time
    /// even if its manager later stops being ready.
    /// </summary>
    private void See(ref bool mark, bool ready, string markName)
    {
        if (mark || !ready) return;
        mark = true;
        if (!GameParams.RELEASE_MODE) world.Log.Info("** " + markName);
    }

    /// <summary>Sends "loading_tracking": one integer per seen-ready mark, 1 when seen, in the marks' order.</summary>
    public void SendManagersStatusEvent()
    {
        // Parameter names come from the field names through nameof, so renaming a mark also
        // renames what analytics receives.
        static (string, object) P(string n, bool v) => (n, v ? 1L : 0L);
        Analytics.LogEvent("loading_tracking",
            P(nameof(FirebaseManagerLoaded), FirebaseManagerLoaded),
            P(nameof(FirestoreLoaded), FirestoreLoaded),
            P(nameof(LocaleManagerLoaded), LocaleManagerLoaded),
            P(nameof(ServerTimeManagerLoaded), ServerTimeManagerLoaded),
            P(nameof(LocationManagerLoaded), LocationManagerLoaded),
            P(nameof(FacebookManagerLoaded), FacebookManagerLoaded),
            P(nameof(LoginManagerLoaded), LoginManagerLoaded),
            P(nameof(CompletedLevelsManagerLoaded), CompletedLevelsManagerLoaded),
            P(nameof(NotificationsManagerLoaded), NotificationsManagerLoaded),
            P(nameof(PlayerDataManagerLoaded), PlayerDataManagerLoaded),
            P(nameof(IAPManagerLoaded), IAPManagerLoaded),
            P(nameof(PlayerTasksManagerLoaded), PlayerTasksManagerLoaded),
            P(nameof(DailyRewardManagerLoaded), DailyRewardManagerLoaded),
            P(nameof(StarChestManagerLoaded), StarChestManagerLoaded),
            P(nameof(LevelChestManagerLoaded), LevelChestManagerLoaded),
            P(nameof(RemoteConfigManagerLoaded), RemoteConfigManagerLoaded),
            P(nameof(TeamsManagerLoaded), TeamsManagerLoaded));
    }
}
