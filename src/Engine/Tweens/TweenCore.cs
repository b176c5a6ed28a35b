/*
 * Holds the state of one tween or sequence and turns a time into a value written to its target.
 * Goto is the way in: a plain tween runs Startup once to fix its start, end and change, then Apply
 * eases the time and Write sets the result. A sequence goes through GotoSequence, which picks the
 * cycle, and Advance, which moves the cursor and steps each child by calling its Goto, so nested
 * sequences recurse. A false result means a target is gone and is passed straight up to the
 * caller. Callbacks can kill the tween that runs them, so version is compared after those that are
 * followed by more work.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Caprivolt.Engine.Tweens;

/// <summary>What a tween drives; transform kinds write the transform directly, without delegates.</summary>
internal enum TweenKind
{
    /// <summary>No value: a delayed call or an empty tween.</summary>
    None,
    Float,
    Vector2,
    Vector3,
    /// <summary>
    /// Has no getter to read, so Startup leaves its start and end values as they were set; it
    /// writes through a float setter.
    /// </summary>
    Virtual,
    Position,
    LocalPosition,
    Scale,
    Rotation,
    LocalRotation,
    /// <summary>
    /// This kind and SizeDelta cast the transform to RectTransform, so a plain Transform would
    /// throw in Read and Write.
    /// </summary>
    AnchorPos,
    SizeDelta,
    ShakePosition,
    ShakeRotation,
    Spiral,
    Sequence,
}

/// <summary>One entry of a sequence's timeline: a nested tween or a callback.</summary>
internal struct SequenceItem
{
    /// <summary>
    /// Seconds from the start of a cycle; a nested tween's own delay is already added in.
    /// </summary>
    public double start;
    /// <summary>
    /// Null marks a callback entry, and callback must then be set.
    /// </summary>
    public TweenCore? tween;
    public Action? callback;
    /// <summary>
    /// Used by callback entries; a nested tween tracks its end with its own completedInCycle.
    /// </summary>
    public bool fired;
}

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle. Handles carry the
/// <see cref="version"/> they were made with; killing bumps it, so an old handle never reaches the
/// tween that reuses this object.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Slack for comparing times, so a position that rounding leaves a hair short of a cycle end or
    /// an entry's start still counts as reached.
    /// </summary>
    internal const double Epsilon = TweenManager.TimeTolerance;

    internal readonly TweenManager manager;
    /// <summary>
    /// Reset leaves this alone, because setting it back would let an old handle match again.
    /// </summary>
    internal int version;
    internal bool alive;
    internal TweenCore? parent;
    internal bool playing;
    /// <summary>
    /// The start, end and change values are fixed. ApplyFrom sets this early so that Startup is
    /// skipped; a sequence leaves it false, which is why sequences are tested by startFired
    /// instead.
    /// </summary>
    internal bool startupDone;
    /// <summary>
    /// Set on the first Goto even when it is silent, so OnStart does not run late on a following
    /// step.
    /// </summary>
    internal bool startFired;
    internal bool completed;
    /// <summary>
    /// Keeps a nested tween's OnComplete to one run per cycle of its parent, which clears the flag
    /// when the cycle changes.
    /// </summary>
    internal bool completedInCycle;
    internal int skipFrame;

    internal float delay;
    internal float duration;
    internal int loops;
    internal LoopType loopType;
    internal double elapsed;
    /// <summary>
    /// The last position shown, or -1 for none; StepChild compares it to skip a step that would
    /// change nothing.
    /// </summary>
    internal double position;
    internal bool unscaled;
    internal bool autoKill;

    internal Ease ease;
    internal float overshoot;
    internal float period;
    internal AnimationCurve? curve;

    internal object? id;
    internal object? target;
    internal EngineObject? engineTarget;
    internal Action? onStart, onUpdate, onComplete, onKill;

    internal TweenKind kind;
    internal Transform? transform;
    /// <summary>
    /// Read and Write cast these by kind, so their real types must match it: Func&lt;float&gt; and
    /// Action&lt;float&gt; for Float, and so on.
    /// </summary>
    internal Delegate? getter, setter;
    /// <summary>
    /// All kinds share Vector3 storage: a float uses X, a two-part value X and Y. endArg is the
    /// value asked for, while endValue is worked out from it at startup.
    /// </summary>
    internal Vector3 startValue, endValue, change, endArg;
    /// <summary>
    /// Bit 1 is X, 2 is Y and 4 is Z, so 7 drives all three axes.
    /// </summary>
    internal byte mask;
    internal bool relative, snapping, clamp01;
    internal RotateMode rotateMode;

    internal Vector3 shakeStrength;
    internal int vibrato;
    internal float randomness;
    internal bool fadeOut;
    /// <summary>
    /// Kept when the object is reused, so it may be longer than needed and hold old points; just
    /// the first waypointCount entries count.
    /// </summary>
    internal Vector3[] waypoints = [];
    internal int waypointCount;

    internal SpiralMode spiralMode;
    internal Vector3 spiralAxis;
    internal float spiralSpeed, spiralFrequency, spiralDepth;

    internal readonly List<SequenceItem> items = new();
    /// <summary>
    /// Place on the timeline within the current cycle; it moves down during a backward yoyo cycle.
    /// </summary>
    internal double cursor;
    /// <summary>
    /// The cycle being played, or -1 before the first step and after a parent's rewind.
    /// </summary>
    internal int cycle;
    internal float lastInsertTime;

    internal TweenCore(TweenManager manager) => this.manager = manager;

    internal bool IsSequence => kind == TweenKind.Sequence;

    /// <summary>Length of all cycles (infinite for endless loops of a non-empty tween).</summary>
    internal double FullDuration => duration <= 0f ? 0.0 : loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    /// <summary>In the manager's free pool: not a live tween and not to be pooled again.</summary>
    internal bool pooled;

    /// <summary>
    /// Readies a reused object. A new field that holds per-tween state needs a line here, or it
    /// carries over from the last use.
    /// </summary>
    internal void Reset()
    {
        alive = true;
        parent = null;
        playing = true;
        startupDone = startFired = completed = completedInCycle = false;
        delay = 0f;
        duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        elapsed = 0;
        position = -1;
        unscaled = false;
        autoKill = true;
        ease = DOTween.DefaultEase;
        overshoot = EaseFunctions.DefaultOvershoot;
        period = 0f;
        curve = null;
        id = target = null;
        engineTarget = null;
        onStart = onUpdate = onComplete = onKill = null;
        kind = TweenKind.None;
        transform = null;
        getter = setter = null;
        startValue = endValue = change = endArg = default;
        mask = 7;
        relative = snapping = clamp01 = false;
        rotateMode = RotateMode.Fast;
        shakeStrength = default;
        vibrato = 0;
        randomness = 0f;
        fadeOut = false;
        waypointCount = 0;
        spiralMode = SpiralMode.Expand;
        spiralAxis = default;
        spiralSpeed = spiralFrequency = spiralDepth = 0f;
        items.Clear();
        cursor = 0;
        cycle = -1;
        lastInsertTime = 0f;
    }

    /// <summary>Drops references so a pooled tween keeps nothing alive.</summary>
    internal void Release()
    {
        id = target = null;
        engineTarget = null;
        onStart = onUpdate = onComplete = onKill = null;
        transform = null;
        getter = setter = null;
        curve = null;
        parent = null;
        items.Clear();
    }

    internal void SetTarget(object? t)
    {
        // The cast gives null for a target that is not an engine object, and TargetGone then has
        // nothing to check for it.
        target = t;
        engineTarget = t as EngineObject;
    }

    // ---- moving to a position ---------------------------------------------------------------

    /// <summary>
    /// Shows the tween at <paramref name="pos"/> seconds into its cycles (delay excluded).
    /// Returns false when a target is gone, so the root stops silently.
    /// </summary>
    internal bool Goto(double pos, bool silent)
    {
        if (IsSequence) return GotoSequence(pos, silent);

        // Start values are read before OnStart runs, so moving the target in that callback does
        // not change them.
        if (!startupDone && !Startup()) return false;
        if (!startFired)
        {
            startFired = true;
            if (!silent && onStart is not null)
            {
                int v = version;
                manager.Fire(onStart, "OnStart");
                // The callback killed this tween, so the object may already serve another one and
                // must not be touched. True is returned because no target is gone.
                if (version != v) return true;
            }
        }

        int loop;
        float t;
        if (duration <= 0f)
        {
            // A tween without length goes straight to the end of its last cycle, or of cycle 0
            // when it loops endlessly.
            loop = loops > 0 ? loops - 1 : 0;
            t = 1f;
        }
        else if (loops >= 0 && pos + Epsilon >= (double)duration * loops)
        {
            // The end belongs to the last cycle, not to the start of a next one: with 3 loops of 2
            // seconds, position 6 gives loop 2 and t 1.
            loop = loops - 1;
            t = 1f;
        }
        else
        {
            // With a duration of 0.5, position 1.2 gives loop 2, 0.2 seconds into the cycle and t
            // 0.4. The slack can enter a cycle slightly early, which makes inCycle just negative,
            // hence the clamp to 0.
            loop = (int)Math.Floor((pos + Epsilon) / duration);
            double inCycle = pos - (double)loop * duration;
            t = inCycle <= 0 ? 0f : (float)(inCycle / duration);
            if (t > 1f) t = 1f;
        }

        if (!Apply(loop, t)) return false;
        position = pos;
        if (!silent && onUpdate is not null) manager.Fire(onUpdate, "OnUpdate");
        return true;
    }

    private bool Startup()
    {
        if (TargetGone()) return false;
        startupDone = true;
        if (kind == TweenKind.None || kind == TweenKind.Virtual) return true;
        var cur = Read();
        startValue = cur;
        if (kind == TweenKind.ShakePosition || kind == TweenKind.ShakeRotation)
        {
            MakeShakeWaypoints();
            endValue = cur;
            change = default;
            return true;
        }
        if (kind == TweenKind.Spiral)
        {
            // Computed with the same formula as the steps, so the final write joins the path
            // without a jump.
            endValue = cur + SpiralOffset(1f);
            change = endValue - startValue;
            return true;
        }
        // Axes outside the mask keep their current value and get no change: from (1, 2, 3), an X
        // move to 5 ends at (5, 2, 3) with change (4, 0, 0).
        endValue = relative ? cur + endArg : Merge(cur, endArg, mask);
        change = endValue - startValue;
        // Takes the short way round: 350 to 10 is a change of -340, wrapped to 20. endValue stays
        // 10, so the last step writes the angle asked for.
        if (!relative && rotateMode == RotateMode.Fast && (kind == TweenKind.Rotation || kind == TweenKind.LocalRotation))
            change = new Vector3(WrapAngle(change.X), WrapAngle(change.Y), WrapAngle(change.Z));
        return true;
    }

    /// <summary>Turns a to-tween into a from-tween: the current value becomes the end and the target jumps to the start.</summary>
    internal void ApplyFrom(bool isRelative)
    {
        // Once the values are fixed a further call does nothing. The kinds listed have no end
        // value given by the caller that could be swapped with the current one.
        if (startupDone || kind is TweenKind.None or TweenKind.Virtual or TweenKind.Sequence or TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.Spiral) return;
        if (TargetGone()) return;
        var cur = Read();
        bool rel = isRelative || relative;
        // At 5 with an argument of 2, the tween jumps to 2 and runs to 5; when relative it jumps
        // to 7 and runs back to 5.
        startValue = rel ? cur + endArg : Merge(cur, endArg, mask);
        endValue = cur;
        change = endValue - startValue;
        if (!rel && rotateMode == RotateMode.Fast && (kind == TweenKind.Rotation || kind == TweenKind.LocalRotation))
            change = new Vector3(WrapAngle(change.X), WrapAngle(change.Y), WrapAngle(change.Z));
        // Without this, Startup would later read the value just jumped to as the current one and
        // undo the swap.
        startupDone = true;
        Write(Snap(startValue));
    }

    /// <summary>
    /// Both are checked because SetTarget can name an object other than the transform being driven.
    /// </summary>
    private bool TargetGone()
        => (transform is not null && transform.destroyed) || (engineTarget is not null && engineTarget.destroyed);

    private bool Apply(int loop, float t)
    {
        if (TargetGone()) return false;
        if (kind == TweenKind.None) return true;

        // Odd yoyo cycles mirror the time before easing, so t 0.25 is eased as 0.75 and the way
        // back retraces the same path.
        bool backwards = loopType == LoopType.Yoyo && (loop & 1) == 1;
        float e = EaseAt(backwards ? 1f - t : t);
        Vector3 v;
        if (kind == TweenKind.ShakePosition || kind == TweenKind.ShakeRotation)
        {
            v = startValue + ShakeOffset(e);
        }
        else if (kind == TweenKind.Spiral)
        {
            v = e == 1f ? endValue : startValue + SpiralOffset(e);
        }
        else
        {
            // Each finished cycle shifts the value by one change: from 0 to 10, loop 2 at half way
            // gives 5 + 20 = 25.
            int inc = loopType == LoopType.Incremental ? loop : 0;
            // Exact ends avoid rounding error. The tests are for equality because an ease or curve
            // may go below 0 or above 1 on purpose, and those values must pass through.
            if (e == 1f) v = endValue;
            else if (e == 0f) v = startValue;
            else v = startValue + change * e;
            if (inc != 0) v += change * inc;
        }
        Write(Snap(v));
        return true;
    }

    private float EaseAt(float t)
    {
        if (curve is not null)
        {
            // A curve takes precedence over the ease. Time is stretched over its keys: with keys
            // from 1 to 3, t 0.5 reads the curve at 2.
            float span = curve.EndTime - curve.StartTime;
            return curve.Evaluate(curve.StartTime + span * t);
        }
        return EaseFunctions.Evaluate(ease, t, overshoot, period);
    }

    /// <summary>
    /// MathF.Round takes halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private Vector3 Snap(Vector3 v) => snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;

    /// <summary>
    /// Takes the masked axes from v and the rest from cur; a mask of 5 gives X and Z from v and Y
    /// from cur.
    /// </summary>
    private static Vector3 Merge(Vector3 cur, Vector3 v, byte m)
        => new((m & 1) != 0 ? v.X : cur.X, (m & 2) != 0 ? v.Y : cur.Y, (m & 4) != 0 ? v.Z : cur.Z);

    /// <summary>
    /// Brings an angle into -180 to 180, with both ends left as they are: -340 becomes 20 and 540
    /// becomes 180.
    /// </summary>
    private static float WrapAngle(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        else if (a < -180f) a += 360f;
        return a;
    }

    private Vector3 Read()
    {
        var tf = transform;
        switch (kind)
        {
            case TweenKind.Float: return new Vector3(((Func<float>)getter!)(), 0, 0);
            case TweenKind.Vector2: { var g = ((Func<Vector2>)getter!)(); return new Vector3(g.X, g.Y, 0); }
            case TweenKind.Vector3: return ((Func<Vector3>)getter!)();
            case TweenKind.Position: return tf!.position;
            case TweenKind.LocalPosition:
            case TweenKind.ShakePosition:
            case TweenKind.Spiral: return tf!.localPosition;
            case TweenKind.Scale: return tf!.localScale;
            case TweenKind.Rotation: return tf!.eulerAngles;
            case TweenKind.LocalRotation:
            case TweenKind.ShakeRotation: return tf!.localEulerAngles;
            case TweenKind.AnchorPos: { var a = ((RectTransform)tf!).anchoredPosition; return new Vector3(a.X, a.Y, 0); }
            case TweenKind.SizeDelta: { var s = ((RectTransform)tf!).sizeDelta; return new Vector3(s.X, s.Y, 0); }
            default: return default;
        }
    }

    private void Write(Vector3 v)
    {
        var tf = transform;
        switch (kind)
        {
            case TweenKind.Float:
            // An ease that overshoots can leave 0 to 1, so values with that range are clamped just
            // before they are set.
            case TweenKind.Virtual:
                ((Action<float>)setter!)(clamp01 ? Math.Clamp(v.X, 0f, 1f) : v.X);
                break;
            case TweenKind.Vector2: ((Action<Vector2>)setter!)(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: ((Action<Vector3>)setter!)(v); break;
            // Undriven axes are read again at each write, so an X move and a Y move can run on one
            // transform without undoing each other.
            case TweenKind.Position: tf!.position = mask == 7 ? v : Merge(tf.position, v, mask); break;
            case TweenKind.LocalPosition: tf!.localPosition = mask == 7 ? v : Merge(tf.localPosition, v, mask); break;
            case TweenKind.ShakePosition:
            case TweenKind.Spiral: tf!.localPosition = v; break;
            case TweenKind.Scale: tf!.localScale = mask == 7 ? v : Merge(tf.localScale, v, mask); break;
            case TweenKind.Rotation: tf!.eulerAngles = v; break;
            case TweenKind.LocalRotation:
            case TweenKind.ShakeRotation: tf!.localEulerAngles = v; break;
            case TweenKind.AnchorPos:
            {
                var rt = (RectTransform)tf!;
                var a = rt.anchoredPosition;
                rt.anchoredPosition = new Vector2((mask & 1) != 0 ? v.X : a.X, (mask & 2) != 0 ? v.Y : a.Y);
                break;
            }
            case TweenKind.SizeDelta: ((RectTransform)tf!).sizeDelta = new Vector2(v.X, v.Y); break;
        }
    }

    // ---- shakes -----------------------------------------------------------------------------

    private void MakeShakeWaypoints()
    {
        // Points swing to alternating sides with some randomness and shrink when fading out;
        // the last one is the start, so a shake always ends where it began.
        int n = Math.Max(2, (int)(vibrato * duration));
        // n is 5 for vibrato 10 over 0.5 seconds; the minimum of 2 leaves at least one swing
        // before the closing zero. The array grows when needed and is not shrunk.
        if (waypoints.Length < n) waypoints = new Vector3[n];
        waypointCount = n;
        var rnd = manager.world.Random;
        float angle = rnd.Range(0f, 360f);
        for (int i = 0; i < n - 1; i++)
        {
            // Half a turn sends the swing to the opposite side, and the random part spreads it;
            // with randomness 0 the swings stay on one line.
            if (i > 0) angle = angle - 180f + rnd.Range(-randomness, randomness);
            float z = rnd.Range(-1f, 1f);
            // With n 5 the swings are scaled by 1, 0.8, 0.6 and 0.4.
            float fade = fadeOut ? (n - i) / (float)n : 1f;
            float rad = angle * (MathF.PI / 180f);
            waypoints[i] = new Vector3(MathF.Cos(rad) * shakeStrength.X, MathF.Sin(rad) * shakeStrength.Y, z * shakeStrength.Z) * fade;
        }
        waypoints[n - 1] = Vector3.Zero;
    }

    private Vector3 ShakeOffset(float e)
    {
        int n = waypointCount;
        if (n == 0 || e >= 1f) return Vector3.Zero;
        if (e < 0f) e = 0f;
        // Moves in straight lines from zero through the points, with an equal share of progress
        // for each: n 5 and e 0.5 give 2.5, half way between waypoints[1] and waypoints[2].
        float f = e * n;
        int i = (int)f;
        if (i >= n) return Vector3.Zero;
        float u = f - i;
        var a = i == 0 ? Vector3.Zero : waypoints[i - 1];
        return a + (waypoints[i] - a) * u;
    }

    // ---- spirals ----------------------------------------------------------------------------

    /// <summary>
    /// Offset at eased progress <paramref name="p"/>: the radius grows by the speed per second (and
    /// shrinks again in the second half when contracting), the angle turns <see cref="spiralFrequency"/>
    /// times a second, and the position moves <see cref="spiralDepth"/> along the axis over the tween.
    /// </summary>
    private Vector3 SpiralOffset(float p)
    {
        float seconds = p * duration;
        // At speed 2 over 4 seconds, p 0.75 is 3 seconds: the radius is 6 when expanding, but 2
        // when contracting, as 1 second is left.
        float radius = spiralMode == SpiralMode.Expand ? spiralSpeed * seconds : spiralSpeed * MathF.Min(seconds, duration - seconds);
        float angle = seconds * spiralFrequency * 2f * MathF.PI;
        var axis = spiralAxis;
        // The reference must not lie along the axis, or removing the axis part would leave almost
        // nothing to normalize.
        var reference = MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        // Together with e2 this spans the plane across the axis; the axis must have length 1 for
        // the circle to be round.
        var e1 = Vector3.Normalize(reference - axis * Vector3.Dot(reference, axis));
        var e2 = Vector3.Cross(axis, e1);
        return (e1 * MathF.Cos(angle) + e2 * MathF.Sin(angle)) * radius + axis * (spiralDepth * p);
    }

    // ---- sequences --------------------------------------------------------------------------

    private bool GotoSequence(double pos, bool silent)
    {
        // A sequence has no value of its own to start up; its children read theirs when the cursor
        // first reaches them.
        if (!startFired)
        {
            startFired = true;
            if (!silent && onStart is not null)
            {
                int v = version;
                manager.Fire(onStart, "OnStart");
                if (version != v) return true;
            }
        }
        int ver = version;
        double d = duration;
        if (d <= 0)
        {
            // Without length there are no cycles to tell apart, so the entries are run at time 0.
            if (cycle < 0) cycle = 0;
            if (!Advance(0, silent)) return false;
            if (version != ver) return true;
            position = pos;
            if (!silent && onUpdate is not null) manager.Fire(onUpdate, "OnUpdate");
            return true;
        }

        int loop;
        double inCycle;
        if (loops >= 0 && pos + Epsilon >= d * loops)
        {
            loop = loops - 1;
            inCycle = d;
        }
        else
        {
            loop = (int)Math.Floor((pos + Epsilon) / d);
            inCycle = pos - loop * d;
            if (inCycle < 0) inCycle = 0;
            if (inCycle > d) inCycle = d;
        }

        if (cycle < 0)
        {
            cycle = loop;
        }
        else if (loop != cycle)
        {
            bool wasBackwards = loopType == LoopType.Yoyo && (cycle & 1) == 1;
            // Plays the old cycle to its end first, so callbacks and completions between the last
            // frame and the turn are not lost. With length 2, a step from 1.9 to 2.1 first
            // advances to 2.
            if (!Advance(wasBackwards ? 0 : d, silent)) return false;
            if (version != ver) return true;
            bool backwards = loopType == LoopType.Yoyo && (loop & 1) == 1;
            ResetCycleFlags();
            if (loopType == LoopType.Yoyo)
            {
                // The turning point's callbacks just ran; running them again going back would double them.
                MarkFiredAt(wasBackwards ? 0 : d);
            }
            // A forward cycle needs the started children at their starts and the cursor at 0. A
            // backward one plays down from where the forward cycle ended, so nothing is rewound.
            if (!backwards && !Rewind()) return false;
            cycle = loop;
        }

        bool back = loopType == LoopType.Yoyo && (loop & 1) == 1;
        // A backward cycle reads the timeline from its end: with length 2, 0.5 seconds into the
        // cycle is time 1.5.
        if (!Advance(back ? d - inCycle : inCycle, silent)) return false;
        if (version != ver) return true;
        position = pos;
        if (!silent && onUpdate is not null) manager.Fire(onUpdate, "OnUpdate");
        return true;
    }

    /// <summary>Moves the timeline cursor to <paramref name="to"/>, running what lies on the way.</summary>
    private bool Advance(double to, bool silent)
    {
        int ver = version;
        int n = items.Count;
        if (to >= cursor)
        {
            // Entries run in the order they were added, not by start time, so of two children that
            // write the same value in one step, the later added wins.
            for (int i = 0; i < n; i++)
            {
                // A reference is needed because the entry is a struct: setting fired on a copy
                // would be lost.
                ref var it = ref CollectionsMarshal.AsSpan(items)[i];
                if (it.tween is null)
                {
                    if (it.fired || to + Epsilon < it.start) continue;
                    // Set before the silent check, so a callback passed over silently does not run
                    // later in the same cycle.
                    it.fired = true;
                    if (silent) continue;
                    manager.Fire(it.callback!, "sequence callback");
                    // The callback may have killed this sequence and emptied its list, so neither
                    // the list nor the cursor may be used any more.
                    if (version != ver) return true;
                    continue;
                }
                var ch = it.tween;
                if (to + Epsilon < it.start) continue;
                double full = ch.FullDuration;
                double local = to - it.start;
                // Snaps to the exact end, which StepChild needs to see the child as complete. A 1
                // second child placed at 0.5 gets 1, not 1.5, at time 2.
                if (local + Epsilon >= full) local = full;
                if (local < 0) local = 0;
                if (!StepChild(ch, local, full, silent)) return false;
                if (version != ver) return true;
            }
        }
        else
        {
            // Going back visits the entries in reverse, undoing later additions before earlier
            // ones.
            for (int i = n - 1; i >= 0; i--)
            {
                ref var it = ref CollectionsMarshal.AsSpan(items)[i];
                if (it.tween is null)
                {
                    if (it.fired || to - Epsilon > it.start) continue;
                    it.fired = true;
                    if (silent) continue;
                    manager.Fire(it.callback!, "sequence callback");
                    if (version != ver) return true;
                    continue;
                }
                var ch = it.tween;
                // A child that was not started has nothing to undo, and stepping it here would
                // read its start value at the wrong time.
                if (!ch.startupDone && !ch.IsSequence) continue;
                if (ch.IsSequence && !ch.startFired) continue;
                double full = ch.FullDuration;
                double local = to - it.start;
                // Once the cursor is at or before the child's start, the child rests at its own
                // start.
                if (local < Epsilon) local = 0;
                if (local > full) local = full;
                if (!StepChild(ch, local, full, silent)) return false;
                if (version != ver) return true;
            }
        }
        cursor = to;
        return true;
    }

    private bool StepChild(TweenCore ch, double local, double full, bool silent)
    {
        bool fresh = ch.IsSequence ? !ch.startFired : !ch.startupDone;
        // A finished child is not written again, so its end value does not fight with a later
        // child that drives the same transform.
        if (!fresh && ch.position == local) return true;
        int ver = version;
        if (!ch.Goto(local, silent)) return false;
        if (version != ver) return true;
        if (local >= full && !ch.completedInCycle)
        {
            ch.completedInCycle = true;
            if (!silent && ch.onComplete is not null) manager.Fire(ch.onComplete, "OnComplete");
        }
        return true;
    }

    /// <summary>Puts every started child back to its start, last first, without callbacks.</summary>
    internal bool Rewind()
    {
        // When several children drive one value, the first added is put back last, so its start
        // value is the one that remains.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            ref var it = ref CollectionsMarshal.AsSpan(items)[i];
            it.fired = false;
            var ch = it.tween;
            if (ch is null) continue;
            ch.completedInCycle = false;
            if (ch.IsSequence)
            {
                if (!ch.startFired) continue;
                if (!ch.Rewind()) return false;
                ch.cycle = -1;
                // Makes the next step count as a change, even one to position 0.
                ch.position = -1;
                ch.ResetCycleFlags();
            }
            else
            {
                if (!ch.startupDone) continue;
                if (!ch.Goto(0, silent: true)) return false;
            }
        }
        cursor = 0;
        return true;
    }

    private void ResetCycleFlags()
    {
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            span[i].fired = false;
            if (span[i].tween is { } ch) ch.completedInCycle = false;
        }
    }

    private void MarkFiredAt(double at)
    {
        var span = CollectionsMarshal.AsSpan(items);
        // Marks callbacks alone: one at time 2 of a 2 second yoyo, run on reaching the end, is
        // skipped as the way back begins.
        for (int i = 0; i < span.Length; i++)
            if (span[i].tween is null && Math.Abs(span[i].start - at) <= Epsilon) span[i].fired = true;
    }

    /// <summary>Adds an entry at a time; the caller has checked that the sequence has not started.</summary>
    internal void Insert(double at, TweenCore? child, Action? callback)
    {
        items.Add(new SequenceItem { start = at, tween = child, callback = callback });
        // The sequence grows to cover the entry but does not shrink: a 0.5 second child with 3
        // loops placed at 1 ends at 2.5.
        double end = child is null ? at : at + child.FullDuration;
        if (end > duration) duration = (float)end;
        // Join places its tween here, so a tween joined after a delayed one starts from the
        // delayed time, and one joined after a callback from the callback's time.
        lastInsertTime = (float)at;
    }

    /// <summary>Shifts every entry later by <paramref name="interval"/> seconds.</summary>
    internal void Prepend(float interval)
    {
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++) span[i].start += interval;
        duration += interval;
        lastInsertTime = 0f;
    }

    /// <summary>True when this tween, or a tween nested in this sequence, drives <paramref name="t"/>.</summary>
    internal bool Drives(object t)
    {
        // Compares the target set by SetTarget, by reference, and not the transform field.
        if (ReferenceEquals(target, t)) return true;
        if (!IsSequence) return false;
        foreach (var it in items)
            if (it.tween is not null && it.tween.Drives(t)) return true;
        return false;
    }
}
