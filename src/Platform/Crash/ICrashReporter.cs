namespace Caprivolt.Platform;

/// <summary>The crash reporting service: failures of the game's code, named with the signed-in user.</summary>
public interface ICrashReporter
{
    /// <summary>The user the reports from now on name; null or empty for none.</summary>
    void SetUserId(string? userId);

    /// <summary>Records a failure with where it happened (a line such as the log's).</summary>
    void Report(Exception exception, string context);
}
