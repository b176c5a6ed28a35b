namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>
/// A partial fill. Horizontal and vertical fills grow from the left/bottom (or right/top with
/// <see cref="FromEnd"/>); a radial fill grows from <see cref="StartAngle"/> (degrees, 0 = up,
/// measured clockwise) clockwise or counter-clockwise.
/// </summary>
internal readonly record struct FillShape(FillKind Kind, float Amount, bool FromEnd = false, float StartAngle = 180, bool Clockwise = true)
{
    public static readonly FillShape Full = new(FillKind.Full, 1);
}
