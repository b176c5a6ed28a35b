namespace Caprivolt.Engine.UI;

/// <summary>Sprites a widget's image shows in each state under the sprite-swap transition (null keeps its own).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}
