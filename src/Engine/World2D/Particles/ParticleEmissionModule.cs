namespace Caprivolt.Engine.World2D;

/// <summary>How many particles a system emits: a steady rate plus bursts at times of the cycle.</summary>
public sealed class ParticleEmissionModule
{
    private List<ParticleBurst> burstList = new();

    public bool enabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public float rateOverTime { get; set; } = 10f;

    public int burstCount => burstList.Count;

    public IReadOnlyList<ParticleBurst> bursts => burstList;

    public void SetBursts(params ParticleBurst[] list)
    {
        burstList.Clear();
        burstList.AddRange(list);
    }

    public void AddBurst(ParticleBurst burst) => burstList.Add(burst);

    public ParticleBurst GetBurst(int index) => burstList[index];

    public void SetBurst(int index, ParticleBurst burst) => burstList[index] = burst;

    internal ParticleEmissionModule Clone()
    {
        var c = (ParticleEmissionModule)MemberwiseClone();
        c.burstList = new List<ParticleBurst>(burstList);
        return c;
    }
}
