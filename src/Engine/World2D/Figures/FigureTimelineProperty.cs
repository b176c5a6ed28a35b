namespace Caprivolt.Engine.World2D;

/// <summary>
/// What a timeline animates. Position and rotation are offsets added to the set-up pose, scale
/// multiplies it; colour, alpha and sprite replace it.
/// </summary>
public enum FigureTimelineProperty
{
    Position,
    Rotation,
    Scale,
    Color,
    Alpha,
    Sprite,
}
