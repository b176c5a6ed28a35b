namespace Caprivolt.Engine.Audio;

/// <summary>
/// One voice of a synthesised sound: an oscillator or noise with an ADSR envelope, an optional
/// frequency sweep, vibrato and filter. Times are seconds, levels 0..1.
/// </summary>
public sealed class SoundLayer
{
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

    /// <summary>Length of the layer without its delay.</summary>
    public float Duration => Math.Max(0, Attack) + Math.Max(0, Decay) + Math.Max(0, Hold) + Math.Max(0, Release);

    public SoundLayer Clone() => (SoundLayer)MemberwiseClone();
}
