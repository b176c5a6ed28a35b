namespace Caprivolt.Engine.World2D;

/// <summary>Keys of one property of one part, sorted by time.</summary>
public sealed class FigureTimeline
{
    public FigureTimeline(string part, FigureTimelineProperty property, IEnumerable<FigureKey> keys)
    {
        this.part = part;
        this.property = property;
        var list = keys.ToList();
        StableSort.Sort(list, (a, b) => a.time.CompareTo(b.time));
        this.keys = list.ToArray();
    }

    public string part { get; }

    /// <summary>Index of the part in the figure (set when the clip joins a figure).</summary>
    public int partIndex { get; internal set; } = -1;

    public FigureTimelineProperty property { get; }

    public FigureKey[] keys { get; }

    /// <summary>Sets the animated property of <paramref name="pose"/> for clip time <paramref name="t"/>.</summary>
    public void Apply(float t, in FigurePartPose setup, ref FigurePartPose pose)
    {
        if (keys.Length == 0) return;
        int i = KeyBefore(t);
        ref readonly var a = ref keys[i];
        float u = 0f;
        int j = i;
        if (i + 1 < keys.Length && t > a.time)
        {
            j = i + 1;
            float span = keys[j].time - a.time;
            u = span > 0 ? a.Ease(Math.Clamp((t - a.time) / span, 0f, 1f)) : 1f;
        }
        ref readonly var b = ref keys[j];
        switch (property)
        {
            case FigureTimelineProperty.Position:
                pose.position = setup.position + a.vector + (b.vector - a.vector) * u;
                break;
            case FigureTimelineProperty.Rotation:
                pose.rotation = setup.rotation + a.value + (b.value - a.value) * u;
                break;
            case FigureTimelineProperty.Scale:
                pose.scale = setup.scale * (a.vector + (b.vector - a.vector) * u);
                break;
            case FigureTimelineProperty.Color:
                pose.color = Color.LerpUnclamped(a.color, b.color, u);
                break;
            case FigureTimelineProperty.Alpha:
                pose.color.a = a.value + (b.value - a.value) * u;
                break;
            case FigureTimelineProperty.Sprite:
                pose.sprite = a.sprite;
                break;
        }
    }

    /// <summary>Last key at or before t (the first key when t is before all of them).</summary>
    private int KeyBefore(float t)
    {
        int lo = 0, hi = keys.Length - 1;
        if (t <= keys[0].time) return 0;
        if (t >= keys[hi].time) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid].time <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}
