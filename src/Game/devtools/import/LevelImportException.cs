namespace Caprivolt.Game.DevTools;

/// <summary>A level import stage that cannot go on; the message says why.</summary>
public sealed class LevelImportException(string message) : Exception(message);
