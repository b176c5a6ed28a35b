using Caprivolt.Engine.UI;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The level-won popup: the level, this run's stars and score; its continue button calls <see cref="buttonCallback"/>.</summary>
public sealed class LevelCompletePopup : PopupTransitions
{
    public Text? title;
    public Text? scoreLabel;
    public List<Image> stars = new();
    public Button? continueButton;
    public Action? buttonCallback;

    public int level { get; private set; }
    public int shownStars { get; private set; }
    public long shownScore { get; private set; }

    public PopupTransitions transitions => this;

    public void Init(int level, int stars, long score, ObjectiveGO[]? objectives)
    {
        this.level = level;
        shownStars = Math.Clamp(stars, 0, 3);
        shownScore = score;
        if (title is not null) title.text = LevelPopupParts.Text("levelcompletepopup.title", level);
        if (scoreLabel is not null) scoreLabel.text = LevelPopupParts.Text("levelcompletepopup.score", LevelPopupParts.Number(score));
        LevelPopupParts.ShowStars(this.stars, shownStars);
    }

    protected override void Start()
    {
        InitPopup();
        FadeIn();
    }

    public void OnContinueButton()
    {
        if (continueButton is not null) continueButton.interactable = false;
        buttonCallback?.Invoke();
    }
}
