namespace Caprivolt.Platform;

/// <summary>Where a sent notification stands.</summary>
public enum NotificationStatus
{
    /// <summary>Never sent, cancelled, or forgotten.</summary>
    Unknown = 0,
    Scheduled = 1,
    Delivered = 2,
}
