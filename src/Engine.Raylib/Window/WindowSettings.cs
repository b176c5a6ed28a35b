using System.Globalization;

namespace Caprivolt.Engine.RaylibBackend.Window;

/// <summary>How the desktop window opens. The logical screen is what the game draws into.</summary>
public sealed record WindowSettings
{
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    public string Title { get; init; } = "Caprivolt";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int LogicalWidth { get; init; } = 1080;
    public int LogicalHeight { get; init; } = 1920;
    public int TargetFps { get; init; } = 60;

    /// <summary>Parses "WxH" (as in --window 540x960); sizes under the minimum are raised to it.</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            || width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            width = height = 0;
            return false;
        }
        width = Math.Max(width, MinWidth);
        height = Math.Max(height, MinHeight);
        return true;
    }
}
