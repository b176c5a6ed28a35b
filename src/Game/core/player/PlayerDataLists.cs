namespace Caprivolt.Game.Core;

/// <summary>
/// Reading the record's lists. An element may be a 32-bit or a 64-bit integer (a JSON or cloud round
/// trip turns every one into 64 bits), so readers convert instead of casting.
/// </summary>
public static class PlayerDataLists
{
    public static bool TryLong(object? value, out long result)
    {
        switch (value)
        {
            case long l: result = l; return true;
            case int i: result = i; return true;
            case short s: result = s; return true;
            case sbyte sb: result = sb; return true;
            case byte b: result = b; return true;
            case ushort us: result = us; return true;
            case uint ui: result = ui; return true;
            case ulong ul when ul <= long.MaxValue: result = (long)ul; return true;
            default: result = 0; return false;
        }
    }

    /// <summary>The element as a whole number; 0 for anything that is not one.</summary>
    public static long ToLong(object? value) => TryLong(value, out var l) ? l : 0;

    /// <summary>True when some element equals <paramref name="value"/>, whatever its width.</summary>
    public static bool ContainsNumber(List<object>? list, long value)
    {
        if (list is null) return false;
        foreach (var e in list)
            if (TryLong(e, out var l) && l == value) return true;
        return false;
    }
}
