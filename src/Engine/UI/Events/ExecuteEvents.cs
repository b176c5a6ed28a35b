namespace Caprivolt.Engine.UI;

/// <summary>
/// Sends an event to the handler components of an object, or to the first object up the hierarchy
/// that has one. Only enabled components on active objects are called.
/// </summary>
public static class ExecuteEvents
{
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly EventFunction<IDragHandler> dragHandler = (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly EventFunction<IDropHandler> dropHandler = (h, e) => h.OnDrop((PointerEventData)e);
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, e) => h.OnScroll((PointerEventData)e);
    public static readonly EventFunction<ISelectHandler> selectHandler = (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = (h, e) => h.OnDeselect(e);

    /// <summary>Calls every live handler of type <typeparamref name="T"/> on <paramref name="target"/>; true if there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        List<T>? handlers = null;
        foreach (var c in target.components)
            if (c is T h && ShouldSendTo(c)) (handlers ??= new List<T>(2)).Add(h);
        if (handlers is null) return false;
        foreach (var h in handlers)
        {
            if (h is Component c && (c.IsDestroyed || !ShouldSendTo(c))) continue;
            try { functor(h, eventData); }
            catch (Exception e)
            {
                var w = target.world;
                w.LogUnhandled($"{typeof(T).Name} of {h.GetType().Name} on '{target.name}' failed: {e.GetType().Name}: {e.Message}", e);
                if (w.RethrowErrors) throw;
            }
        }
        return true;
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upwards that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with a live handler of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || root.IsDestroyed) return null;
        for (var t = root.transform; t is not null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed) return false;
        foreach (var c in go.components)
            if (c is T && ShouldSendTo(c)) return true;
        return false;
    }

    private static bool ShouldSendTo(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
