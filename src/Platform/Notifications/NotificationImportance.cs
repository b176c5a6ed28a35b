namespace Caprivolt.Platform;

/// <summary>How insistently a channel's notifications are shown.</summary>
public enum NotificationImportance
{
    Low = 2,
    Default = 3,
    High = 4,
}
