/*
 * Ties a component to its GameObject and forwards name, tag, world and component queries to it.
 * GameObject calls Attach when it takes a component in; before that, name reads as empty and
 * ignores writes, while members that go through gameObject throw. CloneShallow, ResetForCopy and
 * OnCopied are the hooks for duplicating a component.
 */
namespace Caprivolt.Engine;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    /// <summary>
    /// The null test is by reference, so a destroyed owner is still returned rather than reported
    /// as unattached.
    /// </summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? "";
        // Renaming a component renames its object, and so changes the name seen through its
        // sibling components.
        set { if (owner is not null) owner.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>
    /// Sets only the back reference; the caller must also put the component in the object's list.
    /// </summary>
    internal void Attach(GameObject go) => owner = go;

    internal bool IsAttached => owner is not null;

    /// <summary>The world this component lives in.</summary>
    public World world => gameObject.world;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called by the copier after a shallow copy; override to deep-copy owned collections.</summary>
    protected internal virtual void OnCopied(Component source) { }

    internal virtual void InternalDestroy() { }

    /// <summary>
    /// The clone shares the source's reference fields, including its owner, so it counts as
    /// attached to the source's object until Attach is called again.
    /// </summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal virtual void ResetForCopy() => destroyed = false;
}
