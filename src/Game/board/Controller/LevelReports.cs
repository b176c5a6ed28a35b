using System.Globalization;

using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Board;

/// <summary>
/// The level's result reports: the start, the win (to the player record, the level stars, the
/// difficulty, the tasks and analytics), the bonus the win sequence adds, and the lost or quit level's events.
/// </summary>
public sealed class LevelReports
{
    public const string LEVEL_COMPLETED_EVENT_KEY = "level_{0}_times_played";

    private readonly GameScript gs;
    private bool levelCompleteEventSent;
    private long reportedScore;
    private int reportedStars;
    private bool winBonusCounted;

    public LevelReports(GameScript controller) => gs = controller;

    /// <summary>The held stars of the level before this run's report (the popup's choice reads it).</summary>
    public int starsHeldBefore { get; private set; }

    private static string LevelKey(string format, int level) => string.Format(CultureInfo.InvariantCulture, format, level);

    private static string UserId => LoginManager.instance?.getUserId() ?? "";

    /// <summary>The start of an attempt, once the level has loaded.</summary>
    public void LevelStarted()
    {
        int level = gs.CURRENT_LEVEL;
        if (level >= 1 && level <= 50)
        {
            Analytics.LogEvent("level_started",
                ("user_id", UserId),
                ("hero_id", gs.CURRENT_HERO_ID),
                ("level", level),
                ("booster_1_used", gs.booster1Used ? 1 : 0),
                ("booster_2_used", gs.booster2Used ? 1 : 0),
                ("booster_3_used", gs.booster3Used ? 1 : 0),
                ("time_played_in_seconds", PlayerDataManager.instance?.playerData.totalTimePlayed ?? 0d),
                ("finished_acount", Prefs.GetInt(LevelKey(GameScript.LEVEL_FINISHED_ACCOUNT_KEY, level), 1)));
        }
        FacebookAppEvents.LogAppEvent("level_started", 0f,
            ("level", level),
            ("user_id", UserId),
            ("hero", gs.heroName),
            ("rocket_booster_used", gs.booster1Used),
            ("bomb_booster_used", gs.booster2Used),
            ("ball_booster_used", gs.booster3Used));
    }

    /// <summary>The win report: stars, the player record, analytics, the level stars, the next level.</summary>
    public void SendLevelCompleteEvent()
    {
        if (levelCompleteEventSent) return;
        levelCompleteEventSent = true;
        // Everything a win stores (record, upload queue, stars, counters, tasks) reaches the disk in one save.
        using var atomic = Prefs.Atomic();
        var objectives = gs.objectivesManager;
        int level = gs.CURRENT_LEVEL;
        int stars = objectives.stars;
        reportedScore = objectives.score;
        reportedStars = stars;
        var scores = LevelScoresManager.instance;
        int held = scores?.GetStarsForLevel(level) ?? 0;
        starsHeldBefore = held;
        var lp = LevelLoadParams.Ensure();
        lp.earnedStars = stars - held;
        lp.lastPlayedLevel = level;
        if (gs.replayingLevel)
        {
            if (stars - held <= 0) DynamicDifficultyManager.instance?.LevelReplayFailed();
            else DynamicDifficultyManager.instance?.LevelReplayCompleted();
        }
        PlayerDataManager.instance?.levelComplete(level, objectives.score, stars, stars - held, gs.spareMoves, gs.attemptAmount, gs.replayingLevel);
        sendFirebaseLevelEvent(true);
        sendFacebookLevelEvent(true);
        scores?.LevelCompleted(level, stars);
        lp.nextLevel = true;
        lp.selectedLevel = -1;
        PlayerTasksManager.instance?.levelComplete(level, stars, objectives.score, gs.CURRENT_HERO_ID, gs.HAS_VILLAIN, gs.CURRENT_VILLAIN_ID, gs.spareMoves);
    }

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
        long score = Math.Max(gs.objectivesManager.score, reportedScore);
        int stars = Math.Max(gs.objectivesManager.stars, reportedStars);
        using var atomic = Prefs.Atomic();
        int held = starsHeldBefore;
        int extraStars = Math.Max(stars, held) - Math.Max(reportedStars, held);
        if (score > reportedScore)
        {
            LevelLoadParams.Ensure().earnedStars = stars - held;
            LevelScoresManager.instance?.LevelCompleted(gs.CURRENT_LEVEL, stars);
        }
        // Also lets the level's upload go, with the final result.
        PlayerDataManager.instance?.levelBonus(gs.CURRENT_LEVEL, score, stars, extraStars, gs.spareMoves, gs.attemptAmount);
    }

    /// <summary>A level left before its end sequence counted its bonus still lets its upload go.</summary>
    public void ReleaseHeldUploads()
    {
        if (!levelCompleteEventSent || winBonusCounted) return;
        winBonusCounted = true;
        // The queue's own tick sends it; nothing is written from a level being torn down.
        if (CompletedLevelsManager.instance is { } uploads) uploads.queue.held = false;
    }

    /// <summary>The Firebase result of a level: won, or out of moves and quit (<paramref name="completed"/> false).</summary>
    public void sendFirebaseLevelEvent(bool completed)
    {
        int level = gs.CURRENT_LEVEL;
        string played = LevelKey(LEVEL_COMPLETED_EVENT_KEY, level);
        Prefs.SetInt(played, Prefs.GetInt(played, 0) + 1);
        Prefs.Save();
        string finishedKey = LevelKey(GameScript.LEVEL_FINISHED_ACCOUNT_KEY, level);
        int finished = Prefs.GetInt(finishedKey, 0);
        var p = new (string, object)[]
        {
            ("user_id", UserId),
            ("level", level),
            ("score", gs.objectivesManager.score),
            ("stars", gs.objectivesManager.stars),
            ("power_ups_1_used", gs.powerups1Used),
            ("power_ups_2_used", gs.powerups2Used),
            ("power_ups_3_used", gs.powerups3Used),
            ("power_ups_4_used", gs.powerups4Used),
            ("hero_used", gs.CURRENT_HERO_ID),
            ("hero_powers_used", gs.heroPowersUsed),
            ("booster_1_used", gs.booster1Used ? 1 : 0),
            ("booster_2_used", gs.booster2Used ? 1 : 0),
            ("booster_3_used", gs.booster3Used ? 1 : 0),
            ("used_moves", gs.usedMoves),
            ("spare_moves", gs.level.moves),
            ("retry_amount", gs.retryAmount),
            ("attempt_number", gs.attemptAmount),
            ("time_played_in_seconds", PlayerDataManager.instance?.playerData.totalTimePlayed ?? 0d),
            ("finished_acount", finished),
        };
        if (completed)
        {
            if (Array.IndexOf(GameParams.CUSTOM_LEVEL_COMPLETED_EVENT, level) >= 0)
                Analytics.LogEvent(LevelKey("level_{0}_completed", level), p);
            Prefs.SetInt(finishedKey, finished + 1);
        }
        Analytics.LogEvent(completed ? "level_completed" : "level_failed", p);
    }

    public void sendFacebookLevelEvent(bool completed)
    {
        FacebookAppEvents.LogAppEvent(completed ? "fb_mobile_level_achieved" : "level_failed", 0f,
            ("level", gs.CURRENT_LEVEL),
            ("user_id", UserId),
            ("score", gs.objectivesManager.score),
            ("stars", gs.objectivesManager.stars),
            ("hammers_used", gs.powerups1Used),
            ("shurikens_used", gs.powerups2Used),
            ("batteries_used", gs.powerups3Used),
            ("anvils_used", gs.powerups4Used),
            ("hero", gs.heroName),
            ("hero_powers_used", gs.heroPowersUsed),
            ("rocket_booster_added", gs.booster1Used),
            ("bomb_booster_added", gs.booster2Used),
            ("ball_booster_added", gs.booster3Used),
            ("used_moves", gs.usedMoves),
            ("spare_moves", gs.level.moves),
            ("retry_amount", gs.retryAmount),
            ("attempt_number", gs.attemptAmount));
    }

    /// <summary>The quit level's analytics.</summary>
    public void registerExitEvent()
    {
        Analytics.LogEvent("level_quit",
            ("user_id", UserId),
            ("moves_left", gs.level.moves),
            ("level", gs.CURRENT_LEVEL),
            ("power_ups_used", gs.powerups1Used + gs.powerups2Used + gs.powerups3Used + gs.powerups4Used),
            ("super_powers_used", gs.heroPowersUsed),
            ("time_played_in_seconds", PlayerDataManager.instance?.playerData.totalTimePlayed ?? 0d));
    }
}
