namespace Caprivolt.Engine.Audio;

/// <summary>A sound effect as data (a file under data/sounds): layers mixed together at a volume.</summary>
public sealed class SoundDefinition
{
    public float Volume { get; set; } = 0.8f;

    public List<SoundLayer> Layers { get; set; } = new();

    /// <summary>Length of the sound: the end of its last layer.</summary>
    public float Duration => Layers.Count == 0 ? 0 : Layers.Max(l => Math.Max(0, l.Delay) + l.Duration);
}
