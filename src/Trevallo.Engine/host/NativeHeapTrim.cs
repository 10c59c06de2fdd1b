using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Trevallo.Engine.Host;

/// <summary>
/// Gives back to the system what the C library keeps after the graphics driver, Raylib, SQLite and
/// the runtime's native side have freed it: glibc holds freed blocks in its per-thread arenas, so
/// without a trim the resident size only ever grows while the table plays. A trim runs on a worker
/// at most once per interval, and only after frames were drawn (a still window frees nothing).
/// </summary>
internal sealed partial class NativeHeapTrim(TimeSpan interval)
{
    private static bool unavailable = !OperatingSystem.IsLinux();
    private long lastStart = Stopwatch.GetTimestamp();
    private Task? running;

    /// <summary>Trims now on the calling thread; false where there is no glibc.</summary>
    public static bool TrimNow()
    {
        if (unavailable)
            return false;
        try
        {
            _ = MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to trim.
            unavailable = true;
            return false;
        }
    }

    /// <summary>Called after a frame was drawn: starts a trim on a worker once the interval has passed since the last.</summary>
    public void AfterDrawnFrame()
    {
        if (unavailable || running is { IsCompleted: false } || Stopwatch.GetElapsedTime(lastStart) < interval)
            return;
        lastStart = Stopwatch.GetTimestamp();
        running = Task.Run(TrimNow);
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
