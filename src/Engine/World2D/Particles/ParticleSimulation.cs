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

    internal void Add(ParticleSystem ps) => SlotLists.Add(systems, ps, static ref int (ParticleSystem x) => ref x.simulationSlot);

    internal void Remove(ParticleSystem ps) => SlotLists.Remove(systems, ps, static ref int (ParticleSystem x) => ref x.simulationSlot);

    public void Tick(World world)
    {
        float dt = world.Time.deltaTime;
        for (int i = 0; i < systems.Count; i++) systems[i].Simulate(dt);
    }
}
