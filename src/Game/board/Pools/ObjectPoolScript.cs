using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>
/// A pool of instances of one object template. An instance is free while it is inactive in the
/// scene; a piece goes back by being deactivated. The pool never destroys what it made.
/// </summary>
public sealed class ObjectPoolScript : BaseBehaviour
{
    /// <summary>Resource path of the template the pool makes instances of.</summary>
    public string? pooledObject;
    public Transform? parentTransform;
    public int initialPooledAmount;
    public bool willGrow = true;
    public List<GameObject?> pooledObjects = new();

    private bool started;

    protected override void Start() => StartPool();

    /// <summary>
    /// Makes the initial instances. Instances handed out before this first frame stay in the list,
    /// so pieces of the initial board are reused like any other once they are freed.
    /// </summary>
    internal void StartPool()
    {
        if (started) return;
        started = true;
        for (int i = 0; i < initialPooledAmount; i++)
        {
            var go = MakeInstance(deactivate: true);
            if (go is null) break;
            pooledObjects.Add(go);
        }
    }

    /// <summary>A free instance (still inactive; the caller activates it), or null when none can be had.</summary>
    public GameObject? GetPooledObject()
    {
        for (int i = 0; i < pooledObjects.Count; i++)
        {
            var go = pooledObjects[i];
            if (go is null || !go)
            {
                var fresh = MakeInstance(deactivate: true);
                if (fresh is null) return null;
                pooledObjects[i] = fresh;
                return HandOut(fresh);
            }
            if (!go.activeInHierarchy) return HandOut(go);
        }
        if (!willGrow) return null;
        var grown = MakeInstance(deactivate: false);
        if (grown is null) return null;
        pooledObjects.Add(grown);
        return HandOut(grown);
    }

    private static GameObject HandOut(GameObject go)
    {
        go.GetComponent<Piece>()?.OnHandedOut();
        return go;
    }

    private GameObject? MakeInstance(bool deactivate)
    {
        if (string.IsNullOrEmpty(pooledObject) || !world.Templates.Has(pooledObject))
        {
            world.Log.Error($"pool '{name}' has no template '{pooledObject}'");
            return null;
        }
        var go = world.Templates.Instantiate(pooledObject, parentTransform, active: !deactivate);
        go.GetComponent<Piece>()?.CaptureTemplateState();
        return go;
    }

    /// <summary>Number of instances the pool owns (holes included).</summary>
    public int Count => pooledObjects.Count;
}
