using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>How the board asks whether an effect has finished playing and whether a tween still moves an object.</summary>
public static class BoardEffects
{
    /// <summary>An effect has stopped once no particle system in it is alive (an effect without particles has nothing to wait for).</summary>
    public static bool HasStopped(GameObject effect)
    {
        var ps = effect.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        return ps is null || !ps.IsAlive();
    }

    public static bool IsTweening(Transform t) => DOTween.IsTweening(t);
}
