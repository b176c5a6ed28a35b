using System.Numerics;

namespace Caprivolt.Engine;

/// <summary>
/// The logical screen. A display's shape decides it, as a device's screen decides a phone's:
/// <see cref="ReferenceHeight"/> high and that ÷ r wide for r = height ÷ width from 4:3 up to 16:9 (a tablet is wider than a phone),
/// <see cref="ReferenceWidth"/> wide and that × r high from 16:9 up to <see cref="tallestRatio"/>. Displays beyond that
/// range get the nearest shape in it, which the window letterboxes; headless it is just numbers.
/// </summary>
public sealed class ScreenInfo
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    /// <summary>The widest shape the layouts were made for (3:4 portrait).</summary>
    public const float WidestRatio = 4f / 3f;

    /// <summary>Past this ratio the width stays at the reference and the height grows.</summary>
    public const float PhoneRatio = (float)ReferenceHeight / ReferenceWidth;

    /// <summary>The tallest shape by default (19.5:9).</summary>
    public const float DefaultTallestRatio = 19.5f / 9f;

    public int width { get; set; } = ReferenceWidth;
    public int height { get; set; } = ReferenceHeight;

    /// <summary>The tallest height ÷ width the screen takes; a taller display letterboxes it.</summary>
    public float tallestRatio { get; set; } = DefaultTallestRatio;

    /// <summary>
    /// A width the screen keeps from now on however narrow the display becomes (0: none), so layouts
    /// chosen once for a wide screen still fit after the display is made narrower again.
    /// </summary>
    public int heldWidth { get; private set; }

    /// <summary>The widest height ÷ width the screen takes from now on; a wider display letterboxes it.</summary>
    public float widestRatio { get; private set; } = WidestRatio;

    /// <summary>The area free of notches, in screen pixels (the whole screen on the desktop).</summary>
    public Rect safeArea => new(0, 0, width, height);

    public int targetFrameRate { get; set; } = 60;
    public bool multiTouchEnabled { get; set; }

    /// <summary>Keeps the present width as the narrowest the screen takes for the rest of the run.</summary>
    public void HoldWidth() => heldWidth = Math.Max(heldWidth, width);

    /// <summary>
    /// Keeps the screen no wider than a phone's (16:9) until the next scene is loaded, unless a width
    /// is held: the scene laid out for a phone is letterboxed in a wider display rather than stretched.
    /// </summary>
    public void HoldPhoneWidth()
    {
        if (heldWidth == 0) widestRatio = PhoneRatio;
    }

    // The display the screen was last fitted to, for a new scene to take its shape.
    private (float width, float height)? display;

    /// <summary>Takes the shape of a display of <paramref name="pixelWidth"/> × <paramref name="pixelHeight"/> pixels.</summary>
    public void Fit(float pixelWidth, float pixelHeight)
    {
        display = (pixelWidth, pixelHeight);
        var (w, h) = ShapeFor(pixelWidth, pixelHeight, tallestRatio, heldWidth, widestRatio);
        width = w;
        height = h;
    }

    /// <summary>
    /// A new scene is about to be built: the phone width held for the last one lets go, so a display
    /// made wider meanwhile gives the new scene a wider screen (and its layouts the chance to follow).
    /// </summary>
    public void NewScene()
    {
        if (widestRatio == WidestRatio) return;
        widestRatio = WidestRatio;
        if (display is { } d) Fit(d.width, d.height);
    }

    /// <summary>The logical screen of a display of that many pixels (see the class).</summary>
    public static (int width, int height) ShapeFor(float pixelWidth, float pixelHeight, float tallest = DefaultTallestRatio, int held = 0, float widest = WidestRatio)
    {
        if (!(pixelWidth > 0) || !(pixelHeight > 0)) return (ReferenceWidth, ReferenceHeight);
        float r = Math.Clamp(pixelHeight / pixelWidth, Math.Clamp(widest, WidestRatio, PhoneRatio), Math.Max(tallest, PhoneRatio));
        var shape = r <= PhoneRatio
            ? (Math.Min((int)MathF.Round(ReferenceHeight / r), (int)MathF.Round(ReferenceHeight / WidestRatio)), ReferenceHeight)
            : (ReferenceWidth, Math.Max(ReferenceHeight, (int)MathF.Round(ReferenceWidth * r)));
        if (shape.Item1 < held) shape = (Math.Min(held, (int)MathF.Round(ReferenceHeight / WidestRatio)), ReferenceHeight);
        return shape;
    }
}
