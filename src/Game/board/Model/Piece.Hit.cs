using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

public partial class Piece
{
    /// <summary>
    /// The reaction to a hit that leaves the piece on the board (its lives are already lowered).
    /// Kinds without a reaction log that and change nothing.
    /// </summary>
    public void Hit(int colorID)
    {
        if (HitReaction(colorID)) return;
        World.CurrentOrNull?.Log.Info("hit not identified");
    }
}
