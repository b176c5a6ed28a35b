namespace Caprivolt.Engine.UI;

/// <summary>The pointer that went down on this object was released (wherever it is now), or a drag took the press away.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
