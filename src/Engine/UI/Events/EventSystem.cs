using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// Turns the pointer of <see cref="World.Input"/> into UI events, before the frame's updates. Each frame
/// it hit-tests what was drawn (topmost first), then: a press goes to the first handler up from the hit
/// object; a release sends pointer up to the pressed object and a click when it ends over the same click
/// handler; moving past <see cref="pixelDragThreshold"/> starts a drag on the first drag handler up from
/// the pressed point and cancels the click. Enter and exit follow the pointer. Presses that hit nothing
/// go to <see cref="WorldPointerRouter"/>.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly UISystem ui;
    private readonly PointerEventData pointer;
    private readonly List<RaycastResult> results = new();
    private GameObject? selected;
    private bool selectionGuard;
    private bool wasHeld;
    private bool hasLastPosition;
    private Vector2 lastPosition;

    internal EventSystem(UISystem ui)
    {
        this.ui = ui;
        pointer = new PointerEventData(this) { pointerId = -1 };
    }

    /// <summary>The event system of the calling thread's world, if its UI is installed.</summary>
    public static EventSystem? current => World.CurrentOrNull is { } w ? UISystem.Get(w)?.eventSystem : null;

    public FramePhase Phase => FramePhase.BeforeUpdate;

    /// <summary>While false no pointer events are sent (and nothing reaches the world router).</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Screen pixels the pointer must move while pressed before a drag begins (taps stay clicks).</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>Screen pixels of scroll per wheel notch.</summary>
    public float scrollPixelsPerNotch { get; set; } = 60f;

    /// <summary>The pointer's current state (what the handlers were last sent).</summary>
    public PointerEventData pointerData => pointer;

    public GameObject? currentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    public bool alreadySelecting => selectionGuard;

    /// <summary>Whether the last hit test found a UI element under the pointer.</summary>
    public bool IsPointerOverGameObject() => pointer.pointerCurrentRaycast.isValid;

    public void SetSelectedGameObject(GameObject? go, BaseEventData? eventData = null)
    {
        if (selectionGuard)
        {
            ui.world.Log.Warning($"selection of '{go?.name}' ignored: a selection change is already running");
            return;
        }
        if (ReferenceEquals(go, currentSelectedGameObject)) return;
        selectionGuard = true;
        try
        {
            var data = eventData ?? new BaseEventData(this);
            var old = currentSelectedGameObject;
            selected = null;
            if (old is not null) ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
            selected = go;
            if (go is not null) ExecuteEvents.Execute(go, data, ExecuteEvents.selectHandler);
        }
        finally { selectionGuard = false; }
    }

    /// <summary>Hit test at the event's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        ui.RaycastAll(ui.BuildHitList(), eventData.position, raycastResults);
    }

    public void Tick(World world)
    {
        if (!enabled) return;
        var input = world.Input;
        var pos = input.PointerPosition;
        bool present = input.PointerPresent;
        pointer.Reset();
        pointer.delta = hasLastPosition ? pos - lastPosition : Vector2.Zero;
        lastPosition = pos;
        hasLastPosition = true;
        pointer.position = pos;
        pointer.button = PointerEventData.InputButton.Left;
        pointer.scrollDelta = new Vector2(0, input.ScrollDelta * scrollPixelsPerNotch);

        results.Clear();
        if (present) ui.RaycastAll(ui.BuildHitList(), pos, results);
        pointer.pointerCurrentRaycast = results.Count > 0 ? results[0] : default;
        var over = present ? pointer.pointerCurrentRaycast.gameObject : null;

        bool down = input.PointerWentDown, up = input.PointerWentUp;
        if (down && up)
        {
            // Both edges in one frame: the order follows the state the previous frame ended in.
            if (wasHeld) { Release(over); Press(over, present); }
            else { Press(over, present); Release(over); }
        }
        else
        {
            if (down) Press(over, present);
            if (up) Release(over);
        }
        wasHeld = input.PointerHeld;

        HandlePointerExitAndEnter(over);
        ProcessDrag();

        if (pointer.IsScrolling() && over is not null)
            ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.scrollHandler);

        var router = ui.worldPointer;
        if (router.pressActive && input.PointerHeld && pointer.IsPointerMoving() && !down)
            router.Raise(WorldPointerPhase.Move, pos);
    }

    private void Press(GameObject? over, bool present)
    {
        var p = pointer;
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;

        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectHandler, currentSelectedGameObject)) SetSelectedGameObject(null, p);

        var newPressed = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.pointerDownHandler);
        var newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        newPressed ??= newClick;

        float now = (float)ui.world.Time.unscaledTime;
        if (newPressed is not null && ReferenceEquals(newPressed, p.lastPress) && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;

        p.pointerPress = newPressed;
        p.rawPointerPress = over;
        p.pointerClick = newClick;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);

        if (over is null && present)
        {
            ui.worldPointer.pressActive = true;
            ui.worldPointer.Raise(WorldPointerPhase.Down, p.position);
        }
    }

    private void Release(GameObject? over)
    {
        var p = pointer;
        ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.eligibleForClick && p.pointerClick is not null && ReferenceEquals(p.pointerClick, clickHandler))
            ExecuteEvents.Execute(p.pointerClick, p, ExecuteEvents.pointerClickHandler);
        if (p.pointerDrag is not null && p.dragging && over is not null)
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.dropHandler);

        p.eligibleForClick = false;
        p.lastPress = p.pointerPress;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerClick = null;

        if (p.pointerDrag is not null && p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.dragging = false;
        p.pointerDrag = null;

        if (!ReferenceEquals(over, p.pointerEnter))
        {
            HandlePointerExitAndEnter(null);
            HandlePointerExitAndEnter(over);
        }

        if (ui.worldPointer.pressActive)
        {
            ui.worldPointer.pressActive = false;
            ui.worldPointer.Raise(WorldPointerPhase.Up, p.position);
        }
    }

    private void ProcessDrag()
    {
        var p = pointer;
        if (!p.IsPointerMoving() || p.pointerDrag is null) return;
        if (p.pointerDrag.IsDestroyed) { p.pointerDrag = null; p.dragging = false; return; }
        if (!p.dragging && ShouldStartDrag(p.pressPosition, p.position, pixelDragThreshold, p.useDragThreshold))
        {
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            p.dragging = true;
        }
        if (!p.dragging) return;
        if (p.pointerPress is not null && !ReferenceEquals(p.pointerPress, p.pointerDrag))
        {
            // A drag takes the press away from whatever was pressed (a button inside a scroll view).
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (pressPos - currentPos).LengthSquared() >= threshold * threshold;

    private void HandlePointerExitAndEnter(GameObject? newEnter)
    {
        var p = pointer;
        if (newEnter is not null && newEnter.IsDestroyed) newEnter = null;
        if (p.pointerEnter is not null && p.pointerEnter.IsDestroyed) p.pointerEnter = null;
        if (newEnter is null || p.pointerEnter is null)
        {
            foreach (var h in p.hovered.ToArray()) ExecuteEvents.Execute(h, p, ExecuteEvents.pointerExitHandler);
            p.hovered.Clear();
            if (newEnter is null)
            {
                p.pointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(p.pointerEnter, newEnter)) return;
        var common = FindCommonRoot(p.pointerEnter, newEnter);
        if (p.pointerEnter is not null)
        {
            for (var t = p.pointerEnter.transform; t is not null; t = t.parent)
            {
                if (common is not null && ReferenceEquals(common.transform, t)) break;
                ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerExitHandler);
                p.hovered.Remove(t.gameObject);
            }
        }
        p.pointerEnter = newEnter;
        for (var t = newEnter.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerEnterHandler);
            p.hovered.Add(t.gameObject);
        }
    }

    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var ta = a.transform; ta is not null; ta = ta.parent)
            for (var tb = b.transform; tb is not null; tb = tb.parent)
                if (ReferenceEquals(ta, tb)) return ta.gameObject;
        return null;
    }
}
