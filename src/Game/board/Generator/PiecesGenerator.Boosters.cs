using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

// Power pieces put onto a running board in place of normal pieces: the pre-level boosters when
// the intro ends, the hero's rocket and bomb, and the spare moves turned into powers at a win.
public sealed partial class PiecesGenerator
{
    public const float BOOSTER_STEP = 0.15f;
    public const float COMET_STEP = 0.2f;
    public const float COMET_FLIGHT = 0.5f;
    public const float COMET_LINGER = 0.2f;
    public const string CONVERT_SEQ = "convert_seq";
    public const string MOVES_SEQ = "moves_seq";
    public const string NO_SPACE_FOR_BOOSTER = "no space for booster, skip";

    /// <summary>The comets of the last spare-move conversion, kept so a skip can hide them.</summary>
    public List<GameObject> cometParticles = new();

    /// <summary>Boosters the player data was told were used (the ids 0 rocket, 1 bomb, 2 ball), in order.</summary>
    public readonly List<int> boostersConsumed = new();

    // ---- the normal-piece index ------------------------------------------------------------------

    /// <summary>Every cell holding a normal piece, column by column, bottom to top.</summary>
    public void BuildNormalPiecesIndex()
    {
        normalPiecesIndex.Clear();
        var grid = cells;
        if (grid is null) return;
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                if (grid[x, y] is { normalPiece: true }) normalPiecesIndex.Add(new[] { x, y });
    }

    public void NormalPiecesIndexSort() => Shuffle(normalPiecesIndex);

    /// <summary>A random order: a fresh uniform key per entry, stably sorted.</summary>
    private static void Shuffle<T>(List<T> list)
    {
        var keyed = new List<(float key, T item)>(list.Count);
        foreach (var item in list) keyed.Add((RulesRandom.value, item));
        StableSort.Sort(keyed, (a, b) => a.key.CompareTo(b.key));
        for (int i = 0; i < list.Count; i++) list[i] = keyed[i].item;
    }

    // ---- boosters ----------------------------------------------------------------------------------

    /// <summary>The boosters chosen before the level land on random normal pieces, 0.15 s apart; each flag is cleared.</summary>
    public void AddBoosters()
    {
        var p = LevelLoadParams.instance;
        if (p is null) return;
        float t = 0f;
        if (p.rocketBooster)
        {
            if (normalPiecesIndex.Count == 0) Log(NO_SPACE_FOR_BOOSTER);
            else
            {
                NormalPiecesIndexSort();
                int id = RulesRandom.value > 0.5f ? Piece.POWER_HORIZONTAL_ROCKET : Piece.POWER_VERTICAL_ROCKET;
                PlaceBooster(normalPiecesIndex[0], id, 0f, Piece.ROCKET_BOOSTER);
                t = BOOSTER_STEP;
            }
            p.rocketBooster = false;
        }
        if (p.bombBooster)
        {
            if (normalPiecesIndex.Count == 0) Log(NO_SPACE_FOR_BOOSTER);
            else
            {
                NormalPiecesIndexSort();
                PlaceBooster(normalPiecesIndex[0], Piece.POWER_BOMB, t, Piece.BOMB_BOOSTER);
                t += BOOSTER_STEP;
            }
            p.bombBooster = false;
        }
        if (p.ballBooster)
        {
            if (normalPiecesIndex.Count == 0) Log(NO_SPACE_FOR_BOOSTER);
            else
            {
                NormalPiecesIndexSort();
                PlaceBooster(normalPiecesIndex[0], Piece.POWER_BALL + BallColour(), t, Piece.BALL_BOOSTER);
            }
            p.ballBooster = false;
        }
    }

    /// <summary>A colour the level draws: uniform tries until one has a weight.</summary>
    private int BallColour()
    {
        for (int guard = 0; guard < 10_000; guard++)
        {
            int c = RulesRandom.Range(0, 6);
            if (piecesPoolManager.GetApparitionPercentForColor(c, false) > 0f) return c;
        }
        return boardColorsList.Count > 0 ? boardColorsList[0] : 0;
    }

    private void PlaceBooster(int[] at, int powerId, float delay, int boosterId)
    {
        var grid = cells!;
        var c = grid[at[0], at[1]];
        var old = c.normalPieceGO;
        c.clearNormalPieceGO();
        DOTween.Sequence().AppendInterval(delay).OnComplete(() =>
        {
            if (old is not null && old) old.SetActive(false);
        });
        var go = GetPieceFromPool(powerId);
        var p = go?.GetComponent<Piece>();
        if (go is not null && p is not null)
        {
            SetUpPower(go, p, c, at[0], at[1]);
            p.SpecialPieceApparition(delay);
        }
        if (PlayerDataManager.instance is { } player) player.boosterConsumed(boosterId);
        boostersConsumed.Add(boosterId);
        normalPiecesIndex.RemoveAt(0);
    }

    /// <summary>A fetched power piece switched on with the controller's callbacks and stored in the cell at special-piece depth.</summary>
    private void SetUpPower(GameObject go, Piece p, Cell c, int x, int y)
    {
        go.SetActive(true);
        p.enabled = true;
        p.posX = x;
        p.posY = y;
        p.SetTouchCallback(clickCallback);
        p.SetDestroyCallback(specialPieceCallback);
        c.setSpecialPieceGO(go);
        go.transform.position = new Vector3(c.screenPosX, c.screenPosY, SPECIAL_Z);
    }

    public GameObject? GetRocketBooster() => GetBooster(RulesRandom.value > 0.5f ? Piece.POWER_HORIZONTAL_ROCKET : Piece.POWER_VERTICAL_ROCKET);

    public GameObject? GetBombBooster() => GetBooster(Piece.POWER_BOMB);

    private GameObject? GetBooster(int id)
    {
        var go = GetPieceFromPool(id);
        var p = go?.GetComponent<Piece>();
        if (go is null || p is null) return go;
        p.enabled = true;
        p.SetTouchCallback(clickCallback);
        p.SetDestroyCallback(specialPieceCallback);
        go.SetActive(true);
        return go;
    }

    // ---- spare moves turned into powers ------------------------------------------------------------------

    /// <summary>
    /// Each spare move flies as a comet from the moves label to a random normal piece and turns it
    /// into a rocket or a bomb; with more moves than pieces the extra comets land on converted
    /// cells. The finished listener gets the cells to fire: the converted ones and every clickable,
    /// destroyable special piece already on the board.
    /// </summary>
    public void AddMovementPowers(int moves, Vector3 movesLabelPosition, List<GameObject> particles, Action? moveCallback, Action<bool[,]>? finishedCallback)
    {
        cometParticles = particles;
        var grid = cells!;
        int W = grid.GetLength(0), H = grid.GetLength(1);
        var piecesMap = new bool[W, H];
        int animated = 0;
        var normals = new List<int[]>();
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var c = grid[x, y];
                if (c.normalPiece) normals.Add(new[] { x, y });
                var sp = c.specialPiece ? c.specialPieceGO?.GetComponent<Piece>() : null;
                if (sp is not null && sp.isClickable && sp.isDestroyable) piecesMap[x, y] = true;
            }
        }
        Shuffle(normals);
        if (moves <= 0) return;

        var converted = new List<int[]>();
        void Done()
        {
            animated++;
            if (animated == moves) finishedCallback?.Invoke(piecesMap);
        }

        int a = 0, i = 0;
        while (a < moves)
        {
            float d = i * COMET_STEP;
            if (i < normals.Count)
            {
                var at = normals[i];
                var cell = grid[at[0], at[1]];
                if (cell.normalPiece && cell.normalPieceGO is not null)
                {
                    if (a >= particles.Count)
                    {
                        Log("AddMovementPowers: fewer comets than spare moves");
                        return;
                    }
                    converted.Add(at);
                    var comet = particles[a];
                    LaunchComet(comet, movesLabelPosition, d);
                    var target = cell.normalPieceGO.transform.position;
                    DOTween.Sequence().SetId(CONVERT_SEQ)
                        .AppendInterval(d)
                        .AppendCallback(() => moveCallback?.Invoke())
                        .Append(comet.transform.DOMove(target, COMET_FLIGHT))
                        .AppendCallback(() => ConvertCell(cell, at[0], at[1]))
                        .AppendInterval(COMET_LINGER)
                        .AppendCallback(() =>
                        {
                            comet.SetActive(false);
                            Done();
                        });
                    piecesMap[at[0], at[1]] = true;
                    a++;
                }
            }
            else
            {
                if (a >= particles.Count)
                {
                    Log("AddMovementPowers: fewer comets than spare moves");
                    return;
                }
                var comet = particles[a];
                LaunchComet(comet, movesLabelPosition, d);
                // With no cell converted (no normal piece at the win) the comet falls on the board's centre.
                Vector3 target;
                if (converted.Count > 0)
                {
                    var tc = converted[RulesRandom.Range(0, converted.Count)];
                    var t = grid[tc[0], tc[1]];
                    target = new Vector3(t.screenPosX, t.screenPosY, 1f);
                }
                else
                {
                    var first = grid[0, 0];
                    var last = grid[W - 1, H - 1];
                    target = new Vector3((first.screenPosX + last.screenPosX) / 2f, (first.screenPosY + last.screenPosY) / 2f, 1f);
                }
                DOTween.Sequence().SetId(MOVES_SEQ)
                    .AppendInterval(d)
                    .AppendCallback(() => moveCallback?.Invoke())
                    .Append(comet.transform.DOMove(target, COMET_FLIGHT))
                    .AppendCallback(() =>
                    {
                        PlaySource(comet, 3, 0f);
                        foreach (var ps in comet.GetComponentsInChildren<Engine.World2D.ParticleSystem>(includeInactive: true))
                            if (ps.gameObject != comet) ps.gameObject.SetActive(false);
                        Done();
                    });
                a++;
            }
            i++;
        }
    }

    private static void LaunchComet(GameObject comet, Vector3 from, float delay)
    {
        comet.transform.position = from;
        comet.SetActive(true);
        PlaySource(comet, RulesRandom.Range(0, 3), delay);
    }

    /// <summary>Plays the comet's sound source <paramref name="index"/> (its sources in child order) after a delay.</summary>
    private static void PlaySource(GameObject comet, int index, float delay)
    {
        var sources = comet.GetComponentsInChildren<SoundSource>(includeInactive: true);
        if (index >= 0 && index < sources.Count) sources[index].PlayDelayed(delay);
    }

    private void ConvertCell(Cell cell, int x, int y)
    {
        var old = cell.normalPieceGO;
        if (old is not null && old) old.SetActive(false);
        cell.clearNormalPieceGO();
        int kind = RulesRandom.Range(0, 3);
        int id = kind == 0 ? Piece.POWER_HORIZONTAL_ROCKET : kind == 1 ? Piece.POWER_VERTICAL_ROCKET : Piece.POWER_BOMB;
        var go = GetPieceFromPool(id);
        var p = go?.GetComponent<Piece>();
        if (go is null || p is null) return;
        SetUpPower(go, p, cell, x, y);
        p.SpecialPieceApparition(0f);
        GameScreenAudioManager.instance?.powerCreatedAppeared(0f);
    }

    /// <summary>The player skipped the conversion: the sequences stop where they are and every comet hides.</summary>
    public void BreakMovesToPowers()
    {
        DOTween.Kill(MOVES_SEQ);
        DOTween.Kill(CONVERT_SEQ);
        foreach (var comet in cometParticles)
            if (comet is not null && comet) comet.SetActive(false);
    }
}
