namespace Caprivolt.Engine;

/// <summary>Frame time of one world. The host supplies each frame's real duration.</summary>
public sealed class GameTime
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public float deltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started (double: no drift over long sessions).</summary>
    public double time { get; private set; }

    public double unscaledTime { get; private set; }

    private float scale = 1f;

    /// <summary>0 freezes scaled time; unscaled time keeps running. Negative or non-finite values are refused.</summary>
    public float timeScale
    {
        get => scale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            scale = value;
        }
    }

    public int frameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        // A broken clock reading (negative, NaN, infinite) must not poison every later time.
        if (!(realDelta > 0f) || float.IsInfinity(realDelta)) realDelta = 0;
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * timeScale;
        time += deltaTime;
        unscaledTime += realDelta;
        frameCount++;
    }
}

