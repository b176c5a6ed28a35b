using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Fixtures;

/// <summary>
/// A minimal hit test over the world's input, as a mouse-driven UI does it: a click is a press and a
/// release over the same target. Targets added later win, like things drawn on top.
/// </summary>
public sealed class TestPointerSystem : IFrameSystem
{
    private IPointerClickTarget? pressed;

    public FramePhase Phase => FramePhase.BeforeUpdate;

    public void Tick(World world)
    {
        var input = world.Input;
        if (input.PointerWentDown) pressed = HitAt(world, input.PointerPosition);
        if (input.PointerWentUp)
        {
            var target = pressed;
            pressed = null;
            if (target is not null && ReferenceEquals(HitAt(world, input.PointerPosition), target)) target.OnPointerClick();
        }
    }

    private static IPointerClickTarget? HitAt(World world, System.Numerics.Vector2 p)
    {
        var all = world.FindObjectsOfType<IPointerClickTarget>(includeInactive: false);
        for (int i = all.Count - 1; i >= 0; i--)
            if (all[i].ContainsScreenPoint(p)) return all[i];
        return null;
    }
}
