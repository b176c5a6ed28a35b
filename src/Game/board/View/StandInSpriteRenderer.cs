using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>
/// Holds what a sprite renderer holds (picture, tint, order, on/off) until the engine's world
/// drawing is available to the board; only <see cref="BoardSprites"/> touches it.
/// </summary>
internal sealed class StandInSpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    public int sortingOrder;
    public bool enabled = true;
}
