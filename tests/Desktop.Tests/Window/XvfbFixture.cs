using System.Diagnostics;
using Caprivolt.Engine.RaylibBackend.Window;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// The X display the window tests draw on: the caller's when DISPLAY opens, otherwise a private
/// Xvfb started on a free display number and stopped afterwards.
/// </summary>
public sealed class XvfbFixture : IDisposable
{
    private const int FirstDisplay = 100;
    private const int LastDisplay = 199;

    private readonly Process? server;

    public string Display { get; }

    /// <summary>Why there is no display (Xvfb missing or failing); null when there is one.</summary>
    public string? Problem { get; }

    public XvfbFixture()
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(given) && X11Display.CanOpen(out _))
        {
            Display = given;
            return;
        }
        Display = "";
        for (int n = FirstDisplay; n <= LastDisplay; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            Process? p;
            try
            {
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1080x1920x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
                p = Process.Start(psi);
            }
            catch (System.ComponentModel.Win32Exception)
            {
                Problem = "Xvfb is not installed (apt-get install xvfb); ./test.sh installs it";
                return;
            }
            if (p is null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (WaitForDisplay($":{n}", p))
            {
                server = p;
                Display = $":{n}";
                return;
            }
            Stop(p);
        }
        Problem ??= "no free X display number for Xvfb";
    }

    private static bool WaitForDisplay(string display, Process p)
    {
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        var until = DateTime.UtcNow.AddSeconds(10);
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            while (DateTime.UtcNow < until)
            {
                if (p.HasExited) return false;
                if (X11Display.CanOpen(out _)) return true;
                Thread.Sleep(50);
            }
            return false;
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    /// <summary>Fails the calling test with the reason when there is no display.</summary>
    public void Require()
    {
        if (Problem is not null) Assert.Fail(Problem);
    }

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
