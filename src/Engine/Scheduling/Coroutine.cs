using System.Collections;

namespace Caprivolt.Engine.Scheduling;

/// <summary>A running step-wise task. Yielding another task's handle waits for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Behaviour? owner;
    internal bool finished;

    // Current wait.
    internal WaitKind kind;
    internal double until;
    internal int afterFrame;
    internal Func<bool>? condition;
    internal bool conditionNegated;
    internal Coroutine? waitingFor;
    internal Scenes.AsyncOperation? waitingOp;
    internal List<Coroutine>? waiters; // tasks yielding this one, resumed the moment it ends

    public bool IsFinished => finished;

    internal enum WaitKind { None, NextFrame, Scaled, Realtime, Condition, EndOfFrame, Other, Operation }
}
