/*
 * Starts the real host with an environment variable naming its data folder and checks that the
 * folder is obeyed. One test points it at an altered copy of the shipped data and looks for the
 * altered move count on screen and the missing icon's path in the log. The other names a folder
 * that does not exist and expects the start to be refused.
 */
using Caprivolt.Desktop.Tests.Window;
using Caprivolt.Engine;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Desktop.Tests;

/// <summary>
/// CAPRIVOLT_DATA names the data/ folder the host reads: levels, texts and art come from it. A copy
/// of the shipped folder with changes shows where the game read from.
/// </summary>
public sealed class PackagedDataTests : IDisposable
{
    private readonly string copy = Directory.CreateTempSubdirectory("caprivolt-packaged-").FullName;

    public void Dispose() => Directory.Delete(copy, recursive: true);

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create the target's parent.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>The shipped data with level 1's moves set to <paramref name="moves"/> and the star icon taken away.</summary>
    private string ChangedCopy(int moves)
    {
        // The copy must still be empty here, since File.Copy without the overwrite flag throws on
        // an existing file. One call per test instance keeps to that.
        CopyTree(GameResources.FindPackagedRoot(AppContext.BaseDirectory)!, copy);
        var level = Path.Combine(copy, "Data", "levels", "1.json");
        var o = JObject.Parse(File.ReadAllText(level));
        o["moves"] = moves;
        File.WriteAllText(level, o.ToString());
        File.Delete(Path.Combine(copy, "art", "icons", "star.svg"));
        return copy;
    }

    private static Dictionary<string, string> Data(string folder) => new() { [GameResources.PackagedRootVariable] = folder };

    [Fact]
    public void The_named_folder_is_the_one_the_host_reads_levels_and_art_from()
    {
        var data = ChangedCopy(moves: 7);
        const string script = """
            wait-until "Level Screen/Upper HUD/main_panel/level_title" 30
            wait 3
            expect-text "Level Screen/Upper HUD/main_panel/moves_panel/root/moves" 7
            quit
            """;
        using var game = new GameProcess(null, script, Data(data), "--headless");
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        // The full path in the message shows which folder was searched. The run still exits with
        // 0, so a missing sprite is reported without ending the game.
        Assert.Contains($"sprite 'icons/star' not found ({Path.Combine(data, "art", "icons", "star.svg")})", error);
    }

    [Fact]
    public void A_name_that_is_no_folder_ends_the_start_with_exit_code_2_and_one_line()
    {
        // The temporary folder exists but nothing creates this child, so the path is well formed
        // and yet no folder.
        var missing = Path.Combine(copy, "nowhere");
        using var game = new GameProcess(null, "quit\n", Data(missing), "--headless");
        var (code, output, error) = game.WaitForExit();
        Assert.Equal(2, code);
        // The whole error output is compared, so a stack trace or a second line would fail the
        // test.
        Assert.Equal($"caprivolt: CAPRIVOLT_DATA names {missing}, which is not a folder", error.Trim());
        Assert.Empty(output.Trim());
    }
}
