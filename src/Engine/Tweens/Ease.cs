namespace Caprivolt.Engine.Tweens;

/// <summary>
/// Named easing curves. Every ease maps 0 to 0 and 1 to 1; the back and elastic eases overshoot in
/// between. Tweens without an explicit ease use <see cref="DOTween.DefaultEase"/>.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    OutElastic,
    InBounce,
    OutBounce,
}
