using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>
/// How the board asks whether an effect has finished and whether a tween still moves an object.
/// The effect and tween services install their answers; until then effects end at once and nothing moves.
/// </summary>
public static class BoardEffects
{
    public delegate bool EffectQuery(GameObject effect);
    public delegate bool MotionQuery(Transform t);

    public static bool HasStopped(GameObject effect)
    {
        var q = World.CurrentOrNull?.GetService<EffectQuery>();
        return q is null || q(effect);
    }

    public static bool IsTweening(Transform t)
    {
        var q = World.CurrentOrNull?.GetService<MotionQuery>();
        return q is not null && q(t);
    }
}
