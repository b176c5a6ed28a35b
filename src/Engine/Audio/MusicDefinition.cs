namespace Caprivolt.Engine.Audio;

/// <summary>
/// A short looping piece of music as data (a file under data/sounds/music): melodic tracks and drum
/// tracks on a step grid. The loop is <see cref="Bars"/> bars long; patterns shorter than that repeat.
/// </summary>
public sealed class MusicDefinition
{
    public float Bpm { get; set; } = 110;
    public int BeatsPerBar { get; set; } = 4;
    public int Bars { get; set; } = 4;

    /// <summary>Length of one step of the note and drum strings, in beats (0.5 = eighth notes).</summary>
    public float StepBeats { get; set; } = 0.5f;

    public float Volume { get; set; } = 0.6f;

    public List<MusicTrack> Tracks { get; set; } = new();
    public List<DrumTrack> Drums { get; set; } = new();

    public float LoopSeconds => Bars * BeatsPerBar * 60f / Bpm;
}
