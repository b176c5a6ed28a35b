namespace Caprivolt.Engine.World2D;

/// <summary>A number of particles emitted at once at a time of the emission cycle, optionally repeated.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    /// <summary>How many times it fires per cycle (at least once).</summary>
    public int cycleCount;

    /// <summary>Seconds between repeats.</summary>
    public float repeatInterval;

    public ParticleBurst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
    }
}
