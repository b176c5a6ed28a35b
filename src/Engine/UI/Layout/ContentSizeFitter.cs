/*
 * While enabled, it is registered with the UI system, whose layout pass calls the horizontal step
 * and later the vertical one, each setting the rect's size on that axis from LayoutUtility.
 */
namespace Caprivolt.Engine.UI;

/// <summary>Sizes its own rect to what its content asks (a layout group's or a label's preferred or min size).</summary>
public class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit { get; set; }

    public FitMode verticalFit { get; set; }

    public RectTransform rectTransform => (RectTransform)transform;

    public virtual void SetLayoutHorizontal() => Fit(0);

    public virtual void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        // Leaves the axis untouched, so its size can still be set by hand or by a parent group.
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        // Reads the sizes of components on this same object, so they must have been calculated for
        // this axis first.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }

    protected internal override void OnEnable() => UISystem.Install(world).RegisterLayout(this);

    protected internal override void OnDisable() => UISystem.Get(world)?.UnregisterLayout(this);
}
