using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>Turns its object about the vertical axis by <see cref="DegreesPerSecond"/>° per second of frame time, for ever.</summary>
public sealed class Rotate : MonoBehaviour
{
    public const float DegreesPerSecond = 100f;

    private Vector3 start;
    private double angle;

    protected override void Start() => start = transform.localEulerAngles;

    protected override void Update()
    {
        angle = (angle + DegreesPerSecond * Time.deltaTime) % 360.0;
        transform.localEulerAngles = start + new Vector3(0f, (float)angle, 0f);
    }
}
