namespace Caprivolt.Game.Board;

/// <summary>An editor colour (channels 0 to 1).</summary>
public sealed class ColorGO
{
    public float r;
    public float g;
    public float b;
    public float a;
}
