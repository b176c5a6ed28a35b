using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Engine.Audio;

/// <summary>
/// What every audio output shares, so the window and the headless outputs cannot disagree: which
/// names play (any clip of the bank, music loops and effects alike, through the same call), the
/// clamping of volume and pitch, voice ids, and the fades. Music fades in when it starts and out
/// when it stops; an effect cut while it sounds fades out over a few milliseconds instead of
/// ticking. A fade multiplies the voice's own volume, so a source's volume tweens still act during
/// one. The device work is the subclass's.
/// </summary>
/// <typeparam name="THandle">The device's handle of one playing voice.</typeparam>
public abstract class VoiceBackend<THandle> : IAudioBackend where THandle : class
{
    public const float MusicFadeIn = 0.6f;
    public const float MusicFadeOut = 0.6f;
    public const float CutFade = 0.03f;
    public const float MinPitch = 0.1f, MaxPitch = 4f;

    private readonly Func<double> clock;
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<Voice> tails = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private int nextVoice = 1;
    private int musicVoice;
    private float masterVolume = 1;

    protected VoiceBackend(Func<double>? clock, Log? log)
    {
        this.clock = clock ?? (() => World.CurrentOrNull?.Time.unscaledTime ?? 0);
        Log = log;
    }

    protected Log? Log { get; }

    protected double Now => clock();

    /// <summary>The clip this output plays under <paramref name="name"/>, or null when it has none.</summary>
    protected abstract SoundClip? Find(string name);

    /// <summary>Starts the clip on the device at <paramref name="gain"/>; null when the device took nothing.</summary>
    protected abstract THandle? Start(SoundClip clip, float gain, float pitch, bool loop);

    protected abstract void SetGain(THandle handle, float gain);

    protected abstract void Stop(THandle handle);

    /// <summary>The device still sounds the voice (a loop sounds until stopped).</summary>
    protected abstract bool Sounding(THandle handle, Voice voice);

    /// <summary>The device's own work of a frame (streams to feed).</summary>
    protected virtual void DeviceUpdate() { }

    protected virtual void ApplyMasterVolume(float volume) { }

    /// <summary>A voice started; <paramref name="music"/> when it came through <see cref="PlayMusic"/>.</summary>
    protected virtual void Started(Voice voice, bool music) { }

    protected virtual void Stopped(Voice voice, bool music) { }

    /// <summary>False when the output plays nothing at all (no device).</summary>
    protected virtual bool CanPlay => true;

    public string? CurrentMusic { get; private set; }

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(value, 0, 1);
            if (musicVoice != 0) SetVoiceVolume(musicVoice, musicVolume);
        }
    }

    private float musicVolume = 1;

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0, 1);
            ApplyMasterVolume(masterVolume);
        }
    }

    /// <summary>Voices sounding now, fading tails included.</summary>
    public int LiveVoices => voices.Count + tails.Count;

    /// <summary>The gain the device has for a voice now (its volume times its fade, a fading tail too); 0 when it is gone.</summary>
    public float GainOf(int voice)
    {
        var v = voices.GetValueOrDefault(voice) ?? tails.Find(t => t.Id == voice);
        return v is null ? 0 : v.Volume * v.Fade(Now);
    }

    public int PlaySound(string name, float volume = 1, float pitch = 1, bool loop = false) => Play(name, volume, pitch, loop, music: false);

    private int Play(string name, float volume, float pitch, bool loop, bool music)
    {
        if (!CanPlay) return 0;
        var clip = Find(name);
        if (clip is null)
        {
            if (warned.Add(name)) Log?.Warning($"audio: no sound '{name}'");
            return 0;
        }
        volume = Math.Clamp(volume, 0, 1);
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1;
        var v = new Voice(nextVoice++, clip, volume, pitch, loop, Now);
        if (clip.Loops) v.FadeTo(Now, 0, 0, 1, MusicFadeIn);
        var handle = Start(clip, volume * v.Fade(Now), pitch, loop);
        if (handle is null) return 0;
        v.Handle = handle;
        voices[v.Id] = v;
        Started(v, music);
        return v.Id;
    }

    public void StopSound(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Retire(v, voice == musicVoice);
    }

    /// <summary>The voice leaves its id at once; the device keeps it for its fade-out.</summary>
    private void Retire(Voice v, bool music)
    {
        double now = Now;
        if (v.Handle is { } h && Sounding(h, v))
        {
            v.FadeTo(now, v.Fade(now), 0, 0, v.Clip.Loops ? MusicFadeOut : CutFade);
            v.Retiring = true;
            tails.Add(v);
        }
        else if (v.Handle is { } h2) Stop(h2);
        Stopped(v, music);
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && v.Handle is { } h && Sounding(h, v);

    public void SetVoiceVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Handle is not { } h) return;
        v.Volume = Math.Clamp(volume, 0, 1);
        SetGain(h, v.Volume * v.Fade(Now));
    }

    public void PlayMusic(string name, float volume = 1)
    {
        if (CurrentMusic == name && IsPlaying(musicVoice)) return;
        int id = Play(name, volume, 1, loop: true, music: true);
        if (id == 0) return;
        StopMusic();
        musicVoice = id;
        musicVolume = Math.Clamp(volume, 0, 1);
        CurrentMusic = name;
    }

    public void StopMusic()
    {
        if (musicVoice == 0) return;
        int id = musicVoice;
        musicVoice = 0;
        CurrentMusic = null;
        if (voices.Remove(id, out var v)) Retire(v, music: true);
    }

    public void StopAll()
    {
        StopMusic();
        foreach (var id in voices.Keys.ToArray()) StopSound(id);
    }

    /// <summary>Once a frame: moves the fades, ends the tails that faded out and the voices that finished.</summary>
    public void Update()
    {
        double now = Now;
        DeviceUpdate();
        List<int>? done = null;
        foreach (var (id, v) in voices)
        {
            if (v.Handle is not { } h) continue;
            if (!Sounding(h, v)) (done ??= new()).Add(id);
            else if (v.Fading(now)) SetGain(h, v.Volume * v.Fade(now));
        }
        if (done is not null)
            foreach (var id in done)
                if (voices.Remove(id, out var v))
                {
                    if (v.Handle is { } h) Stop(h);
                    if (id == musicVoice) { musicVoice = 0; CurrentMusic = null; }
                }
        for (int i = tails.Count - 1; i >= 0; i--)
        {
            var t = tails[i];
            var h = t.Handle!;
            if (!Sounding(h, t) || !t.Fading(now))
            {
                Stop(h);
                tails.RemoveAt(i);
            }
            else SetGain(h, t.Volume * t.Fade(now));
        }
    }

    /// <summary>Stops every voice and tail on the device at once (no fade: the output is going away).</summary>
    protected void StopEverythingNow()
    {
        foreach (var v in voices.Values) if (v.Handle is { } h) Stop(h);
        foreach (var t in tails) Stop(t.Handle!);
        voices.Clear();
        tails.Clear();
        musicVoice = 0;
        CurrentMusic = null;
    }

    public abstract void Dispose();

    /// <summary>One voice: its clip, its own volume and pitch, and the fade laid over the volume.</summary>
    public sealed class Voice
    {
        private double fadeStart;
        private float fadeFrom = 1, fadeTo = 1, fadeLength;

        internal Voice(int id, SoundClip clip, float volume, float pitch, bool loop, double startedAt)
        {
            Id = id;
            Clip = clip;
            Volume = volume;
            Pitch = pitch;
            Loop = loop;
            StartedAt = startedAt;
        }

        public int Id { get; }
        public SoundClip Clip { get; }
        public float Volume { get; internal set; }
        public float Pitch { get; }
        public bool Loop { get; }
        public double StartedAt { get; }
        public THandle? Handle { get; internal set; }

        /// <summary>Stopped by the game and fading out.</summary>
        public bool Retiring { get; internal set; }

        /// <summary>Seconds the voice sounds when left alone; infinite for a loop.</summary>
        public double Length => Loop ? double.PositiveInfinity : Clip.Duration / Pitch;

        internal void FadeTo(double now, float from, float delay, float to, float seconds)
        {
            fadeStart = now + delay;
            fadeFrom = from;
            fadeTo = to;
            fadeLength = seconds;
        }

        internal bool Fading(double now) => fadeLength > 0 && now < fadeStart + fadeLength + 1e-6;

        /// <summary>The fade's factor at <paramref name="now"/>: a raised-cosine curve between its ends.</summary>
        public float Fade(double now)
        {
            if (fadeLength <= 0) return fadeTo;
            double x = Math.Clamp((now - fadeStart) / fadeLength, 0, 1);
            double s = Math.Sin(x * Math.PI / 2);
            return (float)(fadeFrom + (fadeTo - fadeFrom) * s * s);
        }
    }
}
