namespace Caprivolt.Platform;

/// <summary>The device's local notification service.</summary>
public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Cancels every notification of the app that has not been shown yet.</summary>
    void CancelAllScheduled();

    /// <summary>Schedules a notification on a channel; returns its id.</summary>
    int SendNotification(LocalNotification notification, string channelId);

    NotificationStatus CheckStatus(int id);

    /// <summary>Cancels a notification that has not been shown yet; an unknown id is ignored.</summary>
    void CancelScheduled(int id);

    /// <summary>Cancels a notification whether scheduled or shown; an unknown id is ignored.</summary>
    void Cancel(int id);
}
