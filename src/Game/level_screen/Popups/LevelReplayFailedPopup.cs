using Caprivolt.Engine.UI;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// A won replay that gained no star: this run's stars and score, a retry (the same level again, or
/// the no-lives flow without a life) and a way back to the menu.
/// </summary>
public sealed class LevelReplayFailedPopup : RetryPopup
{
    public Text? title;
    public Text? scoreLabel;
    public List<Image> stars = new();

    public void Init(int level, int stars, long score, Action? noLives)
    {
        this.level = level;
        noLivesCallback = noLives;
        if (title is not null) title.text = LevelPopupParts.Text("replayfailedpopup.title", level);
        if (scoreLabel is not null) scoreLabel.text = LevelPopupParts.Text("levelcompletepopup.score", LevelPopupParts.Number(score));
        LevelPopupParts.ShowStars(this.stars, Math.Clamp(stars, 0, 3));
    }
}
