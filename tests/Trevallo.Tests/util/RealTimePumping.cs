using System.Diagnostics;

namespace Trevallo.Tests.Util;

/// <summary>
/// Steps a host while answers from real threads (a back-end in the test process) travel: each frame
/// gives them a moment, and a condition that never holds fails with its text and the caller's place.
/// </summary>
internal static class RealTimePumping
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static void Pump(HeadlessHost host, Func<bool> condition, string text, string file, int line)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
                throw new TimeoutException($"Pump({text}) did not hold within {Patience.TotalSeconds} s ({Path.GetFileName(file)}:{line}).");
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Lets every answer still travelling arrive.</summary>
    public static void Settle(HeadlessHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            Thread.Sleep(2);
        }
    }
}
