using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game;

// The win sequence: spare moves worth 1000 each, the logo, the spare moves flying onto the board
// as powers that then go off, the level-completed banner, and the result reports. Every stage can
// be skipped with a tap except on levels 1 to 3; whatever the path, the report and the popup come once.
public sealed partial class GameScript
{
    public const int FREE_MOVEMENT_POINTS = GameParams.FREE_MOVEMENT_POINTS;
    public const float LOGO_DELAY = 1f;
    public const float LOGO_END = 3.5f;
    public const float BANNER_TIME = 2f;
    public const float BANNER_MUSIC_BACK = 5f;
    public const float MOVES_POWERS_DELAY = 0.5f;
    public const string LEVEL_COMPLETED_EVENT_KEY = "level_{0}_times_played";

    public string cometAnimation = SpecialPieceEffects.COMET;
    public string superCaprivoltAnimation = LevelPopupTemplates.SUPER_CAPRIVOLT;
    public string levelCompletedAnimation = LevelPopupTemplates.LEVEL_COMPLETED_ANIMATION;
    public string screenTapHandler = LevelPopupTemplates.SCREEN_TAP_HANDLER;

    public GameObject? frameGO;
    public GameObject? superCaprivoltAnimationGO;
    public GameObject? levelCompletedAnimationGO;
    public GameObject? screenTapHandlerGO;

    public bool logoSkipped;
    public bool bannerSkipped;
    private bool levelCompletedShown;
    private bool levelCompleteEventSent;

    /// <summary>The spare moves the win found (the win sequence never lowers <c>level.moves</c>).</summary>
    public int spareMoves => Math.Max(level.moves, 0);

    private bool SkipsAllowed => CURRENT_LEVEL > 3;

    private void EnsureLevelTemplates() => LevelPopupTemplates.Ensure(world.Templates);

    /// <summary>The win sequence; run once by the state-changed handler when the level is won.</summary>
    public void LevelCompleted()
    {
        EnsureLevelTemplates();
        FadeOutFrame();
        for (int i = 0; i < spareMoves; i++) objectivesManager.AddMovementScore(FREE_MOVEMENT_POINTS);
        // The level is won once its last goal is met: the win is stored now, so closing the game
        // during the sequence loses nothing; what the sequence adds is counted at its end, and
        // the level's upload waits for that.
        CompletedLevelsManager.instance?.holdUploads();
        SendLevelCompleteEvent();
        TopDisplayInUse?.levelComplete();
        GameScreenAudioManager.instance?.superHeroLogo();
        world.Scheduler.Delay(LOGO_DELAY, ShowLogo, this);
        world.Scheduler.Delay(LOGO_END, () =>
        {
            if (logoSkipped) return;
            DestroyLogo();
            if (spareMoves == 0) ShowLevelCompletedAnimation();
            else MovesToPowers();
        }, this);
    }

    private void ShowLogo()
    {
        SetHudsOrder(GameParams.UPPERHUD_SORTING_ORDER_ON_POPUP, GameParams.LOWERHUD_SORTING_ORDER_ON_POPUP);
        stopGameMusic();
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
        for (int i = 0; i < spareMoves; i++)
        {
            TopDisplayInUse?.MoveConverted();
            TopDisplayInUse?.addScore(FREE_MOVEMENT_POINTS);
        }
        CountWinBonus();
        BuildLevelCompletedPopup();
    }

    /// <summary>Every spare move flies as a comet onto the board and becomes a power piece; then they go off one after another.</summary>
    public void MovesToPowers()
    {
        int moves = spareMoves;
        EnsureMusic();
        levelCompleteMusic!.volume = 1f;
        if (MusicOn) levelCompleteMusic.Play();
        TopDisplayInUse?.MovesLabelOverrideSorting(true);
        var comets = new List<GameObject>(moves);
        for (int i = 0; i < moves; i++)
        {
            var comet = world.Templates.Has(cometAnimation) ? world.Templates.Instantiate(cometAnimation, null, active: false) : new GameObject("Comet");
            comet.SetActive(false);
            comets.Add(comet);
        }
        if (CURRENT_LEVEL != 1)
        {
            screenTapHandlerGO = world.Templates.Instantiate(screenTapHandler, null);
            screenTapHandlerGO.GetComponent<ScreenTapHandler>()?.Init(PowersSkip);
            if (CURRENT_LEVEL is 2 or 3)
                ScreenTextMessageManager.instance?.Show(LocaleManager.instance?.get("game_screen", "tap_message") ?? "tap_message");
        }
        var from = TopDisplayInUse?.movesLabelPosition ?? new System.Numerics.Vector3(0f, 7f, 0f);
        piecesGenerator.AddMovementPowers(moves, from, comets, () =>
        {
            TopDisplayInUse?.MoveConverted();
            TopDisplayInUse?.addScore(FREE_MOVEMENT_POINTS);
        }, map =>
        {
            foreach (var c in comets)
                if (c) Destroy(c, 1f);
            TopDisplayInUse?.MovesLabelOverrideSorting(false);
            StartRestoreHuds();
            if (movesPowersSkipped) return;
            piecesDestroyManager.MovesToPowersSequence(map, MOVES_POWERS_DELAY);
            movesPowersCreated = true;
        });
    }

    /// <summary>A tap while the spare moves turn into powers: straight on to the banner; the powers not yet fired stay where they are.</summary>
    public void PowersSkip()
    {
        if (movesPowersSkipped) return;
        if (CURRENT_LEVEL is 2 or 3) ScreenTextMessageManager.instance?.DestroyText();
        movesPowersSkipped = true;
        movesPowersCreated = true;
        DestroyTapHandler();
        ShowLevelCompletedAnimation();
        piecesGenerator.BreakMovesToPowers();
        FadeLevelCompleteMusic(0f, 0.5f);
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
        gameStateManager.InactiveState();
        stopGameMusic();
        FadeLevelCompleteMusic(0.1f, 0.5f);
        GameScreenAudioManager.instance?.levelCompleted();
        SetHudsOrder(GameParams.UPPERHUD_SORTING_ORDER_ON_POPUP, GameParams.LOWERHUD_SORTING_ORDER_ON_POPUP);
        levelCompletedAnimationGO = world.Templates.Instantiate(levelCompletedAnimation, null);
        var banner = levelCompletedAnimationGO.GetComponent<LevelCompletedAnimation>();
        if (banner is not null)
        {
            banner.Init(CURRENT_LEVEL, CURRENT_HERO_ID);
            banner.tapCallback = BannerSkip;
        }
        world.Scheduler.Delay(BANNER_TIME, () =>
        {
            if (bannerSkipped) return;
            CountWinBonus();
            DestroyBanner();
            BuildLevelCompletedPopup();
        }, this);
        world.Scheduler.Delay(BANNER_MUSIC_BACK, () => FadeLevelCompleteMusic(1f, 0.5f), this);
    }

    private void DestroyBanner()
    {
        if (levelCompletedAnimationGO is not null && levelCompletedAnimationGO) Destroy(levelCompletedAnimationGO);
        levelCompletedAnimationGO = null;
    }

    public void BannerSkip()
    {
        if (!SkipsAllowed || bannerSkipped) return;
        CountWinBonus();
        bannerSkipped = true;
        DestroyBanner();
        BuildLevelCompletedPopup();
    }

    // ---- the reports --------------------------------------------------------------------------------------

    /// <summary>The held stars of the level before this run's report (the popup's choice reads it).</summary>
    public int starsHeldBefore { get; private set; }

    /// <summary>The win report: stars, the player record, analytics, the level stars, the next level.</summary>
    public void SendLevelCompleteEvent()
    {
        if (levelCompleteEventSent) return;
        levelCompleteEventSent = true;
        // Everything a win stores (record, upload queue, stars, counters, tasks) reaches the disk in one save.
        using var atomic = Prefs.Atomic();
        int stars = objectivesManager.stars;
        reportedScore = objectivesManager.score;
        reportedStars = stars;
        var scores = LevelScoresManager.instance;
        int held = scores?.GetStarsForLevel(CURRENT_LEVEL) ?? 0;
        starsHeldBefore = held;
        var lp = LevelLoadParams.Ensure();
        lp.earnedStars = stars - held;
        lp.lastPlayedLevel = CURRENT_LEVEL;
        if (replayingLevel)
        {
            if (stars - held <= 0) DynamicDifficultyManager.instance?.LevelReplayFailed();
            else DynamicDifficultyManager.instance?.LevelReplayCompleted();
        }
        PlayerDataManager.instance?.levelComplete(CURRENT_LEVEL, objectivesManager.score, stars, stars - held, spareMoves, attemptAmount, replayingLevel);
        sendFirebaseLevelEvent(true);
        sendFacebookLevelEvent(true);
        scores?.LevelCompleted(CURRENT_LEVEL, stars);
        lp.nextLevel = true;
        lp.selectedLevel = -1;
        PlayerTasksManager.instance?.levelComplete(CURRENT_LEVEL, stars, objectivesManager.score, CURRENT_HERO_ID, HAS_VILLAIN, CURRENT_VILLAIN_ID, spareMoves);
    }

    private long reportedScore;
    private int reportedStars;
    private bool winBonusCounted;

    /// <summary>
    /// At the end of the win sequence: the points its powers made since the win was stored raise
    /// the stored score (and the stars they reach count as won), in one save.
    /// </summary>
    public void CountWinBonus()
    {
        if (!levelCompleteEventSent)
        {
            SendLevelCompleteEvent();
            return;
        }
        if (winBonusCounted) return;
        winBonusCounted = true;
        long score = Math.Max(objectivesManager.score, reportedScore);
        int stars = Math.Max(objectivesManager.stars, reportedStars);
        using var atomic = Prefs.Atomic();
        int held = starsHeldBefore;
        int extraStars = Math.Max(stars, held) - Math.Max(reportedStars, held);
        if (score > reportedScore)
        {
            LevelLoadParams.Ensure().earnedStars = stars - held;
            LevelScoresManager.instance?.LevelCompleted(CURRENT_LEVEL, stars);
        }
        // Also lets the level's upload go, with the final result.
        PlayerDataManager.instance?.levelBonus(CURRENT_LEVEL, score, stars, extraStars, spareMoves, attemptAmount);
    }

    /// <summary>A level left before its end sequence counted its bonus still lets its upload go.</summary>
    private void ReleaseHeldUploads()
    {
        if (!levelCompleteEventSent || winBonusCounted) return;
        winBonusCounted = true;
        // The queue's own tick sends it; nothing is written from a level being torn down.
        if (CompletedLevelsManager.instance is { } uploads) uploads.queue.held = false;
    }

    private static string LevelKey(string format, int level) => string.Format(CultureInfo.InvariantCulture, format, level);

    /// <summary>The Firebase result of a level: won, or out of moves and quit (<paramref name="completed"/> false).</summary>
    public void sendFirebaseLevelEvent(bool completed)
    {
        string played = LevelKey(LEVEL_COMPLETED_EVENT_KEY, CURRENT_LEVEL);
        Prefs.SetInt(played, Prefs.GetInt(played, 0) + 1);
        Prefs.Save();
        string finishedKey = LevelKey(LEVEL_FINISHED_ACCOUNT_KEY, CURRENT_LEVEL);
        int finished = Prefs.GetInt(finishedKey, 0);
        var p = new (string, object)[]
        {
            ("user_id", LoginManager.instance?.getUserId() ?? ""),
            ("level", CURRENT_LEVEL),
            ("score", objectivesManager.score),
            ("stars", objectivesManager.stars),
            ("power_ups_1_used", powerups1Used),
            ("power_ups_2_used", powerups2Used),
            ("power_ups_3_used", powerups3Used),
            ("power_ups_4_used", powerups4Used),
            ("hero_used", CURRENT_HERO_ID),
            ("hero_powers_used", heroPowersUsed),
            ("booster_1_used", booster1Used ? 1 : 0),
            ("booster_2_used", booster2Used ? 1 : 0),
            ("booster_3_used", booster3Used ? 1 : 0),
            ("used_moves", usedMoves),
            ("spare_moves", level.moves),
            ("retry_amount", retryAmount),
            ("attempt_number", attemptAmount),
            ("time_played_in_seconds", PlayerDataManager.instance?.playerData.totalTimePlayed ?? 0d),
            ("finished_acount", finished),
        };
        if (completed)
        {
            if (Array.IndexOf(GameParams.CUSTOM_LEVEL_COMPLETED_EVENT, CURRENT_LEVEL) >= 0)
                Analytics.LogEvent(LevelKey("level_{0}_completed", CURRENT_LEVEL), p);
            Prefs.SetInt(finishedKey, finished + 1);
        }
        Analytics.LogEvent(completed ? "level_completed" : "level_failed", p);
    }

    public void sendFacebookLevelEvent(bool completed)
    {
        FacebookAppEvents.LogAppEvent(completed ? "fb_mobile_level_achieved" : "level_failed", 0f,
            ("level", CURRENT_LEVEL),
            ("user_id", LoginManager.instance?.getUserId() ?? ""),
            ("score", objectivesManager.score),
            ("stars", objectivesManager.stars),
            ("hammers_used", powerups1Used),
            ("shurikens_used", powerups2Used),
            ("batteries_used", powerups3Used),
            ("anvils_used", powerups4Used),
            ("hero", heroName),
            ("hero_powers_used", heroPowersUsed),
            ("rocket_booster_added", booster1Used),
            ("bomb_booster_added", booster2Used),
            ("ball_booster_added", booster3Used),
            ("used_moves", usedMoves),
            ("spare_moves", level.moves),
            ("retry_amount", retryAmount),
            ("attempt_number", attemptAmount));
    }
}
