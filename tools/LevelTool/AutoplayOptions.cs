/*
 * Turns the autoplay command's arguments into an options object. Parse either returns checked
 * options with an empty error, or null with a message to show.
 */
using System.Globalization;

namespace Caprivolt.LevelTool;

/// <summary>The autoplay command's files and switches.</summary>
internal sealed class AutoplayOptions
{
    public List<string> files = new();
    public int seeds = 10;
    public int firstSeed = 1;
    public int hero = 1;
    public bool listGames;
    public bool showBoards;
    public bool suggestStars;

    public static AutoplayOptions? Parse(List<string> args, out string error)
    {
        var o = new AutoplayOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--games") { o.listGames = true; continue; }
            // Showing boards implies listing the games, so one switch sets both flags.
            if (a == "--boards") { o.listGames = o.showBoards = true; continue; }
            if (a == "--stars") { o.suggestStars = true; continue; }
            if (a is "--seeds" or "--first-seed" or "--hero")
            {
                // A leading sign is let through so that a first seed may be negative; the other
                // two numbers meet their limits after the loop.
                if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                {
                    error = a + " needs a number";
                    return null;
                }
                i++;
                if (a == "--seeds") o.seeds = v;
                else if (a == "--first-seed") o.firstSeed = v;
                else o.hero = v;
                continue;
            }
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                error = "unknown switch " + a;
                return null;
            }
            o.files.Add(a);
        }
        // Checked once all arguments are read, so a repeated switch counts with its last value.
        // Only the first broken rule is reported.
        if (o.seeds < 1) error = "--seeds must be at least 1";
        else if (o.hero is < 0 or > 6) error = "--hero is 0 to 6";
        else if (o.files.Count == 0) error = "no level file";
        return error.Length == 0 ? o : null;
    }
}
