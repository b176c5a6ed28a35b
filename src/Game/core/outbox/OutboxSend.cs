namespace Caprivolt.Game.Core;

/// <summary>
/// Writes one queued record to the cloud under <paramref name="userId"/> and reports through
/// <paramref name="done"/> whether the write was confirmed, with the written path id (or document id).
/// <paramref name="done"/> may run inside the call (an immediate failure) or on a later frame.
/// </summary>
public delegate void OutboxSend<in T>(string userId, T record, Action<bool, string?> done);
