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
    private readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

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
            catch (Exception e)
            {
                world.Log.Error($"posted call failed: {e.GetType().Name}: {e.Message}", e);
                if (world.RethrowErrors) throw;
            }
        }
    }

    /// <summary>Calls the named method on every component of the object that has one.</summary>
    public void Deliver(GameObject go, string methodName, object? arg)
    {
        bool found = false;
        foreach (var c in go.components.ToArray())
        {
            var m = Lookup(c.GetType(), methodName);
            if (m is null) continue;
            found = true;
            var ps = m.GetParameters();
            m.Invoke(c, ps.Length == 0 ? null : new[] { arg });
        }
        if (!found) world.Log.Warning($"no method {methodName} on '{go.name}'");
    }

    private MethodInfo? Lookup(Type t, string name)
    {
        lock (methodCache)
        {
            if (!methodCache.TryGetValue((t, name), out var m))
            {
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                        null, new[] { typeof(string) }, null)
                    ?? t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
                methodCache[(t, name)] = m;
            }
            return m;
        }
    }
}
