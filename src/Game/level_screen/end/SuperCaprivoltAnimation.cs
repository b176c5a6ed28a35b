using Caprivolt.Engine.Tweens;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The level-won logo: it fades in over 0.5 s, its artwork (child 1) shakes twice, and from 2 s on
/// it fades out again, so it has gone when the level controller removes it 2.5 s after creation.
/// A tap calls <see cref="tapCallback"/>; whether that ends it is the controller's choice.
/// </summary>
public sealed class SuperCaprivoltAnimation : BaseBehaviour
{
    public const float FADE_TIME = 0.5f;
    public const float FADE_OUT_DELAY = 2f;
    public const float SHAKE_TIME = 0.5f;
    public const int SHAKE_VIBRATO = 10;
    public const float SHAKE_RANDOMNESS = 90f;

    public float firstShakeDelay = 0.66f;
    public float secondShakeDelay = 1.0f;
    public float firstShakeStrenght = 10f;
    public float secondShakeStrenght = 20f;
    public Action? tapCallback;

    protected override void Start()
    {
        if (GameParams.TABLET_LAYOUT) UiFx.MatchCanvasHeight(gameObject);
        var group = UiFx.Group(gameObject);
        group.alpha = 0f;
        UiFx.Fade(group, 1f, FADE_TIME);
        UiFx.Fade(group, 0f, FADE_TIME, delay: FADE_OUT_DELAY);
        if (transform.childCount < 2) return;
        var art = transform.GetChild(1);
        var rest = art.localPosition;
        Shake(art, firstShakeDelay, firstShakeStrenght);
        // Overlapping shakes each end where they began; the artwork ends where it started.
        Shake(art, secondShakeDelay, secondShakeStrenght).OnComplete(() => art.localPosition = rest);
    }

    private static Tween Shake(Transform art, float delay, float strength)
        => art.DOShakePosition(SHAKE_TIME, strength, SHAKE_VIBRATO, SHAKE_RANDOMNESS, false, true).SetDelay(delay);

    public void SetOnTapCallback(Action? callback) => tapCallback = callback;

    public void ButtonClicked() => tapCallback?.Invoke();
}
