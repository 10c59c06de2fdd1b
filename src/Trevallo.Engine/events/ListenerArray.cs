namespace Trevallo.Engine.Events;

/// <summary>Copy-on-write listener arrays: adding and removing allocate, raising never does.</summary>
internal static class ListenerArray
{
    public static TDelegate[] Add<TDelegate>(TDelegate[] current, TDelegate listener)
        where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new TDelegate[current.Length + 1];
        Array.Copy(current, next, current.Length);
        next[^1] = listener;
        return next;
    }

    /// <summary>Removes the last registration equal to <paramref name="listener"/>, as multicast delegates do.</summary>
    public static TDelegate[] Remove<TDelegate>(TDelegate[] current, TDelegate listener)
        where TDelegate : Delegate
    {
        for (var i = current.Length - 1; i >= 0; i--)
        {
            if (!current[i].Equals(listener))
                continue;
            if (current.Length == 1)
                return [];
            var next = new TDelegate[current.Length - 1];
            Array.Copy(current, 0, next, 0, i);
            Array.Copy(current, i + 1, next, i, current.Length - i - 1);
            return next;
        }
        return current;
    }
}
