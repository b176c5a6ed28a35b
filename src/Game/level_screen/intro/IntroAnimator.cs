using Caprivolt.Engine;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The animation controller of an intro's content: named states that start their motion when played,
/// and the entry clip's cues, each called once at its time after the content first shows.
/// </summary>
public sealed class IntroAnimator : MonoBehaviour
{
    private readonly Dictionary<string, Action<GameObject>> states = new(StringComparer.Ordinal);
    private readonly List<(float time, Action cue)> cues = new();

    /// <summary>The state last played; null before any.</summary>
    public string? currentState { get; private set; }

    public void AddState(string name, Action<GameObject> play) => states[name] = play;

    /// <summary>A cue of the entry clip, <paramref name="time"/> seconds after the content first shows.</summary>
    public void AddCue(float time, Action cue) => cues.Add((time, cue));

    /// <summary>A state played when the content first shows (its entry clip); null for none.</summary>
    public string? entryState;

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Plays a named state; an unknown name is noted and changes nothing.</summary>
    public void Play(string state)
    {
        currentState = state;
        if (states.TryGetValue(state, out var play)) play(gameObject);
        else world.Log.Warning($"{gameObject.name}: no animation state '{state}'");
    }

    protected override void Start()
    {
        if (entryState is not null) Play(entryState);
        foreach (var (time, cue) in cues) world.Scheduler.Delay(time, cue, this);
    }
}
