namespace Trevallo.Util;

public static class ListExtension
{
    /// <summary>
    /// A new list with the elements in random order; the input is left as it was. Each element
    /// draws one non-negative 31-bit key from a freshly seeded generator and the elements are
    /// ordered by key with a stable sort, so equal keys keep their previous relative order.
    /// </summary>
    public static List<T> Shuffle<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var random = new Random();
        var keyed = new (int Key, int Index)[list.Count];
        for (var i = 0; i < keyed.Length; i++)
            keyed[i] = (random.Next(), i);
        // Sorting (key, index) pairs is a stable sort by key.
        Array.Sort(keyed);
        var result = new List<T>(keyed.Length);
        foreach (var (_, index) in keyed)
            result.Add(list[index]);
        return result;
    }

    /// <inheritdoc cref="Shuffle{T}(IReadOnlyList{T})"/>
    public static List<T> Shuffle<T>(this List<T> list) => Shuffle((IReadOnlyList<T>)list);
}
