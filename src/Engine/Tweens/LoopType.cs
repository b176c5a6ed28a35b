namespace Caprivolt.Engine.Tweens;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart,

    /// <summary>Cycles go forward and backward in turn.</summary>
    Yoyo,

    /// <summary>Each cycle continues from where the previous ended, adding the same change again (not for sequences, which restart).</summary>
    Incremental,
}
