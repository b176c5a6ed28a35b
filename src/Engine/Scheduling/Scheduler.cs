/*
 * Runs delayed and repeating actions and iterator-based tasks against the world's clocks. Tick
 * fires due timers first, then resumes tasks whose wait is met, while EndOfFrame resumes just
 * those that yielded an end-of-frame wait. A task moves in Advance, which steps the top iterator
 * of its stack, has SetWait record what was yielded and asks Ready whether to go on at once.
 * Cancelling and stopping only set flags, because user code may do either while a pass walks the
 * lists; the sweeps at the end of each pass remove the flagged entries.
 */
using System.Collections;
using System.Reflection;
using Caprivolt.Engine.Scenes;

namespace Caprivolt.Engine.Scheduling;

/// <summary>
/// Delayed and repeating calls and step-wise tasks. Times are compared with a small tolerance so a
/// fixed step never makes a call a frame late through float drift.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// Seconds by which a due time may be missed and still count as reached: frame times summed in
    /// floating point land a hair short of exact multiples (18 × 1/60 s against 0.3 s).
    /// </summary>
    public const double TimeTolerance = 1e-5;

    private const double Epsilon = TimeTolerance;

    private readonly World world;
    /// <summary>
    /// Grows by appending, even in the middle of a pass, and shrinks only in SweepRunning, so
    /// indexes hold during a pass.
    /// </summary>
    private readonly List<Coroutine> running = new(128);
    private readonly List<Timer> timers = new(64);
    /// <summary>
    /// Timers emptied by SweepTimers, which AddTimer takes before it allocates.
    /// </summary>
    private readonly Stack<Timer> freeTimers = new();
    /// <summary>
    /// Shared by every scheduler in the process, hence the lock in Method. A null value records
    /// that the lookup found nothing.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    internal Scheduler(World w) => world = w;

    /// <summary>
    /// Tasks that ended since the last sweep are still counted.
    /// </summary>
    public int RunningCount => running.Count;

    private sealed class Timer
    {
        public object? owner;
        public string? name;
        public Action? action;
        /// <summary>
        /// Measured on unscaled time when realtime is set, else on scaled time.
        /// </summary>
        public double due;
        public double period; // < 0: once
        public bool realtime;
        public bool dead;
    }

    // ---- delayed and repeating calls ---------------------------------------------------------

    /// <summary>Runs <paramref name="action"/> once after scaled seconds; owner (optional) cancels it when destroyed.</summary>
    public void Delay(float seconds, Action action, Behaviour? owner = null, bool realtime = false)
        => AddTimer(owner, null, action, seconds, -1, realtime);

    /// <summary>
    /// A period below zero makes this a single call. Without an owner, CancelRepeat can end it by
    /// name.
    /// </summary>
    public void Repeat(string name, float firstDelay, float period, Action action, Behaviour? owner = null)
        => AddTimer(owner, name, action, firstDelay, period, false);

    internal void Invoke(Behaviour b, string methodName, float delay, float period)
    {
        var m = Method(b.GetType(), methodName);
        if (m is null)
        {
            world.Log.Warning($"Invoke: no parameterless method {methodName} on {b.GetType().Name} of '{World.Describe(b)}'");
            return;
        }
        // Binding a delegate once keeps reflection out of the later calls, and an exception from
        // the method arrives unwrapped.
        var action = (Action)Delegate.CreateDelegate(typeof(Action), b, m);
        AddTimer(b, methodName, action, delay, period, false);
    }

    /// <summary>
    /// Sets every field, since a pooled timer still carries values from its last use. A negative
    /// delay counts as zero, yet a timer added by an action during Tick waits for the next Tick.
    /// </summary>
    private void AddTimer(object? owner, string? name, Action action, float delay, float period, bool realtime)
    {
        var t = freeTimers.Count > 0 ? freeTimers.Pop() : new Timer();
        t.owner = owner;
        t.name = name;
        t.action = action;
        t.realtime = realtime;
        t.due = (realtime ? world.Time.unscaledTime : world.Time.time) + Math.Max(0, delay);
        t.period = period;
        t.dead = false;
        timers.Add(t);
    }

    /// <summary>
    /// A null name cancels all of the owner's timers, including those made by Delay, which have no
    /// name.
    /// </summary>
    public void CancelInvoke(object owner, string? name)
    {
        foreach (var t in timers)
            if (!t.dead && ReferenceEquals(t.owner, owner) && (name is null || t.name == name)) t.dead = true;
    }

    /// <summary>Cancels repeating calls registered by name (without an owner) through <see cref="Repeat"/>.</summary>
    public void CancelRepeat(string name)
    {
        foreach (var t in timers)
            if (!t.dead && t.name == name && t.owner is null) t.dead = true;
    }

    /// <summary>
    /// A one-time call is marked dead before its action runs, so from inside that action this
    /// returns false unless it was scheduled again.
    /// </summary>
    public bool IsInvoking(object owner, string name)
    {
        foreach (var t in timers)
            if (!t.dead && ReferenceEquals(t.owner, owner) && t.name == name) return true;
        return false;
    }

    private static MethodInfo? Method(Type t, string name)
    {
        lock (methods)
        {
            if (!methods.TryGetValue((t, name), out var m))
            {
                // Private methods of base classes are not returned for the derived type; walk up.
                for (var x = t; x is not null && m is null; x = x.BaseType)
                    m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                        null, Type.EmptyTypes, null);
                // Misses are stored too, so a wrong name walks the base classes once per type.
                methods[(t, name)] = m;
            }
            return m;
        }
    }

    // ---- step-wise tasks ---------------------------------------------------------------------

    /// <summary>
    /// Starts a task and runs it to its first unmet wait at once. A component whose object is not
    /// active cannot start tasks: the request is logged and a finished handle returned.
    /// </summary>
    public Coroutine StartCoroutine(Behaviour? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine { owner = owner };
        if (owner is not null && (owner.IsDestroyed || !owner.gameObject.activeInHierarchy))
        {
            world.Log.Warning($"task {routine.GetType().Name} not started: '{World.Describe(owner)}' is inactive or destroyed");
            c.finished = true;
            return c;
        }
        // Listed before its first step, so that a StopAll made from within that step finds the
        // task.
        c.stack.Push(routine);
        running.Add(c);
        Advance(c);
        return c;
    }

    /// <summary>Starts a task owned by no component (engine services, tests).</summary>
    public Coroutine Start(IEnumerator routine) => StartCoroutine(null, routine);

    /// <summary>
    /// Does not resume waiters itself; they find the task finished when Tick next checks them.
    /// </summary>
    public void StopCoroutine(Coroutine c)
    {
        c.finished = true;
        c.stack.Clear();
    }

    internal void StopAll(Behaviour owner, bool includeInvokes = false)
    {
        foreach (var c in running)
            if (ReferenceEquals(c.owner, owner)) StopCoroutine(c);
        if (includeInvokes) CancelInvoke(owner, null);
    }

    internal void Tick()
    {
        // Timers: each due timer fires once this frame; repeating ones move on by whole periods.
        int n = timers.Count;
        // The count is taken beforehand, so timers added by actions are left for the next Tick.
        for (int i = 0; i < n; i++)
        {
            var t = timers[i];
            if (t.dead) continue;
            if (t.owner is EngineObject eo && eo.IsDestroyed) { t.dead = true; continue; }
            double now = t.realtime ? world.Time.unscaledTime : world.Time.time;
            // With a due time of 0.3, a clock at 0.299995 fires and one at 0.29998 does not.
            if (now + Epsilon < t.due) continue;
            // Settled before the action runs, so a throwing action still keeps its schedule. The
            // next time counts from the old due time, not from now: due 1.0 with period 0.5, fired
            // at 1.02, gives 1.5. After a long frame, missed calls catch up one per Tick. The
            // floor keeps a zero period moving forward.
            if (t.period < 0) t.dead = true;
            else t.due += Math.Max(t.period, 1e-4);
            var a = t.action!;
            // A failing action is reported and the remaining timers still run.
            try { a(); }
            catch (Exception e) { world.ReportError(t.owner as Component, $"delayed call {t.name ?? a.Method.Name}", e); }
        }
        SweepTimers();

        n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (c.finished) continue;
            if (c.owner is not null && c.owner.IsDestroyed) { StopCoroutine(c); continue; }
            if (c.kind == Coroutine.WaitKind.EndOfFrame) continue;
            if (Ready(c)) Advance(c);
        }
        SweepRunning();
    }

    /// <summary>
    /// Advances without asking Ready, which answers false for this kind of wait.
    /// </summary>
    internal void EndOfFrame()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (c.finished || c.kind != Coroutine.WaitKind.EndOfFrame) continue;
            Advance(c);
        }
        SweepRunning();
    }

    /// <summary>
    /// Compacts in place and keeps the order: for live, dead, live, w ends at 2 and the last slot
    /// is cut off. Action and owner are cleared so the pool does not keep them alive.
    /// </summary>
    private void SweepTimers()
    {
        int w = 0;
        for (int r = 0; r < timers.Count; r++)
        {
            var t = timers[r];
            if (t.dead)
            {
                t.action = null;
                t.owner = null;
                freeTimers.Push(t);
                continue;
            }
            timers[w++] = t;
        }
        if (w < timers.Count) timers.RemoveRange(w, timers.Count - w);
    }

    /// <summary>
    /// Same compaction as for timers, but tasks are not pooled, because callers may still hold
    /// their handles.
    /// </summary>
    private void SweepRunning()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var c = running[r];
            if (c.finished) continue;
            running[w++] = c;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    private bool Ready(Coroutine c)
    {
        switch (c.kind)
        {
            case Coroutine.WaitKind.None: return true;
            // A task that yields in frame 100 goes on from frame 101.
            case Coroutine.WaitKind.NextFrame: return world.Time.frameCount > c.afterFrame;
            case Coroutine.WaitKind.Scaled: return world.Time.time + Epsilon >= c.until;
            case Coroutine.WaitKind.Realtime: return world.Time.unscaledTime + Epsilon >= c.until;
            case Coroutine.WaitKind.Condition:
                // For WaitWhile the negated flag is true, so a condition returning false gives
                // false != true, and the task goes on.
                try { return c.condition!() != c.conditionNegated; }
                catch (Exception e)
                {
                    c.finished = true;
                    c.stack.Clear();
                    world.ReportError(c.owner, "wait condition of a task", e);
                    return false;
                }
            // Also true when the other task was stopped or failed, so its waiters are not left
            // hanging.
            case Coroutine.WaitKind.Other: return c.waitingFor!.finished;
            case Coroutine.WaitKind.Operation: return c.waitingOp!.isDone;
            default: return false;
        }
    }

    /// <summary>Runs the task until it yields a wait that is not yet met, or ends.</summary>
    private void Advance(Coroutine c)
    {
        // Nested iterators run without losing a frame: a pushed one is stepped on the next turn,
        // and when it ends it is popped and the one below continues.
        while (!c.finished)
        {
            if (c.stack.Count == 0)
            {
                c.finished = true;
                // Reached only on a normal end; finished is set first so that resumed waiters
                // already see it.
                ResumeWaiters(c);
                return;
            }
            var top = c.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                c.finished = true;
                c.stack.Clear();
                world.ReportError(c.owner, $"task {top.GetType().Name}", e);
                return;
            }
            // StopCoroutine has emptied the stack by now, so neither the pop nor a new wait may
            // follow.
            if (c.finished) return; // stopped from inside
            if (!more)
            {
                c.stack.Pop();
                continue;
            }
            SetWait(c, top.Current);
            if (c.kind == Coroutine.WaitKind.NextFrame || c.kind == Coroutine.WaitKind.EndOfFrame) return;
            if (c.kind == Coroutine.WaitKind.None) continue;
            // A wait already met costs no frame: zero seconds yielded at time 5 gives until 5, and
            // the loop continues.
            if (!Ready(c)) return;
        }
    }

    // A task waiting for another goes on in the frame the other ends, as if it had run inline.
    private void ResumeWaiters(Coroutine done)
    {
        var ws = done.waiters;
        if (ws is null) return;
        // Detached before the loop, so nothing the waiters do can change the list being walked.
        done.waiters = null;
        foreach (var w in ws)
        {
            // A waiter may have been stopped since it was added.
            if (w.finished || w.kind != Coroutine.WaitKind.Other || !ReferenceEquals(w.waitingFor, done)) continue;
            if (w.owner is not null && w.owner.IsDestroyed) { StopCoroutine(w); continue; }
            Advance(w);
        }
    }

    private void SetWait(Coroutine c, object? y)
    {
        // Drops references of the previous wait; the old until and afterFrame may stay, as Ready
        // reads them only for kinds that set them.
        c.condition = null;
        c.waitingFor = null;
        c.waitingOp = null;
        switch (y)
        {
            case null:
                c.kind = Coroutine.WaitKind.NextFrame;
                c.afterFrame = world.Time.frameCount;
                break;
            case WaitForSeconds ws:
                c.kind = Coroutine.WaitKind.Scaled;
                // Counts from the moment of the yield: 1.5 seconds yielded at time 2.0 ends at
                // 3.5.
                c.until = world.Time.time + ws.seconds;
                break;
            case WaitForSecondsRealtime wr:
                c.kind = Coroutine.WaitKind.Realtime;
                c.until = world.Time.unscaledTime + wr.seconds;
                break;
            case WaitUntil wu:
                c.kind = Coroutine.WaitKind.Condition;
                c.condition = wu.condition;
                c.conditionNegated = false;
                break;
            case WaitWhile ww:
                c.kind = Coroutine.WaitKind.Condition;
                c.condition = ww.condition;
                c.conditionNegated = true;
                break;
            case WaitForEndOfFrame:
                c.kind = Coroutine.WaitKind.EndOfFrame;
                break;
            case IEnumerator nested:
                c.kind = Coroutine.WaitKind.None;
                c.stack.Push(nested);
                break;
            case Coroutine other:
                c.kind = Coroutine.WaitKind.Other;
                c.waitingFor = other;
                // A finished task will not resume anyone again, so the caller is not added;
                // Advance finds the wait met and goes on.
                if (!other.finished) (other.waiters ??= new List<Coroutine>(1)).Add(c);
                break;
            case AsyncOperation op:
                c.kind = Coroutine.WaitKind.Operation;
                c.waitingOp = op;
                break;
            default:
                // Any other value waits one frame.
                c.kind = Coroutine.WaitKind.NextFrame;
                c.afterFrame = world.Time.frameCount;
                break;
        }
    }
}
