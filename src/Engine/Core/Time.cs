namespace Caprivolt.Engine;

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
