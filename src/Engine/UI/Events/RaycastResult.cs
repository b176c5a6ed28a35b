using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>One hit of a pointer raycast. Results come topmost first.</summary>
public struct RaycastResult
{
    public GameObject? gameObject { get; set; }
    public Graphic? graphic { get; set; }
    public Canvas? canvas { get; set; }
    public GraphicRaycaster? module { get; set; }
    public Vector2 screenPosition { get; set; }
    public int sortingOrder { get; set; }

    /// <summary>Position in the draw order (higher is drawn later, on top).</summary>
    public int depth { get; set; }

    public readonly bool isValid => gameObject is not null && !gameObject.IsDestroyed;

    public override readonly string ToString() => gameObject is null ? "(none)" : $"{gameObject.name} (order {sortingOrder}, depth {depth})";
}
