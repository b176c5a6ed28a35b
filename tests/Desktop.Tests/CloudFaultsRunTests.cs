using Caprivolt.Desktop.Tests.Fixtures;
using Caprivolt.Desktop.Tests.Window;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Desktop.Tests;

/// <summary>
/// The real game over a bad connection, set up as a tester would, with the data folder's faults file:
/// levels won while the cloud fails, answers late or stays silent all reach it, each exactly once.
/// </summary>
public sealed class CloudFaultsRunTests : IDisposable
{
    private readonly string data = Path.Combine(Directory.CreateTempSubdirectory("caprivolt-faults-").FullName, "data");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(data)!, recursive: true);

    [Theory]
    [InlineData("""{ "failEvery": 2, "answerAfterSeconds": 3, "forSeconds": 60 }""", "one call in 2 fails, answers come after 3 s, for the first 60 s of play")]
    [InlineData("""{ "failEvery": 1, "forSeconds": 50 }""", "every call fails, for the first 50 s of play")]
    [InlineData("""{ "silent": true, "forSeconds": 45 }""", "no call is answered, for the first 45 s of play")]
    public void Every_level_won_over_a_bad_connection_reaches_the_cloud_exactly_once(string faults, string described)
    {
        StoredWins.CountCloudWrites(data);
        File.WriteAllText(Path.Combine(data, CloudFaults.FileName), faults);
        // Three wins inside the bad spell, then time for the queue's retries once it has passed.
        using var game = new GameProcess(null, WinScript.Levels(3, waitAfter: 60), "--headless", "--seed", "1", "--data-dir", data);
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.Contains($"warning: cloud faults from {Path.Combine(data, CloudFaults.FileName)}: {described}", error);
        Assert.Contains("warning: cloud faults are over", error);

        var wins = StoredWins.Read(data);
        Assert.Equal([1, 2, 3], wins.Won);
        Assert.Empty(wins.Queued);
        Assert.Equal(wins.Won, wins.InCloud);
        Assert.Equal(wins.Won.ToDictionary(l => l, _ => 1), StoredWins.CloudWrites(data));
        // The bad spell was real: uploads failed and were retried.
        Assert.Contains("upload failed", File.ReadAllText(Path.Combine(data, "caprivolt.log")));
    }

    [Theory]
    [InlineData("""{ "failEvery": -1 }""", "failEvery is -1")]
    [InlineData("""{ "answerAfterSeconds": 2, "forSecs": 3 }""", "forSecs")]
    [InlineData("not json", "cannot be used")]
    public void A_faults_file_that_cannot_be_used_is_named_and_the_cloud_runs_without_faults(string faults, string reason)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, CloudFaults.FileName), faults);
        using var game = new GameProcess(null, WinScript.Levels(1, waitAfter: 2), "--headless", "--seed", "1", "--data-dir", data);
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("cloud faults", StringComparison.Ordinal));
        Assert.StartsWith($"error: cloud faults: {Path.Combine(data, CloudFaults.FileName)} cannot be used (", line);
        Assert.Contains(reason, line);
        Assert.Equal([1], StoredWins.Read(data).InCloud);
    }
}
