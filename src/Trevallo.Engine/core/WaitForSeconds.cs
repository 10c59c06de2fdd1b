namespace Trevallo.Engine.Core;

/// <summary>Yielded from a routine: resume once this many seconds of scaled time have passed (at least one frame).</summary>
/// <remarks>
/// The routine reads <see cref="Seconds"/> when the wait is yielded, so one instance can be yielded
/// again and again; <see cref="Of"/> hands out shared instances so a timed step allocates nothing.
/// </remarks>
public sealed class WaitForSeconds(float seconds)
{
    // Durations come from a handful of constants times the game speed, so the cache stays small;
    // past its bound a fresh instance is made instead of growing it without end.
    private const int CacheLimit = 256;
    private static readonly Dictionary<float, WaitForSeconds> cache = [];

    public float Seconds { get; } = seconds;

    /// <summary>A shared wait of this length (main thread only, like every routine).</summary>
    public static WaitForSeconds Of(float seconds)
    {
        if (cache.TryGetValue(seconds, out var wait))
            return wait;
        wait = new WaitForSeconds(seconds);
        if (cache.Count < CacheLimit)
            cache[seconds] = wait;
        return wait;
    }
}
