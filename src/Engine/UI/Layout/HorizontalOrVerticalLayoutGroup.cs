/*
 * Measures and places children for rows and columns with one set of code, where axis 0 is width
 * and axis 1 is height. For each axis, CalcAlongAxis must run first: it stores the group's total
 * min, preferred and flexible sizes, which SetChildrenAlongAxis then compares with the size the
 * group really got. Both ask GetChildSizes for the same numbers, so measuring and placing agree.
 * Along the group's direction sizes add up; across it the largest child counts.
 */
namespace Caprivolt.Engine.UI;

/// <summary>
/// A row or a column: children one after the other with <see cref="spacing"/>, inside the padding.
/// Controlled sizes come from the children's min, preferred and flexible sizes; force-expand gives
/// every child a flexible share of leftover space.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }

    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;

    /// <summary>The group sets the children's widths (otherwise it only positions them).</summary>
    public bool childControlWidth { get; set; } = true;
    public bool childControlHeight { get; set; } = true;

    /// <summary>Children's local scale counts in their size along the axis.</summary>
    public bool childScaleWidth { get; set; }
    public bool childScaleHeight { get; set; }

    public bool reverseArrangement { get; set; }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the group's direction: width in a column (true ^ false)
        // or height in a row (false ^ true).
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                float s = axis == 0 ? child.localScale.X : child.localScale.Y;
                min *= s;
                preferred *= s;
                flexible *= s;
            }
            if (alongOtherAxis)
            {
                // Children sit side by side across the group, so the largest one decides, and
                // padding is added to each candidate because the running total already contains
                // it.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            // The loop adds a gap after each child, so the last one is taken back. Three children
            // of 50 with spacing 10 give 180 - 10 = 170.
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Keeps preferred from falling below min, which the interpolation in SetChildrenAlongAxis
        // relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = rectTransform.rect;
        float size = axis == 0 ? r.width : r.height;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        int count = children.Count;

        if (alongOtherAxis)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
                // Without a flexible share the child stops at its preferred size; with one it
                // takes the whole inner size. For an inner size of 180, a min of 20 and a
                // preferred size of 100, that is 100 or 180.
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxis(child, axis, start, required, scale);
                else
                {
                    // The child keeps its own size and is aligned within the space reserved for
                    // it, which force-expand can make larger than the child.
                    float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment, scale);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexibleMultiplier = 0;
        // These totals come from the last CalcAlongAxis on this axis and include padding and
        // spacing, so they compare directly with the full size.
        float totalPreferred = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With no child to take the surplus, the whole block is aligned instead.
            // GetStartOffset adds padding itself, so it is removed here to avoid counting it
            // twice.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (totalFlexible > 0) flexibleMultiplier = surplus / totalFlexible;
        }
        float minMaxLerp = 0;
        // How far children grow from min to preferred: a size of 150 between totals of 100 and 200
        // gives 0.5. Equal totals are skipped to avoid dividing by zero.
        if (totalMin != totalPreferred) minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        for (int k = 0; k < count; k++)
        {
            // Reversal changes only the order of placement; padding and alignment still apply from
            // the same side.
            var child = children[reverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
            float childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize, scale);
            else
            {
                float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment, scale);
            }
            // The step uses the scaled size, matching how the totals were measured.
            pos += childSize * scale + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // An uncontrolled child's current size serves as both min and preferred, so it neither
            // shrinks nor grows between them.
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises the share to at least 1 but keeps a larger one the child asked for.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}
