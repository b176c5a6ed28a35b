namespace Caprivolt.Engine.UI;

/// <summary>Layout on demand, for code that reads positions right after changing a layout's content.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out every group and fitter now (cheap enough that the subtree is not singled out).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (layoutRoot is null) return;
        UISystem.Get(layoutRoot.world)?.ForceLayout();
    }

    /// <summary>Layout runs every frame; kept for callers that expect it.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) { }
}
