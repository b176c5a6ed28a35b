using System.Collections;
using System.Reflection;

namespace Caprivolt.Engine;

/// <summary>
/// Copies an object tree: every component is copied field by field, and references to objects
/// inside the copied tree are pointed at their copies. Lists, arrays and dictionaries are copied,
/// so a copy never shares a collection with its original.
/// </summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Copy<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        var srcGo = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("only objects and components can be copied");
        var w = srcGo.world;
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
                    var pos = srcGo.transform.position;
                    root.transform.SetParent(parent, false);
                    root.transform.position = pos;
                }
                else root.transform.SetParent(parent, false);
            }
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
            if (v is EngineObject eo)
            {
                if (map.TryGetValue(eo, out var m)) f.SetValue(copy, m);
            }
            else if (v is Array arr)
            {
                var a2 = (Array)arr.Clone();
                for (int i = 0; i < a2.Length; i++)
                    if (a2.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) a2.SetValue(m, i);
                f.SetValue(copy, a2);
            }
            else if (v is IList list && v.GetType().IsGenericType && f.FieldType.IsAssignableFrom(v.GetType()))
            {
                var l2 = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list)
                    l2.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                f.SetValue(copy, l2);
            }
            else if (v is IDictionary dict && v.GetType().IsGenericType && f.FieldType.IsAssignableFrom(v.GetType()))
            {
                var d2 = (IDictionary)Activator.CreateInstance(v.GetType())!;
                foreach (DictionaryEntry kv in dict)
                    d2[kv.Key] = kv.Value is EngineObject e && map.TryGetValue(e, out var m) ? m : kv.Value;
                f.SetValue(copy, d2);
            }
        }
    }

    private static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly || !f.FieldType.IsValueType) list.Add(f);
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }
}
