namespace Caprivolt.Engine.Audio;

/// <summary>Synthesised audio: mono 16-bit PCM in memory, ready for any output.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, short[] samples, bool loops)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loops = loops;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public short[] Samples { get; }

    /// <summary>Music clips are made to loop seamlessly.</summary>
    public bool Loops { get; }

    public float Duration => SampleRate == 0 ? 0 : Samples.Length / (float)SampleRate;

    /// <summary>Largest absolute sample as a fraction of full scale.</summary>
    public float Peak
    {
        get
        {
            int p = 0;
            foreach (var s in Samples) p = Math.Max(p, Math.Abs((int)s));
            return p / 32768f;
        }
    }
}
