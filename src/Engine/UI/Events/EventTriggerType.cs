namespace Caprivolt.Engine.UI;

/// <summary>The events an <see cref="EventTrigger"/> entry can listen to.</summary>
public enum EventTriggerType
{
    PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Drop, Scroll, Select, Deselect,
    InitializePotentialDrag, BeginDrag, EndDrag,
}
