using System.ComponentModel;
using System.Diagnostics;
using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Platform;

/// <summary>
/// Shows notifications through the desktop's notifier, the notify-send program, when it is on the
/// PATH. Texts are passed as separate program arguments, never through a shell, so nothing in them
/// is interpreted.
/// </summary>
public sealed class NotifySend : INotificationPresenter
{
    public const string ProgramName = "notify-send";
    public const string AppName = "Caprivolt";

    private readonly Log? log;
    private bool failedOnce;

    /// <param name="programPath">The program to run; null looks notify-send up on the PATH.</param>
    public NotifySend(string? programPath = null, Log? log = null)
    {
        this.log = log;
        ProgramPath = programPath ?? FindOnPath(ProgramName);
    }

    /// <summary>The notifier's full path; null when there is none (nothing is shown).</summary>
    public string? ProgramPath { get; }

    public static string? FindOnPath(string program, string? path = null)
    {
        path ??= Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The program start for one notification: options first, then "--" so a text starting with "-" is not an option.</summary>
    public static ProcessStartInfo StartInfo(string programPath, string title, string text)
    {
        var psi = new ProcessStartInfo(programPath)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add("--app-name=" + AppName);
        psi.ArgumentList.Add("--");
        psi.ArgumentList.Add(title);
        psi.ArgumentList.Add(text);
        return psi;
    }

    public bool Show(string title, string text)
    {
        if (ProgramPath is null) return false;
        try
        {
            using var p = Process.Start(StartInfo(ProgramPath, title, text));
            return p is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            if (!failedOnce) log?.Warning($"notifications: {ProgramPath} could not be started: {e.Message}");
            failedOnce = true;
            return false;
        }
    }
}
