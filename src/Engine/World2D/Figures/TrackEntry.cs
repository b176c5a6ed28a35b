namespace Caprivolt.Engine.World2D;

/// <summary>
/// One clip playing (or queued) on a track. <see cref="TrackTime"/> runs from 0 with the entry's
/// time scale (negative runs it backwards); the clip's time is it wrapped (loop) or clamped.
/// Listeners added here hear only this entry; <see cref="AnimationState"/> has the same events for all.
/// Entries are pooled: once an entry's End event has run it serves a later clip, so keep no reference
/// to it past that event.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, FigureClip clip, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = clip;
        Loop = loop;
    }

    /// <summary>Makes an ended entry a fresh one for another clip, with no listeners.</summary>
    internal void Reuse(int trackIndex, FigureClip clip, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = clip;
        Loop = loop;
        TimeScale = 1f;
        Delay = 0f;
        MixDuration = 0f;
        Alpha = 1f;
        Next = null;
        MixingFrom = null;
        trackTime = elapsed = mixTime = 0;
        fresh = true;
        ended = false;
        Start = Interrupt = End = Complete = null;
        Event = null;
    }

    public int TrackIndex { get; private set; }

    public FigureClip Animation { get; private set; }

    public string AnimationName => Animation.name;

    public bool Loop { get; set; }

    /// <summary>Seconds of clip time since the entry started; setting it jumps without firing events.</summary>
    public float TrackTime
    {
        get => (float)trackTime;
        set => trackTime = value;
    }

    /// <summary>Multiplies the player's time for this entry; negative plays backwards.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// While queued: how much of the previous entry's playing time must pass before this one starts.
    /// While current: seconds to wait before its time starts to run.
    /// </summary>
    public float Delay { get; set; }

    /// <summary>Seconds of cross-fade from the entry it replaces.</summary>
    public float MixDuration { get; set; }

    public float MixTime => (float)mixTime;

    /// <summary>Weight of this track over the tracks below it.</summary>
    public float Alpha { get; set; } = 1f;

    public TrackEntry? Next { get; internal set; }

    /// <summary>The entry being faded out while this one fades in.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The clip's time for the current track time.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.duration;
            if (d <= 0f) return 0f;
            if (Loop)
            {
                double m = trackTime % d;
                if (m < 0) m += d;
                return (float)m;
            }
            return (float)Math.Clamp(trackTime, 0.0, d);
        }
    }

    /// <summary>A non-looping entry has reached its end (the start, when playing backwards).</summary>
    public bool IsComplete => !Loop && (TimeScale >= 0 ? trackTime >= Animation.duration : trackTime <= 0);

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, FigureEvent>? Event;

    internal double trackTime;
    internal double elapsed;
    internal double mixTime;
    internal bool fresh = true;
    internal bool ended;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseInterrupt() => Interrupt?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(FigureEvent e) => Event?.Invoke(this, e);

    public override string ToString() => $"{TrackIndex}:{Animation.name}";
}
