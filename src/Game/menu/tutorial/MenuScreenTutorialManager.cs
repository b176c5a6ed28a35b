/*
 * Decides which one-off tutorials the menu and the pre-level screen owe the player, then builds
 * and ends them. The Check methods put build actions into two queues; a screen takes one out with
 * GetMenuTutorial or GetPlayscreenTutorial and invokes it itself. A build action creates the
 * overlay or hands over to a callback, and the menu's overlay builds also raise tutorialActive,
 * which holds back the HasPending queries. TutorialAction lowers that flag and starts the fade,
 * and the overlay's finished callback removes the object afterwards.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The menu's one-off tutorials around level 6 and 7: two queues (the menu's and the pre-level
/// screen's) filled from the player's level and one-time flags, a tutorial built when its screen
/// asks, and ended when the screen reports the player's action.
/// </summary>
public sealed class MenuScreenTutorialManager : MonoBehaviour
{
    /// <summary>
    /// The front entry runs next. Entries are build methods, so nothing is created until a screen
    /// takes one out and invokes it.
    /// </summary>
    public List<Action> menuTutorialSteps = new();
    public List<Action> playscreenTutorialSteps = new();
    public GameObject? menuTutorialPopUp, playscreenTutorialPopup;
    /// <summary>
    /// Each reply is read when its build action runs, so it must be set before that, though it may
    /// be set after the step is queued.
    /// </summary>
    public Action? dailyRewardCallback, playButtonCallback, usernameCallback, levelChestCallback, starsChestCallback,
        boostersTutorialCallback, playscreenTutorialCallback;
    public Action<bool>? screenFocusCallback;
    public int CURRENT_LEVEL;
    public Action? tutorialActionCallback;
    public MenuHudTutorialScript? currentMenuTutorial, currentPlayscreenTutorial;
    /// <summary>
    /// Set when a tutorial is queued, not when it is shown, and not cleared in this class.
    /// </summary>
    public bool inDailyRewardTutorial, inLevelChestTutorial, inStarsChestTutorial, inPlayButtonTutorial, inBoostersTutorial, inPlayscreenButtonTutorial;
    public bool tutorialActive;

    // The Play buttons skip the queue's popup guard only while their tutorial is really due: once its
    // overlay has been answered they obey it again.
    private bool playButtonTutorialDone;
    private bool playButtonTutorialRunning;

    /// <summary>
    /// Reads the level afresh and leaves it in CURRENT_LEVEL, so a check also refreshes that public
    /// field.
    /// </summary>
    private int Level()
    {
        CURRENT_LEVEL = PlayerLevel.Current();
        return CURRENT_LEVEL;
    }

    // ---- checks -------------------------------------------------------------------------------------------

    public bool CheckDailyRewardTutorial()
    {
        // A missing manager counts as no reward. Level() stands last in the && chain, so
        // CURRENT_LEVEL is refreshed only when the first two tests pass.
        bool available = DailyRewardManager.instance?.isDailyRewardAvailable() ?? false;
        if (!(available && GameParams.DAILY_REWARD_ENABLED && Level() == GameParams.DAILY_REWARD_TUTORIAL_LEVEL)) return false;
        menuTutorialSteps.Add(BuildDailyRewardTutorial);
        inDailyRewardTutorial = true;
        return true;
    }

    public bool ChechUsernameTutorial()
    {
        // Applies from the request level upwards, not at one level only. A missing player data
        // manager gives a null name, which counts as having none.
        if (Level() < GameParams.USERNAME_REQUEST_LEVEL || !string.IsNullOrEmpty(PlayerDataManager.instance?.getName())) return false;
        menuTutorialSteps.Add(BuildUsernameTutorial);
        return true;
    }

    public bool CheckPlayButtonTutorial()
    {
        if (Level() != GameParams.PLAY_BUTTONS_TUTORIAL_LEVEL) return false;
        menuTutorialSteps.Add(BuildPlayButtonTutorial);
        inPlayButtonTutorial = true;
        return true;
    }

    public bool CheckLevelChestTutorial()
    {
        var pdm = PlayerDataManager.instance;
        // Called only to refresh CURRENT_LEVEL: the level does not decide here, so the caller has
        // to pick the moment.
        Level();
        if (pdm is null || pdm.isLevelChestTutorialComplete()) return false;
        // Stored when queued: a tutorial queued once is never queued again, shown or not.
        pdm.setLevelChestTutorialComplete(true);
        world.Log.Info("call BuildLevelChestTutorial");
        // Goes to the front, ahead of the daily reward, username and Play button steps, which are
        // added at the end.
        menuTutorialSteps.Insert(0, BuildLevelChestTutorial);
        inLevelChestTutorial = true;
        return true;
    }

    public bool CheckStarsChestTutorial()
    {
        var pdm = PlayerDataManager.instance;
        Level();
        if (pdm is null || pdm.isStarChestTutorialComplete()) return false;
        pdm.setStarChestTutorialComplete(true);
        world.Log.Info("call BuildStarsChestTutorial");
        // Also goes to the front: if the level chest was queued just before, the queue reads stars
        // chest, level chest, then the rest.
        menuTutorialSteps.Insert(0, BuildStarsChestTutorial);
        inStarsChestTutorial = true;
        return true;
    }

    public bool CheckBoostersTutorial()
    {
        if (Level() != GameParams.BOOSTERS_UNLOCK_LEVEL) return false;
        playscreenTutorialSteps.Add(BuildBoostersTutorial);
        inBoostersTutorial = true;
        return true;
    }

    public bool CheckPlayScreenButtonTutorial()
    {
        if (Level() != GameParams.PLAY_BUTTONS_TUTORIAL_LEVEL) return false;
        playscreenTutorialSteps.Add(BuildPlayscreenButtonTutorial);
        inPlayscreenButtonTutorial = true;
        return true;
    }

    // ---- replies --------------------------------------------------------------------------------------------

    public void SetDailyRewardTutorialCallback(Action? c) => dailyRewardCallback = c;
    public void SetUsernameTutorialCallback(Action? c) => usernameCallback = c;
    public void SetPlayButtonTutorialCallback(Action? c) => playButtonCallback = c;
    public void SetLevelChestTutorialCallback(Action? c) => levelChestCallback = c;
    public void SetStarsChestTutorialCallback(Action? c) => starsChestCallback = c;
    public void SetBoostersTutorialCallback(Action? c) => boostersTutorialCallback = c;
    public void SetPlayScreenButtonTutorialCallback(Action? c) => playscreenTutorialCallback = c;
    public void SetScreenFocusCallback(Action<bool>? c) => screenFocusCallback = c;
    public void SetTutorialActionCallback(Action? c) => tutorialActionCallback = c;

    // ---- queries --------------------------------------------------------------------------------------------

    public bool HasPendingMenuTutorial() => !tutorialActive && menuTutorialSteps.Count > 0;

    public bool HasPendingPlayscreenTutorial() => !tutorialActive && playscreenTutorialSteps.Count > 0;

    public bool HasActiveTutorial() => tutorialActive;

    public bool InDailyRewardTutorial() => inDailyRewardTutorial;

    public bool InStarsChestTutorial() => inStarsChestTutorial;

    public bool InLevelChestTutorial() => inLevelChestTutorial;

    /// <summary>
    /// The queued flag stays set, so it is the done flag that turns this answer to false once
    /// TutorialAction has ended the running tutorial.
    /// </summary>
    public bool InPlayButtonTutorial() => inPlayButtonTutorial && !playButtonTutorialDone;

    public Action? GetMenuTutorial()
    {
        world.Log.Info("menu tutorial requested");
        // Null means an empty queue. The step is removed before it runs, so a caller that drops
        // the returned action loses that tutorial.
        if (menuTutorialSteps.Count == 0) return null;
        var next = menuTutorialSteps[0];
        menuTutorialSteps.RemoveAt(0);
        return next;
    }

    public Action? GetPlayscreenTutorial()
    {
        if (playscreenTutorialSteps.Count == 0) return null;
        var next = playscreenTutorialSteps[0];
        playscreenTutorialSteps.RemoveAt(0);
        return next;
    }

    /// <summary>The player did what the running tutorial shows: its overlay fades and goes.</summary>
    public void TutorialAction()
    {
        // Lowered at once, while the overlay still has 0.3 s of fading ahead, so the next step can
        // be reported as pending before the old overlay is removed.
        tutorialActive = false;
        // Done follows only a Play button tutorial that was really built; ending a chest tutorial
        // first leaves InPlayButtonTutorial true.
        if (playButtonTutorialRunning)
        {
            playButtonTutorialRunning = false;
            playButtonTutorialDone = true;
        }
        if (currentMenuTutorial is not null)
        {
            // The script fades and runs its finished callback 0.3 s later. The reference is
            // dropped now, so a second call cannot start that again.
            currentMenuTutorial.TutorialAction();
            currentMenuTutorial = null;
        }
        if (currentPlayscreenTutorial is not null)
        {
            currentPlayscreenTutorial.TutorialAction();
            currentPlayscreenTutorial = null;
        }
    }

    // ---- build actions --------------------------------------------------------------------------------------

    public void BuildLevelChestTutorial() => BuildMenuOverlay("level chest tutorial", s => s.InitLevelChestTutorial(), levelChestCallback);

    public void BuildDailyRewardTutorial() => BuildMenuOverlay("daily reward tutorial", s => s.InitDailyRewardTutorial(), dailyRewardCallback);

    public void BuildStarsChestTutorial() => BuildMenuOverlay("stars chest tutorial", s => s.InitStarsChestTutorial(), starsChestCallback);

    public void BuildPlayButtonTutorial()
    {
        world.Log.Info("play button tuto build");
        // Raised before the overlay is built, so a reply that calls TutorialAction straight away
        // still marks the tutorial as done.
        playButtonTutorialRunning = true;
        BuildMenuOverlay("play button tutorial", s => s.InitPlayButtonTutorial(), playButtonCallback, () =>
        {
            world.Log.Info("tuto finished");
            // Of the menu overlays, this is the one that reports the focus as released, and only
            // after its object has been removed.
            screenFocusCallback?.Invoke(false);
        });
    }

    /// <summary>
    /// Leaves tutorialActive and the focus callback alone, so HasActiveTutorial does not report
    /// this overlay; TutorialAction still ends it through currentPlayscreenTutorial.
    /// </summary>
    public void BuildPlayscreenButtonTutorial()
    {
        var go = Overlay("playscreen button tutorial");
        playscreenTutorialPopup = go;
        var script = go.GetComponent<MenuHudTutorialScript>()!;
        currentPlayscreenTutorial = script;
        script.InitPlayScreenButtonTutorial();
        script.Init();
        script.SetFinishedCallback(() => Remove(go));
        playscreenTutorialCallback?.Invoke();
    }

    /// <summary>
    /// Builds no overlay: the reply does the work, and tutorialActive stays true until
    /// TutorialAction is called.
    /// </summary>
    public void BuildUsernameTutorial()
    {
        tutorialActive = true;
        usernameCallback?.Invoke();
        screenFocusCallback?.Invoke(true);
    }

    public void BuildBoostersTutorial() => boostersTutorialCallback?.Invoke();

    private void BuildMenuOverlay(string name, Action<MenuHudTutorialScript> init, Action? reply, Action? onFinish = null)
    {
        tutorialActive = true;
        screenFocusCallback?.Invoke(true);
        var go = Overlay(name);
        menuTutorialPopUp = go;
        var script = go.GetComponent<MenuHudTutorialScript>()!;
        currentMenuTutorial = script;
        // Must come before Init: it chooses and places the pointer, and Init's fade-in looks for
        // the arrow's image through that pointer.
        init(script);
        script.Init();
        script.SetFinishedCallback(() =>
        {
            Remove(go);
            onFinish?.Invoke();
        });
        // Comes last, so the reply finds the overlay placed, fading in and reachable through
        // currentMenuTutorial.
        reply?.Invoke();
    }

    private GameObject Overlay(string name)
    {
        // Register returns early once the template is known, so repeating it here is harmless and
        // no earlier setup is needed.
        MenuTutorialTemplates.Register(world.Templates);
        var go = world.Templates.Instantiate(MenuTutorialTemplates.MenuHudTutorial, null);
        go.name = name;
        return go;
    }

    private static void Remove(GameObject go)
    {
        if (!go) return;
        // Hidden first, so the overlay disappears whatever the moment at which Destroy takes
        // effect.
        go.SetActive(false);
        Destroy(go);
    }
}
