namespace Caprivolt.Engine.Tweens;

/// <summary>
/// Runs the tweens of one world after updates and step-wise tasks (<see cref="FramePhase.AfterUpdate"/>).
/// Tweens and sequences are pooled: a killed or completed tween goes back to the pool at the end of
/// the next tween pass, and its old handles stop working at once. A tween created during a frame
/// counts time from the next frame, like a delayed call.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    /// <summary>Times within this many seconds count as reached, so a fixed step never ends a tween a frame late.</summary>
    public const double TimeTolerance = 1e-5;

    internal readonly World world;
    private readonly List<TweenCore> active = new(256);
    private readonly Stack<TweenCore> free = new(256);
    private bool needsSweep;

    private TweenManager(World world) => this.world = world;

    /// <summary>The tween manager of <paramref name="world"/>, registered on first use.</summary>
    public static TweenManager Of(World world)
    {
        var m = world.GetService<TweenManager>();
        if (m is not null) return m;
        m = new TweenManager(world);
        world.SetService(m);
        world.AddSystem(m);
        return m;
    }

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>Root tweens and sequences that are alive (playing, paused or kept after completion).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in active)
                if (c.alive && c.parent is null) n++;
            return n;
        }
    }

    /// <summary>Tween objects waiting in the pool for reuse.</summary>
    public int PooledCount => free.Count;

    /// <summary>Fills the pool so the first tweens of a scene allocate nothing.</summary>
    public void Prewarm(int count)
    {
        while (free.Count < count) free.Push(new TweenCore(this) { pooled = true });
    }

    public void Tick(World w)
    {
        float scaled = w.Time.deltaTime;
        float unscaled = w.Time.unscaledDeltaTime;
        int frame = w.Time.frameCount;
        // Tweens made by callbacks during this pass land past n and start next frame.
        int n = active.Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = active[i];
                if (!c.alive || c.parent is not null || !c.playing || c.skipFrame == frame) continue;
                Step(c, c.unscaled ? unscaled : scaled);
            }
        }
        finally
        {
            if (needsSweep) Sweep();
        }
    }

    private void Step(TweenCore c, float dt)
    {
        int ver = c.version;
        c.elapsed += dt;
        if (c.elapsed + TimeTolerance < c.delay) return;
        double pos = c.elapsed - c.delay;
        if (pos < 0) pos = 0;
        double full = c.FullDuration;
        bool done = pos + TimeTolerance >= full;
        if (done) pos = full;
        if (!Run(c, pos) || c.version != ver) return;
        if (done) Finish(c);
    }

    /// <summary>Shows a root at a position; a gone target or a failing value accessor kills it silently.</summary>
    private bool Run(TweenCore c, double pos)
    {
        int ver = c.version;
        bool ok;
        try
        {
            ok = c.Goto(pos, silent: false);
        }
        catch (Exception e)
        {
            KillCore(c, fire: false);
            if (world.RethrowErrors) throw;
            world.LogUnhandled($"tween on {Describe(c)} failed and was stopped: {e.GetType().Name}: {e.Message}", e);
            return false;
        }
        if (c.version != ver) return false;
        if (!ok)
        {
            KillCore(c, fire: false);
            return false;
        }
        return true;
    }

    private static string Describe(TweenCore c) => c.target?.ToString() ?? c.id?.ToString() ?? c.kind.ToString();

    private void Finish(TweenCore c)
    {
        int ver = c.version;
        c.completed = true;
        c.playing = false;
        if (c.onComplete is not null)
        {
            Fire(c.onComplete, "OnComplete");
            if (c.version != ver) return;
        }
        if (c.autoKill) KillCore(c, fire: true);
    }

    internal void Fire(Action a, string what)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            world.LogUnhandled($"tween {what} failed: {e.GetType().Name}: {e.Message}", e);
            if (world.RethrowErrors) throw;
        }
    }

    // ---- creating -------------------------------------------------------------------------

    internal TweenCore Create(TweenKind kind, float duration)
    {
        var c = free.Count > 0 ? free.Pop() : new TweenCore(this);
        c.Reset();
        c.pooled = false;
        c.kind = kind;
        c.duration = Math.Max(0f, duration);
        c.skipFrame = world.InFrame ? world.Time.frameCount : -1;
        if (kind == TweenKind.Sequence) c.ease = Ease.Linear;
        active.Add(c);
        return c;
    }

    internal void MarkNested() => needsSweep = true;

    // ---- control --------------------------------------------------------------------------

    internal void Complete(TweenCore c)
    {
        if (!c.alive || c.parent is not null || c.completed) return;
        // Endless loops have no end to jump to.
        if (c.loops < 0 && c.duration > 0f) return;
        int ver = c.version;
        double full = c.FullDuration;
        c.elapsed = c.delay + full;
        if (!Run(c, full) || c.version != ver) return;
        Finish(c);
    }

    internal void Kill(TweenCore c, bool complete)
    {
        if (!c.alive || c.parent is not null) return;
        int ver = c.version;
        if (complete) Complete(c);
        if (c.version == ver) KillCore(c, fire: true);
    }

    internal void Restart(TweenCore c)
    {
        if (!c.alive || c.parent is not null) return;
        if (c.IsSequence)
        {
            if (c.startFired)
            {
                c.Rewind();
                c.cycle = -1;
            }
        }
        else if (c.startupDone)
        {
            try
            {
                if (!c.Goto(0, silent: true)) { KillCore(c, fire: false); return; }
            }
            catch (Exception e)
            {
                KillCore(c, fire: false);
                if (world.RethrowErrors) throw;
                world.LogUnhandled($"tween on {Describe(c)} failed and was stopped: {e.GetType().Name}: {e.Message}", e);
                return;
            }
        }
        c.elapsed = 0;
        c.position = -1;
        c.completed = false;
        c.playing = true;
        c.skipFrame = world.InFrame ? world.Time.frameCount : -1;
    }

    /// <summary>Ends a tween and its nested tweens; <paramref name="fire"/> false for a silent stop (gone target).</summary>
    internal void KillCore(TweenCore c, bool fire)
    {
        if (!c.alive) return;
        c.alive = false;
        c.playing = false;
        c.version++;
        needsSweep = true;
        if (c.IsSequence)
        {
            foreach (var it in c.items)
                if (it.tween is not null) KillCore(it.tween, fire);
        }
        if (fire && c.onKill is not null) Fire(c.onKill, "OnKill");
    }

    private void Sweep()
    {
        needsSweep = false;
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var c = active[r];
            if (c.parent is null)
            {
                if (c.alive)
                {
                    active[w++] = c;
                    continue;
                }
                Recycle(c);
            }
            // Nested tweens leave the list; their sequence runs and recycles them.
        }
        active.RemoveRange(w, active.Count - w);
    }

    private void Recycle(TweenCore c)
    {
        // A nested tween can still stand in the active list behind its sequence when both die in
        // one sweep: pooling it twice would hand one core to two later tweens.
        if (c.pooled) return;
        if (c.IsSequence)
        {
            foreach (var it in c.items)
                if (it.tween is not null) Recycle(it.tween);
        }
        c.Release();
        c.pooled = true;
        free.Push(c);
    }

    // ---- by id or target ------------------------------------------------------------------

    private static bool Matches(TweenCore c, object idOrTarget)
        => ReferenceEquals(c.target, idOrTarget) || (c.id is not null && (ReferenceEquals(c.id, idOrTarget) || c.id.Equals(idOrTarget)));

    /// <summary>
    /// Kills the root tweens and sequences whose id equals <paramref name="idOrTarget"/> or whose
    /// target is it. Without <paramref name="complete"/> values stay where they are and no completion
    /// runs; with it each tween first jumps to its end and runs its completion, at once.
    /// </summary>
    public int Kill(object idOrTarget, bool complete = false)
    {
        int count = 0;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (!c.alive || c.parent is not null || !Matches(c, idOrTarget)) continue;
            Kill(c, complete);
            count++;
        }
        return count;
    }

    public int KillAll(bool complete = false)
    {
        int count = 0;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (!c.alive || c.parent is not null) continue;
            Kill(c, complete);
            count++;
        }
        return count;
    }

    /// <summary>Sends matching root tweens to their end, running their completions now.</summary>
    public int Complete(object idOrTarget)
    {
        int count = 0;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (!c.alive || c.parent is not null || c.completed || !Matches(c, idOrTarget)) continue;
            Complete(c);
            count++;
        }
        return count;
    }

    /// <summary>
    /// True when an unfinished tween has this id or target, or a running sequence holds a tween on
    /// this target. Paused tweens count unless <paramref name="alsoCheckIfIsPlaying"/>.
    /// </summary>
    public bool IsTweening(object idOrTarget, bool alsoCheckIfIsPlaying = false)
    {
        foreach (var c in active)
        {
            if (!c.alive || c.parent is not null || c.completed) continue;
            if (alsoCheckIfIsPlaying && !c.playing) continue;
            if (Matches(c, idOrTarget) || (c.IsSequence && c.Drives(idOrTarget))) return true;
        }
        return false;
    }
}
