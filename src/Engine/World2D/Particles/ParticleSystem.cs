/*
 * Emits, ages and draws particles on the CPU, driven by a small state machine. While enabled, the
 * component sits in the world's ParticleSimulation, whose tick calls Simulate: that ages the live
 * particles, then emits new ones for the time left after the start delay, then settles the state.
 * Live particles fill the first liveCount slots of one reused buffer, and simulation, emission and
 * drawing all depend on that packing. For drawing, PrepareForDraw caches the transform and sprite
 * values that GetQuad then reads for each index, so it has to run first.
 */
using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// A particle emitter, simulated headless with its own generator (seeded from the world's on each
/// start unless <see cref="useAutoRandomSeed"/> is off), so runs repeat exactly. It is also the
/// renderer of its particles: one quad per live particle, oldest first.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const float Gravity = 9.81f;

    /// <summary>
    /// Stopping means no more emission while the particles already alive live on; Simulate moves it
    /// to Stopped once the last one is gone.
    /// </summary>
    private enum State { Stopped, Playing, Stopping }

    private State state;
    private double playTime;
    private float delayElapsed;
    /// <summary>
    /// Fraction of a particle owed from earlier steps. At 10 per second and steps of 0.016 s each
    /// step adds 0.16, so the seventh reaches 1.12, emits one and keeps 0.12.
    /// </summary>
    private float emitCarry;
    private bool emissionDone;
    /// <summary>
    /// Only the first liveCount entries are live; slots beyond that hold stale data, which Emit
    /// overwrites field by field.
    /// </summary>
    private Particle[] buffer = Array.Empty<Particle>();
    private int liveCount;
    private GameRandom rng = new(0);
    private Matrix4x4 drawMatrix;
    private float drawScale = 1f;
    private float spriteAspect = 1f;

    /// <summary>
    /// This system's place in ParticleSimulation's list, maintained through SlotLists by reference;
    /// -1 while it has never been added.
    /// </summary>
    internal int simulationSlot = -1;

    public ParticleMainModule main { get; private set; } = new();
    public ParticleEmissionModule emission { get; private set; } = new();
    public ParticleShapeModule shape { get; private set; } = new();
    public ParticleColorOverLifetimeModule colorOverLifetime { get; private set; } = new();
    public ParticleSizeOverLifetimeModule sizeOverLifetime { get; private set; } = new();

    /// <summary>Picture of each particle; null for the backend's soft dot.</summary>
    public Sprite? sprite { get; set; }

    public bool useAutoRandomSeed { get; set; } = true;

    /// <summary>The seed each start uses when <see cref="useAutoRandomSeed"/> is off.</summary>
    public int randomSeed { get; set; }

    /// <summary>Emitting, or done emitting with particles still alive from a non-looping run.</summary>
    public bool isPlaying => state == State.Playing;

    /// <summary>No live particles and not emitting.</summary>
    public bool isStopped => state == State.Stopped;

    /// <summary>
    /// Stays true during the start delay and while the emission module is disabled, because only
    /// reaching the end of a non-looping cycle sets emissionDone.
    /// </summary>
    public bool isEmitting => state == State.Playing && !emissionDone;

    public int particleCount => liveCount;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => (float)playTime;

    /// <summary>The live particles, in simulation space (see <see cref="WorldPositionOf"/>).</summary>
    public ReadOnlySpan<Particle> particles => buffer.AsSpan(0, liveCount);

    // ---- control ----------------------------------------------------------------------------

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(transform, static ps => ps.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior);
        // Each lambda fixes its own behaviour instead of capturing stopBehavior, so both can be
        // static and the call allocates no closure.
        if (withChildren) ForChildren(transform, stopBehavior == ParticleSystemStopBehavior.StopEmitting
            ? static ps => ps.StopSelf(ParticleSystemStopBehavior.StopEmitting)
            : static ps => ps.StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear));
    }

    public void Clear(bool withChildren = true)
    {
        ClearSelf();
        if (withChildren) ForChildren(transform, static ps => ps.ClearSelf());
    }

    /// <summary>Whether this system (and its child systems) still emits or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (state != State.Stopped) return true;
        return withChildren && AnyChildAlive(transform);
    }

    /// <summary>
    /// Does nothing while already playing, even when emission is done and the last particles are
    /// fading. From Stopping it restarts the cycle and the delay but keeps the live particles.
    /// </summary>
    private void PlaySelf()
    {
        if (state == State.Playing) return;
        // Seeds only from a full stop, so a restart out of Stopping continues the current random
        // sequence. An automatic seed takes one draw from the world's generator, which makes the
        // order in which systems start part of a repeatable run.
        if (state == State.Stopped) rng.InitState(useAutoRandomSeed ? world.Random.Range(int.MinValue, int.MaxValue) : randomSeed);
        state = State.Playing;
        playTime = 0;
        delayElapsed = 0f;
        emitCarry = 0;
        emissionDone = false;
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) liveCount = 0;
        if (state == State.Playing) state = State.Stopping;
        // With nothing alive the stop completes here, so isStopped is true at once instead of
        // after the next Simulate.
        if (state == State.Stopping && liveCount == 0) state = State.Stopped;
    }

    /// <summary>
    /// A playing system goes on emitting after a clear; one that was only waiting for its particles
    /// to die becomes Stopped.
    /// </summary>
    private void ClearSelf()
    {
        liveCount = 0;
        if (state == State.Stopping) state = State.Stopped;
    }

    /// <summary>
    /// Visits all descendants depth first, passing through objects that have no particle system;
    /// the starting transform itself is left to the caller.
    /// </summary>
    private static void ForChildren(Transform t, Action<ParticleSystem> action)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var ps = child.gameObject.GetComponent<ParticleSystem>();
            if (ps is not null) action(ps);
            ForChildren(child, action);
        }
    }

    private static bool AnyChildAlive(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var ps = child.gameObject.GetComponent<ParticleSystem>();
            if (ps is not null && ps.state != State.Stopped) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }

    // ---- lifecycle --------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ParticleSimulation.Of(world).Add(this);
        // Without playOnAwake the system is still registered, but Simulate returns at once until
        // Play is called.
        if (main.playOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        ParticleSimulation.Of(world).Remove(this);
        // Switching the object off ends the effect; switching it on again starts afresh.
        liveCount = 0;
        state = State.Stopped;
    }

    /// <summary>
    /// Gives the copy its own empty buffer and generator and no list slot, so it shares no
    /// simulation state with its source. The cycle counters need no reset here because PlaySelf
    /// sets them on the next start.
    /// </summary>
    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        simulationSlot = -1;
        state = State.Stopped;
        liveCount = 0;
        buffer = Array.Empty<Particle>();
        rng = new GameRandom(0);
    }

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        var s = (ParticleSystem)source;
        // The modules are mutable objects, so each is cloned; otherwise changing a setting on the
        // copy would also change the source.
        main = s.main.Clone();
        emission = s.emission.Clone();
        shape = s.shape.Clone();
        colorOverLifetime = s.colorOverLifetime.Clone();
        sizeOverLifetime = s.sizeOverLifetime.Clone();
    }

    // ---- simulation -------------------------------------------------------------------------

    internal void Simulate(float dt)
    {
        if (state == State.Stopped || dt <= 0f) return;

        var gravity = Vector3.Zero;
        if (main.gravityModifier != 0f)
        {
            gravity = new Vector3(0, -Gravity * main.gravityModifier, 0);
            // Velocities are local here, so world-down is converted again on each step and
            // particles keep falling down while the emitter turns.
            if (main.simulationSpace == ParticleSystemSimulationSpace.Local) gravity = WorldDirectionToLocal(gravity);
        }
        // Ageing comes before emission, so particles born in this step keep their full lifetime
        // and start position until the next one.
        Age(dt, gravity);

        if (state == State.Playing && !emissionDone)
        {
            // The delay is read as time goes, so settings made right after the object wakes still count.
            float e = dt;
            float delay = main.startDelay;
            // A step that crosses the end of the delay is split. With a delay of 0.25 and steps of
            // 0.1, the third step uses 0.05 for the delay and emits over the other 0.05.
            if (delayElapsed < delay)
            {
                float used = MathF.Min(delay - delayElapsed, e);
                delayElapsed += used;
                e -= used;
            }
            if (e > 0f) EmitOver(e);
        }

        if (liveCount == 0 && (state == State.Stopping || (state == State.Playing && emissionDone))) state = State.Stopped;
    }

    /// <summary>
    /// Drops expired particles by compacting in place: r reads each one, w is the next slot to
    /// keep. If the middle one of three dies, slot 2 is copied to slot 1. The order is kept, which
    /// the oldest-first drawing relies on.
    /// </summary>
    private void Age(float dt, Vector3 gravity)
    {
        int w = 0;
        var col = colorOverLifetime;
        var siz = sizeOverLifetime;
        for (int r = 0; r < liveCount; r++)
        {
            ref var p = ref buffer[r];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            // Velocity changes before position, so the new velocity already moves the particle in
            // this step.
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            float t = p.normalizedAge;
            p.color = p.startColor * col.Evaluate(t);
            p.size = p.startSize * siz.Evaluate(t);
            if (w != r) buffer[w] = p;
            w++;
        }
        liveCount = w;
    }

    /// <summary>
    /// Walks the time in segments that end at the cycle's end. With a duration of 5, playTime 4.9
    /// and 0.25 s to cover, it emits for 4.9 to 5, wraps to 0, then emits for 0 to 0.15.
    /// </summary>
    private void EmitOver(float seconds)
    {
        var m = main;
        // The floor keeps a zero or negative duration from giving segments that make no progress.
        double duration = Math.Max(m.duration, 0.0001f);
        bool emitOn = emission.enabled;
        int guard = 0;
        double left = seconds;
        // The guard limits one call to 10000 segments, so a long step over a tiny duration ends;
        // time still left then is dropped.
        while (left > 0 && guard++ < 10000)
        {
            double seg = Math.Min(left, duration - playTime);
            double t0 = playTime, t1 = playTime + seg;
            if (emitOn)
            {
                emitCarry += (float)(emission.rateOverTime * seg);
                int n = (int)emitCarry;
                emitCarry -= n;
                if (n > 0) Emit(n);
                var bursts = emission.bursts;
                for (int i = 0; i < bursts.Count; i++)
                {
                    var b = bursts[i];
                    int cycles = Math.Max(1, b.cycleCount);
                    for (int k = 0; k < cycles; k++)
                    {
                        double ft = b.time + k * (double)b.repeatInterval;
                        // The interval includes its start and excludes its end, so a burst on the
                        // border of two segments fires once. A burst at 0 fires as each cycle
                        // begins; one at the full duration falls outside the cycle.
                        if (ft >= t0 && ft < t1) Emit(b.count);
                    }
                }
            }
            playTime = t1;
            left -= seg;
            // The small tolerance absorbs rounding from summed steps, which could otherwise leave
            // a sliver of a cycle to run.
            if (playTime >= duration - 1e-9)
            {
                if (m.loop) playTime = 0;
                else
                {
                    playTime = duration;
                    emissionDone = true;
                    break;
                }
            }
        }
    }

    private void Emit(int count)
    {
        var m = main;
        int max = Math.Max(0, m.maxParticles);
        // Particles over the limit are discarded, not postponed. The result is negative when
        // maxParticles was lowered below the live count, and the next line then returns.
        count = Math.Min(count, max - liveCount);
        if (count <= 0) return;
        EnsureCapacity(liveCount + count, max);
        bool worldSpace = m.simulationSpace == ParticleSystemSimulationSpace.World;
        var toWorld = worldSpace ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var col = colorOverLifetime;
        var siz = sizeOverLifetime;
        for (int i = 0; i < count; i++)
        {
            ShapePoint(out var pos, out var dir);
            // Each setting takes its draw even when constant, so switching one between constant
            // and range does not shift the random sequence. Reordering these draws changes what a
            // fixed seed produces.
            float speed = m.startSpeed.Evaluate(rng.value);
            if (worldSpace)
            {
                pos = Vector3.Transform(pos, toWorld);
                dir = Vector3.TransformNormal(dir, toWorld);
                // Normalising keeps the emitter's scale out of the speed, though it still spreads
                // the start positions; the check avoids dividing by zero when the scale collapses
                // the direction.
                if (dir.LengthSquared() > 0) dir = Vector3.Normalize(dir);
            }
            ref var p = ref buffer[liveCount++];
            p.position = pos;
            p.velocity = dir * speed;
            // The tiny minimum keeps the lifetime positive, so a new particle starts at normalised
            // age 0.
            p.startLifetime = MathF.Max(1e-4f, m.startLifetime.Evaluate(rng.value));
            p.remainingLifetime = p.startLifetime;
            p.startSize = m.startSize.Evaluate(rng.value);
            p.startColor = m.startColor.Evaluate(rng.value);
            p.rotation = m.startRotation.Evaluate(rng.value);
            p.color = p.startColor * col.Evaluate(0f);
            p.size = p.startSize * siz.Evaluate(0f);
        }
    }

    private void EnsureCapacity(int needed, int max)
    {
        if (buffer.Length >= needed) return;
        int size = Math.Max(16, buffer.Length * 2);
        while (size < needed) size *= 2;
        // Doubling is capped at the particle limit: needing 20 slots from an empty buffer gives
        // 32, or exactly 20 when the limit is 20.
        Array.Resize(ref buffer, Math.Min(Math.Max(size, needed), Math.Max(max, needed)));
    }

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitY;
            return;
        }
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Circle:
            {
                float a = rng.value * MathF.Tau;
                // The square root spreads points evenly over the disc's area; a draw of 0.25 lands
                // at half the radius. Without it they would crowd the centre.
                float r = s.radius * MathF.Sqrt(rng.value);
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = dir * r;
                return;
            }
            case ParticleSystemShapeType.Cone:
            {
                // The cone is flat: a point on a line of half-width radius, and a direction within
                // the angle either side of up. A draw of 0.5 for the angle flies straight up.
                float x = (rng.value * 2f - 1f) * s.radius;
                float a = (rng.value * 2f - 1f) * s.angle * MathF.PI / 180f;
                pos = new Vector3(x, 0, 0);
                dir = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
                return;
            }
            case ParticleSystemShapeType.Box:
            {
                var sc = s.scale;
                pos = new Vector3((rng.value - 0.5f) * sc.X, (rng.value - 0.5f) * sc.Y, (rng.value - 0.5f) * sc.Z);
                dir = Vector3.UnitY;
                return;
            }
            default:
            {
                float a = rng.value * MathF.Tau;
                pos = Vector3.Zero;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                return;
            }
        }
    }

    private Vector3 WorldDirectionToLocal(Vector3 v)
    {
        var m = transform.localToWorldMatrix;
        // A transform with a zero scale has no inverse; the vector is then used unconverted.
        if (!Matrix4x4.Invert(m, out var inv)) return v;
        var local = Vector3.TransformNormal(v, inv);
        // Gravity keeps its strength whatever the emitter's scale.
        float len = local.Length();
        return len > 0 ? local * (v.Length() / len) : v;
    }

    // ---- drawing ----------------------------------------------------------------------------

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPositionOf(in Particle p) =>
        main.simulationSpace == ParticleSystemSimulationSpace.World ? p.position : Vector3.Transform(p.position, transform.localToWorldMatrix);

    public override int quadCount => liveCount;

    internal override void PrepareForDraw()
    {
        var m = transform.localToWorldMatrix;
        depthNow = m.M43;
        // Mean length of the transform's x and y axes, so scales of 2 and 4 draw at 3. It also
        // applies in world space, where drawMatrix leaves positions alone.
        drawScale = (new Vector2(m.M11, m.M12).Length() + new Vector2(m.M21, m.M22).Length()) / 2f;
        drawMatrix = main.simulationSpace == ParticleSystemSimulationSpace.World ? Matrix4x4.Identity : m;
        spriteAspect = sprite is { } s && s.size.Y > 0 ? s.size.X / s.size.Y : 1f;
    }

    public override void GetQuad(int index, out RenderQuad q)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison checks
        // both ends.
        if ((uint)index >= (uint)liveCount) throw new ArgumentOutOfRangeException(nameof(index));
        ref readonly var p = ref buffer[index];
        var c = Point(drawMatrix, p.position.X, p.position.Y);
        // Half the height: size is the full height, and the sprite's aspect sets the width. A 64
        // by 32 sprite is drawn twice as wide as high.
        float h = p.size * drawScale * 0.5f;
        float w = h * spriteAspect;
        float rad = p.rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // The quad's axes come from the particle's own rotation only, so turning the emitter moves
        // local particles without tilting their pictures.
        var ax = new Vector2(cos, sin) * w;
        var ay = new Vector2(-sin, cos) * h;
        q = default;
        q.sprite = sprite;
        q.bottomLeft = c - ax - ay;
        q.bottomRight = c + ax - ay;
        q.topRight = c + ax + ay;
        q.topLeft = c - ax + ay;
        q.color = p.color;
        q.drawMode = SpriteDrawMode.Simple;
        float ppu = sprite?.pixelsPerUnit ?? 100f;
        q.pixelsToWorld = new Vector2(drawScale / ppu);
    }
}
