using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// What both top displays share in their least form: the moves left, the level score counting up
/// to the points earned, the three star marks, the superpower's countdown and the display's layer.
/// </summary>
public abstract class TopDisplay : MonoBehaviour
{
    public Text? movesLabel;
    public Text? scoreLabel;
    public Text? levelLabel;
    public readonly List<Image> starMarks = new();
    public Canvas? canvas;
    public CanvasGroup? group;
    public GameObject? superpowerButton;
    public GameObject? heroBackground;

    public Vector3 superpowerButtonPostion;
    public Vector3 movesLabelPosition;

    protected LevelGO? level;
    protected int movesShown;
    protected int score;
    protected float scoreShown;
    protected float[] starScores = new float[3];
    protected int superpowerCountdown;
    protected bool superpowerOff;
    protected Action? superpowerButtonCallback;
    protected Action? superpowerReadyCallback;
    protected int heroId;
    protected bool initDone;
    protected int destroyedThisMove;

    /// <summary>The points of the level so far (the label counts up to them).</summary>
    public int levelScore => score;

    /// <summary>The moves the label shows.</summary>
    public int movesLabelValue => movesShown;

    public int SuperpowerCountdown => superpowerCountdown;

    protected void BindLevel(LevelGO level, int piecesNeeded, int heroId, Action? superpowerButton, Action? superpowerReady)
    {
        this.level = level;
        this.heroId = heroId;
        movesShown = level.moves;
        starScores[0] = level.oneStarScore;
        starScores[1] = level.twoStarsFactorScore * level.oneStarScore;
        starScores[2] = level.threeStarsFactorScore * level.oneStarScore;
        superpowerCountdown = piecesNeeded;
        superpowerFullCost = piecesNeeded;
        superpowerButtonCallback = superpowerButton;
        superpowerReadyCallback = superpowerReady;
        initDone = true;
        if (levelLabel is not null && GameScript.instance is { } g)
            levelLabel.text = UiBuilder.Text("misc", "levelscreen.level", g.CURRENT_LEVEL);
        ShowMoves();
        ShowScore();
    }

    private void ShowMoves()
    {
        if (movesLabel is not null) movesLabel.text = movesShown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private int scoreLabelValue = -1;

    private void ShowScore()
    {
        int shown = (int)scoreShown;
        if (scoreLabel is not null && shown != scoreLabelValue)
        {
            scoreLabelValue = shown;
            scoreLabel.text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        for (int i = 0; i < starMarks.Count && i < 3; i++)
            starMarks[i].color = scoreShown >= starScores[i] && starScores[i] > 0 ? Color.white : new Color(0.3f, 0.33f, 0.5f, 0.9f);
    }

    public virtual void UpdateSortingOrder(int order)
    {
        if (!initDone || canvas is null) return;
        canvas.sortingOrder = order;
    }

    public void SetHeroPowerParticle(GameObject? particle, GameObject? puff) { }

    public void SetInteractable(bool on)
    {
        if (group is not null) group.interactable = on;
    }

    public void EnterTransition() { }

    public void FinishTransition() { }

    /// <summary>Slides in from 450 units above in 1 s.</summary>
    public void EnterSlideTransition()
    {
        var rt = transform.childCount > 0 ? transform.GetChild(0) as RectTransform : null;
        if (rt is null) return;
        var end = rt.anchoredPosition;
        rt.anchoredPosition = end + new Vector2(0, 450);
        rt.DOAnchorPos(end, 1f);
    }

    public void ExitSlideTransition()
    {
        var rt = transform.childCount > 0 ? transform.GetChild(0) as RectTransform : null;
        rt?.DOAnchorPos(rt.anchoredPosition + new Vector2(0, 450), 1f);
    }

    public virtual void InitHero() { }

    public void moveUsed()
    {
        movesShown = Math.Max(0, movesShown - 1);
        destroyedThisMove = 0;
        ShowMoves();
    }

    public void MoveConverted()
    {
        movesShown = Math.Max(0, movesShown - 1);
        ShowMoves();
    }

    public void MovesAdded(int n)
    {
        movesShown = (level?.moves ?? movesShown) + n;
        ShowMoves();
    }

    public void MovesLabelOverrideSorting(bool on) { }

    public void addScore(int points) => score += points;

    /// <summary>One cleared normal piece of the hero's colour (any colour for Mary) charges the superpower.</summary>
    public virtual void superPowerUpdate(int colorId, Vector3 worldPosition)
    {
        if (superpowerOff || superpowerCountdown <= 0) return;
        if (heroId == 6 || colorId == heroId) addSuperPowerLife(true);
    }

    public virtual void addSuperPowerLife(bool fromPieces)
    {
        superpowerCountdown -= 1;
        if (superpowerCountdown == 0) superpowerReadyCallback?.Invoke();
    }

    public virtual void batteryUsed() { }

    // ---- the superpower button (the superpowers' part of the display) ------------------------------------

    protected int superpowerFullCost;

    /// <summary>The countdown has reached zero and the superpower is not switched off.</summary>
    public bool isSuperpowerReady => !superpowerOff && superpowerCountdown <= 0;

    public bool isSuperpowerOff => superpowerOff;

    public int SuperpowerFullCost => superpowerFullCost;

    /// <summary>The button: it fires only while ready and while the display takes input.</summary>
    public void SuperpowerButtonPressed()
    {
        if (!isSuperpowerReady || (group is not null && !group.interactable)) return;
        superpowerButtonCallback?.Invoke();
    }

    /// <summary>The superpower fires: the countdown goes back to the full cost at once.</summary>
    public virtual void superPowerBegin() => superpowerCountdown = superpowerFullCost;

    /// <summary>The moves label's world position, the moves panel raised over the board (Zured).</summary>
    public Vector3 MovementsSuperpower() => movesLabelPosition;

    public void MovementsSuperpowerFinished() { }

    public virtual void superpowerEnded() { }

    public virtual void levelComplete() => superpowerOff = true;

    public virtual void levelFailed() { }

    protected override void Update()
    {
        if (!initDone) return;
        if (scoreShown < score)
        {
            float step = Math.Max(60f, (score - scoreShown) * 4f) * world.Time.deltaTime;
            scoreShown = Math.Min(score, scoreShown + step);
            ShowScore();
        }
        OnUpdate();
    }

    protected virtual void OnUpdate() { }

    /// <summary>The board's world position under a point of this display (souls fly there).</summary>
    protected Vector3 WorldPointOf(Transform uiElement)
    {
        var cam = Camera.MainOf(world);
        var p = uiElement.position;
        if (cam is null) return new Vector3(p.X, p.Y, 0);
        var w = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0));
        return new Vector3(w.X, w.Y, 0);
    }
}
