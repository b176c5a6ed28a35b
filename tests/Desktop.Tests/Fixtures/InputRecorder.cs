/*
 * Appends a snapshot of the pointer and the Escape key to a list on each tick, in the BeforeUpdate
 * phase, so that a test can compare presses, holds and releases frame by frame once the run is
 * over.
 */
using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Fixtures;

/// <summary>Records what the world's input showed each frame, as components would see it.</summary>
public sealed class InputRecorder : IFrameSystem
{
    public readonly record struct Frame(int Number, bool Down, bool Held, bool Up, Vector2 Position, bool EscapeDown, bool EscapeHeld, bool EscapeUp);

    public List<Frame> Frames { get; } = new();

    public FramePhase Phase => FramePhase.BeforeUpdate;

    public void Tick(World world)
    {
        var i = world.Input;
        Frames.Add(new Frame(world.Time.frameCount, i.PointerWentDown, i.PointerHeld, i.PointerWentUp, i.PointerPosition,
            i.KeyWentDown(Key.Escape), i.KeyHeld(Key.Escape), i.KeyWentUp(Key.Escape)));
    }
}
