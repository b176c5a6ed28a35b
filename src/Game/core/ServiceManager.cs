using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// A service manager: the first one created becomes the class's <see cref="instance"/> and lives
/// across scene loads for the rest of the run; a later duplicate destroys its own object at once,
/// leaving the first instance and its state untouched.
/// </summary>
public abstract class ServiceManager<T> : MonoBehaviour where T : ServiceManager<T>
{
    public static T? instance => Singletons.Get<T>();

    /// <summary>True on a duplicate that is destroying itself; derived creation code stops there.</summary>
    protected bool isDuplicate { get; private set; }

    protected sealed override void Awake()
    {
        var existing = Singletons.Get<T>();
        if (existing is not null && !ReferenceEquals(existing, this))
        {
            isDuplicate = true;
            world.Log.Debug($"{typeof(T).Name}: duplicate on '{name}' destroyed");
            DestroyImmediate(gameObject);
            return;
        }
        Singletons.Set((T)this);
        DontDestroyOnLoad(gameObject);
        world.Log.Debug($"{typeof(T).Name} created");
        OnCreated();
    }

    /// <summary>Creation of the surviving instance.</summary>
    protected virtual void OnCreated() { }

    protected override void OnDestroy()
    {
        if (!isDuplicate && ReferenceEquals(Singletons.Get<T>(), this)) Singletons.Set<T>(null);
    }
}
