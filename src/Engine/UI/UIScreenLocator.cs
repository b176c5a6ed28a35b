using System.Numerics;

namespace Caprivolt.Engine.UI;

/// <summary>
/// Where a UI element can be pressed: the centre of its rect on the logical screen, or of the part of
/// it a mask leaves visible, so a scripted click goes through the same hit test as a mouse. Objects
/// outside any canvas go to the locator that was registered before (world sprites), if any.
/// </summary>
internal sealed class UIScreenLocator : IScreenLocator
{
    private readonly IScreenLocator? fallback;

    public UIScreenLocator(IScreenLocator? fallback) => this.fallback = fallback;

    public Vector2? ScreenPointOf(GameObject go)
    {
        if (go is null || go.IsDestroyed || !go.activeInHierarchy) return null;
        if (go.transform is not RectTransform rt || go.GetComponentInParent<Canvas>() is null) return fallback?.ScreenPointOf(go);
        var map = RectTransformUtility.LocalToScreen(rt);
        var r = rt.rect;
        var centre = map.Transform(r.center);
        var bounds = map.Bounds(r);
        Rect? clip = null;
        for (var t = rt.parent; t is not null; t = t.parent)
        {
            var o = t.gameObject;
            bool clips = (o.GetComponent<RectMask2D>() is { enabled: true }) || (o.GetComponent<Mask>() is { } m && m.MaskEnabled());
            if (clips && t is RectTransform mrt)
            {
                var mb = RectTransformUtility.ScreenBounds(mrt);
                clip = clip is { } c ? c.Intersect(mb) : mb;
            }
            if (o.GetComponent<Canvas>() is { enabled: true, overrideSorting: true }) break;
        }
        if (clip is { } k && !k.Contains(centre))
        {
            var visible = bounds.Intersect(k);
            if (visible.width > 0 && visible.height > 0) return visible.center;
        }
        return centre;
    }
}
