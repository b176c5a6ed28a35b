/*
 * Runs one of three commands over a list of level files and reports through the exit code: 0 when
 * every file passed, 1 when at least one failed, 2 when the arguments were unusable. Each command
 * loops over its paths, builds a new World per file and hands it to LevelFile.Load, so a file's
 * reader service and log entries stay apart from the next one's. A file that fails is counted and
 * the loop goes on, so one run reports on the whole list. Autoplay alone takes options among its
 * paths, and it plays the loaded level through AutoplaySummary.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;

namespace Caprivolt.LevelTool;

/// <summary>
/// Helps write and check level files: <c>draw FILE...</c> prints a level as text, <c>check FILE...</c>
/// validates it through the game's loader and content rules.
/// </summary>
internal static class Program
{
    private const string Usage = """
        usage: leveltool draw FILE...
               leveltool check FILE...
               leveltool autoplay FILE... [--seeds N] [--first-seed S] [--hero H] [--games | --boards] [--stars]
        FILE is a level file (data/Data/levels/31.json); its number comes from its name.
        autoplay plays each level N times (10 by default) with the greedy player, seeds S … S + N − 1
        (1 by default), and prints its win rate, mean moves left and mean score; --games lists every
        game, --boards also draws the final board of every game not won, --stars prints a star-table
        entry made from the winning scores.
        """;

    private static int Main(string[] args)
    {
        // A command needs at least one argument after it, so "draw" alone prints the usage and
        // returns 2.
        if (args.Length < 2) return Fail(Usage);
        var files = args.Skip(1).ToList();
        return args[0] switch
        {
            "draw" => Draw(files),
            "check" => Check(files),
            "autoplay" => Autoplay(files),
            _ => Fail(Usage),
        };
    }

    /// <summary>
    /// Returns 2 so that callers can tell a bad command line from the 1 that means a level failed.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    /// <summary>A quiet world for the loader: its log lines are kept and shown only when they matter.</summary>
    private static World NewWorld()
    {
        GameParams.RELEASE_MODE = false;
        var w = new World();
        // LevelFile.Load passes no world to LevelDataLoader, so this one is made current before
        // any loading starts.
        w.MakeCurrent();
        return w;
    }

    private static int Draw(List<string> files)
    {
        int failed = 0;
        foreach (var path in files)
        {
            // The world lives until the end of the iteration because LoadErrors still reads its
            // log after a failed load.
            using var w = NewWorld();
            var file = LevelFile.Load(w, path);
            if (file.loaded is null)
            {
                Console.Error.WriteLine($"{path}: does not load: {LoadErrors(w)}");
                failed++;
                continue;
            }
            Console.WriteLine(LevelDrawing.Draw(file));
        }
        return failed > 0 ? 1 : 0;
    }

    private static int Check(List<string> files)
    {
        int failed = 0;
        foreach (var path in files)
        {
            using var w = NewWorld();
            var file = LevelFile.Load(w, path);
            var problems = new List<string>();
            if (file.loaded is null) problems.Add("does not load: " + LoadErrors(w));
            else
            {
                problems.AddRange(LevelContentCheck.Check(file.loaded.level, file.loaded.specialPiecesInfo, file.loaded.normalPiecesInfo, file.number));
                // A file whose name is no number has number 0 and never gets a table entry, so it
                // is exempt here; "31.json" without an entry is reported.
                if (file.number > 0 && file.tableEntry is null) problems.Add("the star table has no entry for level " + file.number);
            }
            if (problems.Count == 0) Console.WriteLine($"{path}: ok");
            else
            {
                failed++;
                foreach (var p in problems) Console.WriteLine($"{path}: {p}");
            }
        }
        return failed > 0 ? 1 : 0;
    }

    private static int Autoplay(List<string> args)
    {
        var options = AutoplayOptions.Parse(args, out var error);
        if (options is null) return Fail(error + "\n" + Usage);
        int failed = 0;
        Console.WriteLine("level  games  won   win%  moves left  score (won)  score (all)  stars  problems");
        foreach (var path in options.files)
        {
            LevelFile file;
            // The world is disposed as soon as loading ends, before any game is played, which is
            // why the failure message below carries no logged reason.
            using (var w = NewWorld()) file = LevelFile.Load(w, path);
            if (file.loaded is null)
            {
                Console.Error.WriteLine($"{path}: does not load");
                failed++;
                continue;
            }
            var results = AutoplaySummary.Run(file, options);
            var summary = new AutoplaySummary(results);
            Console.WriteLine(summary.Line(file.number > 0 ? file.number.ToString(System.Globalization.CultureInfo.InvariantCulture) : Path.GetFileName(path)));
            if (options.listGames)
                foreach (var r in results)
                {
                    Console.WriteLine("    " + AutoplaySummary.GameLine(r));
                    // Indents every row, not just the first: the prefix covers row one and the
                    // replacement covers each row after a line break.
                    if (options.showBoards && !r.won) Console.WriteLine("        " + r.board.Replace("\n", "\n        ", StringComparison.Ordinal));
                }
            if (options.suggestStars)
                Console.WriteLine("    " + (AutoplaySummary.SuggestStars(file.number, results) ?? "no game won: no star entry"));
            foreach (var r in results.Where(r => r.problem is not null)) Console.WriteLine($"    seed {r.seed}: {r.problem}");
            // Losing games does not in itself fail a level here; only a failed load or a non-zero
            // problem count does.
            if (summary.problems > 0) failed++;
        }
        return failed > 0 ? 1 : 0;
    }

    private static string LoadErrors(World w)
    {
        // Must run before the world is disposed. Entries below Warning are dropped and the rest
        // joined, so "a" and "b" give "a; b".
        var lines = w.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        return lines.Count == 0 ? "no reason logged" : string.Join("; ", lines);
    }
}
