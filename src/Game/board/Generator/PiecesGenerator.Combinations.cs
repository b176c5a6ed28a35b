/*
 * Sorts two pieces into power kinds by their special id and maps the unordered pair to one
 * combination id.
 */
namespace Caprivolt.Game.Board;

// Which combination two touching power pieces fire.
public sealed partial class PiecesGenerator
{
    public const int ROCKET_ROCKET_COMBINATION = 1;
    public const int BOMB_BOMB_COMBINATION = 2;
    public const int BALL_BALL_COMBINATION = 3;
    public const int ROCKET_BOMB_COMBINATION = 4;
    public const int ROCKET_BALL_COMBINATION = 5;
    public const int BOMB_BALL_COMBINATION = 6;

    /// <summary>
    /// Declaration order matters: GetPowerCombination compares these values to order a pair.
    /// </summary>
    private enum PowerKind { None, Rocket, Bomb, Ball }

    /// <summary>
    /// Both rocket directions count as one kind; a null piece falls through to None.
    /// </summary>
    private static PowerKind KindOf(Piece? p) => p?.specialPieceId switch
    {
        Piece.HORIZONTAL_ROCKET or Piece.VERTICAL_ROCKET => PowerKind.Rocket,
        Piece.BOMB => PowerKind.Bomb,
        Piece.BALL => PowerKind.Ball,
        _ => PowerKind.None,
    };

    /// <summary>The combination id of two power pieces (the table is symmetric); 0 when either is not a power piece.</summary>
    public static int GetPowerCombination(Piece? clickedPiece, Piece? secondPiece)
    {
        var a = KindOf(clickedPiece);
        var b = KindOf(secondPiece);
        if (a == PowerKind.None || b == PowerKind.None) return 0;
        // Lower kind first, so each mixed pair needs one arm: Ball (3) with Rocket (1) becomes
        // (Rocket, Ball) and gives 5.
        if (a > b) (a, b) = (b, a);
        // Only (Bomb, Ball) can reach the default arm; a new kind would land there too without its
        // own arms.
        return (a, b) switch
        {
            (PowerKind.Rocket, PowerKind.Rocket) => ROCKET_ROCKET_COMBINATION,
            (PowerKind.Bomb, PowerKind.Bomb) => BOMB_BOMB_COMBINATION,
            (PowerKind.Ball, PowerKind.Ball) => BALL_BALL_COMBINATION,
            (PowerKind.Rocket, PowerKind.Bomb) => ROCKET_BOMB_COMBINATION,
            (PowerKind.Rocket, PowerKind.Ball) => ROCKET_BALL_COMBINATION,
            _ => BOMB_BALL_COMBINATION,
        };
    }
}
