/*
 * Renders small sound and music definitions to 16-bit samples and checks them by measurement: zero
 * crossings for pitch, RMS and loudness for level, power at one frequency for vowels,
 * sample-to-sample steps for noise and loop seams. The synthesis tests build layers, often with
 * Tone, render them and measure a slice chosen to suit the envelope. Others check note parsing,
 * and loading through SoundBank, which logs a bad file and leaves it out instead of throwing, so
 * those tests read the log as well as the names. Tests share no state, and the temporary folders
 * are deleted even when a check fails.
 */
using Caprivolt.Engine.Audio;
using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Also turns seconds into sample indexes, so a clip measured by index has to be rendered at
    /// this rate.
    /// </summary>
    private const int Rate = 44100;

    /// <summary>
    /// A steady tone: with Sustain at 1 the decay lowers nothing, so the level is flat between the
    /// 5 ms attack and the 10 ms release. Each call returns a new layer, which callers change
    /// before rendering.
    /// </summary>
    private static SoundLayer Tone(Waveform wave, float hz, float seconds) => new()
    {
        Wave = wave, Frequency = hz, Attack = 0.005f, Decay = 0.01f, Sustain = 1, Hold = seconds, Release = 0.01f,
    };

    /// <summary>Frequency from upward zero crossings over a slice of the samples.</summary>
    private static float MeasuredHz(short[] s, int from, int to)
    {
        int crossings = 0;
        // Counts one crossing a cycle, so it suits waves that rise through zero once per period.
        // Over 0.4 s each crossing is worth 2.5 Hz: 176 of them give 440 Hz. The slice must not be
        // empty, as its length is the divisor.
        for (int i = from + 1; i < to; i++)
            if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        return crossings * Rate / (float)(to - from);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440)]
    [InlineData(Waveform.Square, 1000)]
    [InlineData(Waveform.Triangle, 220)]
    [InlineData(Waveform.Saw, 660)]
    public void Oscillators_sound_at_their_frequency(Waveform wave, float hz)
    {
        var clip = SoundSynth.Render("t", new SoundDefinition { Layers = { Tone(wave, hz, 0.5f) } }, Rate);
        // The slice from 0.1 to 0.5 s lies after the attack and before the release.
        Assert.InRange(MeasuredHz(clip.Samples, Rate / 10, Rate / 2), hz * 0.98f, hz * 1.02f);
    }

    [Fact]
    public void A_sweep_glides_from_its_start_to_its_end_frequency()
    {
        var layer = Tone(Waveform.Sine, 300, 1f);
        layer.FrequencyEnd = 1200;
        layer.SweepTime = 0.5f;
        var s = SoundSynth.Render("sweep", new SoundDefinition { Layers = { layer } }, Rate).Samples;
        // The first 50 ms read a little over 300 Hz because the glide is already climbing, and one
        // crossing is worth 20 Hz here, hence the wide range. The second slice starts at 0.6 s,
        // after the sweep's 0.5 s, so it sees only the end frequency.
        Assert.InRange(MeasuredHz(s, 0, Rate / 20), 280, 380);
        Assert.InRange(MeasuredHz(s, (int)(0.6 * Rate), (int)(0.9 * Rate)), 1150, 1250);
    }

    [Fact]
    public void The_envelope_shapes_the_sound_and_its_length_is_the_last_layers_end()
    {
        var def = new SoundDefinition
        {
            Layers =
            {
                new SoundLayer { Frequency = 500, Attack = 0.01f, Decay = 0.2f, Release = 0.05f },
                new SoundLayer { Frequency = 800, Delay = 0.3f, Attack = 0.01f, Decay = 0.1f, Release = 0.05f },
            },
        };
        var clip = SoundSynth.Render("env", def, Rate);
        // Both layers decay to nothing, so each ends with its decay: its release would be silence.
        Assert.Equal(0.41f, clip.Duration, 2);
        float Rms(float from, float to)
        {
            double sum = 0; int a = (int)(from * Rate), b = (int)(to * Rate);
            for (int i = a; i < b; i++) sum += clip.Samples[i] * (double)clip.Samples[i];
            return (float)Math.Sqrt(sum / (b - a)) / 32768f;
        }
        // The slice from 0.2 to 0.29 s is the quiet reference: the first layer ends at 0.21 and
        // the second has not begun. Four times its RMS is about 12 dB.
        Assert.True(Rms(0.01f, 0.05f) > 4 * Rms(0.2f, 0.29f), "the first layer decays");
        Assert.True(Rms(0.31f, 0.35f) > 4 * Rms(0.2f, 0.29f), "the delayed layer starts at its delay");
        // A first or last sample away from zero would be heard as a click.
        Assert.Equal(0, clip.Samples[0]);
        Assert.Equal(0, clip.Samples[^1]);
    }

    /// <summary>
    /// Has no floor: a silent clip would give minus infinity, so it is for levels above zero.
    /// </summary>
    private static float Db(float x) => 20 * MathF.Log10(x);

    [Fact]
    public void Every_sound_is_brought_to_one_loudness_and_its_volume_then_acts_in_full()
    {
        SoundDefinition Stack(int layers, float volume)
        {
            var def = new SoundDefinition { Volume = volume };
            // Spreads the layers over 200, 207, 214 Hz and so on, so eight of them make a real mix
            // and not one wave eight times as tall.
            for (int i = 0; i < layers; i++) def.Layers.Add(Tone(Waveform.Square, 200 + 7 * i, 0.2f));
            return def;
        }
        float Level(SoundDefinition d) => SoundSynth.Loudness(SoundSynth.Render("s", d, Rate).Samples, Rate);
        // The first check ties the level to the EffectLoudness constant, the second shows that the
        // number of layers does not change it. Both compare decibels to one decimal place.
        Assert.Equal(Db(SoundSynth.EffectLoudness), Db(Level(Stack(1, 1))), 1);
        Assert.Equal(Db(Level(Stack(1, 1))), Db(Level(Stack(8, 1))), 1);
        // Half the volume is 6 dB down, for a quiet mix and a loud one alike.
        Assert.Equal(-6.02f, Db(Level(Stack(1, 0.5f))) - Db(Level(Stack(1, 1))), 1);
        Assert.Equal(-6.02f, Db(Level(Stack(8, 0.5f))) - Db(Level(Stack(8, 1))), 1);
    }

    [Fact]
    public void A_spike_over_a_quiet_body_is_rounded_off_under_full_scale_instead_of_clipping()
    {
        // The body plays at 0.02 for over 0.8 s, while the square burst at 0.4 s lasts about 12 ms
        // at full volume. Gain that lifts the quiet body to the common loudness would push the
        // burst far over full scale, so the limiter has to act.
        var def = new SoundDefinition
        {
            Volume = 1,
            Layers =
            {
                new SoundLayer { Frequency = 300, Attack = 0.01f, Sustain = 1, Hold = 0.8f, Release = 0.05f, Volume = 0.02f },
                new SoundLayer { Wave = Waveform.Square, Frequency = 900, Attack = 0.002f, Decay = 0.01f, Release = 0.01f, Delay = 0.4f },
            },
        };
        var clip = SoundSynth.Render("spike", def, Rate);
        // The lower bound shows that the burst still stands out after limiting.
        Assert.InRange(clip.Peak, 0.6f, SoundSynth.TargetPeak + 0.001f);
        // The cast to int matters: Math.Abs on a short throws for -32768.
        Assert.DoesNotContain(clip.Samples, x => Math.Abs((int)x) >= 32767);
        // Limit leaves 0.6 exactly as it is, stays within the target for 5 and -5, and still rises
        // between 0.7 and 0.8. So it bends the top of the range and does not cut it flat there.
        Assert.Equal(0.6f, SoundSynth.Limit(0.6f));
        Assert.True(SoundSynth.Limit(5f) <= SoundSynth.TargetPeak && SoundSynth.Limit(-5f) >= -SoundSynth.TargetPeak);
        Assert.True(SoundSynth.Limit(0.8f) > SoundSynth.Limit(0.7f));
    }

    [Fact]
    public void A_narrow_pulse_carries_no_offset()
    {
        var layer = Tone(Waveform.Square, 440, 0.5f);
        // A pulse that is high for a tenth of each cycle and low for the rest averages 0.1 - 0.9 =
        // -0.8 of its height, so the offset has to be taken out for the mean to come near zero.
        layer.Duty = 0.1f;
        var s = SoundSynth.Render("pulse", new SoundDefinition { Layers = { layer } }, Rate).Samples;
        double mean = s.Average(x => (double)x) / 32768;
        Assert.InRange(mean, -0.002, 0.002);
    }

    [Theory]
    [InlineData("a", "i")]
    [InlineData("o", "e")]
    [InlineData("u", "i")]
    public void A_voice_layer_puts_its_energy_at_the_vowels_formants(string vowel, string other)
    {
        float Energy(short[] s, float hz)
        {
            // Goertzel: the power at one frequency over the middle of the sound.
            int from = s.Length / 4, to = 3 * s.Length / 4;
            double w = 2 * Math.PI * hz / Rate, c = 2 * Math.Cos(w), a = 0, b = 0;
            for (int i = from; i < to; i++) { double n = s[i] + c * a - b; b = a; a = n; }
            // The loop leaves its last two states in a and b, and this combination of them is the
            // squared magnitude at hz. It grows with the slice's length, so only sounds of equal
            // length compare, as the two from Say are.
            return (float)(a * a + b * b - c * a * b);
        }
        short[] Say(string v)
        {
            // A saw has energy at every multiple of 110 Hz, which gives the formants something to
            // shape.
            var layer = Tone(Waveform.Saw, 110, 0.6f);
            layer.Vowel = v;
            return SoundSynth.Render(v, new SoundDefinition { Layers = { layer } }, Rate).Samples;
        }
        // The second formants of the vowels differ most; each vowel's own is the stronger there.
        var f2 = new Dictionary<string, float> { ["a"] = 1090, ["e"] = 1840, ["i"] = 2200, ["o"] = 840, ["u"] = 870 };
        // Rounds to the nearest harmonic, since the tone has next to nothing between them: 1090
        // becomes 1100, while 840 and 870 both become 880.
        float near = MathF.Round(f2[vowel] / 110) * 110;
        Assert.True(Energy(Say(vowel), near) > 4 * Energy(Say(other), near), $"{vowel} against {other} at {near} Hz");
    }

    /// <summary>
    /// The cases are a vowel that is not known, an end vowel with no starting one, and a formant
    /// shift of zero. Each is well-formed JSON, so it is the settings that are refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "wave": "saw", "vowel": "y" } ] }""")]
    [InlineData("""{ "layers": [ { "wave": "saw", "vowelEnd": "a" } ] }""")]
    [InlineData("""{ "layers": [ { "wave": "saw", "vowel": "a", "formantShift": 0 } ] }""")]
    public void Bad_voice_settings_leave_the_sound_out(string json)
    {
        var dir = Directory.CreateTempSubdirectory("caprivolt-voice-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "v.json"), json);
            var log = new Log();
            Assert.Empty(SoundBank.Load(dir.FullName, log).Names);
            Assert.True(log.Contains("v.json is broken", LogLevel.Error));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Noise_renders_the_same_every_time_for_a_seed()
    {
        SoundDefinition Def(int seed) => new() { Layers = { new SoundLayer { Wave = Waveform.Noise, Seed = seed, Decay = 0.2f } } };
        // The two renders have different names as well, so equal samples show that the noise
        // depends on the seed and not on the name.
        Assert.Equal(SoundSynth.Render("a", Def(4)).Samples, SoundSynth.Render("b", Def(4)).Samples);
        Assert.NotEqual(SoundSynth.Render("a", Def(4)).Samples, SoundSynth.Render("b", Def(5)).Samples);
    }

    [Fact]
    public void A_lowpass_filter_takes_the_highs_out_of_noise()
    {
        SoundDefinition Def(SoundFilter? f) => new()
        {
            Volume = 0.5f, Layers = { new SoundLayer { Wave = Waveform.Noise, Sustain = 1, Hold = 0.5f, Filter = f } },
        };
        static double Roughness(short[] s)
        {
            double d = 0, e = 0;
            // Total step over total level, so a change of loudness cancels out: samples flipping
            // between 100 and -100 give 2, a constant level gives 0. Without the division,
            // loudness levelling could hide what the filter does.
            for (int i = 1; i < s.Length; i++) { d += Math.Abs(s[i] - s[i - 1]); e += Math.Abs(s[i]); }
            return d / e;
        }
        var raw = Roughness(SoundSynth.Render("n", Def(null)).Samples);
        var low = Roughness(SoundSynth.Render("n", Def(new SoundFilter { Type = FilterKind.Lowpass, Cutoff = 500 })).Samples);
        Assert.True(low < raw / 5, $"filtered {low:F3} vs raw {raw:F3}");
    }

    [Theory]
    [InlineData("A4", 440.0f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#5", 739.99f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("C0", 16.35f)]
    public void Note_names_map_to_equal_temperament(string note, float hz) =>
        Assert.Equal(hz, MusicSynth.NoteFrequency(note), 1);

    /// <summary>
    /// The cases are a letter that is no note, a missing octave without and with a sharp, and an
    /// accidental that is not known.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("Cx4")]
    public void Bad_note_names_are_rejected(string note) =>
        Assert.Throws<FormatException>(() => MusicSynth.NoteFrequency(note));

    [Fact]
    public void Holds_lengthen_notes_and_rests_leave_gaps()
    {
        var notes = MusicSynth.ParseNotes("C4 - - . | E4 . - G4");
        // The bar line takes no step, so E4 falls on step 4. C4 lasts its own step and two holds,
        // 3 in all. The hold on step 6 follows a rest, so it does not lengthen E4.
        Assert.Equal(new[] { (0, 3), (4, 1), (7, 1) }, notes.Select(n => (n.Start, n.Steps)));
    }

    [Fact]
    public void Music_is_one_loop_of_its_bars_with_no_jump_at_the_seam()
    {
        var def = new MusicDefinition
        {
            Bpm = 100, Bars = 2, BeatsPerBar = 4, StepBeats = 1,
            Tracks =
            {
                // The last note rings past the end of the loop and must carry on at its start.
                new MusicTrack { Notes = "C4 E4 G4 C5 E5 G5 C5 E4", Instrument = { new SoundLayer { Wave = Waveform.Triangle, Frequency = 1, Decay = 0.3f, Sustain = 0.5f, Release = 0.4f } } },
            },
            Drums = { new DrumTrack { Pattern = "x . X .", Sound = new SoundDefinition { Layers = { new SoundLayer { Wave = Waveform.Noise, Decay = 0.1f } } } } },
        };
        var clip = MusicSynth.Render("m", def, Rate);
        Assert.True(clip.Loops);
        // Two bars of four beats at 100 a minute last 4.8 s, or 211680 samples; the ringing tail
        // must not make the clip longer.
        Assert.Equal((int)Math.Round(2 * 4 * 60.0 / 100 * Rate), clip.Samples.Length);
        var s = clip.Samples;
        int maxStep = 0;
        for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        // The step from the last sample back to the first may be no larger than the largest one
        // inside the loop.
        Assert.True(Math.Abs(s[0] - s[^1]) <= maxStep);
        double Rms(int from, int to) => Math.Sqrt(Enumerable.Range(from, to - from).Average(i => s[i] * (double)s[i]));
        // Checks the last 10 ms. A loop faded to silence at its end would pass the seam check
        // above but fail here.
        Assert.True(Rms(s.Length - Rate / 100, s.Length) > 0.1 * Rms(0, s.Length), "the wrapped tail of the last note is at the end of the loop");
    }

    [Fact]
    public void Every_shipped_sound_loads_is_audible_and_does_not_clip()
    {
        var log = new Log();
        var bank = SoundBank.Load(ShippedData.Folder("sounds"), log);
        // Loading does not throw for a broken file, so a clean log is what shows that nothing was
        // left out.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        foreach (var name in new[] { "click", "pop", "explosion", "chime", "whoosh", "music/menu" })
        {
            var clip = bank.Get(name);
            Assert.NotNull(clip);
            Assert.InRange(clip.Peak, 0.1f, SoundSynth.TargetPeak + 0.001f);
        }
        Assert.True(bank.Get("music/menu")!.Loops);
        Assert.All(bank.Clips.Where(c => !c.Loops), c => Assert.InRange(c.Duration, 0.02f, 2f));
    }

    [Fact]
    public void A_bank_loaded_without_synthesis_has_the_same_names_and_lengths()
    {
        var folder = ShippedData.Folder("sounds");
        var full = SoundBank.Load(folder);
        var quick = SoundBank.Load(folder, synthesize: false);
        // Sorted, because only the set of names has to match. It also comes before the loop so
        // that each lookup in the quick bank finds its clip.
        Assert.Equal(full.Names.Order(), quick.Names.Order());
        foreach (var c in full.Clips)
        {
            Assert.Equal(c.Samples.Length, quick.Get(c.Name)!.Samples.Length);
            Assert.Equal(c.Loops, quick.Get(c.Name)!.Loops);
        }
    }

    [Fact]
    public void A_broken_sound_file_is_logged_and_the_others_still_load()
    {
        var dir = Directory.CreateTempSubdirectory("caprivolt-sounds-");
        try
        {
            // Beside the good file stand JSON cut off in the middle, an unknown wave name, and a
            // music file in a subfolder that parses but holds an impossible note.
            File.WriteAllText(Path.Combine(dir.FullName, "good.json"), """{ "layers": [ { "frequency": 600, "decay": 0.1 } ] }""");
            File.WriteAllText(Path.Combine(dir.FullName, "bad.json"), """{ "layers": [ { "frequency": 600, "decay": """);
            File.WriteAllText(Path.Combine(dir.FullName, "typo.json"), """{ "layers": [ { "wave": "sinus" } ] }""");
            Directory.CreateDirectory(Path.Combine(dir.FullName, "music"));
            File.WriteAllText(Path.Combine(dir.FullName, "music", "odd.json"), """{ "bpm": 120, "tracks": [ { "notes": "C4 Q9" } ] }""");
            var log = new Log();
            var bank = SoundBank.Load(dir.FullName, log);
            Assert.Equal(new[] { "good" }, bank.Names);
            // Skipping synthesis still refuses the same files, the bad note included.
            Assert.Equal(new[] { "good" }, SoundBank.Load(dir.FullName, synthesize: false).Names);
            Assert.True(log.Contains("bad.json is broken", LogLevel.Error));
            Assert.True(log.Contains("typo.json is broken", LogLevel.Error));
            Assert.True(log.Contains("odd.json is broken", LogLevel.Error));
        }
        finally { dir.Delete(true); }
    }
}
