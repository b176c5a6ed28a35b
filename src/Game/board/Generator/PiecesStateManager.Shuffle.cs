using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

public sealed partial class PiecesStateManager
{
    public const int SHUFFLE_ATTEMPTS = 99;
    public const float SHUFFLE_DELAY = 0.25f;
    public const int COMBINATIONS_PASSES = 100;

    /// <summary>Told when a shuffle starts with its animation (the shuffle sound).</summary>
    public Action? shuffleSoundCallback;

    private float pendingShuffleDelay = -1f;
    private readonly List<Piece> shuffleP = new();
    private readonly List<(int x, int y)> shuffleQ = new();
    private readonly List<(Piece p, int x, int y)> shuffleOrigin = new();

    /// <summary>A shuffle with its animation waits 0.25 s of board time; one without runs at once.</summary>
    public void ShuffleBoard(bool animate)
    {
        if (!animate)
        {
            StartShuffle(false);
            return;
        }
        pendingShuffleDelay = SHUFFLE_DELAY;
    }

    /// <summary>A shuffle has been asked for and has not started yet.</summary>
    public bool ShufflePending => pendingShuffleDelay >= 0f;

    private void StepPendingShuffle(float dt)
    {
        if (pendingShuffleDelay < 0f) return;
        pendingShuffleDelay -= dt;
        if (!BoardTime.IsUp(pendingShuffleDelay)) return;
        pendingShuffleDelay = -1f;
        StartShuffle(true);
    }

    /// <summary>
    /// Deals the normal pieces to the cells they stand in, up to 99 times, until the board has a move.
    /// Only normal pieces move. When every attempt fails, the pieces go back to the cells they are
    /// drawn in and the recolour handler is asked.
    /// </summary>
    public void StartShuffle(bool animate)
    {
        if (animate) shuffleSoundCallback?.Invoke();
        shuffleOrigin.Clear();
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
                if (NormalPieceOf(cells[x, y]) is { } p) shuffleOrigin.Add((p, x, y));

        bool success = false;
        for (int attempt = 0; attempt < SHUFFLE_ATTEMPTS; attempt++)
        {
            shuffleP.Clear();
            shuffleQ.Clear();
            for (int x = 0; x < W; x++)
            {
                for (int y = 0; y < H; y++)
                {
                    var c = cells[x, y];
                    var p = NormalPieceOf(c);
                    if (p is null) continue;
                    shuffleP.Add(p);
                    shuffleQ.Add((x, y));
                    c.clearNormalPieceGO();
                }
            }
            for (int i = 0; i < shuffleP.Count; i++)
            {
                var p = shuffleP[i];
                int k = RulesRandom.Range(0, shuffleQ.Count);
                var (x, y) = shuffleQ[k];
                shuffleQ.RemoveAt(k);
                p.posX = x;
                p.posY = y;
                cells[x, y].setNormalPieceGO(p.gameObject);
            }
            if (!RecalculateAdjacentPieces(1))
            {
                success = true;
                break;
            }
        }

        if (!success)
        {
            // The last deal is undone so what is drawn stays what the cells hold: a tap then acts on
            // the piece shown, whatever the fallback does next.
            foreach (var (p, _, _) in shuffleOrigin) cells[p.posX, p.posY].clearNormalPieceGO();
            foreach (var (p, x, y) in shuffleOrigin)
            {
                p.posX = x;
                p.posY = y;
                cells[x, y].setNormalPieceGO(p.gameObject);
            }
            RecalculateAdjacentPieces(1);
            requestNormalPieceChangeCallback?.Invoke(animate);
            return;
        }

        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var c = cells[x, y];
                var p = NormalPieceOf(c);
                if (p is null) continue;
                var target = new Vector3(c.screenPosX, c.screenPosY, PiecesGenerator.NormalDepth(H, y));
                if (animate && piecesMovementManager is not null) piecesMovementManager.Shuffle(p, target);
                else p.transform.position = target;
            }
        }
    }

    /// <summary>Whether a power piece stands on the board (then a board without groups still has a move).</summary>
    public bool BoardHasPowerPieces()
    {
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var p = SpecialPieceOf(cells[x, y]);
                if (p?.specialPieceId is Piece.BOMB or Piece.BALL or Piece.HORIZONTAL_ROCKET or Piece.VERTICAL_ROCKET)
                {
                    World.CurrentOrNull?.Log.Info("shuffle skipped");
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Removes ready-made groups of <paramref name="minAmount"/> or more by redrawing the members that
    /// stand on random cells of the level definition, for at most 100 passes.
    /// </summary>
    public void DestroyBoardCombinations(PiecesPoolManager piecesPoolManager, PiecesGenerator piecesGenerator, int minAmount)
    {
        if (RecalculateAdjacentPieces(minAmount - 1)) return;
        var board = piecesGenerator.GetCurrentBoard();
        var members = new List<Piece>();
        for (int pass = 0; pass < COMBINATIONS_PASSES; pass++)
        {
            ClearMarks();
            for (int x = 0; x < W; x++)
            {
                for (int y = 0; y < H; y++)
                {
                    if (!FloodGroupAt(x, y) || joinedPieces.Count < minAmount) continue;
                    members.Clear();
                    members.AddRange(joinedPieces);
                    foreach (var m in members)
                    {
                        var d = board?.GetCell(m.posX, m.posY);
                        if (d is null || !d.normalPiece || d.normalPieceId != Piece.RANDOM_BLOCK) continue;
                        ReplaceWithColour(piecesPoolManager, piecesGenerator, m, piecesPoolManager.RandomPieceIndex());
                    }
                }
            }
            if (RecalculateAdjacentPieces(minAmount - 1)) return;
        }
        World.CurrentOrNull?.Log.Info(COMBINATIONS_PASSES + " LOOPS LIMIT REACHED!");
    }

    /// <summary>Swaps a normal piece for a fresh one of <paramref name="colour"/> in the same cell, without effect or report.</summary>
    internal Piece? ReplaceWithColour(PiecesPoolManager pools, PiecesGenerator generator, Piece old, int colour)
    {
        int x = old.posX, y = old.posY;
        var c = cells[x, y];
        old.DestroyBlockWithoutAnimation(false);
        var go = pools.GetPoolForPiece(colour)?.GetPooledObject();
        var p = go?.GetComponent<Piece>();
        c.clearNormalPieceGO();
        if (go is null || p is null) return null;
        go.SetActive(true);
        p.Restore();
        p.enabled = true;
        p.SetTouchCallback(generator.clickCallback);
        p.SetDestroyCallback(generator.normalPieceCallback);
        p.posX = x;
        p.posY = y;
        go.transform.position = new Vector3(c.screenPosX, c.screenPosY, PiecesGenerator.NormalDepth(H, y));
        c.Clear();
        c.setNormalPieceGO(go);
        return p;
    }
}
