namespace Caprivolt.Engine.Tweens;

/// <summary>
/// A handle to a running tween. Options return the handle, so they chain. Once the tween is killed
/// or completed (and recycled) the handle is stale: options and controls do nothing and the queries
/// answer as for a finished tween. The default handle is always stale.
/// A tween nested in a sequence is run by its sequence: its delay and loops are fixed when it is
/// added, and it cannot be killed, paused or completed on its own.
/// </summary>
public readonly struct Tween
{
    internal readonly TweenCore? core;
    internal readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    internal Tween(TweenCore? core, int version)
    {
        this.core = core;
        this.version = version;
    }

    internal TweenCore? Live => core is not null && core.version == version ? core : null;

    /// <summary>Live and not yet placed in a sequence: timing options still apply.</summary>
    private TweenCore? Free => Live is { parent: null } c && !c.startFired ? c : null;

    // ---- options --------------------------------------------------------------------------

    public Tween SetEase(Ease ease) => SetEase(ease, EaseFunctions.DefaultOvershoot, 0f);

    /// <summary>Ease with an overshoot (back eases) or amplitude (elastic ease).</summary>
    public Tween SetEase(Ease ease, float overshoot) => SetEase(ease, overshoot, 0f);

    /// <summary>Ease with an amplitude and a period (elastic ease; 0 keeps the usual period).</summary>
    public Tween SetEase(Ease ease, float amplitude, float period)
    {
        if (Live is { } c)
        {
            c.ease = ease;
            c.curve = null;
            c.overshoot = amplitude;
            c.period = period;
        }
        return this;
    }

    /// <summary>Eases along a curve, read over the time span of its keys.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        if (Live is { } c) c.curve = curve;
        return this;
    }

    /// <summary>Waits this many seconds before starting (counted in the tween's own time).</summary>
    public Tween SetDelay(float delay)
    {
        if (Free is { } c) c.delay = Math.Max(0f, delay);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles; -1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Free is { } c)
        {
            c.loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.loopType = loopType;
        }
        return this;
    }

    /// <summary>An id to find the tween by (<see cref="DOTween.Kill"/>); strings compare by value.</summary>
    public Tween SetId(object? id)
    {
        if (Live is { } c) c.id = id;
        return this;
    }

    /// <summary>The object the tween belongs to; a destroyed engine object target stops it silently.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.SetTarget(target);
        return this;
    }

    /// <summary>True runs on unscaled time, so a time scale of 0 does not stop it.</summary>
    public Tween SetUpdate(bool isIndependentUpdate)
    {
        if (Live is { parent: null } c) c.unscaled = isIndependentUpdate;
        return this;
    }

    /// <summary>The end value is taken as an offset from the value at the start.</summary>
    public Tween SetRelative(bool isRelative = true)
    {
        if (Live is { } c && !c.startupDone) c.relative = isRelative;
        return this;
    }

    /// <summary>False keeps the tween after it completes (for <see cref="Restart"/>) until it is killed.</summary>
    public Tween SetAutoKill(bool autoKillOnCompletion)
    {
        if (Live is { parent: null } c) c.autoKill = autoKillOnCompletion;
        return this;
    }

    /// <summary>
    /// Plays from the given value to the current one: the target jumps to the given value now.
    /// Call it after <see cref="SetRelative"/> when both are used.
    /// </summary>
    public Tween From() => From(false);

    public Tween From(bool isRelative)
    {
        if (Live is { } c) c.ApplyFrom(isRelative);
        return this;
    }

    // ---- callbacks ------------------------------------------------------------------------

    /// <summary>Runs when the tween first starts, after its delay.</summary>
    public Tween OnStart(Action action)
    {
        if (Live is { } c) c.onStart = action;
        return this;
    }

    /// <summary>Runs every time the tween sets its value.</summary>
    public Tween OnUpdate(Action action)
    {
        if (Live is { } c) c.onUpdate = action;
        return this;
    }

    /// <summary>Runs when the last cycle ends, or at once on <see cref="Complete"/>.</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } c) c.onComplete = action;
        return this;
    }

    /// <summary>Runs when the tween is killed or ends (not when its target was destroyed).</summary>
    public Tween OnKill(Action action)
    {
        if (Live is { } c) c.onKill = action;
        return this;
    }

    // ---- control --------------------------------------------------------------------------

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.manager.Kill(c, complete);
    }

    /// <summary>Jumps to the end and runs the completion now (endless loops have no end: nothing happens).</summary>
    public void Complete()
    {
        if (Live is { } c) c.manager.Complete(c);
    }

    public Tween Pause()
    {
        if (Live is { parent: null } c) c.playing = false;
        return this;
    }

    public Tween Play()
    {
        if (Live is { parent: null, completed: false } c) c.playing = true;
        return this;
    }

    /// <summary>Back to the start values and playing again, delay included.</summary>
    public Tween Restart()
    {
        if (Live is { } c) c.manager.Restart(c);
        return this;
    }

    // ---- queries --------------------------------------------------------------------------

    /// <summary>True until the tween is killed (or completes with auto-kill on).</summary>
    public bool IsActive() => Live is not null;

    public bool IsPlaying()
    {
        var c = Live;
        if (c is null || c.completed) return false;
        while (c.parent is not null) c = c.parent;
        return c.playing;
    }

    public bool IsComplete() => Live is { completed: true };

    /// <summary>Length in seconds without the delay; infinity for endless loops with loops included.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (Live is not { } c) return 0f;
        if (!includeLoops) return c.duration;
        return c.loops < 0 ? float.PositiveInfinity : c.duration * c.loops;
    }

    /// <summary>Seconds played since the delay ended.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (Live is not { } c) return 0f;
        double pos = c.parent is null ? Math.Max(0, c.elapsed - c.delay) : Math.Max(0, c.position);
        if (c.loops >= 0 && c.duration > 0f) pos = Math.Min(pos, (double)c.duration * c.loops);
        if (!includeLoops && c.duration > 0f)
        {
            pos = pos + TweenManager.TimeTolerance >= c.FullDuration
                ? c.duration
                : pos - Math.Floor((pos + TweenManager.TimeTolerance) / c.duration) * c.duration;
        }
        return (float)Math.Max(0, pos);
    }
}
