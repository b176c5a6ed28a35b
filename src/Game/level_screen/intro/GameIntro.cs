/*
 * Schedules a level intro up front and then lets it run: Init fills the popup, creates the
 * objective cards and queues their tweens, sounds and the timed departure. The timer and a
 * permitted tap both end in Leave, where state_out lets only the first one through. Leave plays
 * the matching exit animation and fades the overlay, after which Finish invokes the callback. The
 * fields levelNumber and objectivesGO are read inside Init, so they must be set before it is
 * called.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The intro of a normal level: the screen dims, the hero shows, one card per objective slams in
/// with a sound each, and after an idle pause the popup leaves and calls back once. A tap breaks it
/// off once it has been visible for three quarters of its entry.
/// </summary>
public sealed class GameIntro : BaseBehaviour
{
    /// <summary>
    /// Passed to IntroAnimator.Play as the state to run, so these two strings must match the states
    /// it knows.
    /// </summary>
    public const string STATE_OUT = "game_intro_out";
    public const string STATE_BREAK = "break";
    public const string DELAY_ID = "delay";
    public const float OVERLAY_ALPHA = 0.75f;
    public const float CARD_STEP = 0.1f;
    public const float START_SOUND_LEAD = 0.25f;

    /// <summary>Template path of one objective card.</summary>
    public string objectivesGO = "";
    public List<Sprite?> heroesSprites = new();
    public Action? finishedCallback;
    public List<GameObject> objectiveGOList = new();
    public GameObject? avatar;
    public GameObject? objectivesPanel;
    public GameObject? overlay;

    public float in_duration = 0.95f;
    public float out_duration = 0.33f;
    public float objectiveDuration = 0.35f;
    public float fadeOutDuration = 0.5f;
    public float idleDelay = 2.5f;

    public bool allowSkip;
    public bool state_out;

    /// <summary>The level number the title shows (set by the level controller).</summary>
    public int levelNumber;

    private Tween delayCall;

    protected override void Start()
    {
        UiFx.RenderThroughMainCamera(gameObject);
        // With the default duration, taps are ignored for the first 0.7125 seconds after Start.
        world.Scheduler.Delay(in_duration * 0.75f, () => allowSkip = true, this);
    }

    public void Init(int heroID, List<ObjectiveGO> objectivesList, Action finishedCallback)
    {
        if (GameParams.TABLET_LAYOUT) UiFx.MatchCanvasHeight(gameObject);
        this.finishedCallback = finishedCallback;
        var content = Content();
        // The panel is the first child of the content's first child; if either level is missing it
        // is null and no cards are made.
        objectivesPanel = content?.childCount > 0 && content.GetChild(0).childCount > 0 ? content.GetChild(0).GetChild(0).gameObject : null;
        overlay = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        avatar = content?.childCount > 2 ? content.GetChild(2).gameObject : null;

        if (OverlayImage() is { } dim)
        {
            // Set transparent first, so the fade to 0.75 starts from nothing.
            dim.color = new Color(1, 1, 1, 0);
            dim.DOFade(OVERLAY_ALPHA, fadeOutDuration);
        }
        if (avatar?.GetComponentInChildren<Image>(true) is { } face && heroID >= 0 && heroID < heroesSprites.Count && heroesSprites[heroID] is { } sprite)
            face.sprite = sprite;
        // A level number of zero or less leaves the template's own title text.
        if (content?.Find("title/label")?.gameObject.GetComponent<Text>() is { } title && levelNumber > 0)
            title.text = UiBuilder.Text("misc", "levelscreen.level", levelNumber);

        objectiveGOList.Clear();
        if (objectivesPanel is not null && world.Templates.Has(objectivesGO))
        {
            foreach (var o in objectivesList)
            {
                // Created inactive so that its size, transparency and objective are set before it
                // first appears.
                var card = world.Templates.Instantiate(objectivesGO, objectivesPanel.transform, active: false);
                // Double size is the start of the slam; the tween below brings the card down to
                // normal scale.
                card.transform.localScale = new Vector3(2, 2, 0);
                card.transform.localPosition = new Vector3(2, 2, 0);
                foreach (var g in FadedParts(card)) g.color = new Color(1, 1, 1, 0);
                var objective = card.GetComponent<GameIntroObjective>();
                if (objective is not null)
                {
                    if (o.normalPiece) objective.Init(o.normalPieceId, o.amount);
                    else objective.Init(o.specialPieceId ?? "", o.amount);
                }
                card.SetActive(true);
                objectiveGOList.Add(card);
            }
        }

        for (int i = 0; i < objectiveGOList.Count; i++)
        {
            var card = objectiveGOList[i];
            // Cards start once the entry is over, a tenth of a second apart: 0.95, 1.05, 1.15 and
            // so on.
            float d = in_duration + CARD_STEP * i;
            card.transform.DOScale(Vector3.One, objectiveDuration).SetEase(Ease.OutBack).SetDelay(d);
            // The fade takes about 0.23 seconds against 0.35 for the scaling, so a card is opaque
            // before it settles.
            foreach (var g in FadedParts(card)) g.DOFade(1f, objectiveDuration / 1.5f).SetDelay(d);
            world.Scheduler.Delay(d, () => GameScreenAudioManager.instance?.levelStartCubes(), this);
        }
        int n = objectiveGOList.Count;
        // Three cards give 2.5 + 0.95 + 0.3 = 3.75 seconds, with the start sound at 3.5. Each
        // extra card pushes both back by a step, so the last one keeps its reading time.
        float leave = idleDelay + in_duration + CARD_STEP * n;
        world.Scheduler.Delay(leave - START_SOUND_LEAD, LevelStartSound, this);
        delayCall = DOVirtual.DelayedCall(leave, SceneOut).SetId(DELAY_ID).SetTarget(this);
    }

    /// <summary>The popup's tap handler.</summary>
    public void OnTap()
    {
        if (allowSkip) SceneBreak();
    }

    public void SceneOut() => Leave(STATE_OUT);

    public void SceneBreak()
    {
        // Tested here as well as in Leave, so that a tap during the departure does not break off
        // the sounds again.
        if (state_out) return;
        GameScreenAudioManager.instance?.breakLevelIntro();
        Leave(STATE_BREAK);
    }

    public void LevelStartSound() => GameScreenAudioManager.instance?.levelStart();

    private void Leave(string state)
    {
        if (state_out) return;
        state_out = true;
        // An early tap would otherwise leave the timed departure pending.
        delayCall.Kill();
        Content()?.gameObject.GetComponent<IntroAnimator>()?.Play(state);
        // The defaults give 0.33 - 0.5, which is negative and becomes 0, so the fade starts at
        // once and the callback comes after half a second.
        float wait = Math.Max(0f, out_duration - fadeOutDuration);
        var dim = OverlayImage();
        if (dim is null)
        {
            // Without an overlay there is no fade to wait for, so the scheduler supplies the same
            // total time.
            world.Scheduler.Delay(wait + fadeOutDuration, Finish, this);
            return;
        }
        // Stops an opening fade that may still be running, so it cannot work against the fade to
        // zero.
        dim.DOKill();
        dim.DOFade(0f, fadeOutDuration).SetDelay(wait).OnComplete(Finish);
    }

    private bool finished;

    private void Finish()
    {
        // Keeps the callback to a single call, whichever route gets here.
        if (finished) return;
        finished = true;
        finishedCallback?.Invoke();
    }

    private Transform? Content() => transform.childCount > 1 ? transform.GetChild(1) : null;

    private Image? OverlayImage() => overlay?.GetComponent<Image>();

    /// <summary>A card's two pictures and its label, faded in together.</summary>
    private static IEnumerable<Graphic> FadedParts(GameObject card)
    {
        // Looks at the first three children at most and skips any without a Graphic.
        for (int i = 0; i < 3 && i < card.transform.childCount; i++)
            if (card.transform.GetChild(i).gameObject.GetComponent<Graphic>() is { } g) yield return g;
    }

    protected override void OnDestroy()
    {
        // Keeps the pending departure from firing on a destroyed popup.
        delayCall.Kill();
        base.OnDestroy();
    }
}
