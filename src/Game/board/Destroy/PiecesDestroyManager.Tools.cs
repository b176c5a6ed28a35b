namespace Caprivolt.Game.Board;

// The hits of the four powerups and of Noah's strike.
public sealed partial class PiecesDestroyManager
{
    public const float HAMMER_WAIT = 0.5f;
    public const float SHURIKEN_STEP = 0.08f;
    public const float SHURIKEN_HOLD = 0.3f;
    public const float ANVIL_STEP = 0.09f;
    public const float ANVIL_HOLD = 0.5f;
    public const float NOAH_WAIT = 0.5f;

    /// <summary>The hammer: one cell at once; the fall waits 0.5 s more.</summary>
    public void HammerDestroy(int posX, int posY)
    {
        Begin();
        if (IsInside(posX, posY)) DestroyCell(cells[posX, posY], 0f, SPECIAL_PIECE_ADJACENT_DESTROY);
        piecesMovementManager.Wait(HAMMER_WAIT);
    }

    /// <summary>The shuriken: the row from the left, the first cell at <paramref name="delay"/> and each next 0.08 s later.</summary>
    public void ShurikenDestroy(int posY, float delay)
    {
        Begin();
        if (posY >= 0 && posY < H)
            for (int x = 0; x < W; x++) DestroyCell(cells[x, posY], delay + SHURIKEN_STEP * x, SPECIAL_PIECE_ADJACENT_DESTROY);
        piecesMovementManager.Wait(delay + SHURIKEN_STEP * W + SHURIKEN_HOLD);
    }

    /// <summary>The anvil: the column from the top row down, the first cell at <paramref name="delay"/> and each next 0.09 s later.</summary>
    public void AnvilDestroy(int posX, float delay)
    {
        Begin();
        if (posX >= 0 && posX < W)
            for (int k = 0, y = H - 1; y >= 0; k++, y--) DestroyCell(cells[posX, y], delay + ANVIL_STEP * k, SPECIAL_PIECE_ADJACENT_DESTROY);
        piecesMovementManager.Lock(delay + ANVIL_STEP * H + ANVIL_HOLD);
    }

    /// <summary>Noah's strike: the 3 × 3 square around the piece, inside the board, all at once.</summary>
    public void NoahDestroy(Piece p)
    {
        Begin();
        for (int x = p.posX - 1; x <= p.posX + 1; x++)
            for (int y = p.posY - 1; y <= p.posY + 1; y++)
                if (IsInside(x, y)) DestroyCell(cells[x, y], 0f, SPECIAL_PIECE_ADJACENT_DESTROY);
        piecesMovementManager.Wait(NOAH_WAIT);
    }
}
