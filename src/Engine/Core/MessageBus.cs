using System.Collections.Concurrent;
using System.Reflection;

namespace Caprivolt.Engine;

/// <summary>
/// The main-thread queue. Other threads (and platform stand-ins) post calls here; they run on the
/// main thread at the start of a later frame, never inside the call that posted them.
/// A call by name finds the named object and calls the public method of that name on its components.
/// </summary>
public sealed class MessageBus
{
    private readonly World world;
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly Dictionary<(Type, string, Type?), MethodInfo?> methodCache = new();

    internal MessageBus(World w) => world = w;

    public int Pending => queue.Count;

    /// <summary>Posts an action from any thread.</summary>
    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>Posts a call of <paramref name="methodName"/>(text) on the object named <paramref name="objectName"/>.</summary>
    public void PostByName(string objectName, string methodName, string? text)
        => queue.Enqueue(() =>
        {
            var go = world.FindGameObject(objectName);
            if (go is null)
            {
                world.Log.Warning($"message {methodName} for missing object '{objectName}' dropped");
                return;
            }
            Deliver(go, methodName, text);
        });

    internal void Drain()
    {
        // Only what was queued before this frame began; calls posted now wait for the next frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { world.ReportError(null, "posted call", e); }
        }
    }

    /// <summary>
    /// Calls the named method on every component of the object that has one: a method taking the
    /// argument when there is one that fits, else a parameterless one. A failing method is logged
    /// with its component and object, and the other components still get the call.
    /// </summary>
    public void Deliver(GameObject go, string methodName, object? arg)
    {
        if (go.IsDestroyed) return;
        bool found = false;
        foreach (var c in go.components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = Lookup(c.GetType(), methodName, arg?.GetType());
            if (m is null) continue;
            found = true;
            try { m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { arg }); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                world.ReportError(c, methodName, e.InnerException);
            }
        }
        if (!found) world.Log.Warning($"no method {methodName} on '{go.name}'");
    }

    private MethodInfo? Lookup(Type t, string name, Type? argType)
    {
        lock (methodCache)
        {
            var key = (t, name, argType);
            if (methodCache.TryGetValue(key, out var cached)) return cached;
            MethodInfo? withArg = null, without = null;
            // Walk up: private methods of base classes are not listed on the derived type.
            for (var x = t; x is not null && withArg is null; x = x.BaseType)
            {
                foreach (var m in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) without ??= m;
                    else if (ps.Length == 1 && Fits(ps[0].ParameterType, argType)) { withArg = m; break; }
                }
            }
            var found = withArg ?? without;
            methodCache[key] = found;
            return found;
        }
    }

    private static bool Fits(Type param, Type? arg)
        => arg is null ? !param.IsValueType || Nullable.GetUnderlyingType(param) is not null : param.IsAssignableFrom(arg);
}
