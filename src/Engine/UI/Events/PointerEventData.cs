using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// The pointer's state as the handlers see it. Positions and deltas are logical screen pixels
/// (origin bottom-left, y up).
/// </summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public enum InputButton { Left, Right, Middle }

    public int pointerId { get; set; } = -1;
    public InputButton button { get; set; } = InputButton.Left;

    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }

    /// <summary>The topmost object under the pointer (the first hit of the raycast), or null.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The object that handled the press (gets pointer up and, if still over it, the click).</summary>
    public GameObject? pointerPress { get; set; }
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerClick { get; set; }
    public GameObject? lastPress { get; set; }
    public GameObject? pointerDrag { get; set; }
    public GameObject? pointerEnter { get; set; }

    /// <summary>Objects the pointer is over, from the entered object up its ancestors.</summary>
    public List<GameObject> hovered { get; } = new();

    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; set; }
    public float clickTime { get; set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer at {position}, press {pointerPress?.name ?? "-"}, drag {pointerDrag?.name ?? "-"}, dragging {dragging}";
}
