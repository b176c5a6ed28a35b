namespace Caprivolt.Engine.Tweens;

/// <summary>Controls over all tweens whose target is an engine object (a transform, an image, a sound source).</summary>
public static class TweenTargetExtensions
{
    /// <summary>
    /// Kills the object's tweens. With <paramref name="complete"/> each first jumps to its end and runs
    /// its completion at once, before this returns. Returns how many were killed.
    /// </summary>
    public static int DOKill(this EngineObject target, bool complete = false) => ManagerOf(target).Kill(target, complete);

    /// <summary>Sends the object's tweens to their end, running their completions now.</summary>
    public static int DOComplete(this EngineObject target) => ManagerOf(target).Complete(target);

    private static TweenManager ManagerOf(EngineObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var w = o switch
        {
            GameObject g => g.world,
            Component c => c.world,
            _ => World.Current,
        };
        return TweenManager.Of(w);
    }
}
