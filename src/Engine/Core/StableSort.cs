/*
 * Sorts a list in place, by insertion up to 32 items and by merging through array copies above
 * that, letting a later item pass an earlier one only when it compares strictly smaller.
 */
namespace Caprivolt.Engine;

/// <summary>Stable sorting: equal keys keep their order (List.Sort does not promise that).</summary>
public static class StableSort
{
    public static void Sort<T>(List<T> list, Comparison<T> comparison)
    {
        if (list.Count < 2) return;
        // Insertion sort for short lists (no allocation), merge sort otherwise.
        if (list.Count <= 32)
        {
            for (int i = 1; i < list.Count; i++)
            {
                var item = list[i];
                int j = i - 1;
                // Stops at an equal item, so the later one stays behind it; >= would break
                // stability.
                while (j >= 0 && comparison(list[j], item) > 0)
                {
                    list[j + 1] = list[j];
                    j--;
                }
                list[j + 1] = item;
            }
            return;
        }
        var a = list.ToArray();
        var tmp = new T[a.Length];
        MergeSort(a, tmp, 0, a.Length, comparison);
        for (int i = 0; i < a.Length; i++) list[i] = a[i];
    }

    /// <summary>
    /// The key is computed twice per comparison, so it must not change during the sort.
    /// </summary>
    public static void Sort<T, TKey>(List<T> list, Func<T, TKey> key) where TKey : IComparable<TKey>
        => Sort(list, (x, y) => key(x).CompareTo(key(y)));

    /// <summary>
    /// Sorts the range from lo up to but not including hi.
    /// </summary>
    private static void MergeSort<T>(T[] a, T[] tmp, int lo, int hi, Comparison<T> cmp)
    {
        if (hi - lo < 2) return;
        int mid = (lo + hi) / 2;
        MergeSort(a, tmp, lo, mid, cmp);
        MergeSort(a, tmp, mid, hi, cmp);
        // On a tie the left half's item is taken first, which keeps the order.
        int i = lo, j = mid, k = lo;
        while (i < mid && j < hi) tmp[k++] = cmp(a[j], a[i]) < 0 ? a[j++] : a[i++];
        while (i < mid) tmp[k++] = a[i++];
        while (j < hi) tmp[k++] = a[j++];
        Array.Copy(tmp, lo, a, lo, hi - lo);
    }
}
