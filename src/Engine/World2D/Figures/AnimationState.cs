namespace Caprivolt.Engine.World2D;

/// <summary>
/// Tracks of clips playing on one figure. Track 0 is applied first, higher tracks over it. Each
/// update advances the tracks, starts queued entries when their delay has passed, and then raises
/// the events it collected (so listeners may change the tracks safely):
/// Start, Interrupt (replaced), End (gone, after any cross-fade), Complete (each end of a run; for a
/// loop, once per loop) and clip events as playback passes their times, forwards or backwards.
/// </summary>
public sealed class AnimationState
{
    private const int MaxMixChain = 4;

    private enum Kind { Start, Interrupt, End, Complete, Event }

    private readonly record struct Queued(Kind kind, TrackEntry entry, FigureEvent? ev);

    private readonly List<TrackEntry?> tracks = new();
    private readonly List<Queued> queue = new();
    // Entries whose End ran in this drain, and ended entries waiting for reuse (a figure that replays
    // its idle clip every few seconds then allocates nothing).
    private readonly List<TrackEntry> endedInDrain = new();
    private readonly Stack<TrackEntry> freeEntries = new();
    private readonly List<FigurePartPose[]> scratch = new();
    private readonly HashSet<string> warnedClips = new(StringComparer.Ordinal);
    private readonly Action<string>? warn;
    private bool draining;

    public AnimationState(Figure figure, Action<string>? warn = null)
    {
        this.figure = figure;
        this.warn = warn;
    }

    public Figure figure { get; }

    /// <summary>Cross-fade given to an entry that replaces or follows another.</summary>
    public float DefaultMix { get; set; }

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, FigureEvent>? Event;

    public IReadOnlyList<TrackEntry?> Tracks => tracks;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track] : null;

    // ---- setting clips ------------------------------------------------------------------------

    /// <summary>Plays a clip on a track now, replacing what plays there (cross-faded by the entry's mix).</summary>
    public TrackEntry SetAnimation(int track, string clipName, bool loop) => SetAnimation(track, Clip(clipName), loop);

    public TrackEntry SetAnimation(int track, FigureClip clip, bool loop)
    {
        var cur = Track(track);
        if (cur is not null) ClearNext(cur);
        var entry = NewEntry(track, clip, loop, cur);
        SetCurrent(track, entry);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues a clip after the last entry of a track. A delay of 0 or less starts it when the entry
    /// before finishes its run (less the cross-fade, plus the delay); a positive delay counts from
    /// when the entry before started. On an empty track it plays at once after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int track, string clipName, bool loop, float delay) => AddAnimation(track, Clip(clipName), loop, delay);

    public TrackEntry AddAnimation(int track, FigureClip clip, bool loop, float delay)
    {
        var last = Track(track);
        if (last is null)
        {
            var first = NewEntry(track, clip, loop, null);
            first.Delay = Math.Max(0f, delay);
            SetCurrent(track, first);
            Drain();
            return first;
        }
        while (last.Next is not null) last = last.Next;
        var entry = NewEntry(track, clip, loop, last);
        if (delay <= 0f)
        {
            float d = last.Animation.duration;
            if (d > 0f)
            {
                double runEnd = last.Loop ? d * (1 + Math.Floor(last.elapsed / d)) : Math.Max(d, last.elapsed);
                delay += (float)runEnd - entry.MixDuration;
            }
            else delay = (float)last.elapsed;
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Fades the track out to whatever lies below it, then clears it.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration)
    {
        var e = SetAnimation(track, FigureClip.Empty, false);
        e.MixDuration = mixDuration;
        return e;
    }

    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay)
    {
        var e = AddAnimation(track, FigureClip.Empty, false, delay);
        // A queued fade out starts its own mix duration before the entry ahead finishes.
        if (delay <= 0f && !ReferenceEquals(GetCurrent(track), e)) e.Delay += e.MixDuration - mixDuration;
        e.MixDuration = mixDuration;
        return e;
    }

    /// <summary>Stops a track at once: its entries end and its pose no longer applies.</summary>
    public void ClearTrack(int track)
    {
        var cur = Track(track);
        if (cur is null) return;
        ClearNext(cur);
        EndChain(cur);
        tracks[track] = null;
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            var cur = tracks[i];
            if (cur is null) continue;
            ClearNext(cur);
            EndChain(cur);
            tracks[i] = null;
        }
        Drain();
    }

    private FigureClip Clip(string clipName)
    {
        var clip = figure.FindClip(clipName);
        if (clip is not null) return clip;
        if (warnedClips.Add(clipName)) warn?.Invoke($"figure '{figure.name}' has no clip '{clipName}'; playing nothing instead");
        return new FigureClip(clipName, 0f);
    }

    private TrackEntry? Track(int track)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track));
        while (tracks.Count <= track) tracks.Add(null);
        return tracks[track];
    }

    private TrackEntry NewEntry(int track, FigureClip clip, bool loop, TrackEntry? before)
    {
        TrackEntry e;
        if (freeEntries.Count > 0)
        {
            e = freeEntries.Pop();
            e.Reuse(track, clip, loop);
        }
        else e = new TrackEntry(track, clip, loop);
        e.MixDuration = before is null ? 0f : DefaultMix;
        return e;
    }

    /// <summary>Pools the entries that ended in the last drain, unless a track still reaches them.</summary>
    private void RecycleEnded()
    {
        foreach (var e in endedInDrain)
            if (!Reachable(e)) freeEntries.Push(e);
        endedInDrain.Clear();
    }

    private bool Reachable(TrackEntry e)
    {
        foreach (var t in tracks)
            for (var x = t; x is not null; x = x.MixingFrom)
            {
                if (ReferenceEquals(x, e)) return true;
                for (var n = x.Next; n is not null; n = n.Next)
                    if (ReferenceEquals(n, e)) return true;
            }
        return false;
    }

    private void SetCurrent(int track, TrackEntry entry)
    {
        var from = tracks[track];
        tracks[track] = entry;
        if (from is not null)
        {
            Enqueue(Kind.Interrupt, from);
            from.Next = null;
            // The replaced entry fades out over the new one's mix; with no mix it ends on the next update.
            entry.MixingFrom = from;
            entry.mixTime = 0;
            int depth = 1;
            for (var x = from; x.MixingFrom is not null; x = x.MixingFrom)
            {
                if (++depth < MaxMixChain) continue;
                EndChain(x.MixingFrom);
                x.MixingFrom = null;
                break;
            }
        }
        Enqueue(Kind.Start, entry);
    }

    private static void ClearNext(TrackEntry e)
    {
        var n = e.Next;
        e.Next = null;
        while (n is not null)
        {
            var after = n.Next;
            n.Next = null;
            n = after;
        }
    }

    private void EndChain(TrackEntry? e)
    {
        for (var x = e; x is not null; x = x.MixingFrom) Enqueue(Kind.End, x);
    }

    // ---- time -------------------------------------------------------------------------------

    /// <summary>Advances every track by <paramref name="delta"/> seconds (negative runs time backwards).</summary>
    public void Update(float delta)
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            if (tracks[i] is null) continue;
            UpdateTrack(i, delta);
        }
        Drain();
    }

    private void UpdateTrack(int i, float delta)
    {
        var cur = tracks[i]!;
        AdvanceMix(cur, delta);
        double left = delta;
        for (int guard = 0; guard < 100; guard++)
        {
            if (cur.Delay > 0f)
            {
                double a = Math.Abs(left);
                double used = Math.Min(a, cur.Delay);
                cur.Delay -= (float)used;
                if (cur.Delay <= 1e-6f) cur.Delay = 0f;
                left = Math.Sign(left) * (a - used);
                if (cur.Delay > 0f) break;
            }
            double trackDelta = left * cur.TimeScale;
            bool forward = trackDelta != 0 ? trackDelta > 0 : cur.TimeScale * (delta < 0 ? -1 : 1) >= 0;
            var next = cur.Next;
            if (next is not null)
            {
                double needed = next.Delay - cur.elapsed;
                double ad = Math.Abs(trackDelta);
                if (needed <= ad + 1e-9)
                {
                    double step = Math.Max(needed, 0);
                    double realUsed = ad > 0 ? Math.Abs(left) * Math.Min(1, step / ad) : 0;
                    Advance(cur, forward ? step : -step, forward);
                    left = Math.Sign(left) * Math.Max(0, Math.Abs(left) - realUsed);
                    next.Delay = 0f;
                    cur.Next = null;
                    SetCurrent(i, next);
                    cur = next;
                    continue;
                }
            }
            Advance(cur, trackDelta, forward);
            break;
        }
        // An empty entry has done its work once the fade out is over.
        if (ReferenceEquals(cur.Animation, FigureClip.Empty) && cur.MixingFrom is null && cur.Next is null && !cur.fresh)
        {
            Enqueue(Kind.End, cur);
            tracks[i] = null;
        }
    }

    private void AdvanceMix(TrackEntry to, float delta)
    {
        var from = to.MixingFrom;
        if (from is null) return;
        AdvanceMix(from, delta);
        double d = delta * (double)from.TimeScale;
        from.trackTime += d;
        from.elapsed += Math.Abs(d);
        to.mixTime += Math.Abs(delta);
        if (to.mixTime >= to.MixDuration)
        {
            EndChain(from);
            to.MixingFrom = null;
        }
    }

    private void Advance(TrackEntry e, double d, bool forward)
    {
        double from = e.trackTime;
        e.trackTime += d;
        e.elapsed += Math.Abs(d);
        bool inclusive = e.fresh;
        e.fresh = false;
        CollectTimeline(e, from, e.trackTime, forward, inclusive);
    }

    private void CollectTimeline(TrackEntry e, double from, double to, bool forward, bool inclusive)
    {
        var clip = e.Animation;
        var evs = clip.events;
        double d = clip.duration;
        if (d <= 0)
        {
            if (inclusive) foreach (var ev in evs) Enqueue(Kind.Event, e, ev);
            if (e.Loop ? inclusive || from != to : inclusive) Enqueue(Kind.Complete, e);
            return;
        }
        if (!e.Loop)
        {
            if (forward)
            {
                foreach (var ev in evs)
                    if (Passed(ev.time, from, to, true, inclusive)) Enqueue(Kind.Event, e, ev);
                if (to >= d && (from < d || (inclusive && from <= d))) Enqueue(Kind.Complete, e);
            }
            else
            {
                for (int k = evs.Length - 1; k >= 0; k--)
                    if (Passed(evs[k].time, from, to, false, inclusive)) Enqueue(Kind.Event, e, evs[k]);
                if (to <= 0 && (from > 0 || (inclusive && from >= 0))) Enqueue(Kind.Complete, e);
            }
            return;
        }
        // Looping: an event sits at k·d + (time mod d) for every run k; runs are walked in playing order.
        long k0 = (long)Math.Floor(from / d), k1 = (long)Math.Floor(to / d);
        if (forward)
        {
            for (long k = k0; k <= k1 && k - k0 < 10000; k++)
            {
                double start = k * d;
                foreach (var ev in evs)
                    if (Passed(start + ev.time % d, from, to, true, inclusive)) Enqueue(Kind.Event, e, ev);
                double end = (k + 1) * d;
                if (end > from && end <= to) Enqueue(Kind.Complete, e);
            }
        }
        else
        {
            for (long k = k0; k >= k1 && k0 - k < 10000; k--)
            {
                double start = k * d;
                for (int j = evs.Length - 1; j >= 0; j--)
                    if (Passed(start + evs[j].time % d, from, to, false, inclusive)) Enqueue(Kind.Event, e, evs[j]);
                if (start < from && start >= to) Enqueue(Kind.Complete, e);
            }
        }
    }

    private static bool Passed(double t, double from, double to, bool forward, bool inclusive) =>
        forward
            ? (t > from || (inclusive && t == from)) && t <= to
            : (t < from || (inclusive && t == from)) && t >= to;

    // ---- events -----------------------------------------------------------------------------

    private void Enqueue(Kind kind, TrackEntry entry, FigureEvent? ev = null) => queue.Add(new Queued(kind, entry, ev));

    private void Drain()
    {
        if (draining) return;
        draining = true;
        try
        {
            for (int i = 0; i < queue.Count; i++)
            {
                var q = queue[i];
                var e = q.entry;
                switch (q.kind)
                {
                    case Kind.Start:
                        e.RaiseStart();
                        Start?.Invoke(e);
                        break;
                    case Kind.Interrupt:
                        e.RaiseInterrupt();
                        Interrupt?.Invoke(e);
                        break;
                    case Kind.End:
                        if (e.ended) break;
                        e.ended = true;
                        e.RaiseEnd();
                        End?.Invoke(e);
                        endedInDrain.Add(e);
                        break;
                    case Kind.Complete:
                        if (e.ended) break;
                        e.RaiseComplete();
                        Complete?.Invoke(e);
                        break;
                    case Kind.Event:
                        if (e.ended) break;
                        e.RaiseEvent(q.ev!);
                        Event?.Invoke(e, q.ev!);
                        break;
                }
            }
        }
        finally
        {
            queue.Clear();
            draining = false;
            if (endedInDrain.Count > 0) RecycleEnded();
        }
    }

    // ---- pose -------------------------------------------------------------------------------

    /// <summary>Poses the skeleton: set-up pose, then each track over the ones below it.</summary>
    public void Apply(FigureSkeleton skeleton)
    {
        var pose = skeleton.poses;
        var setup = skeleton.setup;
        Array.Copy(setup, pose, pose.Length);
        for (int i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e is null || e.Delay > 0f) continue;
            ApplyEntry(e, setup, pose, 0);
        }
    }

    private void ApplyEntry(TrackEntry e, FigurePartPose[] setup, FigurePartPose[] target, int depth)
    {
        float t = e.AnimationTime;
        if (e.MixingFrom is null && e.Alpha >= 1f)
        {
            e.Animation.Apply(t, setup, target);
            return;
        }
        int n = target.Length;
        var below = Scratch(depth * 3, n);
        var result = Scratch(depth * 3 + 1, n);
        Array.Copy(target, below, n);
        Array.Copy(target, result, n);
        e.Animation.Apply(t, setup, result);
        if (e.MixingFrom is not null)
        {
            var old = Scratch(depth * 3 + 2, n);
            Array.Copy(below, old, n);
            ApplyEntry(e.MixingFrom, setup, old, depth + 1);
            float w = e.MixDuration > 0f ? (float)Math.Clamp(e.mixTime / e.MixDuration, 0, 1) : 1f;
            for (int j = 0; j < n; j++) result[j] = FigurePartPose.Lerp(old[j], result[j], w);
        }
        if (e.Alpha < 1f)
        {
            float a = Math.Max(0f, e.Alpha);
            for (int j = 0; j < n; j++) result[j] = FigurePartPose.Lerp(below[j], result[j], a);
        }
        Array.Copy(result, target, n);
    }

    private FigurePartPose[] Scratch(int index, int n)
    {
        while (scratch.Count <= index) scratch.Add(new FigurePartPose[n]);
        if (scratch[index].Length != n) scratch[index] = new FigurePartPose[n];
        return scratch[index];
    }
}
