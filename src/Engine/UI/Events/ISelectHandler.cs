namespace Caprivolt.Engine.UI;

/// <summary>This object became the selected one (an input field takes focus).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
