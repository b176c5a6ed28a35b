using System.Numerics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// A scroll view inside another: a drag along an axis this view does not scroll goes to the parent
/// scroll view (and the event trigger on the parent's object) for the whole drag.
/// </summary>
public sealed class ScrollRectNested : ScrollRect
{
    public ScrollRect? parentScrollRect;
    public bool routeToParent;
    public EventTrigger? parentEventTrigger;

    protected override void Start()
    {
        base.Start();
        if (parentScrollRect is not null) parentEventTrigger = parentScrollRect.GetComponent<EventTrigger>();
    }

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        parentScrollRect?.OnInitializePotentialDrag(eventData);
        base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        Vector2 move = eventData.position - eventData.pressPosition;
        float ax = MathF.Abs(move.X), ay = MathF.Abs(move.Y);
        routeToParent = (!horizontal && ax > ay) || (!vertical && ax < ay);
        if (!routeToParent)
        {
            base.OnBeginDrag(eventData);
            return;
        }
        parentScrollRect?.OnBeginDrag(eventData);
        parentEventTrigger?.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (!routeToParent)
        {
            base.OnDrag(eventData);
            return;
        }
        parentScrollRect?.OnDrag(eventData);
        parentEventTrigger?.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (!routeToParent)
        {
            base.OnEndDrag(eventData);
            return;
        }
        routeToParent = false;
        parentScrollRect?.OnEndDrag(eventData);
        parentEventTrigger?.OnEndDrag(eventData);
    }
}
