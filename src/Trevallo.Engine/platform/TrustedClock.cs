using System.Diagnostics;
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Platform;

/// <summary>
/// A clock the player cannot set back: the last trusted UTC time it was given (from a server)
/// plus the monotonic time elapsed since then. Changing the device's clock does not move it.
/// </summary>
public static class TrustedClock
{
    private static readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private static Func<double>? monotonicSource;
    private static DateTime? trustedUtc;
    private static double trustedAt;

    static TrustedClock() => StaticState.Register(Reset);

    /// <summary>True once a trusted time was given.</summary>
    public static bool HasTrustedTime => trustedUtc.HasValue;

    /// <summary>The trusted time now, or null before any was given.</summary>
    public static DateTime? UtcNow => trustedUtc is { } utc ? utc + TimeSpan.FromTicks((long)Math.Round((Monotonic - trustedAt) * TimeSpan.TicksPerSecond)) : null;

    /// <summary>The trusted time now, or the device's clock before any trusted time was given.</summary>
    public static DateTime UtcNowOrDevice => UtcNow ?? DeviceClock.UtcNow;

    /// <summary>Seconds on the monotonic clock (never goes back, unaffected by the wall clock).</summary>
    public static double Monotonic => monotonicSource?.Invoke() ?? sinceStart.Elapsed.TotalSeconds;

    /// <summary>Records a time known to be right (a server's answer).</summary>
    public static void SetTrustedUtc(DateTime utc)
    {
        trustedUtc = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        trustedAt = Monotonic;
    }

    /// <summary>Replaces the monotonic clock (the headless host drives it from its fake clock).</summary>
    public static void UseMonotonicSource(Func<double>? seconds)
    {
        // Keep the trusted time continuous across the switch.
        var now = UtcNow;
        monotonicSource = seconds;
        if (now is { } utc)
        {
            trustedUtc = utc;
            trustedAt = Monotonic;
        }
    }

    private static void Reset()
    {
        monotonicSource = null;
        trustedUtc = null;
        trustedAt = 0;
    }
}
