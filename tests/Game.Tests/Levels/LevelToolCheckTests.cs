/*
 * Runs leveltool.dll in a child process with the command check and compares its exit code and
 * output lines with what the loader's tests expect. The broken files come from
 * LevelFileCheckTests.Refused, so a case added there is tested here too. The test framework
 * creates a new instance for each test, so each has its own temporary folder, which Dispose
 * deletes.
 */
using System.Diagnostics;

namespace Caprivolt.Game.Tests.Levels;

/// <summary>The level tool's check, run as the writer of a level runs it, refuses what the game's loader refuses.</summary>
public sealed class LevelToolCheckTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("caprivolt-leveltool-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int code, string output) Check(IEnumerable<string> files)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable; without it, dotnet
        // is looked up on the path.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "leveltool.dll"));
        psi.ArgumentList.Add("check");
        foreach (var f in files) psi.ArgumentList.Add(f);
        using var p = Process.Start(psi)!;
        // Both streams are read while the tool runs. If one were left unread, its pipe could fill
        // up and block the tool until the timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the level tool did not exit");
        }
        return (p.ExitCode, output.Result + error.Result);
    }

    [Fact]
    public void Check_fails_on_every_file_the_loader_refuses_and_names_its_field()
    {
        var cases = LevelFileCheckTests.Refused.Select(row => (what: (string)row[0], text: (string)row[1], field: (string)row[2])).ToList();
        var files = new List<string>();
        for (int i = 0; i < cases.Count; i++)
        {
            var file = Path.Combine(folder, $"case-{i}.json");
            File.WriteAllText(file, cases[i].text);
            files.Add(file);
        }
        // One run takes all the files, so a refused file must not keep the tool from reporting the
        // later ones.
        var (code, output) = Check(files);
        Assert.Equal(1, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < cases.Count; i++)
        {
            // The colon after the path keeps case-1.json apart from case-10.json.
            var mine = lines.Where(l => l.StartsWith(files[i] + ":", StringComparison.Ordinal)).ToList();
            Assert.True(mine.Count > 0 && mine.All(l => !l.EndsWith(": ok", StringComparison.Ordinal)), cases[i].what + "\n" + output);
            // The space and colon around the field demand the whole path, so "objectives" is not
            // satisfied by "objectives[0]".
            Assert.True(mine.Any(l => l.Contains($" {cases[i].field}: ", StringComparison.Ordinal)), cases[i].what + "\n" + output);
        }
    }

    [Fact]
    public void Check_passes_a_shipped_level()
    {
        var file = Path.Combine(FindData(), "Data", "levels", "31.json");
        var (code, output) = Check([file]);
        Assert.True(code == 0, output);
        Assert.Contains(file + ": ok", output);
    }

    private static string FindData() => Caprivolt.Game.Board.PackagedText.DataRoot ?? throw new InvalidOperationException("no data folder");
}
