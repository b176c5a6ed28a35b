namespace Caprivolt.Game.Board;

/// <summary>A position as the level records store it (keys x, y, z).</summary>
public sealed class Vector3GO
{
    public float x;
    public float y;
    public float z;

    public Vector3GO() { }

    public Vector3GO(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }
}
