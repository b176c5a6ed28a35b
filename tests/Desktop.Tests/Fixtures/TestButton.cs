using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Fixtures;

/// <summary>A rectangle around its object's position (world units are screen pixels here) that counts clicks.</summary>
public sealed class TestButton : MonoBehaviour, IPointerClickTarget
{
    public Vector2 HalfSize { get; set; } = new(100, 50);

    public int Clicks { get; private set; }

    public event Action? Clicked;

    public bool ContainsScreenPoint(Vector2 point)
    {
        var c = transform.position;
        return Math.Abs(point.X - c.X) <= HalfSize.X && Math.Abs(point.Y - c.Y) <= HalfSize.Y;
    }

    public void OnPointerClick()
    {
        Clicks++;
        Clicked?.Invoke();
    }
}
