namespace Caprivolt.Game.Hosting;

/// <summary>The game cannot start because a service it calls was never registered.</summary>
public sealed class MissingServiceException(IReadOnlyList<string> missing)
    : InvalidOperationException($"the game cannot start: no service registered for {string.Join(", ", missing)}")
{
    public IReadOnlyList<string> Missing { get; } = missing;
}
