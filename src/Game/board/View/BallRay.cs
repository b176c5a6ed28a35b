using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// A ball's lightning ray: a bright line from its start point to a tip that travels to the end
/// point over <see cref="expandTime"/>. It counts <see cref="expandDelta"/> up by the frame time and
/// draws once that reaches 0, so lowering it starts the ray later. The start follows the ball.
/// </summary>
public sealed class BallRay : MonoBehaviour
{
    public Vector3 transformPointA;
    public Vector3 transformPointB;
    public float expandDelta;
    public float expandTime = 0.15f;
    public float width = 0.12f;

    private SpriteRenderer? line;

    protected override void Awake()
    {
        line = BoardSprites.Find(gameObject);
        if (line is not null) line.enabled = false;
    }

    public void SetStart(Vector3 a) => transformPointA = a;

    protected override void Update()
    {
        expandDelta += world.Time.deltaTime;
        if (line is null) return;
        if (expandDelta < 0f)
        {
            line.enabled = false;
            return;
        }
        float t = expandTime > 0f ? Math.Clamp(expandDelta / expandTime, 0f, 1f) : 1f;
        var a = new Vector2(transformPointA.X, transformPointA.Y);
        var b = new Vector2(transformPointB.X, transformPointB.Y);
        var tip = Vector2.Lerp(a, b, t);
        var d = tip - a;
        float length = d.Length();
        line.enabled = length > 1e-4f;
        var mid = (a + tip) / 2f;
        transform.position = new Vector3(mid.X, mid.Y, transformPointA.Z);
        transform.localEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        // The sprite is one unit square: stretch it along the ray.
        transform.localScale = new Vector3(Math.Max(length, 1e-4f), width, 1f);
    }
}
