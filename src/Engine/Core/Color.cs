/*
 * Stores a colour as four floats and does channel-wise arithmetic, blending and hex text
 * conversion on it. Hex text enters through TryParseHex, which FromHex turns into a throwing call,
 * and its bytes reach the float channels through FromBytes. Operators and LerpUnclamped let
 * channels leave [0, 1]; ToHex brings them back into range when it writes them out.
 */
using System.Globalization;

namespace Caprivolt.Engine;

/// <summary>A colour with float channels in [0, 1] (not clamped: tints may be multiplied freely).</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    /// <summary>
    /// Black with zero alpha, so blending towards it darkens as well as fades: halfway from white
    /// is (0.5, 0.5, 0.5, 0.5). Blend to WithAlpha(0) of the same colour to fade only.
    /// </summary>
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    /// <summary>
    /// The channels are 255, 235 and 4 out of 255, so this is not equal to the "yellow" of
    /// ColorUtility, which is (1, 1, 0).
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => gray;

    /// <summary>From 0-255 channels.</summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Linear blend, t clamped to [0, 1].</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(from, to, t);
    }

    /// <summary>
    /// With t outside [0, 1] this extrapolates: from 0 to 1 at t = 1.5 gives 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color from, Color to, float t) =>
        new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the '#' optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // A failed parse leaves the result opaque white, not transparent.
        color = white;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s.StartsWith('#')) s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits are moved up to make room for an opaque alpha byte, so both lengths unpack
        // alike: ff8000 becomes ff8000ff, giving 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((int)(v >> 24) & 0xFF, (int)(v >> 16) & 0xFF, (int)(v >> 8) & 0xFF, (int)v & 0xFF);
        return true;
    }

    /// <summary>Parses a hex colour; throws FormatException on bad text.</summary>
    public static Color FromHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"not a colour: \"{text}\"");

    /// <summary>
    /// Alpha is written only below 1, so opaque colours give six digits. An alpha of 0.999 still
    /// gives eight, ending in "ff", because the test is made before rounding.
    /// </summary>
    public readonly string ToHex()
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return a >= 1f
            ? $"#{B(r):x2}{B(g):x2}{B(b):x2}"
            : $"#{B(r):x2}{B(g):x2}{B(b):x2}{B(a):x2}";
    }

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too: white * 0.5 is a half-transparent grey. Use WithAlpha afterwards to
    /// keep the opacity.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    /// <summary>
    /// Alpha is subtracted as well, so the difference of two opaque colours has alpha 0.
    /// </summary>
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Exact comparison without tolerance: 0.5 and 128/255 differ, although ToHex writes both as
    /// "80".
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
