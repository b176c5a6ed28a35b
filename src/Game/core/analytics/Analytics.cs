using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// The game's analytics calls. Events go to the world's <see cref="IAnalyticsSink"/>; with none
/// registered, to an in-memory <see cref="AnalyticsRecorder"/> made on first use.
/// </summary>
public static class Analytics
{
    public static IAnalyticsSink Sink
    {
        get
        {
            return GameWorldServices.OrStandIn<IAnalyticsSink>(World.Current, () => new AnalyticsRecorder());
        }
    }

    /// <summary>The recorder in use, or null when the sink is another service.</summary>
    public static AnalyticsRecorder? Recorder => Sink as AnalyticsRecorder;

    public static void LogEvent(string name, params (string name, object value)[] parameters)
    {
        var list = new List<KeyValuePair<string, object>>(parameters.Length);
        foreach (var (n, v) in parameters) list.Add(new(n, v));
        Sink.LogEvent(new AnalyticsEvent(name, list));
    }

    /// <summary>Reports the screen the player now sees, as the analytics service's own screen-view event.</summary>
    public static void SetCurrentScreen(string screenName, string screenClass)
        => LogEvent("screen_view", ("screen_name", screenName), ("screen_class", screenClass));

    public static void SetUserProperty(string name, string? value) => Sink.SetUserProperty(name, value);

    public static void SetUserId(string? id) => Sink.SetUserId(id);
}
