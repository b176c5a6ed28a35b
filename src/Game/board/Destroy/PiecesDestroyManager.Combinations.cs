/*
 * Fires the combined pattern of two power pieces, and walks a map of marked powers so that they go
 * off in turn. A combination calls Begin, takes the firing piece out of its cell, schedules
 * delayed destruction, and ends by telling piecesMovementManager how long to Wait or Lock. Cell
 * slots change at once while the visible effects follow on their delays. The two ball-and-power
 * combinations fill a bool map in BallToPowers and hand it to MapWalk, which uses up the marks as
 * it fires.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

// The patterns of two touching power pieces fired together, and the walk that fires a map of new
// power pieces one after another (a ball turning pieces into powers, the spare moves at a win).
public sealed partial class PiecesDestroyManager
{
    public const float DOUBLE_ROCKET_DELAY = 0.5f;
    public const float COMBINATION_VANISH = 0.5f;
    public const float DOUBLE_BOMB_DELAY = 1.7f;
    public const float DOUBLE_BALL_DELAY = 1.2f;
    public const float SQUARE_STEP = 0.07f;
    public const float ROCKET_BOMB_VANISH = 0.3f;
    public const float BALL_POWERS_START = 0.3f;
    public const float BALL_POWERS_STEP = 0.075f;
    public const float BALL_POWERS_APPEAR = 0.5f;
    /// <summary>
    /// Counted from the end of the conversions, not from the tap; it must stay above
    /// BALL_POWERS_APPEAR − BALL_POWERS_STEP (0.425 s), or the last rocket would fire before the
    /// piece it replaces is gone.
    /// </summary>
    public const float ROCKET_BALL_FIRE = 1.0f;
    public const float BOMB_BALL_FIRE = 1.2f;
    public const float MAP_STEP = 0.3f;

    /// <summary>Gives a power piece made by a ball the controller's tap and destroyed callbacks.</summary>
    public Action<Piece>? powerPieceSetUp;

    /// <summary>The cells a map walk fired, in order (tests read it).</summary>
    public readonly List<(int x, int y, float delay)> lastMapFired = new();

    private int ReachX(int x) => Reach(x, W);

    /// <summary>The firing piece of a combination leaves the board: its slots now, the piece itself after <paramref name="vanish"/>.</summary>
    private void Vanish(Piece piece, float vanish, bool clearNormal)
    {
        if (IsInside(piece.posX, piece.posY))
        {
            var cell = cells[piece.posX, piece.posY];
            if (clearNormal) cell.clearNormalPieceGO();
            // The slot is emptied only while it holds this very piece, so another special piece in
            // the cell is kept.
            if (cell.specialPieceGO == piece.gameObject) cell.ClearSpecialPieceGO();
        }
        piece.SetDelayedDestroy(piece.DestroyBlockWithoutAnimation, vanish);
    }

    public void DoubleRocketDestroy(Piece piece)
    {
        Begin();
        int x = piece.posX, y = piece.posY;
        Vanish(piece, COMBINATION_VANISH, clearNormal: true);
        objectivesManager?.UpdateInternalObjectiveCounter(piece.specialPieceId ?? "");
        patternFiredCallback?.Invoke(piece, PatternKind.DoubleRocket);
        HorizontalRocketDestroyAt(x, y, DOUBLE_ROCKET_DELAY);
        VerticalRocketDestroyAt(x, y, DOUBLE_ROCKET_DELAY);
        piecesMovementManager.Wait(0.04f * ReachX(x) + 1.0f);
    }

    public void DoubleBombDestroy(Piece piece)
    {
        Begin();
        int cx = piece.posX, cy = piece.posY;
        Vanish(piece, COMBINATION_VANISH, clearNormal: false);
        objectivesManager?.UpdateInternalObjectiveCounter(piece.specialPieceId ?? "");
        patternFiredCallback?.Invoke(piece, PatternKind.DoubleBomb);
        int half = DOUBLE_BOMB_SIZE / 2;
        for (int x = cx - half; x <= cx + half; x++)
        {
            for (int y = cy - half; y <= cy + half; y++)
            {
                if (!IsInside(x, y)) continue;
                // The larger of the two offsets gives square rings: a cell at (+2, −1) from the
                // centre is in ring 2 and goes at 0.07 × 2 + 1.7 = 1.84 s.
                int ring = Math.Max(Math.Abs(x - cx), Math.Abs(y - cy));
                DestroyCell(cells[x, y], SQUARE_STEP * ring + DOUBLE_BOMB_DELAY, SPECIAL_PIECE_ADJACENT_DESTROY);
            }
        }
        piecesMovementManager.Wait(SQUARE_STEP * ReachX(cx) + 1.8f);
    }

    public void DoubleBallDestroy(Piece piece)
    {
        Begin();
        int cx = piece.posX, cy = piece.posY;
        Vanish(piece, COMBINATION_VANISH, clearNormal: false);
        patternFiredCallback?.Invoke(piece, PatternKind.DoubleBall);
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                int ring = Math.Max(Math.Abs(x - cx), Math.Abs(y - cy));
                DestroyCell(cells[x, y], SQUARE_STEP * ring + DOUBLE_BALL_DELAY, SPECIAL_PIECE_ADJACENT_DESTROY);
            }
        }
        piecesMovementManager.Wait(SQUARE_STEP * ReachX(cx) + 1.6f);
    }

    /// <summary>Three rows and three columns through the firing cell, from <paramref name="animationDelay"/> + 0.5.</summary>
    public void RocketBombDestroy(Piece piece, float animationDelay)
    {
        Begin();
        int x = piece.posX, y = piece.posY;
        Vanish(piece, ROCKET_BOMB_VANISH, clearNormal: true);
        patternFiredCallback?.Invoke(piece, PatternKind.RocketBomb);
        float at = animationDelay + 0.5f;
        // At i = 0 both lines cross the firing cell; lines outside the board are skipped, so a
        // piece in column 0 has no column to its left to fire.
        for (int i = -1; i <= 1; i++)
        {
            if (IsInside(x + i, y)) VerticalRocketDestroyAt(x + i, y, at);
            if (IsInside(x, y + i)) HorizontalRocketDestroyAt(x, y + i, at);
        }
        piecesMovementManager.Wait(ROCKET_STEP * ReachX(x) + 2.05f);
    }

    public void RocketBallDestroy(Piece ball, ObjectPoolScript? horizontalPool, ObjectPoolScript? verticalPool)
    {
        Begin();
        // The lambda runs once for each matching piece, so each new rocket gets its own draw of
        // direction.
        float T = BallToPowers(ball, PatternKind.RocketBall, () => RulesRandom.value > 0.5f ? horizontalPool : verticalPool, ROCKET_BALL_FIRE, out var map);
        MapWalk(map, T);
        piecesMovementManager.Lock(T);
    }

    public void BombBallDestroy(Piece ball, ObjectPoolScript? bombPool)
    {
        Begin();
        float T = BallToPowers(ball, PatternKind.BombBall, () => bombPool, BOMB_BALL_FIRE, out var map);
        int fired = MapWalk(map, T);
        // Unlike the rocket version, the lock covers the whole walk: with 4 bombs fired it lasts
        // until T + 1.25 s.
        piecesMovementManager.Lock(T + MAP_STEP * fired + 0.05f);
    }

    /// <summary>
    /// Every other piece of the ball's colour becomes a power piece, 0.075 s apart from 0.3 s; the
    /// ball goes when they are all in place. Returns the time the new powers start firing.
    /// </summary>
    private float BallToPowers(Piece ball, PatternKind kind, Func<ObjectPoolScript?> pool, float fireAfter, out bool[,] map)
    {
        int c = ball.normalPieceId;
        map = new bool[W, H];
        // Time moves on only for converted pieces: 4 of them start at 0.3, 0.375, 0.45 and 0.525
        // s, leaving t at 0.6.
        float t = BALL_POWERS_START;
        patternFiredCallback?.Invoke(ball, kind);
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                if (x == ball.posX && y == ball.posY) continue;
                var cell = cells[x, y];
                var normal = PiecesStateManager.NormalPieceOf(cell);
                if (normal is null || normal.normalPieceId != c) continue;
                var source = pool();
                var go = source?.GetPooledObject();
                var power = go?.GetComponent<Piece>();
                // With no pool, or nothing usable from it, the normal piece stays as it is and
                // takes no time step.
                if (go is null || power is null) continue;
                go.SetActive(true);
                power.enabled = true;
                power.posX = x;
                power.posY = y;
                powerPieceSetUp?.Invoke(power);
                var at = normal.transform.position;
                go.transform.position = new Vector3(at.X, at.Y, GameParams.SPECIAL_PIECES_ZINDEX);
                if (objectivesManager?.IsObjectivePiece(normal.normalPieceId) == true)
                    objectivesManager.ObjectiveSoul(at, normal.normalPieceId, t, true);
                // The swap in the cell happens now, although the old piece stays until t + 0.5;
                // MapWalk, called right after this method, looks the powers up in the cells.
                cell.clearNormalPieceGO();
                cell.setSpecialPieceGO(go);
                power.SpecialPieceApparition(t + BALL_POWERS_APPEAR);
                map[x, y] = true;
                ball.AddPieceRay(at.X, at.Y, t);
                normal.SetDelayedDestroy(normal.DestroyBlockWithoutAnimation, t + BALL_POWERS_APPEAR);
                objectivesManager?.UpdateInternalObjectiveCounter(normal.normalPieceId);
                t += BALL_POWERS_STEP;
            }
        }
        Queue(p => p.ShowBallActivationAnimation(), ball, BALL_POWERS_START);
        // After 4 conversions t is 0.6, so rockets start at 1.6 s and bombs at 1.8 s; with none
        // converted, T is 0.3 + fireAfter.
        float T = t + fireAfter;
        ball.SetDelayedDestroy(ball.DestroyBlockWithoutAnimation, T);
        objectivesManager?.UpdateInternalObjectiveCounter(ball.specialPieceId ?? "");
        if (IsInside(ball.posX, ball.posY) && cells[ball.posX, ball.posY].specialPieceGO == ball.gameObject)
            cells[ball.posX, ball.posY].ClearSpecialPieceGO();
        return T;
    }

    // ---- the map walk ---------------------------------------------------------------------------------

    /// <summary>The spare moves' powers go off one after another from <paramref name="delay"/>, then the fall waits until the last is done.</summary>
    public void MovesToPowersSequence(bool[,] piecesMap, float delay)
    {
        // The result is one step after the last shot: 5 fired from 1.0 s give 1.0 + 0.3 × 5 = 2.5
        // s, and none fired gives the delay alone.
        float d = delay + MAP_STEP * MapWalk(piecesMap, delay);
        piecesMovementManager.Wait(d);
    }

    /// <summary>
    /// Fires the marked powers from the top row down, left to right, 0.3 s apart from <paramref name="start"/>;
    /// a power that an earlier one's explosion reaches is left to that explosion. Returns how many were fired.
    /// </summary>
    private int MapWalk(bool[,] map, float start)
    {
        lastMapFired.Clear();
        float d = start;
        int fired = 0;
        int mw = Math.Min(map.GetLength(0), W), mh = Math.Min(map.GetLength(1), H);
        for (int y = mh - 1; y >= 0; y--)
        {
            for (int x = 0; x < mw; x++)
            {
                if (!map[x, y]) continue;
                var p = PiecesStateManager.SpecialPieceOf(cells[x, y]);
                // A mark without a clickable special piece is dropped and takes no time, so the
                // next shot keeps the same d.
                if (p is null || !p.isClickable)
                {
                    map[x, y] = false;
                    continue;
                }
                TriggerSpecialPiece(p, d);
                lastMapFired.Add((x, y, d));
                // Unmarking comes before the loop moves on, so powers reached by this one,
                // directly or through a chain, are skipped when the walk comes to them.
                Unmark(map, x, y, p.specialPieceId);
                d += MAP_STEP;
                fired++;
            }
        }
        return fired;
    }

    private string? KindAt(int x, int y) => PiecesStateManager.SpecialPieceOf(cells[x, y])?.specialPieceId;

    /// <summary>
    /// The kind comes from the piece just fired, not from the cell; a kind without a case here
    /// gives up its own mark only.
    /// </summary>
    private void Unmark(bool[,] map, int x, int y, string? kind)
    {
        switch (kind)
        {
            case Piece.HORIZONTAL_ROCKET: DeactivateHorizontalRocketFromMap(map, x, y); break;
            case Piece.VERTICAL_ROCKET: DeactivateVerticalRocketFromMap(map, x, y); break;
            case Piece.BOMB: DeactivateBombFromMap(map, x, y); break;
            default: map[x, y] = false; break;
        }
    }

    private bool Marked(bool[,] map, int x, int y) => x >= 0 && y >= 0 && x < map.GetLength(0) && y < map.GetLength(1) && IsInside(x, y) && map[x, y];

    /// <summary>
    /// Clears the marks of the row and follows each vertical rocket or bomb marked in it. For
    /// example, a rocket at (0, 4) meets a vertical one at (3, 4), whose column holds a bomb at (3,
    /// 1): the row, column 3 and the bomb's square all lose their marks, so of these MapWalk fires
    /// only the first.
    /// </summary>
    public void DeactivateHorizontalRocketFromMap(bool[,] map, int posX, int posY)
    {
        // The rocket's own mark goes first: a chain that leads back here finds it cleared, which
        // ends the recursion.
        map[posX, posY] = false;
        for (int x = 0; x < W; x++)
        {
            if (!Marked(map, x, posY)) continue;
            var k = KindAt(x, posY);
            // Another horizontal rocket needs no call, as it covers this same row.
            if (k == Piece.VERTICAL_ROCKET) DeactivateVerticalRocketFromMap(map, x, posY);
            else if (k == Piece.BOMB) DeactivateBombFromMap(map, x, posY);
            map[x, posY] = false;
        }
    }

    /// <summary>
    /// Takes the column and follows horizontal rockets and bombs; another vertical rocket would
    /// only cover the same column again.
    /// </summary>
    public void DeactivateVerticalRocketFromMap(bool[,] map, int posX, int posY)
    {
        map[posX, posY] = false;
        for (int y = 0; y < H; y++)
        {
            if (!Marked(map, posX, y)) continue;
            var k = KindAt(posX, y);
            if (k == Piece.HORIZONTAL_ROCKET) DeactivateHorizontalRocketFromMap(map, posX, y);
            else if (k == Piece.BOMB) DeactivateBombFromMap(map, posX, y);
            map[posX, y] = false;
        }
    }

    public void DeactivateBombFromMap(bool[,] map, int posX, int posY)
    {
        map[posX, posY] = false;
        int half = BOMB_SIZE / 2;
        for (int x = posX - half; x <= posX + half; x++)
        {
            for (int y = posY - half; y <= posY + half; y++)
            {
                if (!Marked(map, x, y)) continue;
                var k = KindAt(x, y);
                // A bomb is followed even from a bomb, since its square has another centre and
                // reaches other cells.
                if (k == Piece.HORIZONTAL_ROCKET) DeactivateHorizontalRocketFromMap(map, x, y);
                else if (k == Piece.VERTICAL_ROCKET) DeactivateVerticalRocketFromMap(map, x, y);
                else if (k == Piece.BOMB) DeactivateBombFromMap(map, x, y);
                map[x, y] = false;
            }
        }
    }
}
