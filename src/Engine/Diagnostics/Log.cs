namespace Caprivolt.Engine.Diagnostics;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

/// <summary>The game's log. Keeps recent entries for tests and writes to an optional sink.</summary>
public sealed class Log
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = new();
    private const int MaxEntries = 5000;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Where lines go besides memory (the console in the host); null for none.</summary>
    public Action<LogEntry>? Sink { get; set; }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var e = new LogEntry(level, message, World.CurrentOrNull?.Time.unscaledTime ?? 0);
        lock (gate)
        {
            if (entries.Count >= MaxEntries) entries.RemoveRange(0, MaxEntries / 2);
            entries.Add(e);
        }
        Sink?.Invoke(e);
    }

    public void Debug(string m) => Write(LogLevel.Debug, m);
    public void Info(string m) => Write(LogLevel.Info, m);
    public void Warning(string m) => Write(LogLevel.Warning, m);
    public void Error(string m, Exception? e = null) => Write(LogLevel.Error, e is null ? m : m + "\n" + e.StackTrace);

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (gate)
            return entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}

/// <summary>Static access for game code (Debug.Log style).</summary>
public static class Debug
{
    private static Log? Current => World.CurrentOrNull?.Log;
    public static void Log(string m) => Current?.Info(m);
    public static void LogWarning(string m) => Current?.Warning(m);
    public static void LogError(string m) => Current?.Error(m);
}
