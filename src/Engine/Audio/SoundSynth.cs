namespace Caprivolt.Engine.Audio;

/// <summary>
/// Renders sound definitions into 16-bit PCM. Pure managed code: oscillators with band-limited
/// edges (square and saw), noise, ADSR envelopes, sweeps, vibrato, a state-variable filter and a
/// formant bank for voices. Every sound is brought to one loudness (<see cref="EffectLoudness"/>,
/// music <see cref="MusicLoudness"/>) and then takes its volume, so a volume of 0.5 is 6 dB down
/// whatever the sound; peaks past <see cref="TargetPeak"/> are rounded off instead of clipping.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>No sample of a finished sound goes past this fraction of full scale.</summary>
    public const float TargetPeak = 0.89f;

    /// <summary>Loudness of an effect at volume 1: RMS of its loudest 400 ms, as a fraction of full scale (−18 dBFS).</summary>
    public const float EffectLoudness = 0.1259f;

    /// <summary>Loudness of music at volume 1: RMS of the whole loop (−27 dBFS), 9 dB under the effects.</summary>
    public const float MusicLoudness = 0.0447f;

    /// <summary>Window of <see cref="Loudness"/>, seconds.</summary>
    public const float LoudnessWindow = 0.4f;

    // Peaks are rounded off from here up to TargetPeak.
    private const float LimiterKnee = 0.6f;

    public static SoundClip Render(string name, SoundDefinition def, int sampleRate = DefaultSampleRate)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(def.Duration * sampleRate));
        var mix = new float[n];
        foreach (var layer in def.Layers)
        {
            int start = (int)(Math.Max(0, layer.Delay) * sampleRate);
            RenderLayer(layer, mix, start, layer.Volume, null, null, sampleRate, wrap: false);
        }
        BlockDc(mix, sampleRate);
        FadeEdges(mix, sampleRate);
        return new SoundClip(name, sampleRate, ToPcm(mix, def.Volume, EffectLoudness / Math.Max(1e-9f, Loudness(mix, sampleRate))), loops: false);
    }

    /// <summary>RMS of the loudest <see cref="LoudnessWindow"/> of the samples (all of them when shorter), 10 ms apart.</summary>
    public static float Loudness(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.Length == 0) return 0;
        int window = Math.Min(samples.Length, (int)(LoudnessWindow * sampleRate));
        int hop = Math.Max(1, sampleRate / 100);
        double sum = 0;
        for (int i = 0; i < window; i++) sum += samples[i] * (double)samples[i];
        double best = sum;
        for (int start = hop; start + window <= samples.Length; start += hop)
        {
            for (int i = start - hop; i < start; i++) sum -= samples[i] * (double)samples[i];
            for (int i = start + window - hop; i < start + window; i++) sum += samples[i] * (double)samples[i];
            best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(Math.Max(0, best) / window);
    }

    /// <summary><see cref="Loudness(ReadOnlySpan{float}, int)"/> of 16-bit samples, as a fraction of full scale.</summary>
    public static float Loudness(short[] samples, int sampleRate)
    {
        var f = new float[samples.Length];
        for (int i = 0; i < f.Length; i++) f[i] = samples[i] / 32768f;
        return Loudness(f, sampleRate);
    }

    /// <summary>RMS of all the samples.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var v in samples) sum += v * (double)v;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>A 10 Hz high-pass: takes out what offset the layers left, which a speaker cannot play.</summary>
    internal static void BlockDc(float[] mix, int sampleRate)
    {
        float r = 1 - 2 * MathF.PI * 10f / sampleRate;
        float x1 = 0, y1 = 0;
        for (int i = 0; i < mix.Length; i++)
        {
            float x = mix[i];
            float y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            mix[i] = y;
        }
    }

    /// <summary>
    /// Adds one layer into <paramref name="buffer"/> from <paramref name="start"/>. A note frequency
    /// replaces the layer's own (which then acts as a multiple of the note), a hold time replaces its
    /// hold. With <paramref name="wrap"/> the tail continues at the start (seamless loops).
    /// </summary>
    internal static void RenderLayer(SoundLayer layer, float[] buffer, int start, float gain,
        float? noteFrequency, float? hold, int sampleRate, bool wrap)
    {
        float attack = Math.Max(SoundLayer.MinAttack, layer.Attack);
        float decay = Math.Max(0, layer.Decay);
        float holdTime = Math.Max(0, hold ?? layer.Hold);
        float release = Math.Max(SoundLayer.MinRelease, layer.Release);
        float sustain = Math.Clamp(layer.Sustain, 0, 1);
        float total = attack + decay + holdTime + release;
        int count = (int)MathF.Ceiling(total * sampleRate);
        if (count <= 0 || buffer.Length == 0) return;

        float f0 = noteFrequency is { } nf ? nf * (layer.Frequency > 0 ? layer.Frequency : 1) : layer.Frequency;
        float f1 = layer.FrequencyEnd > 0 ? (noteFrequency is { } nf2 ? nf2 * layer.FrequencyEnd : layer.FrequencyEnd) : f0;
        float sweepTime = layer.SweepTime > 0 ? layer.SweepTime : total;
        float nyquist = sampleRate * 0.45f;

        bool filtered = layer.Filter is { Type: not FilterKind.None };
        var filter = filtered ? new SvFilter(layer.Filter!, sampleRate) : default;
        float cutoff0 = layer.Filter?.Cutoff ?? 0;
        float cutoff1 = layer.Filter is { CutoffEnd: > 0 } fe ? fe.CutoffEnd : cutoff0;

        uint noise = (uint)(layer.Seed * 2654435761u) | 1u;
        double phase = 0, subPhase = 0;
        bool voiced = layer.Vowel is not null;
        var formants = voiced ? new FormantBank(layer, sampleRate) : default;
        float breath = Math.Clamp(layer.Breath, 0, 1), rough = Math.Clamp(layer.Roughness, 0, 1);
        float jitter = 0;
        float dtSample = 1f / sampleRate;
        float duty = Math.Clamp(layer.Duty, 0.05f, 0.95f);

        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            if (at >= buffer.Length)
            {
                if (!wrap) break;
                at %= buffer.Length;
            }
            float t = i * dtSample;
            float env = Envelope(t, attack, decay, sustain, holdTime, release);
            if (env <= 0 && t > attack) break;

            float x = Math.Min(1, t / sweepTime);
            float f = f0 == f1 || f0 <= 0 ? f0 : f0 * MathF.Pow(f1 / f0, x);
            if (layer.VibratoDepth != 0 && layer.VibratoRate > 0)
                f *= MathF.Pow(2, layer.VibratoDepth * MathF.Sin(2 * MathF.PI * layer.VibratoRate * t) / 12f);
            if (rough > 0 && (i & 63) == 0)
            {
                // A slow random walk of the pitch, a few per cent at most: the unsteadiness of a rough voice.
                noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                jitter = jitter * 0.9f + ((noise / (float)uint.MaxValue) * 2 - 1) * 0.1f;
            }
            if (rough > 0) f *= 1 + rough * 0.04f * jitter;
            f = Math.Clamp(f, 0, nyquist);
            double dt = f / sampleRate;

            float s;
            switch (layer.Wave)
            {
                case Waveform.Sine: s = (float)Math.Sin(2 * Math.PI * phase); break;
                case Waveform.Saw: s = (float)(2 * phase - 1 - Blep(phase, dt)); break;
                case Waveform.Square:
                    // Less the pulse's mean (2 duty - 1), so a narrow pulse carries no offset.
                    s = (phase < duty ? 1f : -1f) - (2 * duty - 1) + (float)(Blep(phase, dt) - Blep((phase + 1 - duty) % 1.0, dt));
                    break;
                case Waveform.Triangle: s = (float)(1 - 4 * Math.Abs(phase - 0.5)); break;
                default:
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    s = (noise / (float)uint.MaxValue) * 2 - 1;
                    break;
            }
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);

            if (voiced)
            {
                if (breath > 0)
                {
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    s = s * (1 - breath) + ((noise / (float)uint.MaxValue) * 2 - 1) * breath * 1.5f;
                }
                if (rough > 0)
                {
                    // A flutter at half the pitch: the growl of a rough throat.
                    subPhase += dt / 2;
                    if (subPhase >= 1) subPhase -= Math.Floor(subPhase);
                    s *= 1 - rough * 0.7f * (0.5f + 0.5f * (float)Math.Cos(2 * Math.PI * subPhase));
                }
                if ((i & 15) == 0) formants.Glide(t / total);
                s = formants.Process(s);
            }

            if (filtered)
            {
                if ((i & 15) == 0 && cutoff0 != cutoff1 && cutoff0 > 0)
                    filter.SetCutoff(cutoff0 * MathF.Pow(cutoff1 / cutoff0, t / total));
                s = filter.Process(s);
            }
            buffer[at] += s * env * gain;
        }
    }

    /// <summary>Attack rises linearly; decay and release fall along a soft square curve.</summary>
    internal static float Envelope(float t, float a, float d, float s, float h, float r)
    {
        if (t < a) return t / a;
        t -= a;
        if (t < d)
        {
            float x = 1 - t / d;
            return s + (1 - s) * x * x;
        }
        t -= d;
        float level = d > 0 ? s : 1;
        if (t < h) return level;
        t -= h;
        if (t < r)
        {
            float x = 1 - t / r;
            return level * x * x;
        }
        return 0;
    }

    /// <summary>Polynomial band-limited step: takes the aliasing edge off saw and square waves.</summary>
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>A few milliseconds of fade at both ends so a cut never clicks.</summary>
    internal static void FadeEdges(float[] mix, int sampleRate)
    {
        int fade = Math.Min(mix.Length / 2, sampleRate * 3 / 1000);
        for (int i = 0; i < fade; i++)
        {
            float g = i / (float)fade;
            mix[i] *= g;
            mix[mix.Length - 1 - i] *= g;
        }
    }

    /// <summary>
    /// Scales the mix by <paramref name="normalise"/> (which brings it to its loudness) and then by
    /// <paramref name="volume"/>; what would pass <see cref="TargetPeak"/> is rounded off above a knee.
    /// </summary>
    internal static short[] ToPcm(float[] mix, float volume, float normalise)
    {
        float gain = Math.Clamp(volume, 0, 1) * normalise;
        var pcm = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(Limit(mix[i] * gain) * 32767f), -32767, 32767);
        return pcm;
    }

    /// <summary>Unchanged up to the knee, then a tanh curve that meets the ceiling smoothly.</summary>
    internal static float Limit(float x)
    {
        float a = Math.Abs(x);
        if (a <= LimiterKnee) return x;
        float room = TargetPeak - LimiterKnee;
        return MathF.CopySign(LimiterKnee + room * MathF.Tanh((a - LimiterKnee) / room), x);
    }

    /// <summary>Formant frequencies (Hz) of the vowels, an adult's.</summary>
    private static (float F1, float F2, float F3) VowelFormants(string vowel) => vowel switch
    {
        "a" => (730, 1090, 2440),
        "e" => (530, 1840, 2480),
        "i" => (300, 2200, 2950),
        "o" => (570, 840, 2410),
        "u" => (320, 870, 2240),
        _ => throw new FormatException($"'{vowel}' is not a vowel (a, e, i, o, u)"),
    };

    /// <summary>Checks the vowels of a layer; throws FormatException naming the fault.</summary>
    public static void Validate(SoundLayer layer)
    {
        if (layer.Vowel is { } v) VowelFormants(v);
        if (layer.VowelEnd is { } e) VowelFormants(e);
        if (layer.VowelEnd is not null && layer.Vowel is null) throw new FormatException("vowelEnd needs a vowel");
        if (!(layer.FormantShift > 0.3f && layer.FormantShift < 3f)) throw new FormatException("formantShift must lie between 0.3 and 3");
    }

    /// <summary>Three band-passes in parallel at the vowel's formants, gliding to the end vowel.</summary>
    private struct FormantBank
    {
        private Band b1, b2, b3;
        private readonly (float, float, float) from, to;
        private readonly float shift;
        private readonly int sampleRate;
        private readonly float bodyCoefficient;
        private float body;

        public FormantBank(SoundLayer layer, int sampleRate)
        {
            this.sampleRate = sampleRate;
            shift = layer.FormantShift;
            from = VowelFormants(layer.Vowel!);
            to = layer.VowelEnd is { } e ? VowelFormants(e) : from;
            b1 = new Band(80, 1f, sampleRate);
            b2 = new Band(100, 0.5f, sampleRate);
            b3 = new Band(130, 0.25f, sampleRate);
            bodyCoefficient = 1 - MathF.Exp(-2 * MathF.PI * 350 * shift / sampleRate);
            body = 0;
            Glide(0);
        }

        public void Glide(float x)
        {
            x = Math.Clamp(x, 0, 1);
            b1.Tune(shift * (from.Item1 + (to.Item1 - from.Item1) * x), sampleRate);
            b2.Tune(shift * (from.Item2 + (to.Item2 - from.Item2) * x), sampleRate);
            b3.Tune(shift * (from.Item3 + (to.Item3 - from.Item3) * x), sampleRate);
        }

        // The formants ride on the source's own low end (its fundamental and first harmonics),
        // which a throat passes and band-passes alone would take away, leaving a thin telephone voice.
        public float Process(float v)
        {
            body += bodyCoefficient * (v - body);
            return b1.Process(v) + b2.Process(v) + b3.Process(v) + 0.5f * body;
        }

        /// <summary>A band-pass of unit peak gain and a fixed bandwidth in Hz.</summary>
        private struct Band
        {
            private readonly float bandwidth, gain;
            private SvFilter filter;

            public Band(float bandwidth, float gain, int sampleRate)
            {
                this.bandwidth = bandwidth;
                this.gain = gain;
                filter = new SvFilter(FilterKind.Bandpass, 1, 1000, sampleRate);
            }

            public void Tune(float hz, int sampleRate)
            {
                hz = Math.Clamp(hz, 60, sampleRate * 0.45f);
                filter.Tune(hz, Math.Clamp(bandwidth / hz, 0.02f, 2f));
            }

            // The band-pass output peaks at 1/k; times k it peaks at 1.
            public float Process(float v0) => gain * filter.K * filter.Process(v0);
        }
    }

    /// <summary>Zavalishin's state-variable filter: stable while its cutoff moves.</summary>
    private struct SvFilter
    {
        private readonly FilterKind kind;
        private readonly int sampleRate;
        private float k, a1, a2, a3, ic1, ic2;

        public SvFilter(SoundFilter f, int sampleRate) : this(f.Type, 1f / Math.Max(0.1f, f.Resonance), f.Cutoff, sampleRate) { }

        public SvFilter(FilterKind kind, float k, float cutoff, int sampleRate)
        {
            this.kind = kind;
            this.k = k;
            this.sampleRate = sampleRate;
            a1 = a2 = a3 = ic1 = ic2 = 0;
            SetCutoff(cutoff);
        }

        /// <summary>Damping: 1 / Q.</summary>
        public readonly float K => k;

        public void Tune(float hz, float damping)
        {
            k = damping;
            SetCutoff(hz);
        }

        public void SetCutoff(float hz)
        {
            hz = Math.Clamp(hz, 20, sampleRate * 0.45f);
            float g = MathF.Tan(MathF.PI * hz / sampleRate);
            a1 = 1 / (1 + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }

        public float Process(float v0)
        {
            float v3 = v0 - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            return kind switch
            {
                FilterKind.Lowpass => v2,
                FilterKind.Bandpass => v1,
                FilterKind.Highpass => v0 - k * v1 - v2,
                _ => v0,
            };
        }
    }
}
