namespace Caprivolt.Engine.Audio;

/// <summary>
/// Sound output. The window host plays through the sound device; headless runs record the cues.
/// Names are those of the <see cref="SoundBank"/> ("pop", "music/menu"). Volumes are 0..1, pitch is a
/// playback-rate factor (1 = as made).
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a sound; returns its voice id, or 0 when nothing plays (unknown name, silent output).</summary>
    int PlaySound(string name, float volume = 1, float pitch = 1, bool loop = false);

    void StopSound(int voice);

    bool IsPlaying(int voice);

    void SetVoiceVolume(int voice, float volume);

    /// <summary>Starts a music loop, replacing the one playing; the same name again keeps it going.</summary>
    void PlayMusic(string name, float volume = 1);

    void StopMusic();

    /// <summary>Name of the music loop playing, or null.</summary>
    string? CurrentMusic { get; }

    float MusicVolume { get; set; }

    /// <summary>Applies to everything played.</summary>
    float MasterVolume { get; set; }

    void StopAll();

    /// <summary>Once a frame: feeds streams and retires finished voices.</summary>
    void Update();
}
