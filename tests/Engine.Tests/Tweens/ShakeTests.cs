/*
 * Covers the shake and spiral tweens, whose paths are not simple blends between two values. The
 * tests look at each frame and check bounds on the offset from the start, then the exact resting
 * value in the last frame. Shakes are random but come from the world's seed, so one test runs
 * whole worlds side by side to compare their paths.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Engine.Tests.Tweens;

public class ShakeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Position_shake_moves_within_its_strength_and_returns_to_the_start(bool fadeOut)
    {
        using var w = new TweenTestWorld();
        var start = new Vector3(3, -2, 5);
        var t = TweenTestWorld.Obj(position: start);
        int done = -1;
        t.DOShakePosition(0.5f, 0.4f, vibrato: 20, fadeOut: fadeOut).OnComplete(() => done = w.Frame);
        float maxOff = 0;
        // The shake lasts 30 frames. The first 29 are sampled here and the last is stepped
        // separately, since it must land on the start exactly.
        for (int i = 0; i < 29; i++)
        {
            w.Step();
            var off = t.localPosition - start;
            Assert.Equal(0f, off.Z); // a single strength leaves the depth alone
            maxOff = Math.Max(maxOff, off.Length());
        }
        // The lower bound proves that the object moved; the upper one is the strength plus a small
        // margin for rounding.
        Assert.InRange(maxOff, 0.1f, 0.4f * 1.0001f);
        w.Step();
        Assert.Equal(30, done);
        Assert.Equal(start, t.localPosition);
    }

    [Fact]
    public void Rotation_shake_turns_the_z_angle_and_returns()
    {
        using var w = new TweenTestWorld();
        var t = TweenTestWorld.Obj();
        t.localEulerAngles = new Vector3(0, 0, 30);
        t.DOShakeRotation(0.5f, 15f);
        bool moved = false;
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            Assert.Equal(0f, t.localEulerAngles.X);
            // The start angle of 30 plus or minus the strength of 15, with a margin for rounding.
            Assert.InRange(t.localEulerAngles.Z, 15f - 1e-3f, 45f + 1e-3f);
            moved |= t.localEulerAngles.Z != 30f;
        }
        Assert.True(moved);
        Assert.Equal(new Vector3(0, 0, 30), t.localEulerAngles);
    }

    [Fact]
    public void Same_seed_gives_the_same_shake_and_snapping_rounds()
    {
        // Builds its own world because the seed is a constructor argument. The object starts at
        // zero, so the recorded positions are the shake offsets themselves.
        static List<Vector3> Run(int seed)
        {
            using var world = new World(seed) { RethrowErrors = true };
            var t = new GameObject("s").transform;
            t.DOShakePosition(0.5f, new Vector3(30, 10, 0), snapping: true);
            var path = new List<Vector3>();
            for (int i = 0; i < 30; i++)
            {
                world.Step(1 / 60f);
                path.Add(t.localPosition);
            }
            return path;
        }
        var a = Run(3);
        Assert.Equal(a, Run(3));
        Assert.NotEqual(a, Run(4));
        Assert.All(a, p => Assert.Equal(p, new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z))));
        // With a vector strength each axis has its own limit.
        Assert.All(a, p => Assert.True(MathF.Abs(p.X) <= 30 && MathF.Abs(p.Y) <= 10));
    }

    [Theory]
    [InlineData(SpiralMode.Expand, 1f)]           // radius 2 per second for 0.5 s
    [InlineData(SpiralMode.ExpandThenContract, 0f)]
    public void Spiral_grows_around_its_axis_and_moves_along_it(SpiralMode mode, float endRadius)
    {
        using var w = new TweenTestWorld();
        var start = new Vector3(1, 2, 0);
        var t = TweenTestWorld.Obj(position: start);
        t.DOSpiral(0.5f, Vector3.UnitZ, mode, speed: 2f, frequency: 3f, depth: 1f);
        float maxRadius = 0;
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            var off = t.localPosition - start;
            maxRadius = Math.Max(maxRadius, new Vector2(off.X, off.Y).Length());
            Assert.Equal((i + 1) / 30f, off.Z, 3); // depth along the axis, linear
        }
        var end = t.localPosition - start;
        Assert.Equal(endRadius, new Vector2(end.X, end.Y).Length(), 3);
        // Expand ends at its widest, 2 * 0.5 = 1. ExpandThenContract turns round at 0.25 s, so it
        // peaks at 2 * 0.25 = 0.5 and is back at 0 by the end.
        Assert.Equal(mode == SpiralMode.Expand ? 1f : 0.5f, maxRadius, 2);
        Assert.Equal(1f, end.Z);
    }
}
