/*
 * Drives HeadlessAudio without a device and checks what it records (cues) and what it reports
 * about its voices (playing, gain, live count). Time comes from a clock the test passes in: a test
 * moves the captured variable now, calls Update so voices age to that time, then asks about them.
 * Bank supplies two clips whose lengths are the only thing that matters, so the expected times
 * follow by arithmetic. Each test builds its own bank and backend, so none depends on another's
 * voices or cues.
 */
using Caprivolt.Engine.Audio;
using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Engine.Tests.Audio;

public class HeadlessAudioTests
{
    /// <summary>
    /// Samples divided by rate give the lengths: 500 at 1000 Hz is 0.5 s for pop, 2000 is 2 s for
    /// the theme. The samples are all zero because the tests look at cues, times and gains, not at
    /// sound.
    /// </summary>
    private static SoundBank Bank()
    {
        var bank = new SoundBank();
        bank.Add(new SoundClip("pop", 1000, new short[500], loops: false)); // half a second
        bank.Add(new SoundClip("music/theme", 1000, new short[2000], loops: true));
        return bank;
    }

    [Fact]
    public void Cues_are_recorded_in_order_with_their_frame_volume_and_pitch()
    {
        using var w = new World { RethrowErrors = true };
        var audio = new HeadlessAudio(Bank());
        AudioSystem.Install(w, audio);
        // One step before playing makes the frame 1, which is the frame each expected cue carries.
        w.Step(1 / 60f);
        audio.PlaySound("pop", 0.5f, 1.25f);
        audio.PlayMusic("music/theme", 0.8f);
        audio.PlayMusic("music/theme", 0.8f); // already playing: no second cue
        audio.StopMusic();
        // Only the sound has a voice id (1); the music cues carry 0. The stop cue names the piece
        // that was playing, with volume and pitch 0.
        Assert.Equal(new[]
        {
            new AudioCue(AudioCueKind.Sound, "pop", 0.5f, 1.25f, 1, 1),
            new AudioCue(AudioCueKind.Music, "music/theme", 0.8f, 1, 1, 0),
            new AudioCue(AudioCueKind.StopMusic, "music/theme", 0, 0, 1, 0),
        }, audio.Cues);
        Assert.Null(audio.CurrentMusic);
        Assert.Same(audio, w.GetService<IAudioBackend>());
    }

    [Fact]
    public void A_long_run_keeps_only_the_latest_cues()
    {
        var audio = new HeadlessAudio(Bank(), clock: () => 0);
        for (int i = 0; i < 3 * HeadlessAudio.MaxCues; i++) audio.PlaySound("pop");
        // The bounds accept up to a tenth fewer than MaxCues, so the count need not sit exactly at
        // the limit after old cues are dropped.
        Assert.InRange(audio.Cues.Count, HeadlessAudio.MaxCues * 9 / 10, HeadlessAudio.MaxCues);
        // The newest are kept, in order (voice ids count up from 1).
        Assert.Equal(3 * HeadlessAudio.MaxCues, audio.Cues[^1].Voice);
        Assert.Equal(audio.Cues[^2].Voice + 1, audio.Cues[^1].Voice);
    }

    [Fact]
    public void A_voice_plays_for_its_clips_length_divided_by_pitch_and_loops_until_stopped()
    {
        double now = 0;
        var audio = new HeadlessAudio(Bank(), () => now);
        int once = audio.PlaySound("pop");
        int fast = audio.PlaySound("pop", pitch: 2);
        // Pop lasts 0.5 s, and 0.25 s at pitch 2. So at 0.3 only the fast voice has ended, and at
        // 0.6 the plain one has too, while the looped one needs StopSound.
        int looped = audio.PlaySound("pop", loop: true);
        now = 0.3;
        audio.Update();
        Assert.True(audio.IsPlaying(once));
        Assert.False(audio.IsPlaying(fast));
        now = 0.6;
        audio.Update();
        Assert.False(audio.IsPlaying(once));
        Assert.True(audio.IsPlaying(looped));
        audio.StopSound(looped);
        Assert.False(audio.IsPlaying(looped));
    }

    [Fact]
    public void An_unknown_name_plays_nothing_and_is_logged_once()
    {
        var log = new Log();
        var audio = new HeadlessAudio(Bank(), () => 0, log);
        // Voice id 0 means nothing was started.
        Assert.Equal(0, audio.PlaySound("missing"));
        Assert.Equal(0, audio.PlaySound("missing"));
        audio.PlayMusic("music/none");
        Assert.Empty(audio.Cues);
        Assert.Null(audio.CurrentMusic);
        // Three calls but two different names, so two warnings: the repeat of "missing" adds none.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Music_fades_in_at_its_start_and_out_at_its_stop_under_the_sources_own_volume()
    {
        double now = 0;
        var audio = new HeadlessAudio(Bank(), () => now);
        int music = audio.PlaySound("music/theme", 0.8f, loop: true);
        Assert.Equal(0f, audio.GainOf(music));
        now = HeadlessAudio.MusicFadeIn / 2;
        audio.Update();
        // Half way through the fade the gain is near 0.8 × 0.5 = 0.4; after the volume drops to
        // 0.4 it is near 0.2. The ranges leave room for a fade that is not quite linear.
        Assert.InRange(audio.GainOf(music), 0.3f, 0.5f);
        // A source's own volume tween still acts during the fade: the two multiply.
        audio.SetVoiceVolume(music, 0.4f);
        Assert.InRange(audio.GainOf(music), 0.15f, 0.25f);
        now = HeadlessAudio.MusicFadeIn + 0.01;
        audio.Update();
        Assert.Equal(0.4f, audio.GainOf(music), 3);

        audio.StopSound(music);
        // A stopped voice counts as not playing at once but stays live until its fade-out is over,
        // so IsPlaying and LiveVoices disagree in between.
        Assert.False(audio.IsPlaying(music));
        Assert.Equal(1, audio.LiveVoices);
        now += HeadlessAudio.MusicFadeOut / 2;
        audio.Update();
        Assert.InRange(audio.GainOf(music), 0.1f, 0.3f);
        now += HeadlessAudio.MusicFadeOut;
        audio.Update();
        Assert.Equal(0, audio.LiveVoices);
        Assert.Equal(0f, audio.GainOf(music));
    }

    [Fact]
    public void An_effect_cut_while_it_sounds_fades_out_in_a_few_milliseconds_and_one_that_ended_leaves_nothing()
    {
        double now = 0;
        var audio = new HeadlessAudio(Bank(), () => now);
        int cut = audio.PlaySound("pop");
        // Unlike music, an effect starts at full gain, so its attack is not softened.
        Assert.Equal(1f, audio.GainOf(cut));
        now = 0.1;
        audio.StopSound(cut);
        Assert.Equal(1, audio.LiveVoices);
        now += HeadlessAudio.CutFade / 2;
        audio.Update();
        Assert.InRange(audio.GainOf(cut), 0.2f, 0.8f);
        now += HeadlessAudio.CutFade;
        audio.Update();
        Assert.Equal(0, audio.LiveVoices);

        int ended = audio.PlaySound("pop");
        now += 1;
        audio.Update();
        // A full second is past pop's half second, so this voice is already gone; stopping it must
        // not bring it back for a fade.
        audio.StopSound(ended);
        Assert.Equal(0, audio.LiveVoices);
    }

    [Fact]
    public void Music_and_effects_play_through_one_call_with_volume_and_pitch_held_to_what_a_device_takes()
    {
        double now = 0;
        var audio = new HeadlessAudio(Bank(), () => now);
        Assert.NotEqual(0, audio.PlaySound("music/theme", loop: true));
        int slow = audio.PlaySound("pop", volume: 3, pitch: 0);
        int odd = audio.PlaySound("pop", pitch: float.NaN);
        // Volume 3 is held to 1, pitch 0 is raised to MinPitch, and a NaN pitch becomes 1. Music
        // started through PlaySound is recorded as a Sound cue.
        Assert.Equal(
            new[] { (AudioCueKind.Sound, "music/theme", 1f, 1f), (AudioCueKind.Sound, "pop", 1f, HeadlessAudio.MinPitch), (AudioCueKind.Sound, "pop", 1f, 1f) },
            audio.Cues.Select(c => (c.Kind, c.Name, c.Volume, c.Pitch)));
        now = 0.6;
        audio.Update();
        Assert.False(audio.IsPlaying(odd));
        Assert.True(audio.IsPlaying(slow), "at a tenth of the speed the half second lasts five");
    }
}
