/*
 * Checks how AudioManager reads and stores the music and sound settings in Prefs, and how those
 * settings reach the sound sources under MusicController and SfxController objects. Each test
 * works on its own AudioRig, creates controllers with sources beneath them, changes a setting
 * through the manager and reads the result from the sources and the recorded cues. Controllers can
 * exist before the manager is ready, in which case the settings reach them later.
 */
using Caprivolt.Engine.Audio;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Audio;

public class AudioSettingsTests
{
    [Fact]
    public void With_nothing_stored_music_and_sound_are_on_at_full_volume()
    {
        using var rig = new AudioRig();
        var m = rig.Manager;
        Assert.True(m.isReady);
        Assert.Equal((true, true, 1f, 1f), (m.getMusicEnabled(), m.getSoundEnabled(), m.getMusicVolume(), m.getSoundVolume()));
    }

    [Fact]
    public void Volumes_above_one_read_and_store_as_one_and_switches_store_one_or_zero()
    {
        using var rig = new AudioRig();
        // Written straight to the store, past the setter, so the limit has to be applied on
        // reading. The setter case below checks the limit on writing.
        Prefs.SetFloat(AudioManager.key_music_volume, 1.5f);
        Assert.Equal(1f, rig.Manager.getMusicVolume());

        rig.Manager.setSoundVolume(2f);
        Assert.Equal(1f, Prefs.GetFloat(AudioManager.key_sound_volume));
        rig.Manager.setSoundVolume(0.25f);
        Assert.Equal(0.25f, rig.Manager.getSoundVolume());

        rig.Manager.setMusicEnabled(false);
        Assert.Equal(0, Prefs.GetInt(AudioManager.key_music_enabled));
        // A stored 2 reads as off, so the switch is not a plain test for non-zero.
        Prefs.SetInt(AudioManager.key_sound_enabled, 2);
        Assert.False(rig.Manager.getSoundEnabled());
    }

    [Fact]
    public void Music_off_stops_and_switches_off_every_music_source_and_on_starts_the_loops_again()
    {
        using var rig = new AudioRig();
        var menu = new GameObject("Menu Music").AddComponent<MusicController>();
        var level = new GameObject("Level Music").AddComponent<MusicController>();
        var a = AudioRig.Source(menu.transform, "music/menu", loop: true, playOnAwake: true);
        // This source sits one level deeper than the first, so the controller has to reach all its
        // descendants, not just direct children.
        var b = AudioRig.Source(new GameObject("Deep", level.transform).transform, "music/menu", loop: true, playOnAwake: true);
        rig.Frames(2);
        Assert.True(a.isPlaying && b.isPlaying);

        rig.Manager.setMusicEnabled(false);

        Assert.False(a.isPlaying || b.isPlaying);
        Assert.False(a.enabled || b.enabled);
        Assert.Equal(2, rig.audio.Cues.Count(c => c.Kind == AudioCueKind.StopSound));
        // A source that was switched off must ignore Play, or game code could bring music back
        // while the setting is off.
        a.Play();
        Assert.False(a.isPlaying);

        rig.Manager.setMusicEnabled(true);
        Assert.True(a.isPlaying && b.isPlaying);
    }

    [Fact]
    public void Sound_off_switches_the_effect_sources_off_and_the_volume_reaches_them()
    {
        using var rig = new AudioRig();
        var sfx = new GameObject("Effects").AddComponent<SfxController>();
        var s = AudioRig.Source(sfx.transform, "ui/button");
        var music = AudioRig.Source(new GameObject("Music").AddComponent<MusicController>().transform, "music/menu", loop: true, playOnAwake: true);
        rig.Frames(1);

        rig.Manager.setSoundVolume(0.5f);
        Assert.Equal(0.5f, s.volume);
        // The music source hangs under a MusicController, so the sound volume must leave it alone.
        Assert.Equal(1f, music.volume);

        rig.Manager.setSoundEnabled(false);
        Assert.False(s.enabled);
        s.Play();
        Assert.Equal(0, rig.Played("ui/button"));
        Assert.True(music.isPlaying);

        rig.Manager.setSoundEnabled(true);
        s.Play();
        Assert.Equal(1, rig.Played("ui/button"));
        // The volume set before the switch-off must survive it and apply to the next cue.
        Assert.Equal(0.5f, rig.audio.Cues.Last().Volume);
    }

    [Fact]
    public void A_controller_made_before_the_audio_manager_is_ready_applies_the_settings_on_the_first_frame_after()
    {
        using var rig = new AudioRig(withAudioManager: false);
        Prefs.SetInt(AudioManager.key_music_enabled, 0);
        // The hold comes before the manager is created; otherwise the manager could become ready
        // first and the waiting state would never be seen.
        ReadinessHolds.Hold(typeof(AudioManager));
        new GameObject(nameof(AudioManager)).AddComponent<AudioManager>();
        var c = new GameObject("Music").AddComponent<MusicController>();
        var s = AudioRig.Source(c.transform, "music/menu", loop: true, playOnAwake: true);
        rig.Frames(5);
        // Music is stored as off, yet it plays on while the manager is held, because nothing
        // applies the setting before readiness.
        Assert.True(s.isPlaying);

        ReadinessHolds.Release(typeof(AudioManager));
        // Releasing the hold changes nothing by itself; the setting takes effect during the next
        // frame.
        Assert.True(s.isPlaying);
        rig.Frames(1);
        Assert.False(s.isPlaying);
        Assert.False(s.enabled);
    }
}
