using System.Collections;
using Caprivolt.Engine.Scheduling;

namespace Caprivolt.Engine;

/// <summary>
/// A component with the engine's lifecycle: Awake when its object is first active, OnEnable,
/// a once-only Start before its first frame, Update and LateUpdate each frame while active and
/// enabled, OnDisable and OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool isEnabledNow; // OnEnable ran and OnDisable has not
    internal int updateSlot = -1;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            // A component not yet added keeps the flag for when it is.
            if (IsAttached) world.RefreshBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => isEnabledNow;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Step-wise tasks, delayed and repeating calls owned by this component.

    public Coroutine StartCoroutine(IEnumerator routine) => world.Scheduler.StartCoroutine(this, routine);

    public void StopCoroutine(Coroutine? c)
    {
        if (c is not null) world.Scheduler.StopCoroutine(c);
    }

    public void StopAllCoroutines() => world.Scheduler.StopAll(this);

    /// <summary>Calls the named parameterless method of this component after a delay of scaled time.</summary>
    public void Invoke(string methodName, float delay) => world.Scheduler.Invoke(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float firstDelay, float period) => world.Scheduler.Invoke(this, methodName, firstDelay, period);

    public void CancelInvoke(string methodName) => world.Scheduler.CancelInvoke(this, methodName);

    public void CancelInvoke() => world.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => world.Scheduler.IsInvoking(this, methodName);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        awoken = started = startQueued = isEnabledNow = false;
        updateSlot = -1;
    }

    internal override void InternalDestroy() => world.Scheduler.StopAll(this, includeInvokes: true);
}

