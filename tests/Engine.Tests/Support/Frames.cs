namespace Caprivolt.Engine.Tests.Support;

/// <summary>Fixed-step frame driving for tests.</summary>
internal static class Frames
{
    public const float Step = 1f / 60f;

    public static World NewWorld(int seed = 0) => new(seed) { RethrowErrors = true };

    public static void Run(World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.Step(Step);
    }

    /// <summary>Steps until the condition holds; returns the frame count then, or -1 after the limit.</summary>
    public static int RunUntil(World w, Func<bool> condition, int limit = 10_000)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return w.Time.frameCount;
            w.Step(Step);
        }
        return condition() ? w.Time.frameCount : -1;
    }
}
