using System.Globalization;
using Caprivolt.Engine.Hosting;

namespace Caprivolt.Desktop;

/// <summary>The host's command line. Options take their value as the next argument or after '='.</summary>
public static class HostArguments
{
    public const string Usage = """
        usage: caprivolt [options]
          --headless         no window: fixed 1/60 s frames, as fast as possible
          --fixed-step       in the window: every frame 1/60 s of game time, drawn
                             at once with no wait (for tests: same frames at any load)
          --data-dir DIR     writable data folder (default: the user's XDG data folder)
          --seed N           seed of the game's random generator (default: from the clock)
          --frames N         stop after N frames
          --script FILE      run the steps in FILE; exit 0 when all held, 1 naming the failed one
          --window WxH       window size in pixels (default 540x960); its shape
                             decides the screen's, headless too
          --scene NAME       start in scene NAME (for tests)
          --verbose          show every log line on the terminal (always kept in caprivolt.log)
          --stats            print one line of frame, memory and start-up figures at exit
          --no-still-layer   draw every layer every frame (to compare the window's pixels)
          --two-channel-glyphs  keep a white channel beside the glyphs' coverage in their
                             textures (to compare the window's pixels)
          --help             show this text
        """;

    private static readonly HashSet<string> ValueOptions = ["--data-dir", "--seed", "--frames", "--script", "--window", "--scene"];

    /// <summary>Parses <paramref name="args"/>; on a bad command line returns null and the reason.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error, out bool help)
    {
        var o = new HostOptions();
        error = null;
        help = false;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                case "--help" or "-h":
                    help = true;
                    return o;
                case "--headless":
                    if (inline is not null) return Bad($"{arg} takes no value", out error);
                    o.Headless = true;
                    continue;
                case "--fixed-step":
                    if (inline is not null) return Bad($"{arg} takes no value", out error);
                    o.FixedStepWindow = true;
                    continue;
                case "--verbose":
                    if (inline is not null) return Bad($"{arg} takes no value", out error);
                    o.Verbose = true;
                    continue;
                case "--stats":
                    if (inline is not null) return Bad($"{arg} takes no value", out error);
                    o.Stats = true;
                    continue;
                case "--no-still-layer":
                    if (inline is not null) return Bad($"{arg} takes no value", out error);
                    o.StillLayer = false;
                    continue;
                case "--two-channel-glyphs":
                    if (inline is not null) return Bad($"{arg} takes no value", out error);
                    o.OneChannelGlyphs = false;
                    continue;
            }

            if (!ValueOptions.Contains(arg))
                return Bad(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'", out error);
            if (!TakeValue(arg, inline, args, ref i, out var value, out error)) return null;
            switch (arg)
            {
                case "--data-dir":
                    o.DataDirectory = value;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Bad($"--seed: '{value}' is not a whole number", out error);
                    o.Seed = seed;
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        return Bad($"--frames: '{value}' is not a number of frames above 0", out error);
                    o.Frames = frames;
                    break;
                case "--script":
                    o.ScriptPath = value;
                    break;
                case "--window":
                    if (!TryParseSize(value, out var w, out var h))
                        return Bad($"--window: '{value}' is not a size like 540x960", out error);
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    break;
                case "--scene":
                    o.Scene = value;
                    break;
            }
        }
        return o;
    }

    private static bool TakeValue(string arg, string? inline, IReadOnlyList<string> args, ref int i, out string value, out string? error)
    {
        error = null;
        value = "";
        if (inline is not null) value = inline;
        else if (i + 1 < args.Count) value = args[++i];
        else
        {
            error = $"{arg} needs a value";
            return false;
        }
        if (value.Length == 0)
        {
            error = $"{arg} needs a value";
            return false;
        }
        return true;
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w > 0 && h > 0;
    }

    private static HostOptions? Bad(string message, out string? error)
    {
        error = message;
        return null;
    }
}
