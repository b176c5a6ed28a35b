using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Engine.Audio;

/// <summary>
/// Audio output without a device: records every cue so tests can check what the game played, and
/// keeps voices "playing" for their clip's length on the given clock (the world's unscaled time).
/// It plays exactly what the window output plays: the same names, through the same calls.
/// </summary>
public sealed class HeadlessAudio : VoiceBackend<HeadlessAudio.Handle>
{
    private readonly SoundBank? bank;
    private readonly Func<int> frame;
    private readonly List<AudioCue> cues = new();

    /// <param name="bank">Known sounds; with none every name plays for zero seconds.</param>
    /// <param name="clock">Seconds now; defaults to the current world's unscaled time.</param>
    public HeadlessAudio(SoundBank? bank = null, Func<double>? clock = null, Log? log = null) : base(clock, log)
    {
        this.bank = bank;
        frame = () => World.CurrentOrNull?.Time.frameCount ?? 0;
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

    protected override SoundClip? Find(string name) =>
        bank is null ? new SoundClip(name, SoundSynth.DefaultSampleRate, Array.Empty<short>(), loops: false) : bank.Get(name);

    protected override Handle? Start(SoundClip clip, float gain, float pitch, bool loop) => new Handle { Gain = gain };

    protected override void SetGain(Handle handle, float gain) => handle.Gain = gain;

    protected override void Stop(Handle handle) => handle.Gain = 0;

    protected override bool Sounding(Handle handle, Voice voice) => Now < voice.StartedAt + voice.Length;

    protected override void Started(Voice voice, bool music)
    {
        Record(new AudioCue(music ? AudioCueKind.Music : AudioCueKind.Sound, voice.Clip.Name, voice.Volume, music ? 1 : voice.Pitch, frame(), music ? 0 : voice.Id));
    }

    protected override void Stopped(Voice voice, bool music) =>
        Record(new AudioCue(music ? AudioCueKind.StopMusic : AudioCueKind.StopSound, music ? voice.Clip.Name : "", 0, 0, frame(), music ? 0 : voice.Id));

    /// <summary>Holds nothing to free; what was played stays readable after the run.</summary>
    public override void Dispose() { }

    /// <summary>A voice as the headless device holds it: only its gain.</summary>
    public sealed class Handle
    {
        public float Gain { get; internal set; }
    }
}
