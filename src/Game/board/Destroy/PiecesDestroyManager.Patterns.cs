namespace Caprivolt.Game.Board;

// The patterns of single power pieces. Two touching power pieces fire combinations, which add
// their own patterns; the powerups, superpowers and spare moves add theirs too.
public sealed partial class PiecesDestroyManager
{
    public const float ROCKET_STEP = 0.08f;
    public const float BOMB_RING_DELAY = 0.3f;
    public const float BOMB_HOLD = 0.5f;
    public const float BALL_RAY_STEP = 0.075f;
    public const float BALL_DELAY = 1.0f;

    /// <summary>Told when a pattern fires, with the firing piece: the board's looks and its one sound follow from it.</summary>
    public Action<Piece, PatternKind>? patternFiredCallback;

    /// <summary>
    /// Queues the pattern of a power piece for <paramref name="delay"/> seconds from now; other kinds
    /// do nothing. The fall waits for the firing, whose hits then hold it further: a walk of powers
    /// fired 0.3 s apart would otherwise let the board fall between two short rockets.
    /// </summary>
    public void TriggerSpecialPiece(Piece piece, float delay)
    {
        Action<Piece>? pattern = piece.specialPieceId switch
        {
            Piece.BOMB => BombDestroy,
            Piece.BALL => BallDestroy,
            Piece.HORIZONTAL_ROCKET => HorizontalRocketDestroy,
            Piece.VERTICAL_ROCKET => VerticalRocketDestroy,
            _ => null,
        };
        if (pattern is null) return;
        piecesMovementManager.Lock(delay);
        Queue(pattern, piece, delay);
    }

    /// <summary>The firing piece leaves its cell now: overlay, destruction, special counter.</summary>
    private void RemoveFiringPiece(Piece piece)
    {
        if (IsInside(piece.posX, piece.posY))
        {
            var cell = cells[piece.posX, piece.posY];
            if (cell.specialPieceGO == piece.gameObject) cell.ClearSpecialPieceGO();
            RemoveOverlay(cell, 0.05f, true);
        }
        piece.DestroySpecialBlock();
        objectivesManager?.UpdateInternalObjectiveCounter(piece.specialPieceId ?? "");
    }

    /// <summary>The farthest a rocket at <paramref name="at"/> reaches on a line of <paramref name="length"/> cells, past its neighbours.</summary>
    public static int Reach(int at, int length) => Math.Max(at - 1, length - 1 - at);

    public void HorizontalRocketDestroy(Piece piece)
    {
        Begin();
        int x = piece.posX, y = piece.posY;
        RemoveFiringPiece(piece);
        patternFiredCallback?.Invoke(piece, PatternKind.HorizontalRocket);
        HorizontalRocketDestroyAt(x, y, 0f);
        piecesMovementManager.Lock(ROCKET_STEP * Reach(x, W));
    }

    public void VerticalRocketDestroy(Piece piece)
    {
        Begin();
        int x = piece.posX, y = piece.posY;
        RemoveFiringPiece(piece);
        patternFiredCallback?.Invoke(piece, PatternKind.VerticalRocket);
        VerticalRocketDestroyAt(x, y, 0f);
        piecesMovementManager.Lock(ROCKET_STEP * Reach(y, H));
    }

    /// <summary>A row: the cell at <paramref name="delay"/>, then left and right, the k-th out at delay + 0.08 × k.</summary>
    public void HorizontalRocketDestroyAt(int posX, int posY, float delay)
    {
        if (!IsInside(posX, posY)) return;
        DestroyCell(cells[posX, posY], delay, SPECIAL_PIECE_ADJACENT_DESTROY);
        for (int k = 0, x = posX - 1; x >= 0; k++, x--) DestroyCell(cells[x, posY], delay + ROCKET_STEP * k, SPECIAL_PIECE_ADJACENT_DESTROY);
        for (int k = 0, x = posX + 1; x < W; k++, x++) DestroyCell(cells[x, posY], delay + ROCKET_STEP * k, SPECIAL_PIECE_ADJACENT_DESTROY);
    }

    /// <summary>A column: the cell, then downwards, then upwards, the k-th out at delay + 0.08 × k.</summary>
    public void VerticalRocketDestroyAt(int posX, int posY, float delay)
    {
        if (!IsInside(posX, posY)) return;
        DestroyCell(cells[posX, posY], delay, SPECIAL_PIECE_ADJACENT_DESTROY);
        for (int k = 0, y = posY - 1; y >= 0; k++, y--) DestroyCell(cells[posX, y], delay + ROCKET_STEP * k, SPECIAL_PIECE_ADJACENT_DESTROY);
        for (int k = 0, y = posY + 1; y < H; k++, y++) DestroyCell(cells[posX, y], delay + ROCKET_STEP * k, SPECIAL_PIECE_ADJACENT_DESTROY);
    }

    /// <summary>The 3 × 3 square inside the board: the centre at once, the ring 0.3 s later.</summary>
    public void BombDestroy(Piece piece)
    {
        Begin();
        int cx = piece.posX, cy = piece.posY;
        RemoveFiringPiece(piece);
        patternFiredCallback?.Invoke(piece, PatternKind.Bomb);
        int half = BOMB_SIZE / 2;
        for (int x = cx - half; x <= cx + half; x++)
        {
            for (int y = cy - half; y <= cy + half; y++)
            {
                if (!IsInside(x, y)) continue;
                int ring = Math.Max(Math.Abs(x - cx), Math.Abs(y - cy));
                DestroyCell(cells[x, y], BOMB_RING_DELAY * ring, SPECIAL_PIECE_ADJACENT_DESTROY);
            }
        }
        piecesMovementManager.Lock(BOMB_HOLD);
    }

    /// <summary>
    /// Every other piece of the ball's colour: rays 0.075 s apart, all hit together at
    /// T = 0.075 × targets + 1, the blockers next to them hit as by a group of that colour.
    /// </summary>
    public void BallDestroy(Piece ball)
    {
        int c = ball.normalPieceId;
        var targets = new List<Piece>();
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                if (x == ball.posX && y == ball.posY) continue;
                var p = PiecesStateManager.NormalPieceOf(cells[x, y]);
                if (p is not null && p.normalPieceId == c) targets.Add(p);
            }
        }
        for (int k = 0; k < targets.Count; k++)
        {
            var t = targets[k].transform.position;
            ball.AddPieceRay(t.X, t.Y, BALL_RAY_STEP * k);
        }
        float T = BALL_RAY_STEP * targets.Count + BALL_DELAY;
        if (IsInside(ball.posX, ball.posY) && cells[ball.posX, ball.posY].specialPieceGO == ball.gameObject)
            cells[ball.posX, ball.posY].ClearSpecialPieceGO();
        ball.SetDelayedDestroy(ball.DestroyBlockWithoutAnimation, T);
        foreach (var t in targets) DestroyCell(cells[t.posX, t.posY], T, SPECIAL_PIECE_ADJACENT_DESTROY);
        DestroyAdjacentSpecialPieces(targets, c, T);
        ball.ShowBallActivationAnimation();
        patternFiredCallback?.Invoke(ball, PatternKind.Ball);
        piecesMovementManager.Lock(T + 0.1f);
    }
}
