namespace Caprivolt.Engine;

/// <summary>
/// Unordered registries where each item keeps its own index in the list (−1 when absent), so adding
/// and removing cost O(1) without searching: removal moves the last item into the freed slot.
/// </summary>
internal static class SlotLists
{
    public delegate ref int SlotOf<T>(T item);

    public static void Add<T>(List<T> list, T item, SlotOf<T> slotOf)
    {
        ref int slot = ref slotOf(item);
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    /// <summary>False when the item was not in the list.</summary>
    public static bool Remove<T>(List<T> list, T item, SlotOf<T> slotOf)
    {
        int i = slotOf(item);
        if (i < 0) return false;
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        slotOf(moved) = i;
        list.RemoveAt(last);
        slotOf(item) = -1;
        return true;
    }
}
