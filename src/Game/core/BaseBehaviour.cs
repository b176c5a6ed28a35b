using System.Collections.Concurrent;
using System.Reflection;
using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// Base of most game components. When one is destroyed it drops every object reference it holds,
/// lists and dictionaries included, so a destroyed screen keeps nothing alive. Containers are not
/// emptied: many are borrowed (the player's level list, the offer list), and emptying them would
/// empty them for their owner too. Derived classes that override <see cref="OnDestroy"/> call the base last.
/// </summary>
public abstract class BaseBehaviour : MonoBehaviour
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();

    protected override void OnDestroy() => ClearFields();

    /// <summary>Clears every field that is not a number, character or bool.</summary>
    internal void ClearFields()
    {
        var fields = fieldsByType.GetOrAdd(GetType(), FieldsToClear);
        foreach (var f in fields)
        {
            if (f.IsInitOnly) continue;
            f.SetValue(this, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        }
    }

    private static FieldInfo[] FieldsToClear(Type t)
    {
        // The class's own fields of any access and the non-private ones it inherits, as far up as this base.
        return t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => f.DeclaringType is not null && typeof(BaseBehaviour).IsAssignableFrom(f.DeclaringType))
            .Where(f => !IsPrimitiveLike(f.FieldType))
            .ToArray();
    }

    private static bool IsPrimitiveLike(Type t) => t.IsPrimitive; // numbers, char, bool (IntPtr too, never used)
}
