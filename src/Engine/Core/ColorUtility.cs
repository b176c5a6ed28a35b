/*
 * Converts between colours and HTML-style text. TryParseHtmlString sends text without a leading
 * '#' to the name table and reads the rest as one hex number, whose digit count decides how it is
 * split into channels. The two writers share Byte for rounding and omit the '#', so their output
 * needs one in front before it can be parsed here again.
 */
using System.Globalization;

namespace Caprivolt.Engine;

/// <summary>Colours from HTML-style strings: "#rgb", "#rgba", "#rrggbb", "#rrggbbaa" or a colour name.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Lookup ignores case. Entries with three channels get alpha 1 from the Color constructor.
    /// Some values differ from the Color properties of the same name: "green" is (0, 128, 0) in
    /// bytes here, while Color.green has full green.
    /// </summary>
    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0, 1, 1), ["cyan"] = new(0, 1, 1), ["black"] = new(0, 0, 0), ["blue"] = new(0, 0, 1),
        ["brown"] = Color.FromBytes(165, 42, 42), ["darkblue"] = Color.FromBytes(0, 0, 160),
        ["fuchsia"] = new(1, 0, 1), ["magenta"] = new(1, 0, 1), ["green"] = Color.FromBytes(0, 128, 0),
        ["grey"] = Color.FromBytes(128, 128, 128), ["gray"] = Color.FromBytes(128, 128, 128),
        ["lightblue"] = Color.FromBytes(173, 216, 230), ["lime"] = new(0, 1, 0), ["maroon"] = Color.FromBytes(128, 0, 0),
        ["navy"] = Color.FromBytes(0, 0, 128), ["olive"] = Color.FromBytes(128, 128, 0), ["orange"] = Color.FromBytes(255, 165, 0),
        ["purple"] = Color.FromBytes(128, 0, 128), ["red"] = new(1, 0, 0), ["silver"] = Color.FromBytes(192, 192, 192),
        ["teal"] = Color.FromBytes(0, 128, 128), ["white"] = new(1, 1, 1), ["yellow"] = new(1, 1, 0),
    };

    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Failure yields transparent black, whereas Color.TryParseHex yields white.
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        // Text is not trimmed, and bare digits such as "ff0000" are looked up as a name and fail.
        if (text[0] != '#') return names.TryGetValue(text, out color);
        var hex = text.AsSpan(1);
        // A lone "#", a sign, inner spaces or a value beyond 32 bits all fail here, before the
        // length is considered.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (hex.Length)
        {
            case 3:
                // "#f80" gives the digits 15, 8 and 0, hence 255, 136 and 0 out of 255.
                color = new(Nibble(v >> 8), Nibble(v >> 4), Nibble(v), 1f);
                return true;
            case 4:
                color = new(Nibble(v >> 12), Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                return true;
            case 6:
                color = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            case 8:
                color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Multiplying by 17 repeats the digit: 8 becomes 136 (0x88) and 15 becomes 255, so the short
    /// form reaches full intensity.
    /// </summary>
    private static float Nibble(uint v) => (v & 0xF) * 17 / 255f;

    /// <summary>"RRGGBB" for a colour (no leading '#').</summary>
    public static string ToHtmlStringRGB(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"{Byte(c.r):X2}{Byte(c.g):X2}{Byte(c.b):X2}");

    /// <summary>
    /// Alpha is written even when opaque, unlike in Color.ToHex.
    /// </summary>
    public static string ToHtmlStringRGBA(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"{Byte(c.r):X2}{Byte(c.g):X2}{Byte(c.b):X2}{Byte(c.a):X2}");

    private static int Byte(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
