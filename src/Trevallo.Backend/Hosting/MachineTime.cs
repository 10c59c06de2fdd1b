using System.Runtime.InteropServices;

namespace Trevallo.Backend.Hosting;

/// <summary>
/// The system clock whose elapsed time also counts while the machine sleeps (Linux's boot-time clock),
/// so the service's clock, which counts elapsed time from its start, does not fall behind after a suspend.
/// Elsewhere, or where that clock cannot be read, the usual monotonic clock.
/// </summary>
internal sealed class MachineTime : TimeProvider
{
    private const int ClockBoottime = 7;
    private static readonly bool hasBootClock = OperatingSystem.IsLinux() && TryReadBootClock(out _);

    public static readonly MachineTime Instance = new();

    /// <summary>The clock the server clock counts on: this one in place of the system's, a test's own as it is.</summary>
    public static TimeProvider ForServerClock(TimeProvider configured) =>
        ReferenceEquals(configured, System) ? Instance : configured;

    public override long TimestampFrequency => hasBootClock ? 1_000_000_000 : base.TimestampFrequency;

    public override long GetTimestamp() =>
        hasBootClock && TryReadBootClock(out var nanoseconds) ? nanoseconds : base.GetTimestamp();

    private static bool TryReadBootClock(out long nanoseconds)
    {
        nanoseconds = 0;
        try
        {
            if (ClockGetTime(ClockBoottime, out var boot) != 0)
                return false;
            nanoseconds = boot.Seconds * 1_000_000_000 + boot.Nanoseconds;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClockReading
    {
        public long Seconds;
        public long Nanoseconds;
    }

#pragma warning disable SYSLIB1054 // the generated form needs unsafe code in the whole project; this call marshals nothing
    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out ClockReading time);
#pragma warning restore SYSLIB1054
}
