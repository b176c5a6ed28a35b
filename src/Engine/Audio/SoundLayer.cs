namespace Caprivolt.Engine.Audio;

/// <summary>
/// One voice of a synthesised sound: an oscillator or noise with an ADSR envelope, an optional
/// frequency sweep, vibrato and filter. Times are seconds, levels 0..1.
/// </summary>
public sealed class SoundLayer
{
    /// <summary>Shortest attack and release the synthesiser plays; anything faster clicks.</summary>
    public const float MinAttack = 0.002f, MinRelease = 0.003f;

    public Waveform Wave { get; set; } = Waveform.Sine;

    public float Frequency { get; set; } = 440;

    /// <summary>Frequency the sweep ends at; 0 for no sweep.</summary>
    public float FrequencyEnd { get; set; }

    /// <summary>Length of the sweep; 0 sweeps over the whole layer.</summary>
    public float SweepTime { get; set; }

    /// <summary>Pulse width of the square wave (0.5 is square).</summary>
    public float Duty { get; set; } = 0.5f;

    public float VibratoRate { get; set; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; set; }

    public float Attack { get; set; } = 0.005f;
    public float Decay { get; set; } = 0.1f;

    /// <summary>Level held after the decay.</summary>
    public float Sustain { get; set; }

    /// <summary>Time spent at the sustain level before the release.</summary>
    public float Hold { get; set; }

    public float Release { get; set; } = 0.05f;

    public float Volume { get; set; } = 1;

    /// <summary>Start of the layer after the start of the sound.</summary>
    public float Delay { get; set; }

    public SoundFilter? Filter { get; set; }

    /// <summary>Seed of the noise generator, so a sound renders the same every time.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>
    /// A voice: the oscillator is the voice's source and a bank of formant filters shapes it into this
    /// vowel ("a", "e", "i", "o", "u"); null for no formants.
    /// </summary>
    public string? Vowel { get; set; }

    /// <summary>The vowel the formants glide to over the layer; null keeps <see cref="Vowel"/>.</summary>
    public string? VowelEnd { get; set; }

    /// <summary>Scales every formant: below 1 a larger figure, above 1 a smaller one.</summary>
    public float FormantShift { get; set; } = 1;

    /// <summary>Share of breath noise in a voice's source, 0..1.</summary>
    public float Breath { get; set; }

    /// <summary>A voice's growl, 0..1: a subharmonic flutter and jitter of its pitch.</summary>
    public float Roughness { get; set; }

    /// <summary>
    /// Length of the layer without its delay. A layer that decays to a sustain of 0 is silent after
    /// its decay, so it ends there: its hold and release would only add silence.
    /// </summary>
    public float Duration
    {
        get
        {
            float a = Math.Max(MinAttack, Attack), d = Math.Max(0, Decay);
            if (Sustain <= 0 && d > 0) return a + d;
            return a + d + Math.Max(0, Hold) + Math.Max(MinRelease, Release);
        }
    }

    public SoundLayer Clone() => (SoundLayer)MemberwiseClone();
}
