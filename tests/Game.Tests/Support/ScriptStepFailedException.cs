namespace Caprivolt.Game.Tests.Support;

/// <summary>A host script step of a test did not hold; the message is the step's failure line.</summary>
public sealed class ScriptStepFailedException(string failure) : Exception(failure);
