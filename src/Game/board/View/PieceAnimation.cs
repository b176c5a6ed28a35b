using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Game.Board;

/// <summary>
/// The short named clips a piece's pictures play (a hit wobble, a tv flicker, a bubble's
/// squash): each clip is a tween on this object, and a clip still playing is not restarted by
/// the rules that ask "unless it is playing".
/// </summary>
public sealed class PieceAnimation : MonoBehaviour
{
    public const string PIZZA_RECEIVES_HIT = "pizza_receives_hit";
    public const string PIZZA_RECEIVES_HIT_2 = "pizza_receives_hit2";
    public const string TV_HIT = "tv_hit";
    public const string BUBBLE_RECEIVES = "bubble_receives";
    public const string BLOCK_ROTATE = "block_rotate";
    public const string TOXIC_IDDLE = "toxic_iddle";

    private Sequence? playing;

    public string? currentClip { get; private set; }

    public bool isPlaying => playing is { } s && s.IsActive();

    public static bool HasClip(string clip) => clip is PIZZA_RECEIVES_HIT or PIZZA_RECEIVES_HIT_2 or TV_HIT or BUBBLE_RECEIVES or BLOCK_ROTATE or TOXIC_IDDLE;

    /// <summary>Plays <paramref name="clip"/> from its start (an unknown clip is logged and ignored).</summary>
    public void Play(string clip)
    {
        if (!HasClip(clip))
        {
            world.Log.Warning($"PieceAnimation: no clip '{clip}' on {gameObject.name}");
            return;
        }
        Stop();
        var t = transform;
        var s = DOTween.Sequence().SetTarget(this);
        switch (clip)
        {
            case PIZZA_RECEIVES_HIT:
                s.Append(t.DOScale(new Vector3(1.1f, 0.9f, 1f), 0.08f).SetEase(Ease.OutSine))
                 .Append(t.DOScale(new Vector3(0.95f, 1.05f, 1f), 0.1f).SetEase(Ease.InOutSine))
                 .Append(t.DOScale(Vector3.One, 0.12f).SetEase(Ease.OutBack));
                break;
            case PIZZA_RECEIVES_HIT_2:
                s.Append(t.DOLocalRotate(new Vector3(0f, 0f, 8f), 0.08f))
                 .Append(t.DOLocalRotate(new Vector3(0f, 0f, -6f), 0.12f))
                 .Append(t.DOLocalRotate(Vector3.Zero, 0.1f));
                break;
            case TV_HIT:
                s.Append(t.DOShakePosition(0.35f, 0.06f, 24));
                break;
            case BUBBLE_RECEIVES:
                s.Append(t.DOScale(new Vector3(1.15f, 0.88f, 1f), 0.1f).SetEase(Ease.OutSine))
                 .Append(t.DOScale(new Vector3(0.94f, 1.06f, 1f), 0.1f))
                 .Append(t.DOScale(Vector3.One, 0.15f).SetEase(Ease.OutBack));
                break;
            case TOXIC_IDDLE:
                s.Append(t.DOScale(new Vector3(1.06f, 0.95f, 1f), 0.3f).SetEase(Ease.InOutSine))
                 .Append(t.DOScale(new Vector3(0.97f, 1.04f, 1f), 0.3f).SetEase(Ease.InOutSine))
                 .Append(t.DOScale(Vector3.One, 0.25f).SetEase(Ease.InOutSine));
                break;
            case BLOCK_ROTATE:
                s.Append(t.DOLocalRotate(new Vector3(0f, 0f, 10f), 0.07f))
                 .Append(t.DOLocalRotate(new Vector3(0f, 0f, -10f), 0.12f))
                 .Append(t.DOLocalRotate(new Vector3(0f, 0f, 5f), 0.09f))
                 .Append(t.DOLocalRotate(Vector3.Zero, 0.07f));
                break;
        }
        currentClip = clip;
        s.OnComplete(() => currentClip = null);
        playing = s;
    }

    /// <summary>Plays the clip unless some clip is still playing.</summary>
    public void PlayUnlessPlaying(string clip)
    {
        if (!isPlaying) Play(clip);
    }

    /// <summary>Ends the running clip at its last pose.</summary>
    public void Stop()
    {
        if (playing is { } s && s.IsActive()) s.Kill(complete: true);
        playing = null;
        currentClip = null;
    }

    protected override void OnDisable()
    {
        // A pooled piece comes back in its rest pose.
        Stop();
        transform.localScale = Vector3.One;
        transform.localRotation = Quaternion.Identity;
    }
}
