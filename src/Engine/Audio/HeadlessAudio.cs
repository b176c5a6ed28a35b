using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Engine.Audio;

/// <summary>
/// Audio output without a device: records every cue so tests can check what the game played, and
/// keeps voices "playing" for their clip's length on the given clock (the world's unscaled time).
/// </summary>
public sealed class HeadlessAudio : IAudioBackend
{
    private readonly SoundBank? bank;
    private readonly Func<double> clock;
    private readonly Func<int> frame;
    private readonly Log? log;
    private readonly List<AudioCue> cues = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private int nextVoice = 1;

    /// <param name="bank">Known sounds; with none every name plays for zero seconds.</param>
    /// <param name="clock">Seconds now; defaults to the current world's unscaled time.</param>
    public HeadlessAudio(SoundBank? bank = null, Func<double>? clock = null, Log? log = null)
    {
        this.bank = bank;
        this.clock = clock ?? (() => World.CurrentOrNull?.Time.unscaledTime ?? 0);
        frame = () => World.CurrentOrNull?.Time.frameCount ?? 0;
        this.log = log;
    }

    /// <summary>The most cues kept: past it the oldest go, so a long headless run does not grow without end.</summary>
    public const int MaxCues = 10_000;

    /// <summary>The cues recorded, oldest first (the latest <see cref="MaxCues"/> at most).</summary>
    public IReadOnlyList<AudioCue> Cues => cues;

    private void Record(AudioCue cue)
    {
        // Dropped a tenth at a time, so the copy is rare.
        if (cues.Count >= MaxCues) cues.RemoveRange(0, MaxCues / 10);
        cues.Add(cue);
    }

    /// <summary>Names of the sounds started so far, in order.</summary>
    public IEnumerable<string> PlayedSounds => cues.Where(c => c.Kind == AudioCueKind.Sound).Select(c => c.Name);

    public void ClearCues() => cues.Clear();

    public string? CurrentMusic { get; private set; }
    public float MusicVolume { get; set; } = 1;
    public float MasterVolume { get; set; } = 1;

    public int PlaySound(string name, float volume = 1, float pitch = 1, bool loop = false)
    {
        SoundClip? clip = bank?.Get(name);
        if (bank is not null && clip is null)
        {
            if (warned.Add(name)) log?.Warning($"audio: no sound '{name}'");
            return 0;
        }
        int id = nextVoice++;
        double length = clip is null || pitch <= 0 ? 0 : clip.Duration / pitch;
        voices[id] = new Voice(clock() + length, loop);
        Record(new AudioCue(AudioCueKind.Sound, name, volume, pitch, frame(), id));
        return id;
    }

    public void StopSound(int voice)
    {
        if (voices.Remove(voice)) Record(new AudioCue(AudioCueKind.StopSound, "", 0, 0, frame(), voice));
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.Loop || clock() < v.EndsAt);

    public void SetVoiceVolume(int voice, float volume) { }

    public void PlayMusic(string name, float volume = 1)
    {
        if (CurrentMusic == name) return;
        if (bank is not null && bank.Get(name) is null)
        {
            if (warned.Add(name)) log?.Warning($"audio: no music '{name}'");
            return;
        }
        CurrentMusic = name;
        MusicVolume = volume;
        Record(new AudioCue(AudioCueKind.Music, name, volume, 1, frame(), 0));
    }

    public void StopMusic()
    {
        if (CurrentMusic is null) return;
        Record(new AudioCue(AudioCueKind.StopMusic, CurrentMusic, 0, 0, frame(), 0));
        CurrentMusic = null;
    }

    public void StopAll()
    {
        foreach (var id in voices.Keys.ToArray()) StopSound(id);
        StopMusic();
    }

    public void Update()
    {
        if (voices.Count == 0) return;
        double now = clock();
        List<int>? done = null;
        foreach (var (id, v) in voices)
            if (!v.Loop && now >= v.EndsAt) (done ??= new()).Add(id);
        if (done is not null) foreach (var id in done) voices.Remove(id);
    }

    public void Dispose() => voices.Clear();

    private readonly record struct Voice(double EndsAt, bool Loop);
}
