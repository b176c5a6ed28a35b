namespace Caprivolt.Engine.UI;

/// <summary>The pointer moved past the drag threshold while pressed on this drag handler.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
