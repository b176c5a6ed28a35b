namespace Caprivolt.Engine.Audio;

/// <summary>A drum line: steps of "x" (hit), "X" (accent) or "." (rest), each playing <see cref="Sound"/>.</summary>
public sealed class DrumTrack
{
    public string Pattern { get; set; } = "";

    public SoundDefinition Sound { get; set; } = new();

    public float Volume { get; set; } = 1;

    /// <summary>Step length in beats; 0 uses the piece's.</summary>
    public float StepBeats { get; set; }
}
