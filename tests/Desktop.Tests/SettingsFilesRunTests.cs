/*
 * Puts one unusable settings file at a time into a fresh data folder, runs the real game headless
 * on it and reads what it prints. A case passes when the run exits with 0, exactly one error line
 * names the file and that line holds the expected reason. The kinds of fault are a folder in place
 * of a file, broken or wrongly typed content, and a file that is too large.
 */
using System.Diagnostics;
using Caprivolt.Desktop.Tests.Window;

namespace Caprivolt.Desktop.Tests;

/// <summary>
/// The data folder's switch and settings files set up wrong, as a tester might: each gives exactly
/// one line naming the file and the reason, and the game runs on as without it.
/// </summary>
public sealed class SettingsFilesRunTests : IDisposable
{
    /// <summary>
    /// The data folder is one level below the temporary one and is made only by the test, so
    /// Dispose removes its parent to leave nothing behind.
    /// </summary>
    private readonly string data = Path.Combine(Directory.CreateTempSubdirectory("caprivolt-settings-").FullName, "data");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(data)!, recursive: true);

    public static TheoryData<string, string, string> Cases => new()
    {
        // file, what stands there ("folder", or the text), what the line says
        { "billing.json", "folder", "billing.json is not used: it is a folder, not a file" },
        { "ads.json", "folder", "ads.json is not used: it is a folder, not a file" },
        { "cloud_faults.json", "folder", "cloud_faults.json cannot be used (it is a folder, not a file)" },
        { "services.json", "folder", "services.json: it is a folder, not a file; ignored" },
        { "billing_store.json", "folder", "billing_store.json is a folder, not a file" },
        { "notifications.json", "folder", "notifications.json is a folder, not a file" },
        { "services.json", "{ not json", "services.json: cannot be read" },
        { "services.json", """{ "player_tasks_enabled": "yes" }""", "'player_tasks_enabled' is \"yes\", not true or false; it stays off" },
        { "device_id", "not an id!", "device id in" },
        { "billing.json", "big", "bytes, more than the 1048576 a settings file may" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wrong_settings_file_gives_exactly_one_line_naming_it_and_the_run_goes_on(string file, string content, string said)
    {
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, file);
        // The "big" text is valid JSON, so size is the only thing wrong with it: 12 characters,
        // 3,145,712 x's and 3 more make 3,145,727 bytes, about three times the limit of 1,048,576.
        if (content == "folder") Directory.CreateDirectory(path);
        else if (content == "big") File.WriteAllText(path, "{ \"sheet\": \"" + new string('x', 3 * 1024 * 1024 - 16) + "\" }");
        else File.WriteAllText(path, content);

        var clock = Stopwatch.StartNew();
        using var game = new GameProcess(null, "wait 15\nquit\n", "--headless", "--seed", "1", "--data-dir", data);
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        // The message about this file writes its name with a space, so searching for the file name
        // itself would find no line.
        var name = file == "device_id" ? "device id" : file;
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains(name, StringComparison.Ordinal)).ToList();
        // Fails on no line as well as on a repeated one, so a warning logged at each read of the
        // file would be caught.
        var line = Assert.Single(lines);
        Assert.Contains(said, line);
        // This is real time and includes starting the process, while the script's 15 seconds are
        // scene time.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"the run took {clock.Elapsed}");
    }
}
