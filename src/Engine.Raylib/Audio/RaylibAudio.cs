using System.Runtime.InteropServices;
using Caprivolt.Engine.Audio;
using Caprivolt.Engine.Diagnostics;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Audio;

/// <summary>
/// Plays the synthesised sound bank through the sound device. With no device ready every call is a
/// silent no-op (the game runs the same) and the bank is never made. With one, the bank is made on
/// another thread while the game starts and loaded into the device at the first frame it is ready
/// (or at the first sound asked for, which then waits for it). Each sound has a few voices so it can
/// overlap itself; music loops stream from an in-memory WAV.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    private const int VoicesPerSound = 4;

    private readonly Log log;
    private readonly bool ready;
    private readonly Dictionary<string, SoundVoices> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip> musicClips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (SoundVoices Sound, int Slot, bool Loop)> voices = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private int nextVoice = 1;
    private Music music;
    private byte* musicData;
    private float musicVolume = 1, masterVolume = 1;
    private bool disposed;
    private Task<SoundBank>? pending;

    public RaylibAudio(SoundBank bank, Log log) : this(() => bank, log) { }

    /// <param name="makeBank">Makes the sound bank; called on a worker thread, and only when there is a sound device.</param>
    public RaylibAudio(Func<SoundBank> makeBank, Log log)
    {
        this.log = log;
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
        pending = Task.Run(makeBank);
    }

    /// <summary>Loads the bank into the device once it is made; <paramref name="wait"/> waits for it.</summary>
    private void TakeBank(bool wait)
    {
        if (pending is null || (!wait && !pending.IsCompleted)) return;
        var task = pending;
        pending = null;
        SoundBank bank;
        try { bank = task.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            log.Error($"audio: the sounds could not be made ({e.GetType().Name}: {e.Message}); running silent");
            return;
        }
        foreach (var clip in bank.Clips)
        {
            if (clip.Loops) musicClips[clip.Name] = clip;
            else sounds[clip.Name] = new SoundVoices(Load(clip));
        }
    }

    /// <summary>False when there is no sound device (or it was closed) and nothing is played.</summary>
    public bool IsReady => ready && !disposed;

    public string? CurrentMusic { get; private set; }

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(value, 0, 1);
            if (IsReady && CurrentMusic is not null) Raylib.SetMusicVolume(music, musicVolume);
        }
    }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0, 1);
            if (IsReady) Raylib.SetMasterVolume(masterVolume);
        }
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

    public int PlaySound(string name, float volume = 1, float pitch = 1, bool loop = false)
    {
        if (!IsReady) return 0;
        TakeBank(wait: true);
        if (!sounds.TryGetValue(name, out var s))
        {
            if (warned.Add(name)) log.Warning($"audio: no sound '{name}'");
            return 0;
        }
        int slot = s.NextSlot();
        var snd = s.Voice(slot);
        Raylib.StopSound(snd);
        Raylib.SetSoundVolume(snd, Math.Clamp(volume, 0, 1));
        Raylib.SetSoundPitch(snd, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(snd);
        // A voice reused for a newer play ends the older id.
        foreach (var (id, v) in voices)
            if (v.Sound == s && v.Slot == slot) { voices.Remove(id); break; }
        int voice = nextVoice++;
        voices[voice] = (s, slot, loop);
        return voice;
    }

    public void StopSound(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound.Voice(v.Slot));
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.Loop || Raylib.IsSoundPlaying(v.Sound.Voice(v.Slot)));

    public void SetVoiceVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound.Voice(v.Slot), Math.Clamp(volume, 0, 1));
    }

    public void PlayMusic(string name, float volume = 1)
    {
        if (!IsReady || CurrentMusic == name) return;
        TakeBank(wait: true);
        if (!musicClips.TryGetValue(name, out var clip))
        {
            if (warned.Add(name)) log.Warning($"audio: no music '{name}'");
            return;
        }
        StopMusic();
        var wav = WavFile.Encode(clip);
        // The stream reads from this memory while it plays: it must not move or go away.
        musicData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(musicData, wav.Length));
        fixed (byte* ext = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, musicData, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            log.Warning($"audio: music '{name}' could not be streamed");
            FreeMusicData();
            return;
        }
        music.Looping = true;
        CurrentMusic = name;
        musicVolume = Math.Clamp(volume, 0, 1);
        Raylib.SetMusicVolume(music, musicVolume);
        Raylib.PlayMusicStream(music);
    }

    public void StopMusic()
    {
        if (CurrentMusic is null) return;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
        FreeMusicData();
        CurrentMusic = null;
    }

    private void FreeMusicData()
    {
        if (musicData != null) NativeMemory.Free(musicData);
        musicData = null;
    }

    public void StopAll()
    {
        foreach (var id in voices.Keys.ToArray()) StopSound(id);
        StopMusic();
    }

    public void Update()
    {
        if (!IsReady) return;
        TakeBank(wait: false);
        if (CurrentMusic is not null) Raylib.UpdateMusicStream(music);
        List<int>? done = null;
        foreach (var (id, v) in voices)
        {
            var snd = v.Sound.Voice(v.Slot);
            if (Raylib.IsSoundPlaying(snd)) continue;
            if (v.Loop) Raylib.PlaySound(snd);
            else (done ??= new()).Add(id);
        }
        if (done is not null) foreach (var id in done) voices.Remove(id);
    }

    public void Dispose()
    {
        if (disposed) return;
        if (ready) StopAll();
        disposed = true;
        // A bank still being made is not waited for; its clips were never loaded.
        pending = null;
        if (!ready) return;
        foreach (var s in sounds.Values) s.Unload();
        sounds.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    /// <summary>A sound and its aliases, used round-robin.</summary>
    private sealed class SoundVoices
    {
        private readonly Sound[] voices = new Sound[VoicesPerSound];
        private int next;

        public SoundVoices(Sound main)
        {
            voices[0] = main;
            for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(main);
        }

        public Sound Voice(int slot) => voices[slot];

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
