namespace Caprivolt.Engine.Tweens;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes into and out of it.</summary>
public struct Keyframe
{
    public float time;
    public float value;

    /// <summary>Slope arriving at this key; infinite makes the previous segment hold its value (a step).</summary>
    public float inTangent;

    /// <summary>Slope leaving this key; infinite makes the next segment hold this key's value (a step).</summary>
    public float outTangent;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
