namespace Caprivolt.Engine.Diagnostics;

/// <summary>One line of the log. <see cref="Time"/> is unscaled seconds and <see cref="Frame"/> the frame count when written.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double Time)
{
    public int Frame { get; init; }

    /// <summary>The exception that caused an error line, when there was one.</summary>
    public Exception? Exception { get; init; }

    /// <summary>The line as the console shows it, with the exception's stack when there is one.</summary>
    public override string ToString()
    {
        var head = $"[{Time,9:0.000} {Level,-7}] {Message}";
        return Exception is null ? head : head + Environment.NewLine + Exception;
    }
}
