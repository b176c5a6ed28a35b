namespace Caprivolt.Platform;

/// <summary>Puts a due notification in front of the user.</summary>
public interface INotificationPresenter
{
    /// <summary>False when it could not be shown.</summary>
    bool Show(string title, string text);
}
