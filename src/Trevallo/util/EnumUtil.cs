namespace Trevallo.Util;

public static class EnumUtil
{
    /// <summary>All values of the enumeration, in ascending order of value.</summary>
    public static IReadOnlyList<T> GetValues<T>()
        where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        // Enum.GetValues orders by the unsigned bit pattern, which puts negative values last.
        Array.Sort(values, Comparer<T>.Default);
        return values;
    }
}
