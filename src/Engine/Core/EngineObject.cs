namespace Caprivolt.Engine;

/// <summary>
/// Base of everything that lives in the scene graph. A destroyed object compares equal to null,
/// so game code can keep references and test them the usual way (<c>if (popup == null)</c>).
/// </summary>
public abstract class EngineObject
{
    public virtual string name { get; set; } = "";

    internal bool destroyed;

    /// <summary>True once the object was destroyed (or its destruction began).</summary>
    public bool IsDestroyed => destroyed;

    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.destroyed;
        bool bGone = b is null || b.destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (!IsAlive(o)) return;
        World.Current.ScheduleDestroy(o!, delay);
    }

    public static void DestroyImmediate(EngineObject? o)
    {
        if (!IsAlive(o)) return;
        World.Current.DestroyNow(o!);
    }

    public static void DontDestroyOnLoad(EngineObject o)
    {
        var go = o as GameObject ?? (o as Component)?.gameObject;
        if (go is not null) World.Current.Scenes.MarkPersistent(go);
    }

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => ObjectCopier.Copy(original, parent, worldPositionStays);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{name} ({GetType().Name})";
}
