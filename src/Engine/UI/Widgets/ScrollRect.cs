/*
 * Moves a content rect under a fixed view by changing its anchored position, and measures both
 * rects in the view's local space to find how far an edge has come inside. Pointer handlers apply
 * drags and wheel steps at once; LateUpdate then runs springs and coasting, samples drag speed and
 * compares the frame with the last one to decide on the change event. CalculateOffset and the
 * normalised positions work from cached bounds, so UpdateBounds must run after anything moves or
 * resizes the content and before they are used. A drag may be handed to a parent view at its
 * start, and then stays there until it ends.
 */
using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// A scroll view: drags move <see cref="content"/> inside <see cref="viewport"/> along the enabled axes,
/// with clamped or elastic edges and inertia that decays by <see cref="decelerationRate"/> per second.
/// <see cref="onValueChanged"/> is raised once in any frame the content moved, whatever moved it (a
/// drag, inertia, a tween, a layout change, code). With <see cref="passCrossAxisDragsToParent"/> a drag
/// that begins along an axis this view cannot scroll goes to the scroll view above instead; the drag
/// handlers are virtual so a subclass can route differently.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted leaves the edges alone, Elastic lets content pass an edge and springs it back,
    /// and Clamped cuts movement off at the edge.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>
    /// Both bounds are in the view's local space and are valid only as of the last UpdateBounds;
    /// the prev pair is what LateUpdate last recorded.
    /// </summary>
    private Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    private Vector2 prevPosition, pointerStartLocalCursor, contentStartPosition, velocityV;
    private bool hasPrev, dragging, scrolling;
    /// <summary>
    /// Non-null only while a drag is being handed upwards. It is chosen in OnBeginDrag and cleared
    /// by OnEndDrag or OnDisable, and dragging stays false on this view meanwhile.
    /// </summary>
    private ScrollRect? routeTarget;

    public RectTransform? content { get; set; }

    /// <summary>The visible window (this object's rect when not set).</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic edge takes to pull the content back (roughly).</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    public float scrollSensitivity { get; set; } = 1f;

    /// <summary>At drag begin, hand drags along an axis this view does not scroll to the nearest scroll view above.</summary>
    public bool passCrossAxisDragsToParent { get; set; }

    public UIEvent<Vector2> onValueChanged { get; set; } = new();

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 velocity
    {
        get => velocityV;
        set => velocityV = value;
    }

    public bool isDragging => dragging;

    /// <summary>Whether the current drag is being passed to the parent scroll view.</summary>
    public bool isRoutingToParent => routeTarget is not null;

    protected RectTransform viewRect => viewport ?? (RectTransform)transform;

    public void StopMovement() => velocityV = Vector2.Zero;

    // ---- drag handling ------------------------------------------------------------------------

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The parent gets the press too, because it may end up taking the drag and must also stop
        // coasting.
        if (passCrossAxisDragsToParent) ParentScroll()?.OnInitializePotentialDrag(eventData);
        // A press stops coasting content at once, before it is known whether a drag will follow.
        velocityV = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled) return;
        // Routing is settled before the content check, so a view without content can still pass a
        // drag on.
        routeTarget = null;
        if (passCrossAxisDragsToParent && ParentScroll() is { } parent)
        {
            var move = eventData.position - eventData.pressPosition;
            float ax = MathF.Abs(move.X), ay = MathF.Abs(move.Y);
            // Compares travel since the press. On a vertical-only view a move of (30, 5) goes to
            // the parent because 30 > 5, while (5, 30) stays here; an exact tie stays here as
            // well.
            if ((!horizontal && ax > ay) || (!vertical && ay > ax))
            {
                routeTarget = parent;
                parent.OnBeginDrag(eventData);
                return;
            }
        }
        if (content is null) return;
        UpdateBounds();
        // The cursor and content positions at the start are kept so that OnDrag can work from the
        // total movement.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out pointerStartLocalCursor);
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (routeTarget is { } r)
        {
            // The parent may be destroyed in mid-drag; the events are then swallowed rather than
            // picked up by this view halfway through.
            if (!r.IsDestroyed) r.OnDrag(eventData);
            return;
        }
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out var localCursor)) return;
        UpdateBounds();
        // Start position plus total cursor travel, not a sum of per-event steps, so rounding and
        // edge corrections do not build up during the drag.
        var position = contentStartPosition + (localCursor - pointerStartLocalCursor);
        // The offset is the correction that would bring the proposed position back to the edge,
        // zero when no edge is crossed. Adding it places the content exactly on the edge.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Gives back a damped part of the overshoot. Pulling 50 past the left edge of a view
            // 100 wide gives offset -50 and a rubber delta of about -21.6, so the content rests
            // about 21.6 past the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (routeTarget is { } r)
        {
            // Cleared before the call, so this view has already left routing when the parent's
            // handler runs.
            routeTarget = null;
            if (!r.IsDestroyed) r.OnEndDrag(eventData);
            return;
        }
        if (eventData.button != PointerEventData.InputButton.Left) return;
        dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content is null) return;
        UpdateBounds();
        var wheel = data.scrollDelta;
        // Wheel down goes forward: a list's content moves up, a strip's content moves left.
        var delta = new Vector2(wheel.X, -wheel.Y);
        // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel can
        // scroll a vertical list.
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            // Reads wheel.Y rather than the negated delta.Y: a wheel of (0, -1) gives delta.X = -1
            // and moves the content left.
            if (MathF.Abs(wheel.Y) > MathF.Abs(wheel.X)) delta.X = wheel.Y;
            delta.Y = 0;
        }
        // Lasts until LateUpdate clears it, and makes the elastic pull three times slower in that
        // frame so it resists the wheel less.
        if (data.IsScrolling()) scrolling = true;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Only Clamped is corrected here; in Elastic mode the wheel may push past an edge and
        // LateUpdate pulls the content back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// The search starts at the parent object so that this view cannot find itself; it gives null
    /// at the root.
    /// </summary>
    private ScrollRect? ParentScroll() => transform.parent?.gameObject.GetComponentInParent<ScrollRect>();

    // ---- motion -------------------------------------------------------------------------------

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        // A disabled axis keeps its current coordinate, so callers can pass a full two-axis
        // position.
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    protected internal override void LateUpdate()
    {
        if (content is null || content.IsDestroyed) return;
        UpdateBounds();
        float dt = world.Time.unscaledDeltaTime;
        // The first frame after enabling only records a baseline. Without it, the comparison below
        // would run against stale data and could raise the event for no movement.
        if (!hasPrev)
        {
            UpdatePrevData();
            hasPrev = true;
            return;
        }
        // A zero delta asks how far the content is out of place already, which also catches a
        // layout change or code that moved it past an edge.
        var offset = CalculateOffset(Vector2.Zero);
        // During a drag OnDrag sets the position itself, so spring and coasting stay off.
        // SmoothDamp divides by dt, so a zero time step must not get through.
        if (dt > 0 && !dragging && (offset != Vector2.Zero || velocityV != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            var v = velocityV;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                // Refs into the local copies let one loop body serve both axes; the results are
                // stored after the loop. One axis can spring back while the other still coasts.
                ref float vel = ref (axis == 0 ? ref v.X : ref v.Y);
                ref float pos = ref (axis == 0 ? ref position.X : ref position.Y);
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float speed = vel;
                    float smoothTime = scrolling ? elasticity * 3f : elasticity;
                    pos = SmoothDamp(pos, pos + off, ref speed, smoothTime, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    vel = speed;
                }
                else if (inertia)
                {
                    // Raising to the power dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 falls to about 367 after half a second and 135 after one.
                    // Speeds under 1 become zero, so coasting ends.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
            }
            velocityV = v;
            if (movementType == MovementType.Clamped)
            {
                // Coasting may have crossed an edge during this step, so the offset is taken again
                // for the new position.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            // Drag speed is sampled here so that release can carry on as coasting. The blend
            // weight is dt * 10, about 0.17 at 60 frames per second and 1 from 0.1 seconds up,
            // which smooths out jitter.
            var newVelocity = (content.anchoredPosition - prevPosition) / dt;
            velocityV = Vector2.Lerp(velocityV, newVelocity, MathF.Min(1f, dt * 10f));
        }
        // Comparing bounds as well as position means that resizing the view or the content also
        // raises the event.
        if (viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.anchoredPosition != prevPosition)
        {
            // Recorded before the event, so if a listener moves the content, the next LateUpdate
            // sees the difference and raises it again.
            UpdatePrevData();
            onValueChanged.Invoke(normalizedPosition);
        }
        scrolling = false;
    }

    private void UpdatePrevData()
    {
        prevPosition = content?.anchoredPosition ?? Vector2.Zero;
        prevViewBounds = viewBounds;
        prevContentBounds = contentBounds;
    }

    protected internal override void OnEnable() => hasPrev = false;

    /// <summary>
    /// Ends any drag, route or coasting, so the view does not resume an old movement when enabled
    /// again.
    /// </summary>
    protected internal override void OnDisable()
    {
        dragging = false;
        scrolling = false;
        routeTarget = null;
        velocityV = Vector2.Zero;
    }

    /// <summary>
    /// Maps the content's rect through screen space into the view's local space, so scaling or
    /// nesting between the two is accounted for.
    /// </summary>
    protected void UpdateBounds()
    {
        var view = viewRect;
        viewBounds = view.rect;
        if (content is null) return;
        var contentMap = RectTransformUtility.LocalToScreen(content);
        // A view with a zero scale has no inverse, so the content bounds are emptied instead.
        if (!RectTransformUtility.LocalToScreen(view).TryInvert(out var toView))
        {
            contentBounds = default;
            return;
        }
        var b = contentMap.Then(toView).Bounds(content.rect);
        // Content smaller than the view counts as the view's size, placed by its pivot.
        var size = b.size;
        var centre = b.center;
        var excess = viewBounds.size - size;
        var pivot = content.pivot;
        // Widening keeps the pivot side in place. With a view 100 wide, content from 0 to 40 and
        // pivot 0, the excess is 60 and the centre moves from 20 to 50, giving 0 to 100.
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.height; }
        contentBounds = new Rect(centre - size * 0.5f, size);
    }

    /// <summary>
    /// Returns the correction that closes a gap between a content edge and the view edge after a
    /// further move by delta. With a view of 0 to 100 and content of 0 to 200, a delta of +10
    /// leaves a gap of 10 on the left and returns -10. Gaps up to 0.001 are ignored as rounding.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.min;
        var max = contentBounds.max;
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = viewBounds.xMax - max.X;
            float minOffset = viewBounds.xMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = viewBounds.yMax - max.Y;
            float minOffset = viewBounds.yMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Grows ever more slowly with the overshoot and stays below viewSize, keeping the sign of the
    /// overshoot.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Moves current towards target like a critically damped spring, with exp approximating the
    /// exponential decay. The speed is carried between frames through the ref parameter.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step has reached or passed the target from either side; it then lands
        // exactly there with zero speed, so the spring does not swing through.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / dt;
        }
        return output;
    }

    // ---- normalised position -----------------------------------------------------------------

    /// <summary>(0, 0) shows the content's bottom-left end, (1, 1) its top-right.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // Content that fits has nothing hidden to divide by, so the result is 0, or 1 if it
            // sits left of the view's start.
            if (contentBounds.width <= viewBounds.width + 0.001f) return viewBounds.xMin > contentBounds.xMin ? 1 : 0;
            // Hidden width left of the view over all hidden width: content 300 wide starting at
            // -50 in a view of 0 to 100 gives 50 / 200 = 0.25.
            return (viewBounds.xMin - contentBounds.xMin) / (contentBounds.width - viewBounds.width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // Same rule as the horizontal case, measured from the bottom, so a long list showing
            // its top reads 1.
            if (contentBounds.height <= viewBounds.height + 0.001f) return viewBounds.yMin > contentBounds.yMin ? 1 : 0;
            return (viewBounds.yMin - contentBounds.yMin) / (contentBounds.height - viewBounds.height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Inverts the getters: it finds where the content's minimum edge belongs and shifts by the
    /// difference. The value is not clamped here, and the axis moves even if scrolling along it is
    /// disabled. The change event comes from the next LateUpdate.
    /// </summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        UpdateBounds();
        float hidden = axis == 0 ? contentBounds.width - viewBounds.width : contentBounds.height - viewBounds.height;
        float contentMin = (axis == 0 ? viewBounds.xMin : viewBounds.yMin) - value * hidden;
        float shift = contentMin - (axis == 0 ? contentBounds.xMin : contentBounds.yMin);
        if (MathF.Abs(shift) <= 0.01f) return;
        var ap = content.anchoredPosition;
        // Speed on this axis is dropped, or coasting would carry the content away from the
        // requested position.
        if (axis == 0) { ap.X += shift; velocityV.X = 0; }
        else { ap.Y += shift; velocityV.Y = 0; }
        content.anchoredPosition = ap;
        UpdateBounds();
    }

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        onValueChanged = onValueChanged.Clone();
        // The copy starts outside any drag, and its first LateUpdate records a baseline instead of
        // raising the event.
        hasPrev = dragging = scrolling = false;
        routeTarget = null;
    }
}
