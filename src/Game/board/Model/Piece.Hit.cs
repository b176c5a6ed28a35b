using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

public partial class Piece
{
    /// <summary>
    /// The reaction to a hit that leaves the piece on the board (its lives are already lowered).
    /// Kinds without a reaction here log that and change nothing.
    /// </summary>
    public void Hit(int colorID)
    {
        if (HitReaction(colorID)) return;
        switch (Kind)
        {
            case ICECREAM_0:
            case ICECREAM_1:
            case ICECREAM_2:
            case ICECREAM_3:
            case ICECREAM_4:
            case ICECREAM_5:
                ShowChildren(0, 1, false);
                ShowChildren(1, 1, true);
                normalPieceId = -1;
                break;
            case WALL:
            {
                var pictures = transform.Find("pictures");
                if (pictures is null) break;
                for (int i = 0; i < lifes && i < pictures.childCount; i++) pictures.GetChild(i).gameObject.SetActive(currentLife == i + 1);
                break;
            }
            case CRYSTAL_ARMORED:
            {
                var pictures = transform.Find("pictures");
                if (pictures is null) break;
                for (int i = 0; i < pictures.childCount; i++) pictures.GetChild(i).gameObject.SetActive(currentLife == i + 1);
                break;
            }
            case TV:
                if (transform.childCount > 0 && transform.GetChild(0).childCount > 1)
                {
                    var screen = transform.GetChild(0).GetChild(1);
                    if (screen.childCount > 1)
                    {
                        screen.GetChild(0).gameObject.SetActive(false);
                        screen.GetChild(1).gameObject.SetActive(true);
                    }
                }
                hasIdleAnimation = true;
                break;
            default:
                World.CurrentOrNull?.Log.Info("hit not identified");
                break;
        }
    }
}
