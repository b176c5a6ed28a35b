namespace Caprivolt.Game.Board;

/// <summary>
/// The board analysis. The initial build hands it the board's colour sequence and the colour
/// floors that step after every used move; groups, hints and shuffles are added by the tap rules.
/// </summary>
public sealed partial class PiecesStateManager
{
    /// <summary>The colour cycle of the "led_floor" pieces, or null.</summary>
    public int[]? colorStateSequence;

    /// <summary>Pieces that take a step after every used move ("led_floor").</summary>
    public readonly List<Piece> turnListenerPieces = new();

    /// <summary>Cells (x, y) whose pieces take part in the random idle animations.</summary>
    public List<int[]> idleAnimationPieces = new();

    public void SetColorStateSequence(int[]? sequence) => colorStateSequence = sequence;

    public void AddPieceToTurnListener(Piece piece)
    {
        if (!turnListenerPieces.Contains(piece)) turnListenerPieces.Add(piece);
    }

    public void SetIdleAnimationPieces(List<int[]> pieces) => idleAnimationPieces = pieces;
}
