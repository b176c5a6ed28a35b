namespace Caprivolt.Engine.Tweens;

/// <summary>
/// A handle to a timeline of tweens, intervals and callbacks, built before it first plays (entries
/// added later are refused with a warning). Tweens added are taken over: their delay moves them
/// later on the timeline and endless loops become one cycle. Sequences play linearly; a callback
/// runs once per cycle, in the frame whose time reaches its place. Incremental loops restart.
/// </summary>
public readonly struct Sequence
{
    internal readonly TweenCore? core;
    internal readonly int version;

    internal Sequence(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    private TweenCore? Live => core is not null && core.version == version ? core : null;

    private Tween AsTween => new(core, version);

    public static implicit operator Tween(Sequence s) => s.AsTween;

    // ---- building -------------------------------------------------------------------------

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Editable("Append") is { } s) Nest(s, tween, s.duration);
        return this;
    }

    /// <summary>Adds a tween at the same time as the last entry added.</summary>
    public Sequence Join(Tween tween)
    {
        if (Editable("Join") is { } s) Nest(s, tween, s.lastInsertTime);
        return this;
    }

    /// <summary>Adds a tween at a time on the timeline.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (Editable("Insert") is { } s) Nest(s, tween, Math.Max(0f, atPosition));
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        if (Editable("AppendInterval") is { } s)
        {
            s.lastInsertTime = s.duration;
            s.duration += Math.Max(0f, interval);
        }
        return this;
    }

    /// <summary>Moves everything already added later by <paramref name="interval"/>.</summary>
    public Sequence PrependInterval(float interval)
    {
        if (Editable("PrependInterval") is { } s) s.Prepend(Math.Max(0f, interval));
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Editable("AppendCallback") is { } s) s.Insert(s.duration, null, callback);
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (Editable("InsertCallback") is { } s) s.Insert(Math.Max(0f, atPosition), null, callback);
        return this;
    }

    private TweenCore? Editable(string what)
    {
        var s = Live;
        if (s is null) return null;
        if (s.startFired || s.parent is not null)
        {
            s.manager.world.Log.Warning($"Sequence.{what} ignored: the sequence has started or is nested");
            return null;
        }
        return s;
    }

    private static void Nest(TweenCore s, Tween tween, double at)
    {
        var ch = tween.Live;
        if (ch is null) return;
        if (ReferenceEquals(ch, s) || ch.parent is not null || ch.startFired || ch.completed || ch.manager != s.manager)
        {
            s.manager.world.Log.Warning("a tween that is nested, has started, belongs to another world or is this sequence cannot be added to a sequence");
            return;
        }
        at += ch.delay;
        ch.delay = 0f;
        ch.elapsed = 0;
        if (ch.loops < 0) ch.loops = 1;
        ch.parent = s;
        ch.autoKill = false;
        ch.playing = true;
        s.Insert(at, ch, null);
        s.manager.MarkNested();
    }

    // ---- options, callbacks, control and queries (as for a tween) -------------------------

    public Sequence SetDelay(float delay) { AsTween.SetDelay(delay); return this; }

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) { AsTween.SetLoops(loops, loopType); return this; }

    public Sequence SetId(object? id) { AsTween.SetId(id); return this; }

    public Sequence SetTarget(object? target) { AsTween.SetTarget(target); return this; }

    public Sequence SetUpdate(bool isIndependentUpdate) { AsTween.SetUpdate(isIndependentUpdate); return this; }

    public Sequence SetAutoKill(bool autoKillOnCompletion) { AsTween.SetAutoKill(autoKillOnCompletion); return this; }

    public Sequence OnStart(Action action) { AsTween.OnStart(action); return this; }

    public Sequence OnUpdate(Action action) { AsTween.OnUpdate(action); return this; }

    public Sequence OnComplete(Action action) { AsTween.OnComplete(action); return this; }

    public Sequence OnKill(Action action) { AsTween.OnKill(action); return this; }

    public void Kill(bool complete = false) => AsTween.Kill(complete);

    public void Complete() => AsTween.Complete();

    public Sequence Pause() { AsTween.Pause(); return this; }

    public Sequence Play() { AsTween.Play(); return this; }

    public Sequence Restart() { AsTween.Restart(); return this; }

    public bool IsActive() => AsTween.IsActive();

    public bool IsPlaying() => AsTween.IsPlaying();

    public bool IsComplete() => AsTween.IsComplete();

    public float Duration(bool includeLoops = true) => AsTween.Duration(includeLoops);

    public float Elapsed(bool includeLoops = true) => AsTween.Elapsed(includeLoops);
}
