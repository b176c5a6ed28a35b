namespace Caprivolt.Engine;

/// <summary>Waits until the condition holds; a condition already true goes on in the same frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}
