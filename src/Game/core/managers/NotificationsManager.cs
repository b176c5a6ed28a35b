namespace Caprivolt.Game;

/// <summary>Local notifications. Least form: nothing is scheduled.</summary>
public sealed class NotificationsManager : ReadyServiceManager<NotificationsManager>
{
    public void refreshLivesNotification() { }

    public void dailyRewardObtained() { }

    protected override void Start() => MarkReady();
}
