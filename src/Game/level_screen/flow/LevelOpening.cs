/*
 * Binds the level's displays and leads the player from the scene's appearance to the start of
 * play, driven by four controller events. boardReady creates and initialises the displays,
 * levelSetUp prepares the hidden intro popup, opening runs the entrance animations, and introEnded
 * removes the popup. The opening's paths meet in BeginIntro, which first offers the story chat its
 * turn and then shows the intro. Its guards rely on set-up having succeeded, and a failed top
 * display stops the binding and reports the failure to the controller.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The level's displays and its opening: the top display (normal or villain) and the bottom one
/// bound to the controller's handlers, the opening transition, then the intro (or the story's
/// opening chat) until the board is handed to the player.
/// </summary>
public sealed class LevelOpening : LevelFlow
{
    public const string GAME_INTRO = "Popup Prefabs/Game Intro/Game Intro";
    public const string BATTLE_INTRO = "Popup Prefabs/Game Intro/Battle Intro";

    public string upperHudTemplate = LevelScreenTemplates.UPPER_HUD;
    public string upperHudVillainTemplate = LevelScreenTemplates.UPPER_HUD_VILLAIN;

    public GameObject? currentIntroPopup;

    /// <summary>
    /// Set as soon as an intro begins, so a second callback from a transition does nothing. Only
    /// the end of the opening chat clears it, to let the intro follow.
    /// </summary>
    private bool introStarted;

    protected override void Awake()
    {
        gs.boardReady += BindDisplays;
        gs.levelSetUp += () =>
        {
            // On levels 1 to 3 the normal top display has its superpower switched off. Villain
            // levels fill upperHUDVillain instead of upperHUD, so this call does not reach their
            // display.
            if (gs.CURRENT_LEVEL >= 1 && gs.CURRENT_LEVEL <= 3) gs.upperHUD?.DeactivateSuperPower();
            InstantiateIntroPopup();
        };
        gs.opening += Open;
        gs.introEnded += CloseIntro;
    }

    // ---- the displays -------------------------------------------------------------------------------------

    private void BindDisplays()
    {
        // A failed top display has already reported the set-up as failed, so the bottom one is not
        // bound.
        if (!BindTopDisplay()) return;
        BindBottomDisplay(PlayerDataManager.instance);
    }

    /// <summary>
    /// Fills either upperHUD or upperHUDVillain, depending on whether the level has a villain. It
    /// returns false only after telling the controller that set-up failed, so the caller needs no
    /// report of its own.
    /// </summary>
    private bool BindTopDisplay()
    {
        var level = gs.level;
        if (!gs.HAS_VILLAIN)
        {
            gs.upperHudObject = InstantiateDisplay(upperHudTemplate);
            var hud = gs.upperHUD = gs.upperHudObject?.GetComponent<UpperHUD>();
            if (hud is null)
            {
                gs.FailSetUp("EXCEPTION: no top display at " + upperHudTemplate);
                return false;
            }
            gs.upperHudObject!.SetActive(true);
            // When the world rethrows errors, the filter lets the exception through to the caller.
            // Otherwise it is logged here, and FailSetUp gets null because the message is already
            // in the log.
            try
            {
                hud.Init(level, gs.SUPERPOWER_PIECES_REQUIRED, gs.CURRENT_HERO_ID, gs.SuperPowerButtonCallback, gs.SuperPowerReadyCallback, gs.objectivesManager);
            }
            catch (Exception e) when (!world.RethrowErrors)
            {
                world.Log.Error("EXCEPTION: " + e);
                gs.FailSetUp(null);
                return false;
            }
            hud.UpdateSortingOrder(GameParams.UPPERHUD_SORTING_ORDER_IDLE);
            hud.InitObjectives();
            // The objectives manager gets the display's objective elements only after
            // InitObjectives has run on that display.
            gs.objectivesManager.objectiveHUDs = hud.objectiveHUDs;
            hud.SetHeroPowerParticle(HudTemplates.HERO_POWER_PARTICLE, HudTemplates.HERO_POWER_PUFF);
        }
        else
        {
            gs.upperHudVillainObject = InstantiateDisplay(upperHudVillainTemplate);
            var hud = gs.upperHUDVillain = gs.upperHudVillainObject?.GetComponent<UpperHUDVillain>();
            if (hud is null)
            {
                gs.FailSetUp("EXCEPTION: no top display at " + upperHudVillainTemplate);
                return false;
            }
            gs.upperHudVillainObject!.SetActive(true);
            hud.Init(level, gs.SUPERPOWER_PIECES_REQUIRED, gs.CURRENT_HERO_ID, gs.CURRENT_VILLAIN_ID, gs.SuperPowerButtonCallback, gs.SuperPowerReadyCallback);
            hud.UpdateSortingOrder(GameParams.UPPERHUD_SORTING_ORDER_IDLE);
            // On a villain level the first objective's scoreAmount is set to its amount; a null or
            // empty objective list skips this.
            if (level.objectives is { Length: > 0 } objs) objs[0].scoreAmount = objs[0].amount;
            hud.SetHeroPowerParticle(HudTemplates.HERO_POWER_PARTICLE, HudTemplates.HERO_POWER_PUFF);
        }
        return true;
    }

    /// <summary>
    /// Returns null for an unknown template instead of instantiating it, which the caller turns
    /// into a failed set-up. The display is made inactive and is switched on just before its Init.
    /// </summary>
    private GameObject? InstantiateDisplay(string path)
    {
        if (!world.Templates.Has(path)) return null;
        return world.Templates.Instantiate(path, gs.levelScreen, active: false);
    }

    private void BindBottomDisplay(PlayerDataManager? pdm)
    {
        var hud = gs.lowerHUD = gs.lowerHudObject?.GetComponent<LowerHUD>();
        // Unlike the top display, a missing bottom display does not fail the set-up; the opening
        // below copes with a null lowerHUD.
        if (hud is null) return;
        // A locked powerup counts as -1, which keeps it apart from an unlocked one the player has
        // run out of, which counts as 0. With no player data at all, the four counts are the fixed
        // numbers on the next line.
        int Count(int id) => pdm is null ? -1 : pdm.isPowerupUnlocked(id) ? (int)pdm.getPowerUpAmount(id) : -1;
        int hammer = pdm is null ? 12 : Count(0), shuriken = pdm is null ? 34 : Count(1), battery = pdm is null ? 56 : Count(2), anvil = pdm is null ? 78 : Count(3);
        var menus = Flow<LevelMenus>();
        var popups = Flow<LevelEndPopups>();
        // Init takes battery before shuriken, while the powerup ids run hammer 0, shuriken 1,
        // battery 2, anvil 3. Swapping the two integers would compile and show the wrong counts.
        hud.Init(hammer, battery, shuriken, anvil, menus.OnPowerupActivated, menus.OnPowerupDeactivated, menus.OnSettingsActivated, menus.OnSettingsDeactivated,
            popups.onBuyPowerupCallback, popups.onQuitButtonClicked, Flow<LevelMusic>().onMusicButtonPressed);
    }

    // ---- the opening and the intro ------------------------------------------------------------------------------

    /// <summary>The level scene shows: the opening, then the intro (at once on a reload or behind a static loading screen).</summary>
    private void Open()
    {
        var loadParams = LevelLoadParams.instance;
        if ((loadParams?.reloading ?? false) || GameLoadManager.USING_STATIC_LOADINGSCREEN)
        {
            BeginIntro();
            return;
        }
        // The background picture starts at 1.3 times its size and settles to 1 over a second,
        // while the board below grows from 0.7 to 1 in the same time.
        if (gs.gameBackground is { } background && background.transform.childCount > 0)
        {
            var picture = background.transform.GetChild(0);
            picture.localScale = new Vector3(1.3f, 1.3f, 1f);
            picture.DOScale(Vector3.One, 1f).SetEase(Ease.InOutCubic);
        }
        if (gs.gameBoard is { } board)
        {
            board.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
            board.transform.DOScale(Vector3.One, 1f).SetEase(Ease.InOutCubic);
        }
        var lower = gs.lowerHUD;
        var upper = gs.upperHUD;
        if (gs.HAS_VILLAIN)
        {
            // On a villain level the end of the bottom display's slide starts the intro. Without
            // that display nothing would call back, so the intro begins at once.
            if (lower is not null) lower.EnterSlideTransition(BeginIntro);
            else BeginIntro();
            gs.upperHUDVillain?.EnterSlideTransition();
            if (BattleScreenTransition.instance is { } battle) battle.ExitTransition(() => Destroy(battle.gameObject));
            return;
        }
        lower?.EnterTransition();
        upper?.EnterTransition();
        // With a screen transition the intro waits for its exit to end; without one the displays
        // are finished immediately and the intro starts in the same call.
        if (GameScreenTransitions.instance is { } transition)
        {
            // The top bar's superpower button and hero background ride on the opening jaws.
            transition.SetHeroButtonParent(upper?.superpowerButton);
            transition.SetHeroBackgroundParent(upper?.heroBackground);
            transition.ExitTransition(() =>
            {
                lower?.FinishTransition();
                upper?.FinishTransition();
                Destroy(transition.gameObject);
                BeginIntro();
            });
        }
        else
        {
            lower?.FinishTransition();
            upper?.FinishTransition();
            BeginIntro();
        }
    }

    /// <summary>The intro popup is made at set-up and kept hidden until the intro begins.</summary>
    public void InstantiateIntroPopup()
    {
        // A villain level on the tablet layout asks for the battle intro with "_tab" added and
        // falls back to the plain one when that template is missing. If no template exists the
        // popup stays null, and BeginIntro then skips the intro.
        var path = gs.HAS_VILLAIN ? BATTLE_INTRO + (GameParams.TABLET_LAYOUT ? "_tab" : "") : GAME_INTRO;
        if (gs.HAS_VILLAIN && !world.Templates.Has(path)) path = BATTLE_INTRO;
        currentIntroPopup = world.Templates.Has(path) ? world.Templates.Instantiate(path, gs.levelScreen, active: false) : null;
    }

    /// <summary>
    /// Shows the chat, the intro or neither, and makes sure the controller's IntroFinished is
    /// reached on every path that has no popup to call it.
    /// </summary>
    public void BeginIntro()
    {
        // Transitions call back by delay: the scene may already be gone.
        if (IsDestroyed || introStarted || !gs.isSetUp || gs.setUpFailed) return;
        introStarted = true;
        // When a chat opens, this call ends here and the chat's button callback runs BeginIntro
        // again. The flag must be cleared first or that second run would return at the guard. The
        // second run gets false from OpenBeginDialog, because the chat counts as shown, and goes
        // on to the intro.
        if (Flow<LevelStory>().OpenBeginDialog(() =>
        {
            introStarted = false;
            BeginIntro();
        })) return;
        // The popup made at set-up may be gone by now, so it is built again if needed.
        if (currentIntroPopup is null || !currentIntroPopup) InstantiateIntroPopup();
        if (currentIntroPopup is null)
        {
            // With no intro to show, the controller is told at once that it is over, or the level
            // would wait for an end that never comes.
            gs.IntroFinished();
            return;
        }
        currentIntroPopup.SetActive(true);
        var audio = GameScreenAudioManager.instance;
        // The popup is recognised by its component: BattleIntro counts only on a villain level,
        // then GameIntro is tried, and a popup with neither ends the intro directly.
        if (gs.HAS_VILLAIN && currentIntroPopup.GetComponent<BattleIntro>() is { } battle)
        {
            battle.Init(gs.CURRENT_HERO_ID, gs.CURRENT_VILLAIN_ID, gs.IntroFinished);
            audio?.bossLevelStart();
        }
        else if (currentIntroPopup.GetComponent<GameIntro>() is { } intro)
        {
            intro.levelNumber = gs.CURRENT_LEVEL;
            intro.Init(gs.CURRENT_HERO_ID, new List<ObjectiveGO>(gs.level.objectives ?? Array.Empty<ObjectiveGO>()), gs.IntroFinished);
            audio?.levelIntro();
            // The start sound follows the intro sound by 0.2 s, and the audio manager is looked up
            // again then because it may have gone meanwhile.
            if (audio is not null) world.Scheduler.Delay(0.2f, () => GameScreenAudioManager.instance?.levelStart(), this);
        }
        else gs.IntroFinished();
    }

    /// <summary>
    /// Runs on introEnded, whether or not a popup was shown: the top display in use sets up its
    /// hero, then any popup is hidden and destroyed.
    /// </summary>
    private void CloseIntro()
    {
        if (gs.HAS_VILLAIN) gs.upperHUDVillain?.InitHero();
        else gs.upperHUD?.InitHero();
        if (currentIntroPopup is not null && currentIntroPopup)
        {
            currentIntroPopup.SetActive(false);
            Destroy(currentIntroPopup);
        }
        currentIntroPopup = null;
    }
}
