namespace Caprivolt.Engine.World2D;

/// <summary>Advances and poses every enabled, unfrozen figure player by the frame's scaled time, after the updates.</summary>
public sealed class FigureAnimationSystem : IFrameSystem
{
    private readonly List<FigurePlayer> players = new();
    private FigurePlayer[] snapshot = new FigurePlayer[16];

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>After tweens (order 0): a tween that moves a figure sees its events the same frame.</summary>
    public int Order => 50;

    public static FigureAnimationSystem Of(World world)
    {
        var s = world.GetSystem<FigureAnimationSystem>();
        if (s is null)
        {
            s = new FigureAnimationSystem();
            world.AddSystem(s);
        }
        return s;
    }

    internal void Add(FigurePlayer p) => SlotLists.Add(players, p, static ref int (FigurePlayer x) => ref x.systemSlot);

    internal void Remove(FigurePlayer p) => SlotLists.Remove(players, p, static ref int (FigurePlayer x) => ref x.systemSlot);

    public void Tick(World world)
    {
        float dt = world.Time.deltaTime;
        int n = players.Count;
        if (snapshot.Length < n) snapshot = new FigurePlayer[Math.Max(n, snapshot.Length * 2)];
        players.CopyTo(snapshot);
        // Listeners may switch players on or off; each one runs only while still enabled.
        for (int i = 0; i < n; i++)
        {
            var p = snapshot[i];
            snapshot[i] = null!;
            if (p.systemSlot < 0) continue;
            try
            {
                p.Tick(dt);
            }
            catch (Exception e)
            {
                world.LogUnhandled($"figure player on '{p.name}' failed: {e.GetType().Name}: {e.Message}", e);
                if (world.RethrowErrors) throw;
            }
        }
    }
}
