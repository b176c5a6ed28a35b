/*
 * Plays a chest's clips as tweens on its own transform, picked by name in one switch. Play and
 * CrossFade both end in Run, which records the clip, stops what the previous one left running and
 * starts the new motion. The opening clips are a timeline of delayed events, each pairing a motion
 * with a sound call on the same object's ChestAnimationEvents. The picture and both sprites are
 * optional, so the same component also moves objects that only need scaling, such as a shadow or a
 * label background.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The chests' animator: named clips played on the chest picture with tweens. Each clip swaps the
/// closed or open picture and moves, squashes or fades the chest; the opening clips call their
/// animation events by name on the chest's <see cref="ChestAnimationEvents"/> at fixed times.
/// </summary>
public sealed class ChestFigure : MonoBehaviour
{
    /// <summary>Length of the opening clips, from the first press to the open lid.</summary>
    public const float OPEN_CLIP_LENGTH = 1.9f;

    public Image? image;
    public Sprite? closedSprite, openSprite;

    /// <summary>The clip last played or cross-faded to ("" before any).</summary>
    public string state { get; private set; } = "";

    /// <summary>Every clip played, in order (the tests read it).</summary>
    public readonly List<string> played = new();

    private RectTransform Rect => (RectTransform)transform;

    public void Play(string clip) => Run(clip, 0f);

    public void CrossFade(string clip, float fade) => Run(clip, fade);

    /// <summary>
    /// Only "off" and the full or box clips use the fade; the others have fixed timings. An unknown
    /// name is still recorded and still stops the running clip, but starts no motion.
    /// </summary>
    private void Run(string clip, float fade)
    {
        state = clip;
        played.Add(clip);
        // Opening events wait in the scheduler with this figure as owner, so killing the tweens
        // alone would let a later clip be interrupted by a leftover bounce or lid swap.
        world.Scheduler.CancelInvoke(this, null);
        transform.DOKill();
        switch (clip)
        {
            case "off":
                SetSprite(closedSprite);
                if (fade <= 0f) Reset();
                else
                {
                    transform.DOScale(1f, fade);
                    transform.DOLocalRotate(Vector3.Zero, fade);
                }
                break;
            case "lvl_chest_iddle" or "stars_chest_iddle" or "iddle_background":
                transform.DOScale(new Vector3(1.06f, 0.94f, 1f), 0.15f).OnComplete(() => transform.DOScale(1f, 0.45f).SetEase(Ease.OutBack));
                break;
            case "lvl_chest_receives" or "stars_chest_receives":
                transform.localScale = new Vector3(1.18f, 1.18f, 1f);
                transform.DOScale(1f, 0.3f).SetEase(Ease.OutBack);
                break;
            case "lvl_chest_full" or "stars_chest_box":
                SetSprite(openSprite);
                // The swell takes at least 0.1 s, so Play, which passes a fade of 0, still shows
                // it.
                transform.DOScale(1.08f, Math.Max(fade, 0.1f)).OnComplete(() => transform.DOScale(1f, 0.3f).SetEase(Ease.OutBack));
                break;
            case "open_blue_chest" or "cofre_amarillo":
                Opening();
                break;
        }
    }

    private void Opening()
    {
        SetSprite(closedSprite);
        var rt = Rect;
        // The fall ends where the chest stands now, so the clip has to start with the chest at its
        // resting place.
        var rest = rt.anchoredPosition;
        Event(0f, "boxFalling", () =>
        {
            rt.anchoredPosition = rest + new Vector2(0, 140);
            rt.DOAnchorPos(rest, 0.3f).SetEase(Ease.InCubic);
        });
        Event(0.3f, "bounce1Event", () => Squash(0.84f, 0.15f));
        Event(0.55f, "bounce2Event", () => Squash(0.9f, 0.12f));
        Event(0.8f, "bounce3Event", () => Squash(0.95f, 0.1f));
        Event(1.0f, "idleBounceEvent", () => Squash(0.93f, 0.12f));
        Event(1.2f, "move2Event", () => transform.DOShakeRotation(0.4f, new Vector3(0, 0, 6f), 14));
        Event(1.6f, "move3Event", () => transform.DOShakeRotation(0.3f, new Vector3(0, 0, 10f), 18));
        Event(OPEN_CLIP_LENGTH, "boxOpenEvent", () =>
        {
            // The last shake starts at 1.6 s and lasts 0.3 s, ending just as the lid opens at 1.9
            // s; the reset makes the open chest stand straight.
            transform.localRotation = Quaternion.Identity;
            SetSprite(openSprite);
            transform.localScale = new Vector3(1.2f, 1.2f, 1f);
            transform.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
        });
    }

    private void Event(float at, string name, Action motion)
    {
        void Fire()
        {
            motion();
            GetComponent<ChestAnimationEvents>()?.OnAnimationEvent(name);
        }
        // An event at time 0 runs inside the Play call itself, so the chest is already lifted when
        // the call returns.
        if (at <= 0f) Fire();
        else world.Scheduler.Delay(at, Fire, this);
    }

    /// <summary>
    /// Width grows by what height loses: y = 0.84 gives x = 1.16, and the chest springs back over
    /// twice the given time, 0.3 s for 0.15.
    /// </summary>
    private void Squash(float y, float time)
    {
        transform.localScale = new Vector3(2f - y, y, 1f);
        transform.DOScale(1f, time * 2f).SetEase(Ease.OutBack);
    }

    private void Reset()
    {
        transform.localScale = Vector3.One;
        transform.localRotation = Quaternion.Identity;
    }

    private void SetSprite(Sprite? s)
    {
        if (image is not null && s is not null) image.sprite = s;
    }
}
