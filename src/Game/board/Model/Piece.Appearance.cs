namespace Caprivolt.Game.Board;

public partial class Piece
{
    /// <summary>An appearance delay meaning "at once".</summary>
    public const float APPEAR_AT_ONCE = -5f;

    /// <summary>
    /// Makes the piece appear after <paramref name="delay"/> seconds of board time, or at once for −5.
    /// A piece still falling keeps its falling state when it appears at once.
    /// </summary>
    public void SpecialPieceApparition(float delay)
    {
        if (destroyAnimation is not null && destroyAnimation) destroyAnimation.SetActive(false);
        if (delay != APPEAR_AT_ONCE)
        {
            if (specialPieceId == BOMB) ShowChildren(0, 2, false);
            state = STATE_DELAYED_APPARITION;
            apparitionDelay = delay;
            if (apparitionAnimation is not null && apparitionAnimation) apparitionAnimation.SetActive(false);
            apparitionAnimationActive = false;
            return;
        }
        if (state != STATE_FALLING && state != STATE_NEW_PIECE_FALLING) state = STATE_IDLE;
    }
}
