namespace Caprivolt.Engine.World2D;

/// <summary>A named animation of a figure: timelines of part properties and events at times.</summary>
public sealed class FigureClip
{
    public FigureClip(string name, float duration, IEnumerable<FigureTimeline>? timelines = null, IEnumerable<FigureEvent>? events = null)
    {
        this.name = name;
        this.duration = MathF.Max(0f, duration);
        this.timelines = (timelines ?? Enumerable.Empty<FigureTimeline>()).ToArray();
        var ev = (events ?? Enumerable.Empty<FigureEvent>()).ToList();
        StableSort.Sort(ev, (a, b) => a.time.CompareTo(b.time));
        this.events = ev.ToArray();
    }

    public string name { get; }

    /// <summary>Seconds of one run of the clip.</summary>
    public float duration { get; }

    public FigureTimeline[] timelines { get; }

    /// <summary>Sorted by time.</summary>
    public FigureEvent[] events { get; }

    /// <summary>A clip that animates nothing (used to mix a track back out).</summary>
    public static FigureClip Empty { get; } = new("<empty>", 0f);

    /// <summary>Writes the clip's pose at clip time t over <paramref name="pose"/> (one entry per part).</summary>
    public void Apply(float t, FigurePartPose[] setup, FigurePartPose[] pose)
    {
        foreach (var tl in timelines)
        {
            int i = tl.partIndex;
            if ((uint)i >= (uint)pose.Length) continue;
            tl.Apply(t, setup[i], ref pose[i]);
        }
    }

    public override string ToString() => name;
}
