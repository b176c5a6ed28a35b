using System.Globalization;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;

namespace Caprivolt.LevelTool;

/// <summary>The games of one level and what they add up to.</summary>
internal sealed class AutoplaySummary
{
    public readonly int games, won, problems;
    public readonly double meanMovesLeft, meanWonScore, meanScore, meanStars;

    public AutoplaySummary(IReadOnlyList<AutoplayResult> results)
    {
        games = results.Count;
        var wins = results.Where(r => r.won).ToList();
        won = wins.Count;
        problems = results.Count(r => r.problem is not null);
        meanMovesLeft = wins.Count > 0 ? wins.Average(r => r.movesLeft) : 0;
        meanWonScore = wins.Count > 0 ? wins.Average(r => r.score) : 0;
        meanStars = wins.Count > 0 ? wins.Average(r => r.stars) : 0;
        meanScore = results.Count > 0 ? results.Average(r => r.score) : 0;
    }

    /// <summary>The games of a level, one seed a game, spread over the machine's cores.</summary>
    public static List<AutoplayResult> Run(LevelFile file, AutoplayOptions o)
    {
        var results = new AutoplayResult[o.seeds];
        GameParams.RELEASE_MODE = false;
        Parallel.For(0, o.seeds, i =>
        {
            int seed = o.firstSeed + i;
            try
            {
                // Each game reloads the file: the loaded level is the game's working state.
                LevelFile own;
                using (var w = new Caprivolt.Engine.World()) own = LevelFile.Load(w, file.path);
                results[i] = LevelAutoplay.Play(file.number > 0 ? file.number : 1, seed, o.hero, own.loaded);
            }
            catch (Exception e)
            {
                results[i] = new AutoplayResult(file.number, seed, false, 0, 0, 0, 0, 0, "exception: " + e.GetType().Name + ": " + e.Message);
            }
        });
        return results.ToList();
    }

    /// <summary>
    /// A star-table entry for the level: one star at 80 % of the lowest score of any game, lost ones
    /// included (a win on the last move scores about what a loss does, without the spare-move
    /// bonus), so that every win earns a star; two at the median win, three at the 85th percentile.
    /// Nothing when no game was won.
    /// </summary>
    public static string? SuggestStars(int level, IReadOnlyList<AutoplayResult> results)
    {
        var scores = results.Where(r => r.won).Select(r => (double)r.score).Order().ToList();
        if (scores.Count == 0) return null;
        double lowest = Math.Min(scores[0], results.Where(r => r.problem is null).Min(r => (double)r.score));
        int one = Math.Max(100, (int)(lowest * 0.8 / 100) * 100);
        double two = Math.Max(1.1, Math.Round(Percentile(scores, 0.5) / one, 2));
        double three = Math.Max(two + 0.1, Math.Round(Percentile(scores, 0.85) / one, 2));
        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv, "{{\"level\": {0}, \"oneStar\": {1}, \"twoStars\": {2:0.0#}, \"threeStars\": {3:0.0#}}}", level, one, two, three);
    }

    private static double Percentile(List<double> sorted, double p)
    {
        double at = p * (sorted.Count - 1);
        int lo = (int)Math.Floor(at), hi = (int)Math.Ceiling(at);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    public string Line(string level)
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv, "{0,5}  {1,5}  {2,3}  {3,4:0}%  {4,10:0.0}  {5,11:0}  {6,11:0}  {7,5:0.0}  {8}",
            level, games, won, 100.0 * won / Math.Max(1, games), meanMovesLeft, meanWonScore, meanScore, meanStars, problems);
    }

    public static string GameLine(AutoplayResult r)
        => string.Format(CultureInfo.InvariantCulture, "seed {0,4}: {1,-4} moves made {2,3}, left {3,3}, score {4,6}, stars {5}, {6,6} frames{7}",
            r.seed, r.won ? "won" : r.problem is null ? "lost" : "?", r.movesMade, r.movesLeft, r.score, r.stars, r.frames,
            r.won ? "" : "; still to clear: " + r.objectivesLeft);
}
