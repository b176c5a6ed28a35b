/*
 * Swaps finished special pieces into their cells with a flight on top. Init hides and enlarges the
 * pieces, then schedules everything on one timeline; Place runs from it, once per piece, and
 * changes the cell before the flight starts, so the board already holds the new piece while its
 * picture is still travelling. newCells and screenPositions are read again when those callbacks
 * run, so the caller must leave their order and content alone until then.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>
/// Max's superpower: a rocket at <see cref="ROCKET_AT"/> and a bomb at <see cref="BOMB_AT"/> appear big beside the hero and fly onto
/// two cells, replacing their normal pieces (hidden, not destroyed: they score nothing).
/// </summary>
public sealed class MaxSuperpowerAnimator : SuperpowerAnimator
{
    public const string CLIP = "ultimate";
    public const float ROCKET_AT = 1.5f;
    public const float BOMB_AT = 2.5f;
    public const float FLY_DELAY = 0.5f;
    public const float FLY_TIME = 1f;
    public const float DISAPPEAR_AT = 5.3f;
    public const float FINISH_AT = 5.8f;

    public float animationDuration = 1f;
    public string puffParticles = "board/fx/dust";

    /// <summary>Board moments so far (tests): "rocket x,y" and "bomb x,y".</summary>
    public readonly List<string> placed = new();

    public void Init(List<int[]> cellPositions, List<GameObject> specialPieces, List<Cell> newCells, List<float[]> screenPositions,
        Action? heroDisappear, Action? finishedCallback)
    {
        Begin(heroDisappear, finishedCallback);
        placed.Clear();
        Sound("whoosh", 1.5f);
        Sound("game/power_created", 4.0f);
        PlayClip(CLIP);
        var pieces = new List<Piece>();
        // The shortest of these three lists sets the number of pieces. Place also needs an entry
        // in screenPositions for each of them.
        for (int i = 0; i < specialPieces.Count && i < newCells.Count && i < cellPositions.Count; i++)
        {
            var go = specialPieces[i];
            var p = go.GetComponent<Piece>()!;
            // Kept active while out of sight, so its pool cannot hand it out a second time.
            go.SetActive(true);
            PieceVisibility.Hide(go);
            p.posX = cellPositions[i][0];
            p.posY = cellPositions[i][1];
            p.SpecialPieceApparition(Piece.APPEAR_AT_ONCE);
            p.SetSpecialPieceMaxAppears(true);
            go.transform.localScale = new Vector3(2f, 2f, 1f);
            pieces.Add(p);
        }
        var s = Timeline();
        for (int i = 0; i < pieces.Count; i++)
        {
            // A C# for loop shares one variable among its lambdas; without this copy each callback
            // would run with i already equal to pieces.Count.
            int k = i;
            // Index 0 is treated as the rocket and comes from the left; a later index uses the
            // bomb's moment and comes from the right, so the order of specialPieces matters.
            s.InsertCallback(k == 0 ? ROCKET_AT : BOMB_AT, () => Place(pieces[k], newCells[k], screenPositions[k], k == 0 ? new Vector3(-2, 1, Z) : new Vector3(2, 1, Z), k));
        }
        // With the default duration this runs at 4.5 s, after the bomb has landed at 2.5 + 0.5 + 1
        // = 4.0 s and before the hero leaves.
        s.InsertCallback(3.5f + animationDuration, () =>
        {
            foreach (var p in pieces) p.SetSpecialPieceMaxAppears(false);
        });
        s.InsertCallback(DISAPPEAR_AT, HeroDisappear);
        s.InsertCallback(FINISH_AT, Finish);
    }

    private void Place(Piece power, Cell cell, float[] screen, Vector3 from, int index)
    {
        var go = power.gameObject;
        PieceVisibility.Show(go);
        go.transform.position = from;
        go.transform.localScale = new Vector3(3f, 3f, 1f);
        // Lasts as long as FLY_DELAY, so the shrink from 3 to 2 is over when the flight starts its
        // own scale tween to 1. If it lasted longer, two tweens would write the same scale.
        go.transform.DOScale(new Vector3(2f, 2f, 1f), 0.5f);
        int x = power.posX, y = power.posY;
        // Read before clearNormalPieceGO runs on the cell. A cell without a normal piece is only
        // logged, and the special piece is still placed.
        var normal = cell.normalPiece ? cell.normalPieceGO : null;
        if (normal is null) world.Log.Info("piece " + index + " null " + x + "," + y);
        else normal.SetActive(false);
        cell.clearNormalPieceGO();
        cell.setSpecialPieceGO(go);
        placed.Add((index == 0 ? "rocket " : "bomb ") + x + "," + y);
        var fly = DOTween.Sequence();
        fly.AppendInterval(FLY_DELAY);
        fly.Append(go.transform.DOMove(new Vector3(screen[0], screen[1], GameParams.SPECIAL_PIECES_ZINDEX), FLY_TIME).SetEase(Ease.OutBack));
        fly.Join(go.transform.DOScale(Vector3.One, FLY_TIME));
        fly.AppendCallback(() => Effect(puffParticles, new Vector3(screen[0], screen[1], Z), 1.4f, Color.white, 1f));
        fly.SetTarget(go.transform);
    }
}
