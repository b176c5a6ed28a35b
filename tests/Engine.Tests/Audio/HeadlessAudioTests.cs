using Caprivolt.Engine.Audio;
using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Engine.Tests.Audio;

public class HeadlessAudioTests
{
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
        w.Step(1 / 60f);
        audio.PlaySound("pop", 0.5f, 1.25f);
        audio.PlayMusic("music/theme", 0.8f);
        audio.PlayMusic("music/theme", 0.8f); // already playing: no second cue
        audio.StopMusic();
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
        for (int i = 0; i < 3 * HeadlessAudio.MaxCues; i++) audio.PlaySound("pop", i);
        Assert.InRange(audio.Cues.Count, HeadlessAudio.MaxCues * 9 / 10, HeadlessAudio.MaxCues);
        // The newest are kept, in order.
        Assert.Equal(3 * HeadlessAudio.MaxCues - 1, audio.Cues[^1].Volume);
        Assert.Equal(audio.Cues[^2].Volume + 1, audio.Cues[^1].Volume);
    }

    [Fact]
    public void A_voice_plays_for_its_clips_length_divided_by_pitch_and_loops_until_stopped()
    {
        double now = 0;
        var audio = new HeadlessAudio(Bank(), () => now);
        int once = audio.PlaySound("pop");
        int fast = audio.PlaySound("pop", pitch: 2);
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
        Assert.Equal(0, audio.PlaySound("missing"));
        Assert.Equal(0, audio.PlaySound("missing"));
        audio.PlayMusic("music/none");
        Assert.Empty(audio.Cues);
        Assert.Null(audio.CurrentMusic);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }
}
