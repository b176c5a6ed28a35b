using Caprivolt.Engine.UI;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// A won replay that gained no star: this run's stars and score, a retry (the same level again, or
/// the no-lives flow without a life) and a way back to the menu.
/// </summary>
public sealed class LevelReplayFailedPopup : PopupTransitions
{
    public Text? title;
    public Text? scoreLabel;
    public List<Image> stars = new();
    public int level;
    private Action? noLivesCallback;
    private bool answered;

    public void Init(int level, int stars, long score, Action? noLives)
    {
        this.level = level;
        noLivesCallback = noLives;
        if (title is not null) title.text = LevelPopupParts.Text("replayfailedpopup.title", level);
        if (scoreLabel is not null) scoreLabel.text = LevelPopupParts.Text("levelcompletepopup.score", LevelPopupParts.Number(score));
        LevelPopupParts.ShowStars(this.stars, Math.Clamp(stars, 0, 3));
    }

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
        LevelLoadParams.Ensure().selectedLevel = level;
        GameLoadManager.instance?.ReloadGameScreen();
    }

    public void OnCloseButton()
    {
        if (answered) return;
        answered = true;
        GameLoadManager.instance?.ReturnToMainScreen();
    }
}
