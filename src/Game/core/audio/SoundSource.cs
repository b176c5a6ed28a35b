using Caprivolt.Engine;
using Caprivolt.Engine.Audio;

namespace Caprivolt.Game.Core;

/// <summary>
/// An audio source placed in a scene: one sound of the sound bank with its volume and loop flag.
/// Play restarts the sound, a one-shot adds a voice beside the one playing, a delayed play starts
/// after unscaled seconds. A switched-off source falls silent and plays nothing until switched on;
/// with <see cref="playOnAwake"/> it starts whenever it is switched on. It plays through the world's
/// <see cref="IAudioBackend"/>, which every game has (a headless one is silent); a bare world without one hears nothing.
/// </summary>
public sealed class SoundSource : MonoBehaviour
{
    /// <summary>Name of the sound in the bank ("game/bomb_explode", "music/menu").</summary>
    public string clip = "";

    public bool loop;

    public bool playOnAwake;

    public float pitch = 1f;

    private float vol = 1f;
    private int voice;
    private readonly List<int> oneShots = new();
    private int delayedPlays;

    public float volume
    {
        get => vol;
        set
        {
            vol = Math.Clamp(value, 0f, 1f);
            if (voice == 0 && oneShots.Count == 0 || Backend is not { } b) return;
            if (voice != 0) b.SetVoiceVolume(voice, vol);
            foreach (var v in oneShots) b.SetVoiceVolume(v, vol);
        }
    }

    /// <summary>The main voice is sounding.</summary>
    public bool isPlaying => voice != 0 && Backend?.IsPlaying(voice) == true;

    /// <summary>Voices sounding now, the main one and one-shots.</summary>
    public int VoiceCount
    {
        get
        {
            if (Backend is not { } b) return 0;
            Prune(b);
            return oneShots.Count + (isPlaying ? 1 : 0);
        }
    }

    private IAudioBackend? Backend => GameWorldServices.Get<IAudioBackend>(world);

    private bool CanPlay => isActiveAndEnabled && clip.Length > 0;

    /// <summary>Starts the sound from its beginning, cutting the main voice if it plays.</summary>
    public void Play()
    {
        delayedPlays++;
        if (!CanPlay || Backend is not { } b) return;
        if (voice != 0) b.StopSound(voice);
        voice = b.PlaySound(clip, vol, pitch, loop);
    }

    /// <summary>One more voice of the sound; the ones playing go on.</summary>
    public void PlayOneShot()
    {
        if (!CanPlay || Backend is not { } b) return;
        Prune(b);
        int v = b.PlaySound(clip, vol, pitch, false);
        if (v != 0) oneShots.Add(v);
    }

    /// <summary>Plays after <paramref name="delay"/> seconds; a later play, stop or switch-off cancels it.</summary>
    public void PlayDelayed(float delay)
    {
        int ticket = ++delayedPlays;
        if (!CanPlay) return;
        world.Scheduler.Delay(delay, () =>
        {
            if (ticket != delayedPlays) return;
            Play();
        }, this, realtime: true);
    }

    /// <summary>Silences every voice and cancels a delayed play.</summary>
    public void Stop()
    {
        delayedPlays++;
        // Nothing sounds, so nothing to ask the output for (a switch-off while the world goes away).
        if (voice == 0 && oneShots.Count == 0 || Backend is not { } b) return;
        if (voice != 0) b.StopSound(voice);
        voice = 0;
        foreach (var v in oneShots) b.StopSound(v);
        oneShots.Clear();
    }

    private void Prune(IAudioBackend b) => oneShots.RemoveAll(v => !b.IsPlaying(v));

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
