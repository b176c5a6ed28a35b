using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Platform;

/// <summary>UI boxes for the stand-ins' own overlays (the video and the billing sheet), which draw without the game's widgets.</summary>
internal static class OverlayBoxes
{
    /// <summary>A UI object placed at <paramref name="position"/> with <paramref name="size"/>, or filling its parent.</summary>
    public static GameObject Box(Transform parent, string name, Vector2 position, Vector2 size, bool stretch = false)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        if (stretch)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
        }
        else
        {
            rt.sizeDelta = size;
            rt.anchoredPosition = position;
        }
        return go;
    }
}
