using Caprivolt.Engine;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Board;

/// <summary>
/// The objectives of the level being played and its score: merges several crystal (or icecream)
/// objectives into one, counts objective pieces down, reports when all are done, scores every
/// destroyed piece from the catalogues and tracks the stars. A plain object the level controller
/// makes once per level; the flights to the objectives panel are in the other part of this class.
/// </summary>
public sealed partial class ObjectivesManager
{
    public const string CRYSTAL_FAMILY = "crystal";
    public const string ICECREAM_FAMILY = "icecream";
    public const string POT = "pot";
    public const string SOUL_TEMPLATE = "Board Effects/Objective Soul";

    /// <summary>Resource path of the objective soul template.</summary>
    public string? soulParticles;
    public ObjectiveGO[] objectives = Array.Empty<ObjectiveGO>();
    public Action? objectivesCompletedCallback;
    public PieceGO[] normalPiecesInfo = Array.Empty<PieceGO>();
    public SpecialPieceGO[] specialPiecesInfo = Array.Empty<SpecialPieceGO>();
    public List<ObjectiveHUD> objectiveHUDs = new();
    public int score;
    public int stars;
    public float oneStarScore;
    public float twoStarScore;
    public float threeStarScore;
    public Action<int>? normalPieceHudUpdate;
    public Action<string>? specialPieceHudUpdate;
    public Action<string>? stopEmissionCallback;
    public SoulsQueue[] soulsQueues = Array.Empty<SoulsQueue>();
    public bool multicolor_crystal_reference;
    public bool multicolor_icecream_reference;

    /// <summary>Souls launched on one objective that have not arrived yet; staggers the souls of one move.</summary>
    public sealed class SoulsQueue
    {
        public int counter;
    }

    // ---- set-up ------------------------------------------------------------------------------------

    public void Init(string? soulParticles, LevelGO level, Action? objectivesCompletedCallback,
        Action<int>? normalPieceHudUpdate, Action<string>? specialPieceHudUpdate, Action<string>? stopEmissionCallback,
        IEnumerable<PieceGO>? normalPiecesInfo, IEnumerable<SpecialPieceGO>? specialPiecesInfo)
    {
        this.soulParticles = soulParticles;
        this.objectivesCompletedCallback = objectivesCompletedCallback;
        this.normalPieceHudUpdate = normalPieceHudUpdate;
        this.specialPieceHudUpdate = specialPieceHudUpdate;
        this.stopEmissionCallback = stopEmissionCallback;
        this.normalPiecesInfo = normalPiecesInfo?.ToArray() ?? Array.Empty<PieceGO>();
        this.specialPiecesInfo = specialPiecesInfo?.ToArray() ?? Array.Empty<SpecialPieceGO>();

        oneStarScore = level.oneStarScore;
        twoStarScore = level.twoStarsFactorScore * oneStarScore;
        threeStarScore = level.threeStarsFactorScore * oneStarScore;

        level.objectives = Merge(level.objectives ?? Array.Empty<ObjectiveGO>());
        objectives = level.objectives;
        // The level display sets the same value when it builds its icons; setting it here keeps the
        // score right on a board that has no display.
        foreach (var o in objectives) o.scoreAmount = o.amount;
        soulsQueues = new SoulsQueue[objectives.Length];
        for (int i = 0; i < soulsQueues.Length; i++) soulsQueues[i] = new SoulsQueue();
    }

    private ObjectiveGO[] Merge(ObjectiveGO[] source)
    {
        var rest = new List<ObjectiveGO>();
        var crystals = new List<ObjectiveGO>();
        var icecreams = new List<ObjectiveGO>();
        int crystalTotal = 0, icecreamTotal = 0;
        foreach (var o in source)
        {
            var id = o.specialPieceId ?? "";
            if (IsCrystalId(id))
            {
                crystalTotal += o.amount;
                crystals.Add(o);
            }
            else if (IsIcecreamId(id))
            {
                icecreamTotal += o.amount;
                icecreams.Add(o);
            }
            else
            {
                rest.Add(o);
            }
        }
        if (crystals.Count < 2 && icecreams.Count < 2) return source;

        // An unmerged family keeps its single objective in its own place.
        var merged = new List<ObjectiveGO>();
        foreach (var o in source)
        {
            var id = o.specialPieceId ?? "";
            if (IsCrystalId(id) && crystals.Count >= 2) continue;
            if (IsIcecreamId(id) && icecreams.Count >= 2) continue;
            merged.Add(o);
        }
        if (crystals.Count >= 2)
        {
            merged.Add(new ObjectiveGO { specialPiece = true, specialPieceId = Piece.MULTICOLOR_CRYSTAL, amount = crystalTotal, scoreAmount = crystalTotal });
            multicolor_crystal_reference = true;
        }
        if (icecreams.Count >= 2)
        {
            merged.Add(new ObjectiveGO { specialPiece = true, specialPieceId = Piece.MULTICOLOR_ICECREAM, amount = icecreamTotal, scoreAmount = icecreamTotal });
            multicolor_icecream_reference = true;
        }
        return merged.ToArray();
    }

    public void SetObjectivesHud(List<ObjectiveHUD> list) => objectiveHUDs = list;

    // ---- matching ------------------------------------------------------------------------------------

    public static bool IsCrystalId(string? id) => id is not null && id.Contains(CRYSTAL_FAMILY, StringComparison.Ordinal);

    public static bool IsIcecreamId(string? id) => id is not null && id.Contains(ICECREAM_FAMILY, StringComparison.Ordinal) && !id.Contains(POT, StringComparison.Ordinal);

    private bool MatchesMergedCrystal(string id) => multicolor_crystal_reference && IsCrystalId(id);

    private bool MatchesMergedIcecream(string id) => multicolor_icecream_reference && IsIcecreamId(id);

    /// <summary>Whether a special piece id counts on objective <paramref name="o"/>.</summary>
    private bool Matches(ObjectiveGO o, string id)
    {
        if (MatchesMergedCrystal(id)) return string.Equals(o.specialPieceId, Piece.MULTICOLOR_CRYSTAL, StringComparison.Ordinal);
        if (MatchesMergedIcecream(id)) return string.Equals(o.specialPieceId, Piece.MULTICOLOR_ICECREAM, StringComparison.Ordinal);
        return string.Equals(o.specialPieceId, id, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The first special-piece objective the id counts on, or null.</summary>
    public ObjectiveGO? getObjectiveGO(string? id)
    {
        if (id is null) return null;
        foreach (var o in objectives)
            if (o.specialPiece && o.specialPieceId is not null && Matches(o, id)) return o;
        return null;
    }

    private int IndexOf(ObjectiveGO o) => Array.IndexOf(objectives, o);

    // ---- counting ------------------------------------------------------------------------------------

    public bool IsObjectivePiece(int id)
    {
        foreach (var o in objectives)
            if (o.normalPiece && o.normalPieceId == id && !o.completed) return true;
        return false;
    }

    public bool IsObjectivePiece(string? id) => getObjectiveGO(id) is { completed: false };

    public static bool IsContainerPiece(string? id) => id == Piece.CARDS;

    /// <summary>
    /// One normal piece of a colour reached the board's count: every open objective of that colour
    /// counts it, until one of them completes.
    /// </summary>
    public void UpdateInternalObjectiveCounter(int normalPieceID)
    {
        foreach (var o in objectives)
        {
            if (!o.normalPiece || o.normalPieceId != normalPieceID || o.completed) continue;
            if (o.amount > 0) o.amount -= 1;
            if (o.amount == 0)
            {
                o.completed = true;
                CheckForObjectivesCompleted();
                return;
            }
        }
    }

    /// <summary>
    /// One special piece counted. A completed objective stays completed and its count stays at 0,
    /// so an objective that later pieces reopen can still be met.
    /// </summary>
    public void UpdateInternalObjectiveCounter(string? specialPieceID)
    {
        var o = getObjectiveGO(specialPieceID);
        if (o is null) return;
        if (o.completed)
        {
            o.amount = Math.Max(0, o.amount);
            return;
        }
        if (o.amount > 0) o.amount -= 1;
        if (o.amount != 0) return;
        o.completed = true;
        if (IsContainerPiece(specialPieceID)) stopEmissionCallback?.Invoke(specialPieceID!);
        CheckForObjectivesCompleted();
    }

    public void CheckForObjectivesCompleted()
    {
        foreach (var o in objectives)
            if (!o.completed) return;
        objectivesCompletedCallback?.Invoke();
    }

    /// <summary>More pieces of a special objective came onto the board (toxicity spread, soap bubbles): the objective reopens.</summary>
    public void AddObjective(string specialPieceID, int amount)
    {
        var log = World.CurrentOrNull?.Log;
        log?.Info("adding obj " + specialPieceID + " amount " + amount);
        var o = getObjectiveGO(specialPieceID);
        if (o is null) return;
        log?.Info("prev " + o.amount);
        o.amount = Math.Max(0, o.amount) + amount;
        // Reopened only when something is left to clear; otherwise it could never complete again.
        if (o.amount > 0) o.completed = false;
        else o.amount = 0;
    }

    // ---- score ---------------------------------------------------------------------------------------

    public int ScoreForPiece(int normalPieceID)
    {
        int s = 0;
        foreach (var entry in normalPiecesInfo)
        {
            if (entry.id != normalPieceID) continue;
            ObjectiveGO? objective = null;
            foreach (var o in objectives)
            {
                if (o.normalPiece && o.normalPieceId == normalPieceID)
                {
                    objective = o;
                    break;
                }
            }
            if (objective is not null)
            {
                s = objective.scoreAmount >= 1 ? entry.objectiveScore : entry.score;
                objective.scoreAmount -= 1;
            }
            if (s == 0) s = entry.score;
        }
        UpdateScore(s);
        return s;
    }

    /// <summary>
    /// The points of one special piece, from its own catalogue entry: the objective score while its
    /// objective still needs pieces, the plain score after. A merged objective counts each piece once.
    /// </summary>
    public int ScoreForPiece(string? specialPieceID)
    {
        int s = 0;
        var id = specialPieceID ?? "";
        foreach (var entry in specialPiecesInfo)
        {
            if (!string.Equals(entry.id, id, StringComparison.OrdinalIgnoreCase)) continue;
            var objective = getObjectiveGO(id);
            if (objective is not null)
            {
                s = objective.scoreAmount >= 1 ? entry.objectiveScore : entry.score;
                objective.scoreAmount -= 1;
            }
            if (s == 0) s = entry.score;
            break;
        }
        UpdateScore(s);
        return s;
    }

    public void UpdateScore(int sum)
    {
        score += sum;
        float f = score;
        if (stars == 0 && f >= oneStarScore) stars = 1;
        if (stars == 1 && f >= twoStarScore) stars = 2;
        if (stars == 2 && f >= threeStarScore) stars = 3;
    }

    public void AddMovementScore(int sum) => UpdateScore(sum);
}
