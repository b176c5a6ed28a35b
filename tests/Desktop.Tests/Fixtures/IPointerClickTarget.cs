using System.Numerics;

namespace Caprivolt.Desktop.Tests.Fixtures;

/// <summary>Something the test pointer system can press; stands in for a UI button until the UI exists.</summary>
public interface IPointerClickTarget
{
    bool ContainsScreenPoint(Vector2 point);

    void OnPointerClick();
}
