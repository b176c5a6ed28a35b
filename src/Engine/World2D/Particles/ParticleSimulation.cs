namespace Caprivolt.Engine.World2D;

/// <summary>Advances every enabled particle system by the frame's scaled time, after the updates.</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private readonly List<ParticleSystem> systems = new();

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>After tweens (order 0) so emitters have moved before they emit.</summary>
    public int Order => 100;

    public static ParticleSimulation Of(World world)
    {
        var s = world.GetSystem<ParticleSimulation>();
        if (s is null)
        {
            s = new ParticleSimulation();
            world.AddSystem(s);
        }
        return s;
    }

    public int count => systems.Count;

    internal void Add(ParticleSystem ps)
    {
        if (ps.simulationSlot >= 0) return;
        ps.simulationSlot = systems.Count;
        systems.Add(ps);
    }

    internal void Remove(ParticleSystem ps)
    {
        int i = ps.simulationSlot;
        if (i < 0) return;
        int last = systems.Count - 1;
        var moved = systems[last];
        systems[i] = moved;
        moved.simulationSlot = i;
        systems.RemoveAt(last);
        ps.simulationSlot = -1;
    }

    public void Tick(World world)
    {
        float dt = world.Time.deltaTime;
        for (int i = 0; i < systems.Count; i++) systems[i].Simulate(dt);
    }
}
