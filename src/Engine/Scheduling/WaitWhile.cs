/*
 * Holds a yielding task while its condition returns true.
 */
namespace Caprivolt.Engine;

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}
