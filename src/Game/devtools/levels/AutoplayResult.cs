namespace Caprivolt.Game.DevTools;

/// <summary>
/// How one autoplay game ended: won or lost, the moves made and left, the score, the frames it took
/// what the objectives still asked for, the final board as text and, when the game could not be
/// played to its end, why (a soft-lock, a board that never settles).
/// </summary>
public readonly record struct AutoplayResult(int level, int seed, bool won, int movesMade, int movesLeft, int score, int stars, int frames, string? problem,
    string objectivesLeft = "", string board = "")
{
    public bool lost => !won && problem is null;
}
