using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>
/// Base of most game components. When one is destroyed it empties every list and dictionary it
/// holds and drops every object reference, so a destroyed screen keeps nothing alive. A container
/// shared with another object is emptied for that object too: components that must not do that
/// hold a copy. Derived classes that override <see cref="OnDestroy"/> call the base last.
/// </summary>
public abstract class BaseBehaviour : MonoBehaviour
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();

    protected override void OnDestroy() => ClearFields();

    /// <summary>Empties lists and dictionaries, then clears every field that is not a number, character or bool.</summary>
    internal void ClearFields()
    {
        var fields = fieldsByType.GetOrAdd(GetType(), FieldsToClear);
        foreach (var f in fields)
        {
            var value = f.GetValue(this);
            if (value is IList list && value is not Array && !list.IsReadOnly && !list.IsFixedSize) list.Clear();
            else if (value is IDictionary dict && !dict.IsReadOnly) dict.Clear();
        }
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
