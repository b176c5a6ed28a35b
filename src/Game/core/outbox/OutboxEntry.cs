namespace Caprivolt.Game.Core;

/// <summary>One queued record and the user id it was made under (null when nobody was signed in).</summary>
public sealed record OutboxEntry<T>(T record, string? userId) where T : class;
