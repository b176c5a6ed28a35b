namespace Caprivolt.Platform;

/// <summary>One local notification as the game asks for it. <see cref="fireTime"/> is the device's local wall-clock time.</summary>
public sealed class LocalNotification
{
    public string title = "";
    public string text = "";
    public DateTime fireTime;
    public bool autoCancel;
    public string? intentData;
    public string? largeIcon;
    public string? smallIcon;
}
