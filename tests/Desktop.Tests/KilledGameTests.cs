using Caprivolt.Desktop.Tests.Fixtures;
using Caprivolt.Desktop.Tests.Window;

namespace Caprivolt.Desktop.Tests;

/// <summary>
/// The real game killed (SIGKILL, as kill -9) at many points while it wins levels, then started again
/// on the same data folder: what it finds always agrees, every won level in the player record is in
/// the upload queue or the cloud, and nothing is queued or uploaded that the record does not hold.
/// </summary>
public sealed class KilledGameTests : IDisposable
{
    /// <summary>The first levels, which a start opens straight away, so every run goes on winning where the last one was killed.</summary>
    private const int DirectLevels = 5;

    private readonly string root = Directory.CreateTempSubdirectory("caprivolt-killed-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static void AssertAgree(StoredWins wins, string when)
    {
        var reached = wins.Queued.Union(wins.InCloud).Order().ToArray();
        Assert.True(wins.Won.SequenceEqual(reached),
            $"{when}: won [{string.Join(", ", wins.Won)}], queued [{string.Join(", ", wins.Queued)}], in the cloud [{string.Join(", ", wins.InCloud)}]");
    }

    /// <summary>
    /// Waits until the store file has been replaced and <paramref name="holds"/> is true of its text
    /// <paramref name="times"/> times, or the game ends. It reads the file over and over without
    /// pausing (a save renames a new file over it, and the file clock is too coarse to tell two
    /// close saves apart), so a kill can fall between two saves that follow each other closely.
    /// </summary>
    private static void WaitForSaves(GameProcess game, string data, int times, Func<string, bool> holds)
    {
        var file = Path.Combine(data, Caprivolt.Engine.KeyValueStore.DefaultFileName);
        string? last = Read(file);
        var until = DateTime.UtcNow.AddSeconds(30);
        for (int seen = 0; seen < times && !game.HasExited && DateTime.UtcNow < until;)
        {
            var now = Read(file);
            if (now is null || now == last) continue;
            last = now;
            if (holds(now)) seen++;
        }
    }

    private static string? Read(string file)
    {
        try { return File.ReadAllText(file); }
        catch (IOException) { return null; }
    }

    private static long StoredLevel(string storeText)
    {
        var m = System.Text.RegularExpressions.Regex.Match(storeText, @"\\""currLevel\\"":(\d+)");
        return m.Success ? long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    [Fact]
    public void Killed_anywhere_around_wins_the_record_and_the_queue_or_cloud_agree_after_a_restart()
    {
        var random = new Random(17);
        int kills = 0, runs = 0, wonBeforeKills = 0;
        for (int round = 0; kills < 12 && round < 6; round++)
        {
            var data = Path.Combine(root, "round-" + round);
            for (int run = 0; run < 6 && StoredWins.Read(data).CurrentLevel < DirectLevels; run++, runs++)
            {
                // Killed the moment a save of the run's first or second win is seen, or a little later; now and then
                // after any of the first saves of the start instead.
                var before = StoredWins.Read(data);
                bool atWin = random.Next(3) > 0;
                int saves = atWin ? 1 : 1 + random.Next(16);
                long winLevel = before.CurrentLevel + 1 + random.Next(2);
                var extra = TimeSpan.FromMilliseconds(random.Next(2) == 0 ? 0 : random.Next(25));
                string at = atWin ? $"the save of the win taking it to level {winLevel}" : $"save {saves}";
                using (var game = new GameProcess(null, WinScript.Levels(DirectLevels), "--headless", "--seed", (runs + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data))
                {
                    WaitForSaves(game, data, saves, text => !atWin || StoredLevel(text) >= winLevel);
                    if (extra > TimeSpan.Zero) Thread.Sleep(extra);
                    if (!game.HasExited) kills++;
                    game.Kill();
                }
                var wins = StoredWins.Read(data);
                if (wins.Won.Length > before.Won.Length) wonBeforeKills++;
                if (wins.HasRecord) AssertAgree(wins, $"round {round}, run {run}, killed {extra.TotalMilliseconds} ms after {at}");
            }

            // A run that is let be: the queue drains and the cloud holds every level won, the ones from before the kills too.
            using (var game = new GameProcess(null, "wait 25\nquit\n", "--headless", "--seed", "1", "--data-dir", data))
            {
                var (code, output, error) = game.WaitForExit();
                Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            }
            var final = StoredWins.Read(data);
            Assert.Empty(final.Queued);
            Assert.Equal(final.Won, final.InCloud);
        }
        Assert.True(kills >= 12, $"only {kills} of {runs} runs were killed before they ended");
        Assert.True(wonBeforeKills >= 4, $"only {wonBeforeKills} runs won a level before they were killed");
    }
}
