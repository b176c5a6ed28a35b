namespace Caprivolt.Engine.Audio;

/// <summary>
/// Renders sound definitions into 16-bit PCM. Pure managed code: oscillators with band-limited
/// edges (square and saw), noise, ADSR envelopes, sweeps, vibrato and a state-variable filter.
/// The mix is scaled below full scale so nothing clips.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Peak of a finished sound as a fraction of full scale.</summary>
    public const float TargetPeak = 0.89f;

    /// <summary>Shortest attack; anything faster clicks.</summary>
    private const float MinAttack = 0.002f;

    public static SoundClip Render(string name, SoundDefinition def, int sampleRate = DefaultSampleRate)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(def.Duration * sampleRate));
        var mix = new float[n];
        foreach (var layer in def.Layers)
        {
            int start = (int)(Math.Max(0, layer.Delay) * sampleRate);
            RenderLayer(layer, mix, start, layer.Volume, null, null, sampleRate, wrap: false);
        }
        FadeEdges(mix, sampleRate);
        return new SoundClip(name, sampleRate, ToPcm(mix, def.Volume), loops: false);
    }

    /// <summary>
    /// Adds one layer into <paramref name="buffer"/> from <paramref name="start"/>. A note frequency
    /// replaces the layer's own (which then acts as a multiple of the note), a hold time replaces its
    /// hold. With <paramref name="wrap"/> the tail continues at the start (seamless loops).
    /// </summary>
    internal static void RenderLayer(SoundLayer layer, float[] buffer, int start, float gain,
        float? noteFrequency, float? hold, int sampleRate, bool wrap)
    {
        float attack = Math.Max(MinAttack, layer.Attack);
        float decay = Math.Max(0, layer.Decay);
        float holdTime = Math.Max(0, hold ?? layer.Hold);
        float release = Math.Max(0.003f, layer.Release);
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
        double phase = 0;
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
            f = Math.Clamp(f, 0, nyquist);
            double dt = f / sampleRate;

            float s;
            switch (layer.Wave)
            {
                case Waveform.Sine: s = (float)Math.Sin(2 * Math.PI * phase); break;
                case Waveform.Saw: s = (float)(2 * phase - 1 - Blep(phase, dt)); break;
                case Waveform.Square:
                    s = (phase < duty ? 1f : -1f) + (float)(Blep(phase, dt) - Blep((phase + 1 - duty) % 1.0, dt));
                    break;
                case Waveform.Triangle: s = (float)(1 - 4 * Math.Abs(phase - 0.5)); break;
                default:
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    s = (noise / (float)uint.MaxValue) * 2 - 1;
                    break;
            }
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);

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

    /// <summary>Scales the mix by <paramref name="volume"/>, but never past <see cref="TargetPeak"/>.</summary>
    internal static short[] ToPcm(float[] mix, float volume)
    {
        float peak = 0;
        foreach (var v in mix) peak = Math.Max(peak, Math.Abs(v));
        float gain = Math.Clamp(volume, 0, 1);
        if (peak * gain > TargetPeak) gain = TargetPeak / peak;
        var pcm = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(mix[i] * gain * 32767f), -32767, 32767);
        return pcm;
    }

    /// <summary>Zavalishin's state-variable filter: stable while its cutoff moves.</summary>
    private struct SvFilter
    {
        private readonly FilterKind kind;
        private readonly float k;
        private readonly int sampleRate;
        private float a1, a2, a3, ic1, ic2;

        public SvFilter(SoundFilter f, int sampleRate)
        {
            kind = f.Type;
            k = 1f / Math.Max(0.1f, f.Resonance);
            this.sampleRate = sampleRate;
            a1 = a2 = a3 = ic1 = ic2 = 0;
            SetCutoff(f.Cutoff);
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
