namespace Caprivolt.Game.Board;

/// <summary>
/// The board analysis: groups and power hints, the question whether any move is left, the floods
/// over blockers and power pieces, the colour floors, idle animations and the shuffle. A plain
/// object the level controller makes once per level; it shares the controller's grid of cells.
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

    /// <summary>Takes the generator's own list (entries it later adds count too) and switches idle animations on.</summary>
    public void SetIdleAnimationPieces(List<int[]> pieces)
    {
        idleAnimationPieces = pieces;
        HAS_IDLE_ANIMATIONS = true;
    }
}
