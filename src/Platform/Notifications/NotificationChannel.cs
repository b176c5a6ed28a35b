namespace Caprivolt.Platform;

/// <summary>A notification channel; every other channel option is off.</summary>
public sealed record NotificationChannel(string id, string name, string description, NotificationImportance importance);
