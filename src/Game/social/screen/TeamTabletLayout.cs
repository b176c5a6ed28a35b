using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game.Social;

/// <summary>The tablet form of a teams page: scaled down, wider, and reaching past its panel's top and bottom.</summary>
internal static class TeamTabletLayout
{
    public static void Apply(Transform page, float scale, float width, float offset)
    {
        if (page is not RectTransform rt) return;
        rt.localScale = new Vector3(scale, scale, 1f);
        rt.anchorMin = new Vector2(0.5f, rt.anchorMin.Y);
        rt.anchorMax = new Vector2(0.5f, rt.anchorMax.Y);
        rt.offsetMin = new Vector2(-width / 2, -offset);
        rt.offsetMax = new Vector2(width / 2, offset);
    }
}
