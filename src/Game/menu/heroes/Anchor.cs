namespace Caprivolt.Game.Menu;

/// <summary>A place on the hero ring: x inside the ring's content and the figure's scale there.</summary>
public sealed class Anchor
{
    public float posX;
    public float scale;

    public Anchor(float posX, float scale)
    {
        this.posX = posX;
        this.scale = scale;
    }
}
