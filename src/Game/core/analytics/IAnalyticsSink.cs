namespace Caprivolt.Game.Core;

/// <summary>Where analytics go: the platform's analytics service, or a recorder.</summary>
public interface IAnalyticsSink
{
    void LogEvent(AnalyticsEvent e);

    void SetUserProperty(string name, string? value);

    void SetUserId(string? id);
}
