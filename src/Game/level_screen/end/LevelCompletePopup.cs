using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The popup that ends a won level: the title, the level's objectives shown done, up to three
/// stars lighting one after the other and the score counting up once the popup has jumped in.
/// Continue calls <see cref="buttonCallback"/> at once, also while the score still counts.
/// </summary>
public sealed class LevelCompletePopup : PopupTransitions
{
    public const int STATE_IDLE = ScoreCountUp.STATE_IDLE;
    public const int STATE_SCORE = ScoreCountUp.STATE_SCORE;
    public const float SCORE_TIME = ScoreCountUp.SCORE_TIME;
    public const float OBJECTIVE_SCALE = 1.75f;

    public const string ObjectivesPath = "Layout/Popup Background/Objectives Panel";

    /// <summary>One objective counter, set in the template.</summary>
    public GameObject? objective;
    public ScoreCountUp? countUp;
    public GameObject? facebookPanel;
    public Text? levelLabel;
    public GameObject? star1, star2, star3;
    public GameObject? animatedStar1, animatedStar2, animatedStar3;
    public Text? scoreText, scoreReflectionText;
    public Transform? objectivesPanel;
    public Button? continueButton;
    public Action? buttonCallback;

    public int level { get; private set; }

    private bool continued;

    public int stars => countUp?.stars ?? 0;
    public long score => countUp?.score ?? 0;
    public float scoreTime => countUp?.scoreTime ?? 0f;
    public int state => countUp?.state ?? STATE_IDLE;

    /// <summary>The objective counters made by <see cref="Init"/>, in the definition's order.</summary>
    public readonly List<CompletedObjective> objectives = new();

    public PopupTransitions transitions => this;

    public void Init(int level, int stars, long score, ObjectiveGO[]? objectives)
    {
        this.level = level;
        fadeInCallback = () => countUp?.Begin();
        var parts = EndParts.BindScore(this, countUp, level, stars, score);
        (levelLabel, star1, star2, star3) = (parts.levelLabel, parts.star1, parts.star2, parts.star3);
        (animatedStar1, animatedStar2, animatedStar3) = (parts.animatedStar1, parts.animatedStar2, parts.animatedStar3);
        (scoreText, scoreReflectionText, facebookPanel) = (parts.scoreText, parts.scoreReflectionText, parts.facebookPanel);
        objectivesPanel = transform.Find(ObjectivesPath);
        foreach (var o in objectives ?? Array.Empty<ObjectiveGO>()) AddObjective(o);
    }

    private void AddObjective(ObjectiveGO o)
    {
        if (objective is null || objectivesPanel is null) return;
        var go = Instantiate(objective, objectivesPanel);
        go.SetActive(true);
        var counter = go.GetComponent<CompletedObjective>();
        if (counter is null) return;
        if (o.normalPiece) counter.init(o.normalPieceId, 0);
        else counter.init(o.specialPieceId ?? "", 0);
        counter.objectivePieceDestroyed();
        go.transform.localScale = new System.Numerics.Vector3(OBJECTIVE_SCALE);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        objectives.Add(counter);
    }

    protected override void Start()
    {
        InitPopup();
        FadeIn();
    }

    public void SetButtonCallback(Action? callback) => buttonCallback = callback;

    /// <summary>Continue: the owner leaves the level; later presses (or Back) change nothing.</summary>
    public void continueButtonPressed()
    {
        if (continued) return;
        continued = true;
        buttonCallback?.Invoke();
    }
}
