/*
 * Checks that a component added to a switched-off object stays silent until the object is switched
 * on, then gets its start and first update from a single world step.
 */
using Caprivolt.Engine;

namespace Caprivolt.Engine.Tests.Core;

public class LifecycleSmokeTests
{
    private sealed class Recorder : MonoBehaviour
    {
        public List<string> log = new();
        protected internal override void Awake() => log.Add("awake");
        protected internal override void OnEnable() => log.Add("enable");
        protected internal override void Start() => log.Add("start");
        protected internal override void Update() => log.Add("update");
    }

    [Fact]
    public void Object_switched_on_wakes_then_starts_before_its_first_update()
    {
        using var w = new World();
        var go = new GameObject("a");
        // Switched off before the component is added, since adding one to an active object would
        // create it at once.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        Assert.Empty(r.log);
        go.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, r.log);
        w.Step(1 / 60f);
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, r.log);
    }
}
