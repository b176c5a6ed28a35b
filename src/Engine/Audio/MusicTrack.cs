namespace Caprivolt.Engine.Audio;

/// <summary>
/// A melodic line: space-separated steps, each a note ("C4", "F#5", "Bb3"), "-" to hold the previous
/// note one more step, or "." for a rest; "|" marks bars and is ignored. Every note plays the layers
/// of the instrument, whose frequency is a multiple of the note's (1 = the note itself).
/// </summary>
public sealed class MusicTrack
{
    public string Notes { get; set; } = "";

    public List<SoundLayer> Instrument { get; set; } = new();

    public float Volume { get; set; } = 1;

    /// <summary>Step length in beats; 0 uses the piece's.</summary>
    public float StepBeats { get; set; }
}
