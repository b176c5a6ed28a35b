using System.Collections;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Scheduling;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// A row that sizes itself to its label once, at the end of its first frame: the adaptable part's
/// width (and height, when asked) is clamped to the limits, the row is laid out again, and this
/// object's first child takes the row's size.
/// </summary>
public sealed class ContentSizeController : BaseBehaviour
{
    /// <summary>Width the first child gives back to the row's decoration.</summary>
    public const float CHILD_WIDTH_INSET = 100f;

    public float MinWidth;
    public float MaxWidth = float.MaxValue;
    public float MinHeight;
    public float MaxHeight = float.MaxValue;
    public bool controlHeight;
    public RectTransform? adaptableSizeTransform;
    public RectTransform? mainItemTransform;

    protected override void Start() => StartCoroutine(SizeAtEndOfFrame());

    private IEnumerator SizeAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        Resize();
    }

    /// <summary>Sizes the row now.</summary>
    public void Resize()
    {
        if (adaptableSizeTransform is null || mainItemTransform is null) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(adaptableSizeTransform);
        var element = adaptableSizeTransform.GetComponent<LayoutElement>();
        if (element is not null)
        {
            var r = adaptableSizeTransform.rect;
            element.preferredWidth = Math.Clamp(r.width, MinWidth, Math.Max(MinWidth, MaxWidth));
            if (controlHeight) element.preferredHeight = Math.Clamp(r.height, MinHeight, Math.Max(MinHeight, MaxHeight));
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(adaptableSizeTransform);
        LayoutRebuilder.ForceRebuildLayoutImmediate(mainItemTransform);
        if (transform.childCount == 0) return;
        var row = mainItemTransform.rect;
        var padding = mainItemTransform.GetComponent<HorizontalLayoutGroup>()?.padding;
        float width = row.width + (padding?.left ?? 0) + (padding?.right ?? 0) - CHILD_WIDTH_INSET;
        ((RectTransform)transform.GetChild(0)).sizeDelta = new Vector2(width, row.height);
    }
}
