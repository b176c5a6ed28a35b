/*
 * Answers layout size queries for one object by asking its enabled ILayoutElement components and
 * settling their answers by priority. The axis versions choose between width (0) and height
 * (anything else), and GetLayoutProperty does the selection for them all.
 */
namespace Caprivolt.Engine.UI;

/// <summary>The sizes an object asks of a layout, combined from its <see cref="ILayoutElement"/> components.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.minWidth, 0);

    /// <summary>
    /// Never below the min width, even when the two values come from different components.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.minWidth, 0), GetLayoutProperty(rect, e => e.preferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.minHeight, 0);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.minHeight, 0), GetLayoutProperty(rect, e => e.preferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleHeight, 0);

    /// <summary>
    /// Returns the answer with the highest priority, and the larger one on a tie. A null rect gives
    /// 0 whatever the default; the default applies when no component has an opinion.
    /// </summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        if (rect is null) return 0;
        float result = defaultValue;
        int best = int.MinValue;
        foreach (var c in rect.gameObject.components)
        {
            if (c is not ILayoutElement e) continue;
            if (c is Behaviour b && !b.enabled) continue;
            int priority = e.layoutPriority;
            if (priority < best) continue;
            float v = property(e);
            // Skipped before the priority is recorded, so a component without an opinion does not
            // silence lower ones: a LayoutElement at priority 1 with width -1 still lets an Image
            // at priority 0 answer.
            if (v < 0) continue;
            if (priority > best)
            {
                result = v;
                best = priority;
            }
            else if (v > result) result = v;
        }
        return result;
    }

    /// <summary>Whether a layout group leaves this child alone.</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        // A disabled LayoutElement does not count, so switching it off returns the child to the
        // layout.
        foreach (var c in rect.gameObject.components)
            if (c is LayoutElement le && le.enabled && le.ignoreLayout) return true;
        return false;
    }
}
