using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// The board's looks of a firing power piece: two rocket halves flying out along the line, each over
/// a cell when that cell is hit, and a flash under an exploding bomb. Pure looks; the rules never wait for them.
/// </summary>
public static class BoardFx
{
    public const string ROCKET_HALF = "Board Effects/Rocket Half";
    public const string BOMB_FLASH = "Board Effects/Bomb Flash";
    public const float FX_Z = 100f;

    public static void PatternFired(GameScript level, Piece piece, PatternKind pattern)
    {
        var w = level.world;
        var at = piece.transform.position;
        switch (pattern)
        {
            case PatternKind.HorizontalRocket:
                Fly(w, level, at, new Vector2(-1, 0), piece.posX, Piece.HORIZONTAL_ROCKET);
                Fly(w, level, at, new Vector2(1, 0), level.columns - 1 - piece.posX, Piece.HORIZONTAL_ROCKET);
                break;
            case PatternKind.VerticalRocket:
                Fly(w, level, at, new Vector2(0, -1), piece.posY, Piece.VERTICAL_ROCKET);
                Fly(w, level, at, new Vector2(0, 1), level.rows - 1 - piece.posY, Piece.VERTICAL_ROCKET);
                break;
            case PatternKind.Bomb:
                Flash(w, level, at);
                break;
        }
    }

    private static void Fly(World w, GameScript level, Vector3 at, Vector2 dir, int cells, string kind)
    {
        if (!w.Templates.Has(ROCKET_HALF)) return;
        var go = w.Templates.Instantiate(ROCKET_HALF, level.gameBoard?.transform);
        var r = BoardSprites.Find(go);
        BoardSprites.SetSprite(r, kind == Piece.HORIZONTAL_ROCKET ? PieceArt.HorizontalRocket : PieceArt.VerticalRocket);
        // The cell d out is hit 0.08 × (d − 1) s after the firing, both neighbours at once: the half
        // starts over the neighbour and flies a cell every 0.08 s, so it is over each cell as it is
        // hit, on to one cell past the edge.
        const float start = 1f;
        float distance = cells + 1.5f;
        float time = PiecesDestroyManager.ROCKET_STEP * (distance - start);
        go.transform.position = new Vector3(at.X + dir.X * start, at.Y + dir.Y * start, FX_Z);
        var end = new Vector3(at.X + dir.X * distance, at.Y + dir.Y * distance, FX_Z);
        go.transform.DOMove(end, time).SetEase(Ease.Linear).OnComplete(() => Engine.EngineObject.Destroy(go));
    }

    private static void Flash(World w, GameScript level, Vector3 at)
    {
        if (!w.Templates.Has(BOMB_FLASH)) return;
        var go = w.Templates.Instantiate(BOMB_FLASH, level.gameBoard?.transform);
        go.transform.position = new Vector3(at.X, at.Y, FX_Z);
        go.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var r = BoardSprites.Find(go);
        go.transform.DOScale(new Vector3(3.2f, 3.2f, 1f), 0.35f).SetEase(Ease.OutQuad);
        if (r is not null)
            DOTween.ToAlpha(() => r.color.a, a => r.color = r.color.WithAlpha(a), 0f, 0.5f).SetTarget(r)
                .OnComplete(() => Engine.EngineObject.Destroy(go));
        else Engine.EngineObject.Destroy(go, 0.5f);
    }
}
