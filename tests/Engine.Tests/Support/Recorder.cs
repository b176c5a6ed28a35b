/*
 * Records the lifecycle calls a component receives, so that tests can check their order and frame.
 * Each override passes its event name to Note, which adds the object's name and the frame count to
 * the world's shared EventLog.
 */
namespace Caprivolt.Engine.Tests.Support;

/// <summary>Writes every lifecycle call it gets to the world's <see cref="EventLog"/>.</summary>
internal class Recorder : MonoBehaviour
{
    /// <summary>
    /// Set to false to keep the two per-frame events out of the log; the other events are still
    /// written.
    /// </summary>
    public bool recordUpdates = true;

    protected void Note(string what) => EventLog.Of(world).Add(gameObject.name, what, world.Time.frameCount);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { if (recordUpdates) Note("Update"); }
    protected internal override void LateUpdate() { if (recordUpdates) Note("LateUpdate"); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
