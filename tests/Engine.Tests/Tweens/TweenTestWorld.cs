using System.Numerics;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Engine.Tests.Tweens;

/// <summary>A world stepped at a fixed 1/60 s, with errors rethrown, for tween tests.</summary>
internal sealed class TweenTestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public World World { get; } = new(seed: 7) { RethrowErrors = true };

    public TweenManager Tweens => TweenManager.Of(World);

    public int Frame => World.Time.frameCount;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>Steps until <paramref name="frame"/> has run.</summary>
    public void StepTo(int frame)
    {
        while (Frame < frame) World.Step(Dt);
    }

    public static Transform Obj(string name = "obj", Vector3 position = default)
    {
        var go = new GameObject(name);
        go.transform.localPosition = position;
        return go.transform;
    }

    public void Dispose() => World.Dispose();
}
