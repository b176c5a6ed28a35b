namespace Caprivolt.Engine.Tweens;

/// <summary>How a rotation tween turns from its start angles to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way on each axis, never more than 180 degrees.</summary>
    Fast,

    /// <summary>
    /// Exactly by the difference of the angles, so 0 to 360 is a full turn (endless spins use this with
    /// <see cref="LoopType.Restart"/>, which keeps the angles small).
    /// </summary>
    FastBeyond360,
}
