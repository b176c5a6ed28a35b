using System.Diagnostics;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>Synthetic X input through xdotool, on the test display.</summary>
public static class XDoTool
{
    /// <summary>Runs xdotool with the arguments; returns its standard output, or null when it failed.</summary>
    public static string? Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        Process? p;
        try { p = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("xdotool is not installed (apt-get install xdotool); ./test.sh installs it");
            return null;
        }
        using (p)
        {
            var output = p!.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? output : null;
        }
    }

    /// <summary>
    /// Waits for the visible window of the game's process (found by the process id the window carries,
    /// so another window of the same title is never taken for it); its id, or null after the time-out.
    /// </summary>
    public static string? FindWindow(string display, GameProcess game, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        var pid = game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (DateTime.UtcNow < until && !game.HasExited)
        {
            var ids = Run(display, "search", "--onlyvisible", "--pid", pid);
            var first = ids?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (first is not null) return first.Trim();
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>
    /// Moves to a point of the window and clicks the left button, held long enough that the press and
    /// the release fall in different frames even on a loaded machine (in one frame the window library
    /// sees neither).
    /// </summary>
    public static void Click(string display, string window, int x, int y)
    {
        var ok = Run(display, "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture),
            y.ToString(System.Globalization.CultureInfo.InvariantCulture), "mousedown", "1", "sleep", "0.5", "mouseup", "1");
        Assert.True(ok is not null, "xdotool could not click");
    }

    /// <summary>Presses and releases a key (an X key name such as "Escape") in the window.</summary>
    public static void Key(string display, string window, string key) =>
        Assert.True(Run(display, "key", "--window", window, key) is not null, $"xdotool could not press {key}");

    /// <summary>Types text into the window, a character at a time.</summary>
    public static void Type(string display, string window, string text) =>
        Assert.True(Run(display, "type", "--window", window, text) is not null, "xdotool could not type");
}
