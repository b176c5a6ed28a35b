/*
 * Launches and animates everything that travels from the board to the objectives panel, and tells
 * the display when it lands. Each ObjectiveSoul overload finds the objective's index, takes the
 * queue at that index from soulsQueues and hands it to Launch, which builds the soul and flies it
 * with TwoTracks. Money bags and cards use TwoTracks too but bypass the queues, while birds have
 * their own path in FlyItems. Init must have run first, because objectives and soulsQueues are
 * parallel arrays. Nothing here lowers an objective's amount; arrivals only invoke the HUD
 * callbacks and play the icon effects.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Board;

// What flies from the board to the objectives panel: a soul for every destroyed objective piece,
// the money bags and cards themselves, and the birds of a broken cage.
public sealed partial class ObjectivesManager
{
    /// <summary>
    /// Depth given to souls and flying pieces for the whole flight; the x and y tracks leave it
    /// alone. Birds add their list index to it.
    /// </summary>
    public const float FLIGHT_Z = 101.5f;
    public const int FLIGHT_SORTING_ORDER = 5;
    /// <summary>
    /// Extra wait in seconds for each soul already counted in the queue: the third soul finds a
    /// counter of 2 and waits 0.15.
    /// </summary>
    public const float SOUL_STAGGER = 0.075f;
    public const float SOUL_SHORTENING = 0.025f;
    /// <summary>
    /// The cap is reached at the eleventh soul, whose counter of 10 gives 10 * 0.025 = 0.25.
    /// </summary>
    public const float SOUL_MAX_SHORTENING = 0.25f;

    /// <summary>The souls that have been launched and not yet arrived (tests and the level end read it).</summary>
    public int soulsInFlight { get; private set; }

    // ---- positions -----------------------------------------------------------------------------------

    public Vector3 getObjectivePosition(int normalPieceId)
    {
        // Completed objectives are passed over, so the answer is Vector3.Zero once no open
        // objective of this colour remains. Ask for the position while the objective is still
        // open.
        foreach (var o in objectives)
            if (o.normalPiece && o.normalPieceId == normalPieceId && !o.completed) return Icon(o);
        return Vector3.Zero;
    }

    /// <summary>
    /// Goes through getObjectiveGO, so a piece of a merged family yields the merged objective's
    /// icon. Unlike the overload for normal pieces, this one also answers for a completed
    /// objective.
    /// </summary>
    public Vector3 getObjectivePosition(string? id) => getObjectiveGO(id) is { } o ? Icon(o) : Vector3.Zero;

    private static Vector3 Icon(ObjectiveGO o) => o.iconPosition is { } p ? new Vector3(p.x, p.y, p.z) : Vector3.Zero;

    // ---- souls ---------------------------------------------------------------------------------------

    public void ObjectiveSoul(Vector3 position, int pieceID, float delay, bool playSound)
    {
        // The index is needed rather than the objective itself, because the queue is found by the
        // same index. A colour without an objective launches nothing and invokes no callback.
        int index = -1;
        for (int i = 0; i < objectives.Length; i++)
        {
            if (objectives[i].normalPiece && objectives[i].normalPieceId == pieceID)
            {
                index = i;
                break;
            }
        }
        if (index < 0) return;
        int colour = pieceID;
        // The target is read now, before the delay has passed, so an icon that moves later does
        // not redirect the soul.
        Launch(soulsQueues[index], position, getObjectivePosition(pieceID), delay, playSound,
            () => normalPieceHudUpdate?.Invoke(colour), () => ParticlesCallback(colour));
    }

    public void ObjectiveSoul(Vector3 position, string? pieceID, float delay, bool playSound)
    {
        if (pieceID is null) return;
        int index = -1;
        for (int i = 0; i < objectives.Length; i++)
        {
            // Matches sends any crystal id to the multicolour objective once crystals have been
            // merged, so souls of different crystal colours share one queue and one stagger.
            if (objectives[i].specialPieceId is not null && Matches(objectives[i], pieceID))
            {
                index = i;
                break;
            }
        }
        if (index < 0) return;
        string id = pieceID;
        Launch(soulsQueues[index], position, getObjectivePosition(pieceID), delay, playSound,
            () => specialPieceHudUpdate?.Invoke(id), () => ParticlesCallback(id));
    }

    /// <summary>The duration of the soul launched as number <paramref name="counter"/> of its queue.</summary>
    public static float SoulDuration(Vector3 start, Vector3 target, int counter)
    {
        float dx = MathF.Abs(target.X - start.X), dy = MathF.Abs(target.Y - start.Y);
        // The longer axis sets the time, with a floor of 1 second before the shortening. For dx 3,
        // dy 12 and counter 4 this is max(1, 1.4) - 0.1 = 1.3. The result cannot fall below 0.75.
        return MathF.Max(1f, MathF.Max(dx, dy) / 10f + 0.2f) - MathF.Min(SOUL_MAX_SHORTENING, counter * SOUL_SHORTENING);
    }

    /// <summary>
    /// The callbacks below capture this queue object, not its place in soulsQueues. That lets
    /// CommitObjectiveSoul swap the array entry while souls are still flying.
    /// </summary>
    private void Launch(SoulsQueue queue, Vector3 start, Vector3 target, float delay, bool playSound, Action hudUpdate, Action particles)
    {
        var w = World.Current;
        // Without a template a bare object flies instead. It has no child to show and no
        // ObjectiveStele, but the counting and the HUD callbacks still run.
        GameObject soul = !string.IsNullOrEmpty(soulParticles) && w.Templates.Has(soulParticles)
            ? w.Templates.Instantiate(soulParticles, null)
            : new GameObject("Objective Soul");
        // The visible child stays hidden until the delay is over, so the soul does not appear at
        // its start too early.
        var visible = soul.transform.childCount > 0 ? soul.transform.GetChild(0).gameObject : null;
        visible?.SetActive(false);
        soul.transform.position = new Vector3(start.X, start.Y, FLIGHT_Z);

        // The counter is read before it is raised, so the first soul of a queue gets neither
        // stagger nor shortening.
        float duration = SoulDuration(start, target, queue.counter);
        float customDelay = queue.counter * SOUL_STAGGER;
        queue.counter += 1;
        // Counted at launch, so a soul still waiting out its delay is already in flight for
        // whoever reads this.
        soulsInFlight += 1;

        var stele = soul.GetComponent<ObjectiveStele>();
        // Two waits follow each other: the caller's delay before the soul appears and sounds, then
        // customDelay inside TwoTracks, during which it is already visible at its start.
        DOTween.Sequence().SetTarget(soul.transform).AppendInterval(delay).AppendCallback(() =>
        {
            visible?.SetActive(true);
            if (playSound) stele?.playSound1();
            TwoTracks(soul.transform, start, target, duration, customDelay, () =>
            {
                // playSound2 also destroys the soul after END_LINGER. A silent soul, or one
                // without an ObjectiveStele, has to be destroyed here or it would stay in the
                // scene.
                if (playSound && stele is not null) stele.playSound2();
                else EngineObject.Destroy(soul);
                soulsInFlight -= 1;
                hudUpdate();
                queue.counter -= 1;
                // The icon effect waits for the last soul of the queue, while the HUD updates for
                // each one. Three souls give three updates and a single effect, when the counter
                // goes from 1 to 0.
                if (queue.counter == 0) particles();
            });
        });
    }

    /// <summary>
    /// The flight of a soul or flying piece: x and y on tracks of their own, each half-way point to
    /// the right of and above the start, both starting after <paramref name="customDelay"/>.
    /// </summary>
    private static void TwoTracks(Transform t, Vector3 start, Vector3 target, float duration, float customDelay, Action arrived)
    {
        // Absolute distances keep the half-way point to the right and above even when the target
        // lies the other way. From x 4 to x 0 the soul first goes to 6, then back to 0.
        float dx = MathF.Abs(target.X - start.X), dy = MathF.Abs(target.Y - start.Y);
        // Both tracks last customDelay plus duration, but arrived must run once and only when both
        // are done, so the second completion triggers it.
        int ended = 0;
        void End()
        {
            if (++ended == 2) arrived();
        }
        DOTween.Sequence().SetTarget(t).AppendInterval(customDelay)
            .Append(t.DOMoveX(start.X + dx * 0.5f, duration * 0.5f).SetEase(Ease.InQuint))
            .Append(t.DOMoveX(target.X, duration * 0.5f).SetEase(Ease.OutQuint))
            .OnComplete(End);
        // The rise takes two thirds of the time, whereas x splits its time in half; the differing
        // splits and easings bend the path.
        DOTween.Sequence().SetTarget(t).AppendInterval(customDelay)
            .Append(t.DOMoveY(start.Y + dy * 0.5f, duration * 2f / 3f).SetEase(Ease.InBack, 2f))
            .Append(t.DOMoveY(target.Y, duration / 3f).SetEase(Ease.OutSine))
            .OnComplete(End);
    }

    /// <summary>The next move's souls start again without stagger; souls in flight still count down their old queue.</summary>
    public void CommitObjectiveSoul()
    {
        // Replaced, not reset to zero: souls in flight still lower the old object. Were two in
        // flight and the counter zeroed, it would go to -1 and -2 and their effect would never
        // play.
        for (int i = 0; i < soulsQueues.Length; i++)
            if (soulsQueues[i].counter > 0) soulsQueues[i] = new SoulsQueue();
    }

    // ---- arrival effects -----------------------------------------------------------------------------

    public void ParticlesCallback(int normalObjectiveId)
    {
        foreach (var hud in objectiveHUDs)
            if (hud is not null && hud && hud.normalPieceObjective && hud.normalPieceId == normalObjectiveId) hud.ShowParticles();
    }

    public void ParticlesCallback(string specialObjectiveId)
    {
        // A merged objective's icon carries the multicolour id, not the id of the piece that
        // arrived, so families are checked first. The first such icon plays and ends the search;
        // otherwise all icons with the same id play, ignoring case.
        foreach (var hud in objectiveHUDs)
        {
            if (hud is null || !hud || !hud.specialPieceObjective) continue;
            if ((MatchesMergedCrystal(specialObjectiveId) && hud.specialPieceId == Piece.MULTICOLOR_CRYSTAL)
                || (MatchesMergedIcecream(specialObjectiveId) && hud.specialPieceId == Piece.MULTICOLOR_ICECREAM))
            {
                hud.ShowParticles();
                return;
            }
        }
        foreach (var hud in objectiveHUDs)
            if (hud is not null && hud && hud.specialPieceObjective && string.Equals(hud.specialPieceId, specialObjectiveId, StringComparison.OrdinalIgnoreCase))
                hud.ShowParticles();
    }

    // ---- flying pieces -------------------------------------------------------------------------------

    /// <summary>A money bag or card flies itself to its objective icon.</summary>
    public void PieceToObjectives(GameObject pieceObject, string pieceID, float delay, bool playSound)
    {
        var t = pieceObject.transform;
        var start = t.position;
        var target = getObjectivePosition(pieceID);
        t.position = new Vector3(start.X, start.Y, FLIGHT_Z);
        float dx = MathF.Abs(target.X - start.X), dy = MathF.Abs(target.Y - start.Y);
        float m = pieceID == Piece.CARDS ? 0.5f : 1f;
        // Cards may fly in half a second, other pieces take at least one. With a longer axis of 2
        // the formula gives 0.4, so cards take 0.5 and a money bag 1.
        float duration = MathF.Max(m, MathF.Max(dx, dy) / 10f + 0.2f);

        // Earlier tweens must end before the new sequences are made, since those act on the same
        // transform and the two would fight over its position.
        if (pieceObject.GetComponent<Piece>() is { } flying) flying.StopTweensWithCompletion();
        else if (DOTween.IsTweening(t)) DOTween.Kill(t, complete: true);
        var renderer = pieceObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (renderer is not null) renderer.sortingOrder = FLIGHT_SORTING_ORDER;

        DOTween.Sequence().SetTarget(t).AppendInterval(delay).AppendCallback(() =>
        {
            if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(true);
            if (playSound && pieceID == Piece.MONEY_BAG) GameScreenAudioManager.instance?.objectiveSoulBegin();
            // A giant bag keeps its size for the first third and shrinks to half over the rest:
            // with a duration of 1.5, that is 0.5 seconds of waiting and 1 of shrinking.
            if (pieceID == Piece.GIANT_MONEY_BAG)
                DOTween.Sequence().SetTarget(t).AppendInterval(duration / 3f).Append(t.DOScale(new Vector3(0.5f, 0.5f, 1f), duration * 2f / 3f));
            TwoTracks(t, start, target, duration, 0f, () =>
            {
                if (pieceID is Piece.MONEY_BAG or Piece.GIANT_MONEY_BAG)
                {
                    var r = pieceObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
                    if (r is not null) r.enabled = false;
                    var piece = pieceObject.GetComponent<Piece>();
                    if (piece is not null)
                    {
                        piece.state = Piece.STATE_IDLE;
                        piece.DestroyIdleAnimation();
                    }
                    if (playSound) GameScreenAudioManager.instance?.objectiveSoulEnd();
                    FlightDone(pieceObject);
                }
                else
                {
                    FlightDone(pieceObject);
                }
                // No queue is involved, so each arriving piece plays its own icon effect.
                // soulsInFlight does not count these pieces either.
                specialPieceHudUpdate?.Invoke(pieceID);
                ParticlesCallback(pieceID);
            });
        });
    }

    /// <summary>
    /// The end of a flying piece. A pooled piece goes back to its pool (hidden) rather than being
    /// destroyed or left in place invisible, since board objects are never freed during play and a
    /// visible pooled object would never be handed out again.
    /// </summary>
    private static void FlightDone(GameObject go)
    {
        if (go.GetComponent<Piece>() is not null) go.SetActive(false);
        else EngineObject.Destroy(go);
    }

    /// <summary>The birds of a broken cage fly to the cage's objective icon.</summary>
    public void ParticlesToObjectives(List<GameObject> items, string pieceID)
    {
        // FlyItems reads the first item for its start position, so an empty list has to stop here.
        if (items.Count == 0) return;
        var target = getObjectivePosition(pieceID);
        var targets = new Vector3[items.Count];
        for (int i = 0; i < targets.Length; i++) targets[i] = target;
        FlyItems(items, targets, sky: false);
    }

    /// <summary>On a battle level the birds fly up and out of the screen instead.</summary>
    public void ParticlesToSky(List<GameObject> items, string pieceID)
    {
        if (items.Count == 0) return;
        float h = CameraSize();
        var rnd = World.Current.Random;
        var targets = new Vector3[items.Count];
        // Birds scatter sideways and share the camera's half height as their target y.
        for (int i = 0; i < targets.Length; i++) targets[i] = new Vector3(rnd.Range(-7, 7), h, 0f);
        FlyItems(items, targets, sky: true);
    }

    private static float CameraSize() => Camera.main?.orthographicSize ?? 8f;

    private static void FlyItems(List<GameObject> items, Vector3[] targets, bool sky)
    {
        var rnd = World.Current.Random;
        var first = items[0].transform.position;
        float h = CameraSize();
        // All birds share this base time, measured from the first one. With h 8 and a start at y
        // -8 it is 16 * 1.5 / 8 = 3; a start within h of that height gets the minimum of 1.5.
        float b = MathF.Max(1.5f, MathF.Abs(first.Y - h) * 1.5f / h);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item is null || !item) continue;
            var t = item.transform;
            // The birds leave their cage, which goes back to its pool before they arrive; they return to it when they land.
            var home = t.parent;
            // Keeps the world position, so the bird does not jump when it leaves the cage.
            t.SetParent(null, true);
            var p = t.position;
            t.position = new Vector3(p.X, p.Y, FLIGHT_Z + i);
            var r = item.GetComponentInChildren<Renderer>(includeInactive: true);
            if (r is not null) r.sortingOrder = FLIGHT_SORTING_ORDER;
            // Each bird takes 80 to 100 percent of the base time, so the flock does not land in
            // step.
            float d = b * rnd.Range(0.8f, 1f);
            var target = targets[i];
            float u = rnd.Range(-1f, 1f);
            DOTween.Sequence().SetTarget(t)
                .Append(t.DOMoveX(first.X + MathF.Abs(target.X - first.X) * 0.5f + u, d / 2f).SetEase(Ease.InSine))
                .Append(t.DOMoveX(target.X, d / 2f).SetEase(Ease.OutSine));
            // A sky flight from y -2 with h 8 passes y 3 and ends at 7.5.
            float yMid = sky ? first.Y + MathF.Abs(h - first.Y) * 0.5f : first.Y + MathF.Abs(target.Y - first.Y) * 0.5f;
            float yEnd = sky ? h - 0.5f : target.Y - 0.5f;
            DOTween.Sequence().SetTarget(t)
                .Append(t.DOMoveY(yMid, d * 2f / 3f).SetEase(Ease.InBack, 2f))
                .Append(t.DOMoveY(yEnd, d / 3f).SetEase(Ease.Linear))
                .OnComplete(() =>
                {
                    // The bird or its old parent may have been destroyed during the flight, so
                    // both are tested. A bird whose home is gone stays hidden without a parent.
                    if (!item) return;
                    item.SetActive(false);
                    if (home is not null && home) item.transform.SetParent(home, false);
                });
            t.DOScale(new Vector3(0.55f, 0.55f, 1f), d);
        }
    }
}
