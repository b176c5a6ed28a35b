namespace Caprivolt.Engine.Diagnostics;

/// <summary>
/// The game's log. Keeps recent entries in memory so tests can read them, and passes each line to
/// an optional sink (the host's console). Safe to write from any thread.
/// </summary>
public sealed class Log
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = new();
    private const int MaxEntries = 5000;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Where lines go besides memory (the console in the host); null for none.</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>Time and frame stamped on each line; the world sets it to its own clock.</summary>
    public Func<(double time, int frame)>? Clock { get; set; }

    public void Write(LogLevel level, string message, Exception? exception = null)
    {
        if (level < MinimumLevel) return;
        var (time, frame) = Clock?.Invoke() ?? (0, 0);
        var e = new LogEntry(level, message, time) { Frame = frame, Exception = exception };
        lock (gate)
        {
            // Drop the oldest half rather than one at a time, so a flood costs little.
            if (entries.Count >= MaxEntries) entries.RemoveRange(0, MaxEntries / 2);
            entries.Add(e);
        }
        try { Sink?.Invoke(e); }
        catch (Exception) { /* a broken console must not take the game down */ }
    }

    public void Debug(string m) => Write(LogLevel.Debug, m);
    public void Info(string m) => Write(LogLevel.Info, m);
    public void Warning(string m, Exception? e = null) => Write(LogLevel.Warning, m, e);
    public void Error(string m, Exception? e = null) => Write(LogLevel.Error, m, e);

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    /// <summary>Entries at exactly this level.</summary>
    public IReadOnlyList<LogEntry> At(LogLevel level)
    {
        lock (gate) return entries.FindAll(e => e.Level == level);
    }

    public IReadOnlyList<LogEntry> Errors => At(LogLevel.Error);

    public IReadOnlyList<LogEntry> Warnings => At(LogLevel.Warning);

    public bool HasErrors
    {
        get { lock (gate) return entries.Exists(e => e.Level == LogLevel.Error); }
    }

    /// <summary>True when a line at <paramref name="level"/> (any level when null) contains the fragment.</summary>
    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (gate)
            return entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));
    }

    public int Count(LogLevel level)
    {
        lock (gate)
        {
            int n = 0;
            foreach (var e in entries) if (e.Level == level) n++;
            return n;
        }
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}

