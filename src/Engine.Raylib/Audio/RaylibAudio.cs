using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Caprivolt.Engine.Audio;
using Caprivolt.Engine.Diagnostics;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Audio;

/// <summary>
/// Plays the synthesised sound bank through the sound device. With no device ready every call is a
/// silent no-op (the game runs the same) and the bank is never made. With one, the bank is made on
/// another thread while the game starts and loaded into the device at the first frame it is ready.
/// Given an index of the sounds (their names and lengths, made in no time), nothing waits for the
/// bank: music asked for before it is made starts when it is, an effect only if it is still due;
/// without one the first sound asked for waits for the bank. Each effect has a few voices so it
/// can overlap itself; a music loop plays as a stream of its own per voice, so two pieces can
/// cross-fade and each takes its own volume and pitch. What it played is logged: each piece of
/// music when it starts and when it stops (with the seconds the device took from its stream), and
/// every effect's count when the output closes.
/// </summary>
public sealed unsafe class RaylibAudio : VoiceBackend<RaylibAudio.Handle>
{
    private const int VoicesPerSound = 4;

    private readonly bool ready;
    private readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundVoices> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (IntPtr Data, int Length)> musicData = new(StringComparer.Ordinal);
    private readonly List<Handle> streams = new();
    private readonly List<Handle> loopedEffects = new();
    private readonly SortedDictionary<string, int> effectsPlayed = new(StringComparer.Ordinal);
    private bool disposed;
    private Task<SoundBank>? pending;

    /// <summary>An effect asked for while the bank is being made still starts this late, not later.</summary>
    public const float LateStart = 0.2f;

    private readonly SoundBank? index;
    private readonly List<Handle> waiting = new();

    public RaylibAudio(SoundBank bank, Log log) : this(() => bank, log) { }

    /// <param name="makeBank">Makes the sound bank; called on a worker thread, and only when there is a sound device.</param>
    /// <param name="makeIndex">Makes the index of the bank's names and lengths (called only when there is a sound device); null to wait for the bank.</param>
    public RaylibAudio(Func<SoundBank> makeBank, Log log, Func<SoundBank>? makeIndex = null) : base(null, log)
    {
        AlsaQuiet.Apply();
        // The failure is reported below in one line of our own.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            log.Info("audio: no sound device; running silent");
            return;
        }
        log.Info("audio: sound device ready");
        index = makeIndex?.Invoke();
        pending = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            var bank = makeBank();
            madeIn = clock.Elapsed.TotalSeconds;
            return bank;
        });
    }

    private double madeIn;

    /// <summary>Loads the bank into the device once it is made; <paramref name="wait"/> waits for it.</summary>
    private void TakeBank(bool wait)
    {
        if (pending is null || (!wait && !pending.IsCompleted)) return;
        var task = pending;
        pending = null;
        var waited = Stopwatch.StartNew();
        bool made = task.IsCompleted;
        SoundBank bank;
        try { bank = task.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log?.Error($"audio: the sounds could not be made ({e.GetType().Name}: {e.Message}); running silent");
            return;
        }
        foreach (var clip in bank.Clips)
        {
            clips[clip.Name] = clip;
            if (!clip.Loops) sounds[clip.Name] = new SoundVoices(Load(clip));
        }
        var inv = CultureInfo.InvariantCulture;
        Log?.Info($"audio: {clips.Count.ToString(inv)} sounds made in {madeIn.ToString("0.00", inv)} s" +
            (made ? "" : $"; the first sound waited {waited.Elapsed.TotalSeconds.ToString("0.00", inv)} s for them"));
    }

    /// <summary>False when there is no sound device (or it was closed) and nothing is played.</summary>
    public bool IsReady => ready && !disposed;

    protected override bool CanPlay => IsReady;

    /// <summary>Effects started so far, by name.</summary>
    public IReadOnlyDictionary<string, int> EffectsPlayed => effectsPlayed;

    protected override SoundClip? Find(string name)
    {
        TakeBank(wait: index is null);
        return pending is not null && index is not null ? index.Get(name) : clips.GetValueOrDefault(name);
    }

    private static Sound Load(SoundClip clip)
    {
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // The sound copies the samples into its own buffer.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    protected override Handle? Start(SoundClip clip, float gain, float pitch, bool loop)
    {
        var h = new Handle(clip.Name) { Loop = loop, IsStream = clip.Loops, Gain = gain, Pitch = pitch, Length = clip.Duration / pitch, AskedAt = Now };
        if (pending is not null)
        {
            // The bank is still being made: the voice waits for it.
            h.Waiting = true;
            waiting.Add(h);
            return h;
        }
        return Begin(clip, h) ? h : null;
    }

    /// <summary>Starts the handle's voice on the device at its gain and pitch; false when the device took nothing.</summary>
    private bool Begin(SoundClip clip, Handle h)
    {
        h.Waiting = false;
        if (clip.Loops) return StartStream(clip, h);
        if (!sounds.TryGetValue(clip.Name, out var s)) return false;
        int slot = s.NextSlot();
        var snd = s.Voice(slot);
        Raylib.StopSound(snd);
        Raylib.SetSoundVolume(snd, h.Gain);
        Raylib.SetSoundPitch(snd, h.Pitch);
        Raylib.PlaySound(snd);
        // A slot taken over for a newer play leaves the older handle acting on nothing.
        h.Sound = s;
        h.Slot = slot;
        h.Generation = s.Take(slot);
        if (h.Loop) loopedEffects.Add(h);
        return true;
    }

    private bool StartStream(SoundClip clip, Handle h)
    {
        if (!musicData.TryGetValue(clip.Name, out var data))
        {
            var wav = WavFile.Encode(clip);
            // Every stream of this clip reads from this memory while it plays: it stays until the output closes.
            var p = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>((void*)p, wav.Length));
            musicData[clip.Name] = data = (p, wav.Length);
        }
        Music music;
        fixed (byte* ext = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)data.Data, data.Length);
        if (!Raylib.IsMusicValid(music))
        {
            Log?.Warning($"audio: music '{clip.Name}' could not be streamed");
            return false;
        }
        music.Looping = h.Loop;
        Raylib.SetMusicVolume(music, h.Gain);
        Raylib.SetMusicPitch(music, h.Pitch);
        Raylib.PlayMusicStream(music);
        h.Music = music;
        h.Length = clip.Duration;
        streams.Add(h);
        return true;
    }

    protected override void SetGain(Handle h, float gain)
    {
        h.Gain = gain;
        if (h.Waiting) return;
        if (h.IsStream) { if (!h.Unloaded) Raylib.SetMusicVolume(h.Music, gain); }
        else if (h.Current) Raylib.SetSoundVolume(h.Sound!.Voice(h.Slot), gain);
    }

    protected override void Stop(Handle h)
    {
        if (h.Waiting)
        {
            h.Waiting = false;
            h.Unloaded = true;
            waiting.Remove(h);
            return;
        }
        if (h.IsStream)
        {
            if (h.Unloaded) return;
            Raylib.StopMusicStream(h.Music);
            Raylib.UnloadMusicStream(h.Music);
            h.Unloaded = true;
            streams.Remove(h);
            Log?.Info($"audio: music '{h.Name}' stops after {h.Streamed.ToString("0.0", CultureInfo.InvariantCulture)} s streamed");
            return;
        }
        loopedEffects.Remove(h);
        if (h.Current) Raylib.StopSound(h.Sound!.Voice(h.Slot));
    }

    protected override bool Sounding(Handle h, Voice voice)
    {
        if (!IsReady) return false;
        if (h.Waiting) return h.Loop || Now - h.AskedAt < h.Length;
        if (h.IsStream) return !h.Unloaded && (h.Loop || Raylib.IsMusicStreamPlaying(h.Music));
        return h.Current && (h.Loop || Raylib.IsSoundPlaying(h.Sound!.Voice(h.Slot)));
    }

    protected override void DeviceUpdate()
    {
        if (!IsReady) return;
        TakeBank(wait: false);
        if (pending is null && waiting.Count > 0)
        {
            foreach (var h in waiting.ToArray())
            {
                waiting.Remove(h);
                h.Waiting = false;
                // Music starts late, at the gain its fade has reached; an effect only while it is still due.
                if (clips.TryGetValue(h.Name, out var clip) && (h.IsStream || Now - h.AskedAt <= LateStart) && Begin(clip, h)) continue;
                h.Unloaded = true;
                h.Sound = null;
            }
        }
        foreach (var h in streams)
        {
            Raylib.UpdateMusicStream(h.Music);
            float t = Raylib.GetMusicTimePlayed(h.Music);
            h.Streamed += t >= h.LastTime ? t - h.LastTime : t + h.Length - h.LastTime;
            h.LastTime = t;
        }
        foreach (var h in loopedEffects)
        {
            var snd = h.Sound!.Voice(h.Slot);
            if (h.Current && !Raylib.IsSoundPlaying(snd)) Raylib.PlaySound(snd);
        }
    }

    protected override void ApplyMasterVolume(float volume)
    {
        if (IsReady) Raylib.SetMasterVolume(volume);
    }

    protected override void Started(Voice voice, bool music)
    {
        if (voice.Clip.Loops)
            Log?.Info($"audio: music '{voice.Clip.Name}' plays (volume {voice.Volume.ToString("0.00", CultureInfo.InvariantCulture)}, pitch {voice.Pitch.ToString("0.00", CultureInfo.InvariantCulture)})");
        else effectsPlayed[voice.Clip.Name] = effectsPlayed.GetValueOrDefault(voice.Clip.Name) + 1;
    }

    public override void Dispose()
    {
        if (disposed) return;
        if (ready)
        {
            StopEverythingNow();
            int total = effectsPlayed.Values.Sum();
            Log?.Info($"audio: {total} effects played" + (total == 0 ? "" :
                ": " + string.Join(", ", effectsPlayed.Select(e => $"{e.Key} {e.Value.ToString(CultureInfo.InvariantCulture)}"))));
        }
        disposed = true;
        // A bank still being made is not waited for; its clips were never loaded.
        pending = null;
        if (!ready) return;
        foreach (var s in sounds.Values) s.Unload();
        sounds.Clear();
        foreach (var (p, _) in musicData.Values) NativeMemory.Free((void*)p);
        musicData.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    /// <summary>One voice on the device: an effect's slot (valid while its generation holds) or a stream.</summary>
    public sealed class Handle
    {
        internal Handle(string name) => Name = name;

        internal string Name { get; }
        internal SoundVoices? Sound;
        internal int Slot, Generation;
        internal bool Loop;
        internal Music Music;
        internal bool IsStream, Unloaded, Waiting;
        internal float Length, LastTime, Streamed, Gain, Pitch;
        internal double AskedAt;

        internal bool Current => Sound is not null && Sound.Generation(Slot) == Generation;
    }

    /// <summary>A sound and its aliases, used round-robin.</summary>
    internal sealed class SoundVoices
    {
        private readonly Sound[] voices = new Sound[VoicesPerSound];
        private readonly int[] generations = new int[VoicesPerSound];
        private int next;

        public SoundVoices(Sound main)
        {
            voices[0] = main;
            for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(main);
        }

        public Sound Voice(int slot) => voices[slot];

        public int Generation(int slot) => generations[slot];

        public int Take(int slot) => ++generations[slot];

        public int NextSlot()
        {
            // Prefer a voice that has finished; otherwise take over the oldest.
            for (int i = 0; i < voices.Length; i++)
            {
                int s = (next + i) % voices.Length;
                if (!Raylib.IsSoundPlaying(voices[s])) { next = (s + 1) % voices.Length; return s; }
            }
            int taken = next;
            next = (next + 1) % voices.Length;
            return taken;
        }

        public void Unload()
        {
            for (int i = voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
    }
}
