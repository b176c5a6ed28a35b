using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The end of a replayed level won without more stars than it held: this run's stars and score,
/// counted up as on the level-complete popup, and another try with the hero carousel (Retry) or
/// the way back to the menu (Close).
/// </summary>
public sealed class LevelReplayFailedPopup : RetryPopup
{
    public const int STATE_IDLE = ScoreCountUp.STATE_IDLE;
    public const int STATE_SCORE = ScoreCountUp.STATE_SCORE;
    public const float SCORE_TIME = ScoreCountUp.SCORE_TIME;

    public ScoreCountUp? countUp;
    public Button? button;
    public GameObject? facebookPanel;
    public Text? levelLabel;
    public GameObject? star1, star2, star3;
    public GameObject? animatedStar1, animatedStar2, animatedStar3;
    public Text? scoreText, scoreReflectionText;

    public int stars => countUp?.stars ?? 0;
    public long score => countUp?.score ?? 0;
    public float scoreTime => countUp?.scoreTime ?? 0f;
    public int state => countUp?.state ?? STATE_IDLE;

    public void Init(int level, int stars, long score, Action? noLivesCallback)
    {
        InitRetry(level, noLivesCallback);
        fadeInCallback = () => countUp?.Begin();
        var parts = EndParts.BindScore(this, countUp, level, stars, score);
        (levelLabel, star1, star2, star3) = (parts.levelLabel, parts.star1, parts.star2, parts.star3);
        (animatedStar1, animatedStar2, animatedStar3) = (parts.animatedStar1, parts.animatedStar2, parts.animatedStar3);
        (scoreText, scoreReflectionText, facebookPanel) = (parts.scoreText, parts.scoreReflectionText, parts.facebookPanel);
    }

    public void onRetryButtonPressed() => OnRetryButton();

    public void onCloseButtonClicked() => OnCloseButton();
}
