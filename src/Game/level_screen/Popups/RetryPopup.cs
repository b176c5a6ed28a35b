using Caprivolt.Game.Board;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// A level-end popup with a retry and a way back to the menu. Without a life (and no infinite
/// lives) the retry opens the no-lives flow instead and the popup stays; otherwise it answers once.
/// </summary>
public abstract class RetryPopup : PopupTransitions
{
    public int level;
    protected Action? noLivesCallback;
    private bool answered;

    protected override void Start()
    {
        InitPopup();
        FadeIn();
    }

    public void OnRetryButton()
    {
        var pdm = PlayerDataManager.instance;
        if (pdm is not null && pdm.getLives() <= 0 && !pdm.hasInfiniteLives())
        {
            noLivesCallback?.Invoke();
            return;
        }
        if (answered) return;
        answered = true;
        var p = LevelLoadParams.Ensure();
        p.selectedLevel = level;
        PrepareRetry(p);
        GameLoadManager.instance?.ReloadGameScreen();
    }

    /// <summary>What the retry takes along besides the level.</summary>
    protected virtual void PrepareRetry(LevelLoadParams p) { }

    public void OnCloseButton()
    {
        if (answered) return;
        answered = true;
        GameLoadManager.instance?.ReturnToMainScreen();
    }
}
