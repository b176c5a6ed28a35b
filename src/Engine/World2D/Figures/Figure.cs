/*
 * Turns loose lists of parts, clips and skins into one linked structure, so posing a clip needs no
 * lookup of part names. The constructor works in a fixed order: it drops duplicate parts, puts
 * parents first through OrderParents, rebuilds the name index, and only then resolves parent and
 * timeline names to positions in parts. Bad links are warned about and worked around. The resolved
 * indices are written into the given parts and timelines themselves, so an instance handed to a
 * second figure is relinked to that one.
 */
namespace Caprivolt.Engine.World2D;

/// <summary>
/// A figure's data, shared by every player showing it: parts (parents before children after
/// construction), clips and skins by name. Built by <see cref="FigureLoader"/> from JSON or in code.
/// </summary>
public sealed class Figure
{
    private readonly Dictionary<string, int> partIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FigureClip> clipMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FigureSkin> skinMap = new(StringComparer.Ordinal);

    /// <summary>Problems found while linking parts and timelines are reported to <paramref name="warn"/>.</summary>
    public Figure(string name, IEnumerable<FigurePart> parts, IEnumerable<FigureClip>? clips = null, IEnumerable<FigureSkin>? skins = null,
        Action<string>? warn = null)
    {
        this.name = name;
        var list = new List<FigurePart>();
        foreach (var p in parts)
        {
            if (partIndex.ContainsKey(p.name)) { warn?.Invoke($"figure '{name}': part '{p.name}' listed twice; the second is ignored"); continue; }
            partIndex[p.name] = list.Count;
            list.Add(p);
        }
        this.parts = OrderParents(list, warn);
        // Ordering moves parts, so the positions stored while looking for duplicates no longer
        // hold.
        partIndex.Clear();
        for (int i = 0; i < this.parts.Length; i++) partIndex[this.parts[i].name] = i;
        foreach (var p in this.parts)
            p.parentIndex = p.parent is not null && partIndex.TryGetValue(p.parent, out int pi) ? pi : -1;

        foreach (var c in clips ?? Enumerable.Empty<FigureClip>())
        {
            foreach (var tl in c.timelines)
            {
                // FigureClip.Apply skips a timeline whose index is -1, so an unknown part costs a
                // warning and the rest of the clip still plays.
                tl.partIndex = partIndex.TryGetValue(tl.part, out int ti) ? ti : -1;
                if (tl.partIndex < 0) warn?.Invoke($"figure '{name}': clip '{c.name}' animates unknown part '{tl.part}'");
            }
            // Unlike parts, a later clip or skin of the same name replaces the earlier one.
            clipMap[c.name] = c;
        }
        foreach (var s in skins ?? Enumerable.Empty<FigureSkin>()) skinMap[s.name] = s;

        var order = Enumerable.Range(0, this.parts.Length).ToList();
        // Orders 1, 0, 1 give the indices 1, 0, 2: ties keep their place in parts, which is the
        // parent-first order.
        StableSort.Sort(order, (a, b) => this.parts[a].drawOrder.CompareTo(this.parts[b].drawOrder));
        drawOrder = order.ToArray();
    }

    public string name { get; }

    /// <summary>Every parent comes before its children.</summary>
    public FigurePart[] parts { get; }

    /// <summary>Part indices in draw order (back to front).</summary>
    public int[] drawOrder { get; }

    public IReadOnlyDictionary<string, FigureClip> clips => clipMap;

    public IReadOnlyDictionary<string, FigureSkin> skins => skinMap;

    public int FindPartIndex(string partName) => partIndex.TryGetValue(partName, out int i) ? i : -1;

    public FigureClip? FindClip(string clipName) => clipMap.GetValueOrDefault(clipName);

    public FigureSkin? FindSkin(string skinName) => skinMap.GetValueOrDefault(skinName);

    public bool HasClip(string clipName) => clipMap.ContainsKey(clipName);

    /// <summary>A figure with no parts or clips (what a missing file loads as).</summary>
    public static Figure EmptyNamed(string name) => new(name, Array.Empty<FigurePart>());

    /// <summary>
    /// Visits depth first and adds a part only after its parent, so a head listed before its parent
    /// body comes out as body, head. The recursion goes as deep as the longest parent chain.
    /// </summary>
    private FigurePart[] OrderParents(List<FigurePart> list, Action<string>? warn)
    {
        var byName = new Dictionary<string, FigurePart>(StringComparer.Ordinal);
        foreach (var p in list) byName[p.name] = p;
        var result = new List<FigurePart>(list.Count);
        var state = new Dictionary<FigurePart, int>(ReferenceEqualityComparer.Instance); // 1 visiting, 2 done
        var broken = new HashSet<FigurePart>(ReferenceEqualityComparer.Instance);

        void Visit(FigurePart p)
        {
            if (state.ContainsKey(p)) return;
            state[p] = 1;
            if (p.parent is not null)
            {
                if (!byName.TryGetValue(p.parent, out var parent))
                    warn?.Invoke($"figure '{name}': part '{p.name}' has unknown parent '{p.parent}'; hung from the root instead");
                else if (state.TryGetValue(parent, out int ps) && ps == 1)
                {
                    // With a under b and b under a, visiting a reaches b while a is still open, so
                    // b is cut loose and the result is b, a.
                    broken.Add(p);
                    warn?.Invoke($"figure '{name}': part '{p.name}' is its own ancestor; hung from the root instead");
                }
                else Visit(parent);
            }
            state[p] = 2;
            result.Add(p);
        }

        foreach (var p in list) Visit(p);
        // The part that closed a cycle is cut loose from its parent.
        for (int i = 0; i < result.Count; i++)
            if (broken.Contains(result[i])) result[i] = Detached(result[i]);
        return result.ToArray();
    }

    /// <summary>
    /// The parent name has to go, or the constructor would find it again and store a parent index
    /// that does not come before the part. This copy takes the place of the caller's instance in
    /// the figure.
    /// </summary>
    private static FigurePart Detached(FigurePart p) => new(p.name, null) { setup = p.setup, drawOrder = p.drawOrder };
}
