/*
 * Keeps the music and sound settings in Prefs and pushes them to the controllers in the world.
 * Each setter writes its key, saves, then calls the matching refresh, which reads the values back
 * and hands them to the controllers it finds. A controller that starts later pulls the same values
 * itself once this manager is marked ready.
 */
using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// The player's music and sound switches and volumes, kept in the store, and applied to every
/// source below a <see cref="MusicController"/> or an <see cref="SfxController"/>.
/// </summary>
public sealed class AudioManager : ReadyServiceManager<AudioManager>
{
    public const string key_music_enabled = "key_music_enabled";
    public const string key_sound_enabled = "key_sound_enabled";
    public const string key_music_volume = "key_music_volume";
    public const string key_sound_volume = "key_sound_volume";

    protected override void OnCreated() => MarkReady();

    /// <summary>
    /// A missing key reads as 1, so music is on until it is switched off; a stored number other
    /// than 1 counts as off.
    /// </summary>
    public bool getMusicEnabled() => Prefs.GetInt(key_music_enabled, 1) == 1;

    public bool getSoundEnabled() => Prefs.GetInt(key_sound_enabled, 1) == 1;

    /// <summary>
    /// Only the upper end is capped here, so a stored 1.5 reads as 1; SoundSource.volume clamps to
    /// 0..1 when it takes the value.
    /// </summary>
    public float getMusicVolume() => Math.Min(Prefs.GetFloat(key_music_volume, 1f), 1f);

    public float getSoundVolume() => Math.Min(Prefs.GetFloat(key_sound_volume, 1f), 1f);

    public void setMusicEnabled(bool enabled)
    {
        Prefs.SetInt(key_music_enabled, enabled ? 1 : 0);
        Prefs.Save();
        refreshMusic();
    }

    public void setSoundEnabled(bool enabled)
    {
        Prefs.SetInt(key_sound_enabled, enabled ? 1 : 0);
        Prefs.Save();
        refreshSfx();
    }

    public void setMusicVolume(float volume)
    {
        Prefs.SetFloat(key_music_volume, Math.Min(volume, 1f));
        Prefs.Save();
        refreshMusic();
    }

    public void setSoundVolume(float volume)
    {
        Prefs.SetFloat(key_sound_volume, Math.Min(volume, 1f));
        Prefs.Save();
        refreshSfx();
    }

    public void refreshMusic()
    {
        bool on = getMusicEnabled();
        float v = getMusicVolume();
        // Inactive controllers are included, so objects switched on later already carry the
        // current settings.
        foreach (var c in FindObjectsOfType<MusicController>(includeInactive: true)) c.refreshMusicVolumes(on, v);
    }

    public void refreshSfx()
    {
        bool on = getSoundEnabled();
        float v = getSoundVolume();
        foreach (var c in FindObjectsOfType<SfxController>(includeInactive: true)) c.refreshSfxVolumes(on, v);
    }
}
