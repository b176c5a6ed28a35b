using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Board;

/// <summary>
/// The objectives of the level being played and its score: merged crystal and icecream
/// objectives, counting at the hit, completion, the score of every destroyed piece from the
/// catalogues, stars, and what flies from the board to the objective icons (the counters on the
/// display count when a flight arrives). A plain object the level controller makes at level start.
/// </summary>
public sealed class ObjectivesManager
{
    public const string SOUL_TEMPLATE = "Board Effects/Objective Soul";
    public const float SOUL_Z = 101.5f;

    /// <summary>Souls of one move flying to one objective; they stagger by the number still in flight.</summary>
    public sealed class SoulsQueue
    {
        public int counter;
    }

    public string? soulParticles;
    public ObjectiveGO[] objectives = Array.Empty<ObjectiveGO>();
    public Action? objectivesCompletedCallback;
    public List<PieceGO> normalPiecesInfo = new();
    public List<SpecialPieceGO> specialPiecesInfo = new();
    public List<ObjectiveHUD> objectiveHUDs = new();
    public int score;
    public int stars;
    public float oneStarScore, twoStarScore, threeStarScore;
    public Action<int>? normalPieceHudUpdate;
    public Action<string>? specialPieceHudUpdate;
    public Action<string>? stopEmissionCallback;
    public SoulsQueue[] soulsQueues = Array.Empty<SoulsQueue>();
    public bool multicolor_crystal_reference;
    public bool multicolor_icecream_reference;

    public void Init(string? soulParticles, LevelGO level, Action? objectivesCompletedCallback, Action<int>? normalPieceHudUpdate,
        Action<string>? specialPieceHudUpdate, Action<string>? stopEmissionCallback, List<PieceGO> normalPiecesInfo, List<SpecialPieceGO> specialPiecesInfo)
    {
        this.soulParticles = soulParticles;
        this.objectivesCompletedCallback = objectivesCompletedCallback;
        this.normalPieceHudUpdate = normalPieceHudUpdate;
        this.specialPieceHudUpdate = specialPieceHudUpdate;
        this.stopEmissionCallback = stopEmissionCallback;
        this.normalPiecesInfo = normalPiecesInfo;
        this.specialPiecesInfo = specialPiecesInfo;
        oneStarScore = level.oneStarScore;
        twoStarScore = level.twoStarsFactorScore * oneStarScore;
        threeStarScore = level.threeStarsFactorScore * oneStarScore;
        MergeObjectives(level);
        objectives = level.objectives ?? Array.Empty<ObjectiveGO>();
        soulsQueues = new SoulsQueue[objectives.Length];
        for (int i = 0; i < soulsQueues.Length; i++) soulsQueues[i] = new SoulsQueue();
    }

    private static bool IsCrystal(string? id) => id is not null && id.Contains("crystal", StringComparison.Ordinal);

    private static bool IsIcecream(string? id) => id is not null && id.Contains("icecream", StringComparison.Ordinal) && !id.Contains("pot", StringComparison.Ordinal);

    /// <summary>Several crystal (or icecream) objectives become one "multicolor_…" objective, appended after the others.</summary>
    private void MergeObjectives(LevelGO level)
    {
        var list = level.objectives;
        if (list is null) return;
        var kept = new List<ObjectiveGO>();
        var crystals = new List<ObjectiveGO>();
        var icecreams = new List<ObjectiveGO>();
        foreach (var o in list)
        {
            if (IsCrystal(o.specialPieceId)) crystals.Add(o);
            else if (IsIcecream(o.specialPieceId)) icecreams.Add(o);
            else kept.Add(o);
        }
        bool merged = false;
        var result = new List<ObjectiveGO>();
        foreach (var o in list)
        {
            if (kept.Contains(o) || (crystals.Count == 1 && crystals[0] == o) || (icecreams.Count == 1 && icecreams[0] == o)) result.Add(o);
        }
        if (crystals.Count >= 2)
        {
            int total = crystals.Sum(o => o.amount);
            result.Add(new ObjectiveGO { specialPiece = true, specialPieceId = Piece.MULTICOLOR_CRYSTAL, amount = total, scoreAmount = total });
            multicolor_crystal_reference = true;
            merged = true;
        }
        if (icecreams.Count >= 2)
        {
            int total = icecreams.Sum(o => o.amount);
            result.Add(new ObjectiveGO { specialPiece = true, specialPieceId = Piece.MULTICOLOR_ICECREAM, amount = total, scoreAmount = total });
            multicolor_icecream_reference = true;
            merged = true;
        }
        if (merged) level.objectives = result.ToArray();
    }

    public void SetObjectivesHud(List<ObjectiveHUD> list) => objectiveHUDs = list;

    // ---- matching and counting ------------------------------------------------------------------

    private bool Matches(ObjectiveGO o, string id)
    {
        if (!o.specialPiece || o.specialPieceId is null) return false;
        if (multicolor_crystal_reference && IsCrystal(id)) return o.specialPieceId == Piece.MULTICOLOR_CRYSTAL;
        if (multicolor_icecream_reference && IsIcecream(id)) return o.specialPieceId == Piece.MULTICOLOR_ICECREAM;
        return string.Equals(o.specialPieceId, id, StringComparison.OrdinalIgnoreCase);
    }

    public ObjectiveGO? getObjectiveGO(string id)
    {
        foreach (var o in objectives)
            if (Matches(o, id)) return o;
        return null;
    }

    private int IndexOf(ObjectiveGO o) => Array.IndexOf(objectives, o);

    public bool IsObjectivePiece(int id)
    {
        foreach (var o in objectives)
            if (o.normalPiece && o.normalPieceId == id && !o.completed) return true;
        return false;
    }

    public bool IsObjectivePiece(string id) => getObjectiveGO(id) is { completed: false };

    public bool IsContainerPiece(string id) => id == Piece.CARDS;

    public void UpdateInternalObjectiveCounter(int normalPieceID)
    {
        foreach (var o in objectives)
        {
            if (!o.normalPiece || o.normalPieceId != normalPieceID || o.completed) continue;
            o.amount -= 1;
            if (o.amount == 0)
            {
                o.completed = true;
                CheckForObjectivesCompleted();
                return;
            }
        }
    }

    public void UpdateInternalObjectiveCounter(string specialPieceID)
    {
        var o = getObjectiveGO(specialPieceID);
        if (o is null) return;
        o.amount -= 1;
        if (o.amount != 0) return;
        o.completed = true;
        if (IsContainerPiece(specialPieceID)) stopEmissionCallback?.Invoke(specialPieceID);
        CheckForObjectivesCompleted();
    }

    public void CheckForObjectivesCompleted()
    {
        foreach (var o in objectives)
            if (!o.completed) return;
        objectivesCompletedCallback?.Invoke();
    }

    /// <summary>More pieces of a special objective were put on the board: the objective opens again.</summary>
    public void AddObjective(string specialPieceID, int amount)
    {
        World.CurrentOrNull?.Log.Info("adding obj " + specialPieceID + " amount " + amount);
        var o = getObjectiveGO(specialPieceID);
        if (o is null) return;
        World.CurrentOrNull?.Log.Info("prev " + o.amount);
        o.completed = false;
        o.amount += amount;
    }

    /// <summary>Every objective is completed.</summary>
    public bool AllCompleted => objectives.All(o => o.completed);

    // ---- score ------------------------------------------------------------------------------------

    public int ScoreForPiece(int normalPieceID)
    {
        int s = 0;
        foreach (var entry in normalPiecesInfo)
        {
            if (entry.id != normalPieceID) continue;
            var o = Array.Find(objectives, x => x.normalPiece && x.normalPieceId == normalPieceID);
            if (o is not null)
            {
                s = o.scoreAmount >= 1 ? entry.objectiveScore : entry.score;
                o.scoreAmount -= 1;
            }
            if (s == 0) s = entry.score;
        }
        UpdateScore(s);
        return s;
    }

    /// <summary>The score of a special piece: its own catalogue entry, counted once on its objective (merged or not).</summary>
    public int ScoreForPiece(string specialPieceID)
    {
        int s = 0;
        foreach (var entry in specialPiecesInfo)
        {
            if (!string.Equals(entry.id, specialPieceID, StringComparison.OrdinalIgnoreCase)) continue;
            var o = getObjectiveGO(specialPieceID);
            if (o is not null)
            {
                s = o.scoreAmount >= 1 ? entry.objectiveScore : entry.score;
                o.scoreAmount -= 1;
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

    // ---- flights ------------------------------------------------------------------------------------

    public Vector3 getObjectivePosition(int normalPieceId)
    {
        foreach (var o in objectives)
            if (o.normalPiece && o.normalPieceId == normalPieceId && !o.completed) return IconOf(o);
        return Vector3.Zero;
    }

    public Vector3 getObjectivePosition(string id) => getObjectiveGO(id) is { } o ? IconOf(o) : Vector3.Zero;

    private static Vector3 IconOf(ObjectiveGO o) => o.iconPosition is { } p ? new Vector3(p.x, p.y, p.z) : Vector3.Zero;

    public void ObjectiveSoul(Vector3 position, int pieceID, float delay, bool playSound)
    {
        var o = Array.Find(objectives, x => x.normalPiece && x.normalPieceId == pieceID);
        if (o is null) return;
        int colour = pieceID;
        Launch(position, getObjectivePosition(pieceID), IndexOf(o), delay, playSound, () => normalPieceHudUpdate?.Invoke(colour), () => ParticlesCallback(colour));
    }

    public void ObjectiveSoul(Vector3 position, string pieceID, float delay, bool playSound)
    {
        var o = getObjectiveGO(pieceID);
        if (o is null) return;
        string id = pieceID;
        Launch(position, getObjectivePosition(pieceID), IndexOf(o), delay, playSound, () => specialPieceHudUpdate?.Invoke(id), () => ParticlesCallback(id));
    }

    /// <summary>Every queue still counting souls is replaced: the next move's souls start without stagger.</summary>
    public void CommitObjectiveSoul()
    {
        for (int i = 0; i < soulsQueues.Length; i++)
            if (soulsQueues[i].counter > 0) soulsQueues[i] = new SoulsQueue();
    }

    private void Launch(Vector3 start, Vector3 target, int queueIndex, float delay, bool playSound, Action hudUpdate, Action particles)
    {
        if (queueIndex < 0 || queueIndex >= soulsQueues.Length) return;
        var queue = soulsQueues[queueIndex];
        var w = World.Current;
        GameObject? soul = soulParticles is not null && w.Templates.Has(soulParticles) ? w.Templates.Instantiate(soulParticles, null) : null;
        float dx = Math.Abs(target.X - start.X), dy = Math.Abs(target.Y - start.Y);
        float duration = Math.Max(1f, Math.Max(dx, dy) / 10f + 0.2f) - Math.Min(0.25f, queue.counter * 0.025f);
        float customDelay = queue.counter * 0.075f;
        queue.counter++;

        void Arrived()
        {
            if (soul is not null && soul) Engine.EngineObject.Destroy(soul, playSound ? 0.75f : 0f);
            hudUpdate();
            queue.counter--;
            if (queue.counter == 0) particles();
        }

        if (soul is null)
        {
            DOVirtual.DelayedCall(delay + customDelay + duration, Arrived);
            return;
        }
        var t = soul.transform;
        t.position = new Vector3(start.X, start.Y, SOUL_Z);
        if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(false);
        int tracks = 2;
        void TrackDone()
        {
            if (--tracks == 0) Arrived();
        }
        DOVirtual.DelayedCall(delay, () =>
        {
            if (!soul) return;
            if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(true);
            DOTween.Sequence().SetTarget(t).AppendInterval(customDelay)
                .Append(t.DOMoveX(start.X + dx * 0.5f, duration * 0.5f).SetEase(Ease.InQuint))
                .Append(t.DOMoveX(target.X, duration * 0.5f).SetEase(Ease.OutQuint))
                .OnComplete(TrackDone);
            DOTween.Sequence().SetTarget(t).AppendInterval(customDelay)
                .Append(t.DOMoveY(start.Y + dy * 0.5f, duration * 2f / 3f).SetEase(Ease.InBack, 2f))
                .Append(t.DOMoveY(target.Y, duration / 3f).SetEase(Ease.OutSine))
                .OnComplete(TrackDone);
        });
    }

    /// <summary>A money bag (or card) flies to its icon; the board object is hidden when it arrives.</summary>
    public void PieceToObjectives(GameObject pieceObject, string pieceID, float delay, bool playSound)
    {
        var t = pieceObject.transform;
        var start = t.position;
        var target = getObjectivePosition(pieceID);
        t.position = new Vector3(start.X, start.Y, SOUL_Z);
        float dx = Math.Abs(target.X - start.X), dy = Math.Abs(target.Y - start.Y);
        float duration = Math.Max(pieceID == Piece.CARDS ? 0.5f : 1f, Math.Max(dx, dy) / 10f + 0.2f);
        var flying = pieceObject.GetComponent<Piece>();
        if (flying is not null) flying.StopTweensWithCompletion();
        else if (DOTween.IsTweening(t)) DOTween.Kill(t, complete: true);
        var renderer = pieceObject.GetComponentInChildren<Engine.World2D.SpriteRenderer>();
        if (renderer is not null) renderer.sortingOrder = GameParams.OBJECTIVE_PIECE_SORTING_ORDER;
        string id = pieceID;
        int tracks = 2;
        void Arrived()
        {
            if (--tracks > 0) return;
            if (renderer is not null) renderer.sortingOrder = 0;
            var piece = pieceObject.GetComponent<Piece>();
            if (piece is not null)
            {
                piece.state = Piece.STATE_IDLE;
                piece.DestroyIdleAnimation();
            }
            pieceObject.SetActive(false);
            specialPieceHudUpdate?.Invoke(id);
            ParticlesCallback(id);
        }
        DOTween.Sequence().SetTarget(t).AppendInterval(delay)
            .Append(t.DOMoveX(start.X + dx * 0.5f, duration * 0.5f).SetEase(Ease.InQuint))
            .Append(t.DOMoveX(target.X, duration * 0.5f).SetEase(Ease.OutQuint))
            .OnComplete(Arrived);
        DOTween.Sequence().SetTarget(t).AppendInterval(delay)
            .Append(t.DOMoveY(start.Y + dy * 0.5f, duration * 2f / 3f).SetEase(Ease.InBack, 2f))
            .Append(t.DOMoveY(target.Y, duration / 3f).SetEase(Ease.OutSine))
            .OnComplete(Arrived);
    }

    /// <summary>The birds of a bird cage leave the board (their flight is the cage's own look).</summary>
    public void ParticlesToObjectives(List<GameObject> items, string pieceID)
    {
        foreach (var i in items)
            if (i) i.SetActive(false);
    }

    public void ParticlesToSky(List<GameObject> items, string pieceID) => ParticlesToObjectives(items, pieceID);

    public void ParticlesCallback(int normalObjectiveId)
    {
        foreach (var h in objectiveHUDs)
            if (h.normalPieceObjective && h.normalPieceId == normalObjectiveId) h.ShowParticles();
    }

    public void ParticlesCallback(string specialObjectiveId)
    {
        foreach (var h in objectiveHUDs)
        {
            if ((multicolor_crystal_reference && IsCrystal(specialObjectiveId) && h.specialPieceId == Piece.MULTICOLOR_CRYSTAL)
                || (multicolor_icecream_reference && IsIcecream(specialObjectiveId) && h.specialPieceId == Piece.MULTICOLOR_ICECREAM))
            {
                h.ShowParticles();
                return;
            }
        }
        foreach (var h in objectiveHUDs)
            if (h.specialPieceObjective && string.Equals(h.specialPieceId, specialObjectiveId, StringComparison.OrdinalIgnoreCase)) h.ShowParticles();
    }
}
