namespace Caprivolt.Engine.Audio;

/// <summary>A resonant filter on one layer; the cutoff may glide to <see cref="CutoffEnd"/> over the layer.</summary>
public sealed class SoundFilter
{
    public FilterKind Type { get; set; } = FilterKind.Lowpass;

    /// <summary>Cutoff in Hz at the start of the layer.</summary>
    public float Cutoff { get; set; } = 4000;

    /// <summary>Cutoff at the end of the layer; 0 keeps <see cref="Cutoff"/>.</summary>
    public float CutoffEnd { get; set; }

    /// <summary>Q of the filter; 0.707 is flat, higher rings.</summary>
    public float Resonance { get; set; } = 0.707f;
}
