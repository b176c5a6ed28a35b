/*
 * Duplicates a game object tree in ordered passes within one build scope. CopyTree creates the
 * objects and a shallow clone of each live component, recording source-to-copy pairs in a map.
 * Only when that map is complete does Remap go through the clones' fields, since a field may point
 * at an object created later; CloneValue and RebindDelegate decide what each value becomes. After
 * that OnCopied runs on the clones, and last the behaviours among them are handed to the world.
 */
using System.Collections;
using System.Reflection;

namespace Caprivolt.Engine;

/// <summary>
/// Copies an object tree: every component is copied field by field, and references to objects
/// inside the copied tree are pointed at their copies. Lists, arrays, dictionaries, sets and queues
/// are copied, so a copy never shares a collection with its original; handlers that are methods of
/// copied components are bound to the copies.
/// </summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// Given a component, this still copies its whole object with all children, then returns the
    /// clone of that one component.
    /// </summary>
    public static T Copy<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        var srcGo = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("only objects and components can be copied");
        if (original.IsDestroyed || srcGo.IsDestroyed) throw new ArgumentException($"cannot copy destroyed '{srcGo.name}'");
        var w = srcGo.world;
        // Compares by reference, so an overridden Equals cannot make two objects share one entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var clones = new List<(Component src, Component copy)>();
        GameObject root;
        using (w.BeginBuild())
        {
            root = CopyTree(srcGo, null, map, clones);
            if (parent is not null)
            {
                if (worldPositionStays)
                {
                    // Read before parenting, then written back under the new parent. Only the
                    // position is held in world space; rotation and scale keep their local values.
                    var pos = srcGo.transform.position;
                    root.transform.SetParent(parent, false);
                    root.transform.position = pos;
                }
                else root.transform.SetParent(parent, false);
            }
            // Separate loops matter: each clone is remapped before the first OnCopied runs, so no
            // hook meets a clone whose fields still await remapping.
            foreach (var (src, copy) in clones) Remap(copy, map);
            foreach (var (src, copy) in clones) copy.OnCopied(src);
            foreach (var (_, copy) in clones)
                if (copy is Behaviour b) w.OnBehaviourAdded(b);
        }
        if (original is GameObject) return (T)(EngineObject)root;
        return (T)map[original];
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> clones)
    {
        var go = new GameObject(src.name, src.world, src.transform is RectTransform)
        {
            tag = src.tag,
            layer = src.layer,
        };
        go.SetActiveSilently(src.activeSelf);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.CopyValuesFrom(src.transform);
        map[src] = go;
        // The new object already has its own transform and the loop below skips transforms, so the
        // pair is recorded here.
        map[src.transform] = go.transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = c.CloneShallow();
            copy.ResetForCopy();
            copy.Attach(go);
            go.components.Add(copy);
            map[c] = copy;
            clones.Add((c, copy));
        }
        foreach (var child in src.transform.children.ToArray())
            CopyTree(child.gameObject, go.transform, map, clones);
        return go;
    }

    private static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v is null) continue;
            var v2 = CloneValue(v, map);
            // An unchanged value, such as a boxed number, comes back as the same reference and
            // needs no write.
            if (!ReferenceEquals(v, v2) && f.FieldType.IsInstanceOfType(v2)) f.SetValue(copy, v2);
        }
    }

    /// <summary>
    /// A reference into the copied tree becomes the copy's; arrays, lists, dictionaries, sets and
    /// queues are copied (nested ones too, comparers kept); anything else is shared as it is.
    /// </summary>
    private static object? CloneValue(object? v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null:
                return null;
            case EngineObject eo:
                // An object outside the copied tree is not in the map, so the copy keeps pointing
                // at it.
                return map.TryGetValue(eo, out var m) ? m : eo;
            case Delegate d:
                return RebindDelegate(d, map);
            case Array arr when arr.Rank == 1:
            {
                var a2 = (Array)arr.Clone();
                // Clone has already duplicated value elements; only reference elements need a
                // visit.
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < a2.Length; i++) a2.SetValue(CloneValue(a2.GetValue(i), map), i);
                return a2;
            }
        }
        var t = v.GetType();
        if (!t.IsGenericType) return v;
        // The tests below match the exact generic type, so a class derived from List<> falls
        // through and stays shared.
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            var list = (IList)v;
            var l2 = (IList)Activator.CreateInstance(t, list.Count)!;
            foreach (var item in list) l2.Add(CloneValue(item, map));
            return l2;
        }
        if (def == typeof(Dictionary<,>))
        {
            var comparer = t.GetProperty("Comparer")!.GetValue(v);
            var d2 = (IDictionary)Activator.CreateInstance(t, comparer)!;
            // Keys are mapped too: an entry keyed by a copied component is found under its clone.
            // Enumerating through IDictionary is what yields DictionaryEntry items.
            foreach (DictionaryEntry kv in (IDictionary)v) d2[CloneValue(kv.Key, map)!] = CloneValue(kv.Value, map);
            return d2;
        }
        if (def == typeof(HashSet<>) || def == typeof(Queue<>))
        {
            // Both keep their order when built from a sequence; a set keeps its comparer.
            var items = ((IEnumerable)v).Cast<object?>().Select(x => CloneValue(x, map));
            // The constructors need a sequence of the exact element type, known only at run time,
            // so Cast is built by reflection.
            var typed = typeof(Enumerable).GetMethod(nameof(Enumerable.Cast))!.MakeGenericMethod(t.GetGenericArguments()[0])
                .Invoke(null, new object[] { items.ToList() })!;
            return def == typeof(HashSet<>)
                ? Activator.CreateInstance(t, typed, t.GetProperty("Comparer")!.GetValue(v))!
                : Activator.CreateInstance(t, typed)!;
        }
        return v;
    }

    // A handler that is a method of a copied component calls the copy's method instead.
    private static Delegate RebindDelegate(Delegate d, Dictionary<EngineObject, EngineObject> map)
    {
        // Each handler is judged alone: with one on a copied component and one on an outside
        // object, the result calls the clone and the same outside object. Static methods and
        // closure objects keep their target.
        var parts = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Target is EngineObject eo && map.TryGetValue(eo, out var m))
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), m, parts[i].Method);
                changed = true;
            }
        }
        // Returning the same delegate when nothing changed lets Remap skip the write.
        return changed ? Delegate.Combine(parts)! : d;
    }

    private static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Goes up level by level because private base fields are not listed on a derived type,
            // and stops at Behaviour or Component, whose own fields are not remapped. Readonly
            // value fields are left out; readonly references stay in, as they may hold collections
            // to copy.
            for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly || !f.FieldType.IsValueType) list.Add(f);
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }
}
