namespace Caprivolt.Engine.UI;

/// <summary>
/// Sets its root canvas's scale factor from the logical screen size. The default scales a 1080×1920
/// reference by width; match 1 follows the height instead (the tablet layout's popups).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public System.Numerics.Vector2 referenceResolution { get; set; } = new(1080, 1920);

    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend them (on a log scale).</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>The factor used in constant-pixel-size mode.</summary>
    public float scaleFactor { get; set; } = 1f;

    public float referencePixelsPerUnit { get; set; } = 100f;

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        var refRes = referenceResolution;
        if (refRes.X <= 0 || refRes.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float sx = screenWidth / refRes.X, sy = screenHeight / refRes.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }
}
