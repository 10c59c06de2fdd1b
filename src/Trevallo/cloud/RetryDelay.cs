using Trevallo.Kits.Backend;

namespace Trevallo.Cloud;

/// <summary>
/// How long to wait before repeating a failed back-end call. The first three failures are retried
/// after a second each; from then on the wait doubles up to a minute, spread by a random fifth
/// either way so that many games do not come back in step. A Retry-After from the back-end is a
/// floor. Permanent errors are not retried at all.
/// </summary>
public static class RetryDelay
{
    public const double First = 1.0;
    public const int QuickRetries = 3;
    public const double Cap = 60.0;
    public const double Spread = 0.2;

    /// <summary>The longest Retry-After taken as given; a longer one is a misconfigured back-end.</summary>
    public const double MaxRetryAfter = 600.0;

    /// <summary>
    /// Seconds to wait after the given number of failures before this one (0 for the first failure);
    /// <paramref name="jitter"/>, a number in [0, 1), picks where in the spread the wait falls.
    /// </summary>
    public static double After(int failuresBefore, BackendError? error, double jitter)
    {
        double wait;
        if (failuresBefore < QuickRetries)
        {
            wait = First;
        }
        else
        {
            var grown = Math.Min(Cap, First * Math.Pow(2, Math.Min(failuresBefore - QuickRetries + 1, 16)));
            var spread = 1 + Spread * (2 * jitter - 1);
            wait = Math.Min(Cap, grown * spread);
        }
        if (error?.RetryAfter is { } asked)
            wait = Math.Max(wait, Math.Min(MaxRetryAfter, asked.TotalSeconds));
        return wait;
    }
}
