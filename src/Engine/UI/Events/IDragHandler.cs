namespace Caprivolt.Engine.UI;

/// <summary>The pointer moved during a drag of this object.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
