using Trevallo.Engine.Core;

namespace Trevallo.Engine.Platform;

/// <summary>
/// The device's wall clock. Everything reads the time here, never from <see cref="DateTime"/>
/// directly, so tests and the debug tools can set it.
/// </summary>
public static class DeviceClock
{
    private static TimeSpan offset;
    private static Func<DateTime>? fixedUtc;

    static DeviceClock() => StaticState.Register(Reset);

#pragma warning disable RS0030 // the one place that reads the system clock
    private static DateTime SystemUtc => DateTime.UtcNow;
#pragma warning restore RS0030

    public static DateTime UtcNow => (fixedUtc?.Invoke() ?? SystemUtc) + offset;

    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Real time since the operating system started this process (start-up figures in the log).</summary>
    public static TimeSpan SinceProcessStart
    {
        get
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return SystemUtc - self.StartTime.ToUniversalTime();
        }
    }

    /// <summary>Shifts the clock, as a player changing the device's time would.</summary>
    public static void SetOffset(TimeSpan shift) => offset = shift;

    public static TimeSpan Offset => offset;

    /// <summary>Replaces the system clock (the headless host drives it from its fake clock).</summary>
    public static void UseSource(Func<DateTime>? utcSource) => fixedUtc = utcSource;

    private static void Reset()
    {
        offset = TimeSpan.Zero;
        fixedUtc = null;
    }
}
