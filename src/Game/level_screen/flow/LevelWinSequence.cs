using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The win sequence: spare moves worth 1000 each, the logo, the spare moves flying onto the board
/// as powers that then go off, the level-completed banner, and the result reports. Every stage can
/// be skipped with a tap except on levels 1 to 3; whatever the path, the report and the popup come once.
/// </summary>
public sealed class LevelWinSequence : LevelFlow
{
    public const float LOGO_DELAY = 1f;
    public const float LOGO_END = 3.5f;
    public const float BANNER_TIME = 2f;
    public const float BANNER_MUSIC_BACK = 5f;
    public const float MOVES_POWERS_DELAY = 0.5f;

    public string cometAnimation = SpecialPieceEffects.COMET;
    public string superCaprivoltAnimation = LevelPopupTemplates.SUPER_CAPRIVOLT;
    public string levelCompletedAnimation = LevelPopupTemplates.LEVEL_COMPLETED_ANIMATION;
    public string screenTapHandler = LevelPopupTemplates.SCREEN_TAP_HANDLER;

    public GameObject? superCaprivoltAnimationGO;
    public GameObject? levelCompletedAnimationGO;
    public GameObject? screenTapHandlerGO;

    public bool logoSkipped;
    public bool bannerSkipped;
    private bool levelCompletedShown;

    private bool SkipsAllowed => gs.CURRENT_LEVEL > 3;

    private LevelMusic music => Flow<LevelMusic>();

    protected override void Awake()
    {
        gs.stateChanged += state =>
        {
            if (state == GameStateManager.LEVEL_COMPLETED && !gs.levelCompleted) LevelCompleted();
        };
        gs.winPowersSettled += ShowLevelCompletedAnimation;
    }

    /// <summary>The win sequence; run once by the state change when the level is won.</summary>
    public void LevelCompleted()
    {
        EnsureLevelTemplates();
        Flow<LevelSuperpowerFrame>().FadeOutFrame();
        for (int i = 0; i < gs.spareMoves; i++) gs.objectivesManager.AddMovementScore(GameParams.FREE_MOVEMENT_POINTS);
        // The level is won once its last goal is met: the win is stored now, so closing the game
        // during the sequence loses nothing; what the sequence adds is counted at its end, and
        // the level's upload waits for that.
        CompletedLevelsManager.instance?.holdUploads();
        gs.SendLevelCompleteEvent();
        TopDisplayInUse?.levelComplete();
        GameScreenAudioManager.instance?.superHeroLogo();
        world.Scheduler.Delay(LOGO_DELAY, ShowLogo, this);
        world.Scheduler.Delay(LOGO_END, () =>
        {
            if (logoSkipped) return;
            DestroyLogo();
            if (gs.spareMoves == 0) ShowLevelCompletedAnimation();
            else MovesToPowers();
        }, this);
    }

    private void ShowLogo()
    {
        Flow<LevelMenus>().SetHudsOrder(GameParams.UPPERHUD_SORTING_ORDER_ON_POPUP, GameParams.LOWERHUD_SORTING_ORDER_ON_POPUP);
        music.stopGameMusic();
        if (logoSkipped) return;
        superCaprivoltAnimationGO = world.Templates.Instantiate(superCaprivoltAnimation, null);
        var logo = superCaprivoltAnimationGO.GetComponent<SuperCaprivoltAnimation>();
        if (logo is not null) logo.tapCallback = LogoSkip;
    }

    private void DestroyLogo()
    {
        if (superCaprivoltAnimationGO is not null && superCaprivoltAnimationGO) Destroy(superCaprivoltAnimationGO);
        superCaprivoltAnimationGO = null;
    }

    /// <summary>A tap on the logo: the spare moves count at once, and the report and the popup follow without powers or banner.</summary>
    public void LogoSkip()
    {
        if (!SkipsAllowed || logoSkipped) return;
        logoSkipped = true;
        DestroyLogo();
        for (int i = 0; i < gs.spareMoves; i++)
        {
            TopDisplayInUse?.MoveConverted();
            TopDisplayInUse?.addScore(GameParams.FREE_MOVEMENT_POINTS);
        }
        gs.reports.CountWinBonus();
        Flow<LevelEndPopups>().BuildLevelCompletedPopup();
    }

    /// <summary>Every spare move flies as a comet onto the board and becomes a power piece; then they go off one after another.</summary>
    public void MovesToPowers()
    {
        int moves = gs.spareMoves;
        music.PlayLevelCompleteMusic();
        TopDisplayInUse?.MovesLabelOverrideSorting(true);
        var comets = new List<GameObject>(moves);
        for (int i = 0; i < moves; i++)
        {
            var comet = world.Templates.Has(cometAnimation) ? world.Templates.Instantiate(cometAnimation, null, active: false) : new GameObject("Comet");
            comet.SetActive(false);
            comets.Add(comet);
        }
        if (gs.CURRENT_LEVEL != 1)
        {
            screenTapHandlerGO = world.Templates.Instantiate(screenTapHandler, null);
            screenTapHandlerGO.GetComponent<ScreenTapHandler>()?.Init(PowersSkip);
            if (gs.CURRENT_LEVEL is 2 or 3)
                ScreenTextMessageManager.instance?.Show(LocaleManager.instance?.get("game_screen", "tap_message") ?? "tap_message");
        }
        var from = TopDisplayInUse?.movesLabelPosition ?? new System.Numerics.Vector3(0f, 7f, 0f);
        gs.piecesGenerator.AddMovementPowers(moves, from, comets, () =>
        {
            TopDisplayInUse?.MoveConverted();
            TopDisplayInUse?.addScore(GameParams.FREE_MOVEMENT_POINTS);
        }, map =>
        {
            foreach (var c in comets)
                if (c) Destroy(c, 1f);
            TopDisplayInUse?.MovesLabelOverrideSorting(false);
            Flow<LevelMenus>().StartRestoreHuds();
            if (gs.movesPowersSkipped) return;
            gs.piecesDestroyManager.MovesToPowersSequence(map, MOVES_POWERS_DELAY);
            gs.movesPowersCreated = true;
        });
    }

    /// <summary>A tap while the spare moves turn into powers: straight on to the banner; the powers not yet fired stay where they are.</summary>
    public void PowersSkip()
    {
        if (gs.movesPowersSkipped) return;
        if (gs.CURRENT_LEVEL is 2 or 3) ScreenTextMessageManager.instance?.DestroyText();
        gs.movesPowersSkipped = true;
        gs.movesPowersCreated = true;
        DestroyTapHandler();
        ShowLevelCompletedAnimation();
        gs.piecesGenerator.BreakMovesToPowers();
        music.FadeLevelCompleteMusic(0f, 0.5f);
    }

    private void DestroyTapHandler()
    {
        if (screenTapHandlerGO is not null && screenTapHandlerGO)
        {
            screenTapHandlerGO.SetActive(false);
            Destroy(screenTapHandlerGO);
        }
        screenTapHandlerGO = null;
    }

    /// <summary>
    /// The level-completed banner: 2 s later the report and the popup. Runs once, whether the logo
    /// found no spare moves, the powers settled (a late chain can end more than one cycle) or the
    /// player skipped them.
    /// </summary>
    public void ShowLevelCompletedAnimation()
    {
        if (levelCompletedShown || logoSkipped) return;
        levelCompletedShown = true;
        EnsureLevelTemplates();
        // The catcher of the powers' stage has done its work once the banner shows.
        DestroyTapHandler();
        gs.gameStateManager.InactiveState();
        music.stopGameMusic();
        music.FadeLevelCompleteMusic(0.1f, 0.5f);
        GameScreenAudioManager.instance?.levelCompleted();
        Flow<LevelMenus>().SetHudsOrder(GameParams.UPPERHUD_SORTING_ORDER_ON_POPUP, GameParams.LOWERHUD_SORTING_ORDER_ON_POPUP);
        levelCompletedAnimationGO = world.Templates.Instantiate(levelCompletedAnimation, null);
        var banner = levelCompletedAnimationGO.GetComponent<LevelCompletedAnimation>();
        if (banner is not null)
        {
            banner.Init(gs.CURRENT_LEVEL, gs.CURRENT_HERO_ID);
            banner.tapCallback = BannerSkip;
        }
        world.Scheduler.Delay(BANNER_TIME, () =>
        {
            if (bannerSkipped) return;
            gs.reports.CountWinBonus();
            DestroyBanner();
            Flow<LevelEndPopups>().BuildLevelCompletedPopup();
        }, this);
        world.Scheduler.Delay(BANNER_MUSIC_BACK, () => music.FadeLevelCompleteMusic(1f, 0.5f), this);
    }

    private void DestroyBanner()
    {
        if (levelCompletedAnimationGO is not null && levelCompletedAnimationGO) Destroy(levelCompletedAnimationGO);
        levelCompletedAnimationGO = null;
    }

    public void BannerSkip()
    {
        if (!SkipsAllowed || bannerSkipped) return;
        gs.reports.CountWinBonus();
        bannerSkipped = true;
        DestroyBanner();
        Flow<LevelEndPopups>().BuildLevelCompletedPopup();
    }
}
