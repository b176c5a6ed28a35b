namespace Caprivolt.Engine.UI;

/// <summary>
/// Listens to every pointer and selection event on its object and runs the entries registered for
/// each. Being a handler of all of them, it also stops them from going further up (a trigger on an item
/// inside a scroll view takes its drags).
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, ISelectHandler, IDeselectHandler
{
    public sealed class Entry
    {
        public EventTriggerType eventID { get; set; }
        public UIEvent<BaseEventData> callback { get; set; } = new();
    }

    public List<Entry> triggers { get; set; } = new();

    /// <summary>Adds a listener to the entry for <paramref name="type"/>, creating the entry when missing.</summary>
    public void AddListener(EventTriggerType type, Action<BaseEventData> action)
    {
        var entry = triggers.Find(e => e.eventID == type);
        if (entry is null)
        {
            entry = new Entry { eventID = type };
            triggers.Add(entry);
        }
        entry.callback.AddListener(action);
    }

    private void Execute(EventTriggerType id, BaseEventData data)
    {
        foreach (var e in triggers.ToArray())
            if (e.eventID == id) e.callback.Invoke(data);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        var copies = new List<Entry>(triggers.Count);
        foreach (var e in triggers) copies.Add(new Entry { eventID = e.eventID, callback = e.callback.Clone() });
        triggers = copies;
    }
}
