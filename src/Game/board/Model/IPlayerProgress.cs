namespace Caprivolt.Game.Board;

/// <summary>
/// What the board's managers read of the player record: readiness, the current level (the next to
/// win) and the score of every won level. The player data manager registers itself as this world service.
/// </summary>
public interface IPlayerProgress
{
    bool isReady { get; }

    long getLevel();

    /// <summary>Score per won level (entry k = level k + 1); a negative score marks a skipped level. Null when the record has none.</summary>
    IList<long>? levels { get; }
}
