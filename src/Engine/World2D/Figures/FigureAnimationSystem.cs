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

    internal void Add(FigurePlayer p)
    {
        if (p.systemSlot >= 0) return;
        p.systemSlot = players.Count;
        players.Add(p);
    }

    internal void Remove(FigurePlayer p)
    {
        int i = p.systemSlot;
        if (i < 0) return;
        int last = players.Count - 1;
        var moved = players[last];
        players[i] = moved;
        moved.systemSlot = i;
        players.RemoveAt(last);
        p.systemSlot = -1;
    }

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
                world.Log.Error($"figure player on '{p.name}' failed: {e.GetType().Name}: {e.Message}", e);
                if (world.RethrowErrors) throw;
            }
        }
    }
}
