using System.Diagnostics;
using System.Runtime;

namespace Trevallo.Tools;

/// <summary>
/// Tells a benchmark's warm-up when the optimising compiler has caught up. Tiered compilation swaps
/// optimised code in on a background thread some time after a method turns hot, so a fixed count of
/// warm-up frames can end before it has; waiting idle for it would measure nothing. Instead the
/// warm-up keeps working until no method has been compiled for a quarter of a second.
/// </summary>
internal sealed class CompilerSettling
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(10);

    private readonly long started = Stopwatch.GetTimestamp();
    private long compiled = JitInfo.GetCompiledMethodCount();
    private long lastCompile = Stopwatch.GetTimestamp();

    /// <summary>True once nothing was compiled for a while (or the warm-up ran for ten seconds).</summary>
    public bool Settled
    {
        get
        {
            var now = JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                lastCompile = Stopwatch.GetTimestamp();
            }
            return Stopwatch.GetElapsedTime(lastCompile) >= Quiet || Stopwatch.GetElapsedTime(started) >= Longest;
        }
    }

    /// <summary>Repeats <paramref name="work"/> until the compiler has settled; returns how often it ran.</summary>
    public static int WarmUp(Action work)
    {
        var settling = new CompilerSettling();
        var runs = 0;
        do
        {
            work();
            runs++;
        }
        while (!settling.Settled);
        return runs;
    }
}
