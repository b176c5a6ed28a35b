/*
 * Holds one scene node's components and its own active flag, and answers component searches on it,
 * below it and above it. The constructor gives each object a transform in slot 0 and registers it
 * with its world's scenes; parent and child links live in the transforms, and the searches walk
 * those. AddComponent and SetActive change local state first and then notify the world. Destroyed
 * components may still be in the list, so the searches skip them.
 */
namespace Caprivolt.Engine;

/// <summary>A node of the scene graph: a name, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Slot 0 is the transform, and AddComponent relies on that when it swaps transforms. The rest
    /// follow in the order added, which decides what GetComponent finds first.
    /// </summary>
    internal readonly List<Component> components = new(4);
    /// <summary>
    /// The scene property reads this from the root object only, so a value on a child has no effect
    /// there.
    /// </summary>
    internal Scenes.Scene? sceneRef;
    private bool selfActive = true;

    public World world { get; }
    public Transform transform { get; private set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    public GameObject(string name = "GameObject") : this(name, World.Current, false) { }

    /// <summary>Creates an object whose transform is a <see cref="RectTransform"/> (for UI).</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, World.Current, true);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    public GameObject(string name, Transform? parent) : this(name, World.Current, false)
    {
        // The chained constructor has already registered the object as a root; parenting comes
        // after that.
        if (parent is not null) transform.SetParent(parent, false);
    }

    internal GameObject(string name, World w, bool rect)
    {
        this.name = name;
        world = w;
        transform = rect ? new RectTransform() : new Transform();
        // Attached and listed directly, because AddComponent expects a current transform to
        // replace. Both are done before AdoptNewRoot, which thus receives an object with a usable
        // transform.
        transform.Attach(this);
        components.Add(transform);
        w.Scenes.AdoptNewRoot(this);
    }

    public Scenes.Scene scene => transform.root.gameObject.sceneRef ?? world.Scenes.ActiveScene;

    public bool activeSelf => selfActive;

    /// <summary>
    /// True only if this object and all its ancestors have their own flag set: an active child of
    /// an inactive parent gives false.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (destroyed || selfActive == value) return;
        // Under an inactive ancestor the effective state does not change, so the flag is only
        // stored and the world is not told.
        bool parentActive = transform.parent is null || transform.parent.gameObject.activeInHierarchy;
        // Set before the world is notified, so code run by that call already sees the new state in
        // activeInHierarchy.
        selfActive = value;
        transform.NoteUIChange();
        if (parentActive) world.OnHierarchyActiveChanged(this, value);
    }

    /// <summary>
    /// Changes the flag without the UI note or the world notification that SetActive gives.
    /// </summary>
    internal void SetActiveSilently(bool value) => selfActive = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// Use the returned component, not the argument: if the object already has a RectTransform,
    /// adding any transform returns the existing one and leaves the argument unattached.
    /// </summary>
    public Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{name}'");
        // An instance belongs to one object for good; moving it to another or adding it again
        // after destruction is refused.
        if (c.IsAttached || c.destroyed) throw new InvalidOperationException($"{c.GetType().Name} already belongs to an object");
        if (c is Transform t)
        {
            // A rect transform replaces the plain one, keeping placement and children.
            if (transform is RectTransform) return transform;
            // The old transform gets the change note while it is still the object's transform;
            // afterwards both slot 0 and the property must point to the new one.
            transform.NoteUIChange();
            t.CopyPlacementFrom(transform);
            t.Attach(this);
            components[0] = t;
            transform = t;
            return t;
        }
        // Attached and listed before the world hears of it, so a behaviour can already reach its
        // object and siblings during OnBehaviourAdded.
        c.Attach(this);
        components.Add(c);
        if (c is Behaviour b) world.OnBehaviourAdded(b);
        return c;
    }

    /// <summary>
    /// T may be an interface or base class. With several matches the earliest added wins, so asking
    /// for Component gives the transform.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public bool TryGetComponent<T>(out T? result) where T : class
    {
        result = GetComponent<T>();
        return result is not null;
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Ancestors are checked once here; going down, FindBelow then needs only each child's own
        // flag.
        if (!includeInactive && !activeInHierarchy) return null;
        return FindBelow<T>(includeInactive);
    }

    /// <summary>
    /// Own components come first, then each child's whole subtree in turn, so a match in the first
    /// child's grandchild beats one directly on the second child.
    /// </summary>
    private T? FindBelow<T>(bool includeInactive) where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var go = child.gameObject;
            // Skipping a child skips everything beneath it, even objects whose own flag is active.
            if (go.destroyed || (!includeInactive && !go.activeSelf)) continue;
            var found = go.FindBelow<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Appends without clearing, so one list can gather results from several objects.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        CollectBelow(list, includeInactive);
    }

    private void CollectBelow<T>(List<T> list, bool includeInactive) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children)
        {
            var go = child.gameObject;
            if (go.destroyed || (!includeInactive && !go.activeSelf)) continue;
            go.CollectBelow(list, includeInactive);
        }
    }

    /// <summary>
    /// Starts with this object itself and climbs to the root. Active flags are ignored, unlike in
    /// the default downward searches.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>
    /// Exact, case-sensitive match; an object whose tag was never set matches "Untagged".
    /// </summary>
    public bool CompareTag(string t) => tag == t;

    /// <summary>Finds an active object by name, or by a slash path from a root, in all loaded scenes.</summary>
    public static GameObject? Find(string nameOrPath) => World.Current.FindGameObject(nameOrPath);

    public static GameObject? FindWithTag(string t) => World.Current.FindWithTag(t);

    public void SendMessage(string methodName, object? arg = null) => world.Messages.Deliver(this, methodName, arg);
}
