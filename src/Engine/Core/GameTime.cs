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

    /// <summary>0 freezes scaled time; unscaled time keeps running.</summary>
    public float timeScale { get; set; } = 1f;

    public int frameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * timeScale;
        time += deltaTime;
        unscaledTime += realDelta;
        frameCount++;
    }
}

/// <summary>Static access to the current world's time, as game components expect it.</summary>
public static class Time
{
    public static float deltaTime => World.Current.Time.deltaTime;
    public static float unscaledDeltaTime => World.Current.Time.unscaledDeltaTime;
    public static float time => (float)World.Current.Time.time;
    public static float unscaledTime => (float)World.Current.Time.unscaledTime;
    public static int frameCount => World.Current.Time.frameCount;

    public static float timeScale
    {
        get => World.Current.Time.timeScale;
        set => World.Current.Time.timeScale = value;
    }
}
