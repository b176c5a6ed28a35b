using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game;

// The ends of a level in their least form: a banner, the result reported, then the next level or
// a retry through the scene switcher. The level-end sequences and popups replace this when built.
public sealed partial class GameScript
{
    public const float LEVEL_END_BANNER_TIME = 2f;

    /// <summary>Once, when the level enters the won state.</summary>
    public void LevelCompleted()
    {
        // Spare moves first turn into powers; the report follows once they have gone off.
        if (StartMovesToPowers()) return;
        ReportLevelCompleted();
    }

    private void ReportLevelCompleted()
    {
        upperHUD?.levelComplete();
        upperHUDVillain?.levelComplete();
        int stars = Math.Max(objectivesManager.stars, 1);
        var scores = LevelScoresManager.instance;
        int held = scores?.GetStarsForLevel(CURRENT_LEVEL) ?? 0;
        int earned = replayingLevel ? Math.Max(0, stars - held) : stars;
        PlayerDataManager.instance?.levelComplete(CURRENT_LEVEL, objectivesManager.score, stars, earned, Math.Max(level.moves, 0), attemptAmount, replayingLevel);
        scores?.LevelCompleted(CURRENT_LEVEL, stars);
        if (LevelLoadParams.instance is { } p)
        {
            p.earnedStars = earned;
            p.lastPlayedLevel = CURRENT_LEVEL;
        }
        ShowLevelEnd(UiBuilder.Text("misc", "levelscreen.complete"), () =>
        {
            // The next start plays the player's new current level.
            if (LevelLoadParams.instance is { } lp) lp.selectedLevel = -1;
            GameLoadManager.instance?.ReturnToMainScreen();
        });
    }

    /// <summary>Once, when the level enters the failed state (out of moves).</summary>
    public void LevelFailed()
    {
        upperHUD?.levelFailed();
        upperHUDVillain?.levelFailed();
        PlayerDataManager.instance?.levelFailed(CURRENT_LEVEL);
        ShowLevelEnd(UiBuilder.Text("misc", "levelscreen.failed"), Retry);
    }

    /// <summary>The board can make no move at all and holds no power piece: the attempt ends as failed.</summary>
    public void BuildLevelFailedPopup()
    {
        if (levelFailed) return;
        levelFailed = true;
        gameStateManager.LevelFailedState(false);
        PlayerDataManager.instance?.levelFailed(CURRENT_LEVEL);
        ShowLevelEnd(UiBuilder.Text("misc", "levelscreen.unsolvable"), Retry);
    }

    private void Retry()
    {
        if (GameLoadManager.instance is { } loader) loader.ReloadGameScreen();
    }

    private void ShowLevelEnd(string text, Action then)
    {
        var path = LevelScreenTemplates.LEVEL_END_BANNER;
        if (!world.Templates.Has(path))
        {
            world.Scheduler.Delay(LEVEL_END_BANNER_TIME, then, this);
            return;
        }
        levelEndBanner = world.Templates.Instantiate(path, levelScreen);
        levelEndBanner.GetComponent<LevelEndBanner>()?.Show(text, LEVEL_END_BANNER_TIME, () =>
        {
            if (!IsDestroyed) then();
        });
    }

    // ---- the display callbacks the later parts of the level take over ---------------------------------------------

    public void SuperPowerButtonCallback() { }

    public void SuperPowerReadyCallback() { }

    public void OnPowerupActivated(string name) => CURRENT_POWER = name;

    public void OnPowerupDeactivated() => CURRENT_POWER = null;

    public void OnSettingsActivated()
    {
        if (gameStateManager.IsIdle()) gameStateManager.SettingsPopUp();
    }

    public void OnSettingsDeactivated()
    {
        if (gameStateManager.GetCurrentState() == GameStateManager.SETTINGS_POPUP) gameStateManager.InactiveState();
    }

    public void onBuyPowerupCallback(int powerupId) { }

    /// <summary>The settings' leave button: the attempt ends and the menu opens.</summary>
    public void onQuitButtonClicked()
    {
        PlayerDataManager.instance?.levelFailed(CURRENT_LEVEL);
        OnBack();
    }

    public void onMusicButtonPressed(bool on) { }
}
