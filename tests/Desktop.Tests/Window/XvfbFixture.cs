using System.Diagnostics;
using System.Globalization;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// A private Xvfb display for one window test class, started on a number the server picks itself
/// (so parallel classes never race for one) and stopped afterwards. Window test classes take it as
/// <c>IClassFixture&lt;XvfbFixture&gt;</c>: each class is its own collection with its own display, and
/// the classes run in parallel as the runner's threads allow. It also starts the games on that display
/// and keeps their screenshots, so every window test sets up the same way.
/// </summary>
public sealed class XvfbFixture : IDisposable
{
    private readonly Process? server;

    public string Display { get; } = "";

    /// <summary>Why there is no display (Xvfb missing or failing); null when there is one.</summary>
    public string? Problem { get; }

    public XvfbFixture() : this(resetsWhenEmpty: false) { }

    /// <param name="resetsWhenEmpty">Started without -noreset, as a display started by hand often is: the server resets whenever its last client leaves.</param>
    internal XvfbFixture(bool resetsWhenEmpty)
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // -displayfd: the server takes a free number and writes it once it accepts clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1080x1920x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        if (!resetsWhenEmpty) psi.ArgumentList.Add("-noreset");
        Process? p;
        try { p = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception)
        {
            Problem = "Xvfb is not installed (apt-get install xvfb); ./test.sh installs it";
            return;
        }
        if (p is null)
        {
            Problem = "Xvfb did not start";
            return;
        }
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            server = p;
            Display = $":{n}";
            return;
        }
        Stop(p);
        Problem = "Xvfb did not report a display";
    }

    /// <summary>Fails the calling test with the reason when there is no display.</summary>
    public void Require()
    {
        if (Problem is not null) Assert.Fail(Problem);
    }

    /// <summary>Starts the game on this display with a script (see <see cref="GameProcess"/>).</summary>
    public GameProcess Start(string script, params string[] args) => new(Display, script, args);

    /// <summary>Starts the game with variables of its own set (on top of the test's).</summary>
    public GameProcess Start(string script, IReadOnlyDictionary<string, string> environment, params string[] args) => new(Display, script, environment, args);

    /// <summary>Runs the game to its end and fails the test unless its script passed; returns what it printed.</summary>
    public (string Output, string Error) Run(GameProcess game)
    {
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        return (output, error);
    }

    /// <summary>
    /// Copies the game's screenshots into <paramref name="keep"/> (a folder of
    /// <see cref="ScreenshotFolders"/>) for a person to look at, and fails the test when one is missing
    /// or shows fewer than <paramref name="minColours"/> colours (close to blank).
    /// </summary>
    public static void Keep(GameProcess game, string keep, int minColours, params string[] shots)
    {
        foreach (var name in shots)
        {
            File.Copy(game.PathIn(name), Path.Combine(keep, Path.GetFileName(name)), overwrite: true);
            using var shot = new Screenshot(game.PathIn(name));
            Assert.True(shot.DistinctColours() > minColours, $"{name} looks blank");
        }
    }

    /// <summary>As <see cref="Keep(GameProcess, string, int, string[])"/>, with more than 200 colours a shot.</summary>
    public static void Keep(GameProcess game, string keep, params string[] shots) => Keep(game, keep, 200, shots);

    /// <summary>
    /// From the main menu to a level: the menu's Play, then the level screen's Play. The level scene is
    /// loading at the end; a script goes on by waiting for the object it needs there.
    /// </summary>
    public const string MenuToLevel = """
        wait-until "Main Menu/Menu Container/View/Game Panel/Play Button" 30
        wait 1
        click "Main Menu/Menu Container/View/Game Panel/Play Button"
        wait-until "Play Screen/Main Panel/Play Button" 10
        wait 1
        click "Play Screen/Main Panel/Play Button"

        """;

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        if (server is not null) Stop(server);
    }
}
