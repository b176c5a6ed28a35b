using Caprivolt.Engine.Audio;
using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Engine.Tests.Audio;

/// <summary>
/// Every shipped sound rendered as the window build makes it, and measured: the level of each
/// family, clipping, offset, the edges of every effect and the seam of every loop. With
/// CAPRIVOLT_SOUND_DUMP naming a folder the renders are also written there as WAV files (with a
/// table of the measures) to listen to.
/// </summary>
public class ShippedSoundsRenderTests
{
    private static readonly Lazy<SoundBank> Bank = new(() =>
    {
        var log = new Log();
        var bank = SoundBank.Load(ShippedData.Folder("sounds"), log);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Dump(bank);
        return bank;
    });

    private static float Db(float x) => 20 * MathF.Log10(Math.Max(1e-9f, x));

    /// <summary>Folder of the sound: voices of heroes and villains are one family, the top-level sounds another.</summary>
    private static string Family(string name)
    {
        if (name.Contains("voices/", StringComparison.Ordinal)) return "voices";
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? "common" : name[..slash];
    }

    /// <summary>How loud a clip is: an effect by its loudest 400 ms, music by the whole loop.</summary>
    private static float Level(SoundClip c)
    {
        if (!c.Loops) return SoundSynth.Loudness(c.Samples, c.SampleRate);
        double sum = 0;
        foreach (var s in c.Samples) sum += s * (double)s;
        return (float)Math.Sqrt(sum / c.Samples.Length) / 32768f;
    }

    private static float Median(IEnumerable<float> xs)
    {
        var a = xs.Order().ToArray();
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    [Fact]
    public void Each_family_sits_within_3_dB_of_its_own_level()
    {
        var off = new List<string>();
        foreach (var family in Bank.Value.Clips.GroupBy(c => Family(c.Name)))
        {
            float median = Db(Median(family.Select(Level)));
            foreach (var c in family)
            {
                float d = Db(Level(c)) - median;
                if (Math.Abs(d) > 3) off.Add($"{c.Name} {d:+0.0;-0.0} dB from {family.Key}");
            }
        }
        Assert.True(off.Count == 0, string.Join("\n", off));
    }

    [Fact]
    public void Music_sits_8_to_10_dB_under_the_effects_of_play()
    {
        float music = Db(Median(Bank.Value.Clips.Where(c => c.Loops).Select(Level)));
        float game = Db(Median(Bank.Value.Clips.Where(c => Family(c.Name) == "game").Select(Level)));
        Assert.InRange(game - music, 8f, 10f);
    }

    [Fact]
    public void Nothing_clips_or_carries_an_offset()
    {
        Assert.All(Bank.Value.Clips, c =>
        {
            Assert.True(c.Peak <= SoundSynth.TargetPeak + 0.001f, $"{c.Name} peaks at {c.Peak:F3}");
            Assert.True(c.Peak > 0.05f, $"{c.Name} is almost silent");
            double mean = c.Samples.Average(s => (double)s) / 32768;
            Assert.True(Math.Abs(mean) < 0.01, $"{c.Name} has an offset of {mean:P2}");
        });
    }

    [Fact]
    public void Effects_start_and_end_at_rest_and_end_where_they_fall_silent()
    {
        Assert.All(Bank.Value.Clips.Where(c => !c.Loops), c =>
        {
            var s = c.Samples;
            Assert.True(Math.Abs((int)s[0]) <= 1 && Math.Abs((int)s[^1]) <= 1, $"{c.Name} starts at {s[0]}, ends at {s[^1]}");
            // No stretch of nothing at the end (a layer held or released at a level of zero: the
            // last bits of a decay are a few tens of ms), and no more than the end of a decay under -60 dBFS.
            int Trailing(int threshold)
            {
                int i = s.Length - 1;
                while (i > 0 && Math.Abs((int)s[i]) <= threshold) i--;
                return (s.Length - 1 - i) * 1000 / c.SampleRate;
            }
            Assert.True(Trailing(1) <= 40, $"{c.Name} ends in {Trailing(1)} ms of silence");
            Assert.True(Trailing(33) <= 150, $"{c.Name} ends in {Trailing(33)} ms under -60 dBFS");
        });
    }

    [Fact]
    public void Every_loop_joins_its_end_to_its_start_without_a_jump()
    {
        var loops = Bank.Value.Clips.Where(c => c.Loops).ToList();
        Assert.True(loops.Count >= 8, "a piece of music for each place");
        Assert.All(loops, c =>
        {
            var s = c.Samples;
            int maxStep = 0;
            for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
            Assert.True(Math.Abs(s[0] - s[^1]) <= maxStep, $"{c.Name} jumps {s[0] - s[^1]} at its seam (largest step {maxStep})");
        });
    }

    /// <summary>
    /// Pitch (Hz) and periodicity (0..1, the normalised autocorrelation at the pitch's period) of each
    /// voiced 50 ms of a clip (those within 10 dB of its loudest): a clear voice is near 1, a rough or
    /// breathy one lower.
    /// </summary>
    private static IEnumerable<(float Hz, float Periodicity)> Pitches(SoundClip c)
    {
        // Low-passed first (two poles at 600 Hz), so the formants' ringing does not pass for the pitch.
        var s = new float[c.Samples.Length];
        float k = 1 - MathF.Exp(-2 * MathF.PI * 600 / c.SampleRate), y1 = 0, y2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            y1 += k * (c.Samples[i] - y1);
            y2 += k * (y1 - y2);
            s[i] = y2;
        }
        int w = c.SampleRate / 20, minLag = c.SampleRate / 500, maxLag = c.SampleRate / 50;
        var starts = Enumerable.Range(0, Math.Max(0, (s.Length - w - maxLag) / w)).Select(i => i * w).ToList();
        double Energy(int at) { double e = 0; for (int i = at; i < at + w; i++) e += s[i] * (double)s[i]; return e; }
        double loudest = starts.Count == 0 ? 0 : starts.Max(Energy);
        foreach (var at in starts.Where(a => Energy(a) > loudest / 10))
        {
            var r = new double[maxLag + 1];
            for (int lag = minLag; lag <= maxLag; lag++)
            {
                double xy = 0, xx = 0, yy = 0;
                for (int i = at; i < at + w; i++)
                {
                    double a = s[i], b = s[i + lag];
                    xy += a * b; xx += a * a; yy += b * b;
                }
                r[lag] = xx > 0 && yy > 0 ? xy / Math.Sqrt(xx * yy) : 0;
            }
            var peaks = Enumerable.Range(minLag + 1, maxLag - minLag - 1).Where(l => r[l] > 0 && r[l] >= r[l - 1] && r[l] >= r[l + 1]).ToList();
            if (peaks.Count == 0) continue;
            double top = peaks.Max(l => r[l]);
            // The shortest period that is nearly as good as the best: not a multiple of it.
            int period = peaks.First(l => r[l] >= 0.9 * top);
            yield return (c.SampleRate / (float)period, (float)r[period]);
        }
    }

    private static float Semitones(float a, float b) => 12 * MathF.Log2(a / b);

    [Fact]
    public void Every_hero_and_villain_has_a_voice_of_its_own_and_the_villains_are_lower_and_rougher()
    {
        var figures = Bank.Value.Clips.Where(c => Family(c.Name) == "voices")
            .GroupBy(c => c.Name[..c.Name.LastIndexOf('_')])
            .ToDictionary(g => g.Key[(g.Key.LastIndexOf('/') + 1)..], g =>
            {
                var p = g.SelectMany(Pitches).ToList();
                return (Hz: Median(p.Select(x => x.Hz)), Periodicity: Median(p.Select(x => x.Periodicity)));
            });
        var heroes = figures.Where(f => f.Key.StartsWith("hero_", StringComparison.Ordinal)).ToList();
        var villains = figures.Where(f => f.Key.StartsWith("villain_", StringComparison.Ordinal)).ToList();
        Assert.Equal((7, 10), (heroes.Count, villains.Count));
        var table = string.Join("\n", figures.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => $"{f.Key} {f.Value.Hz:F0} Hz {f.Value.Periodicity:F2}"));

        foreach (var a in heroes)
            foreach (var b in heroes.Where(b => string.CompareOrdinal(b.Key, a.Key) > 0))
                Assert.True(Math.Abs(Semitones(a.Value.Hz, b.Value.Hz)) >= 2.5f, $"{a.Key} and {b.Key} are pitched alike\n{table}");
        float heroMedian = Median(heroes.Select(h => h.Value.Hz));
        Assert.All(villains, v => Assert.True(v.Value.Hz < heroMedian, $"{v.Key} is not under the heroes\n{table}"));
        float clearestVillain = villains.Max(v => v.Value.Periodicity), roughestHero = heroes.Min(h => h.Value.Periodicity);
        Assert.True(clearestVillain < roughestHero, $"a villain is no rougher than a hero\n{table}");
    }

    private static void Dump(SoundBank bank)
    {
        var folder = Environment.GetEnvironmentVariable("CAPRIVOLT_SOUND_DUMP");
        if (string.IsNullOrEmpty(folder)) return;
        var table = new List<string> { "name\tfamily\tlevel_db\tpeak_db\tseconds" };
        foreach (var c in bank.Clips.OrderBy(c => c.Name, StringComparer.Ordinal))
        {
            var path = Path.Combine(folder, c.Name + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = File.Create(path))
            using (var w = new BinaryWriter(f))
            {
                w.Write("RIFF"u8); w.Write(36 + c.Samples.Length * 2); w.Write("WAVEfmt "u8);
                w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(c.SampleRate); w.Write(c.SampleRate * 2);
                w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(c.Samples.Length * 2);
                foreach (var s in c.Samples) w.Write(s);
            }
            table.Add(FormattableString.Invariant($"{c.Name}\t{Family(c.Name)}\t{Db(Level(c)):0.0}\t{Db(c.Peak):0.0}\t{c.Duration:0.000}"));
        }
        File.WriteAllLines(Path.Combine(folder, "levels.tsv"), table);
    }
}
