using Trevallo.Backend.Storage;

namespace Trevallo.Backend.Api;

/// <summary>
/// The time the service answers (the time call and the location check): never earlier than one it answered
/// before, by a high-water mark in the store, so setting the machine's clock back does not move it back.
/// Within one run it reads the machine's clock once, at the first answer, and from then on counts elapsed
/// time on the monotonic clock, so the clock set forward while the service runs is not believed either;
/// this matters most when the service runs inside the game on the player's own machine.
/// </summary>
/// <remarks>
/// The mark is written at most once a <see cref="MarkStepMs"/> per instance: every player's time call
/// would otherwise write the same row. A run starts at least one step past the stored mark, so no answer of
/// an earlier run (at most a step past its last write) is ever undercut. Instances sharing one store follow
/// each other's marks at their next write.
/// </remarks>
internal sealed class ServerClock(TimeProvider time, IBackendStore store)
{
    public const long MarkStepMs = 1000;

    private readonly SemaphoreSlim anchoring = new(1, 1);
    private Anchor? anchor;
    private long knownMark = long.MinValue;

    public async Task<DateTimeOffset> NowAsync()
    {
        var start = Volatile.Read(ref anchor) ?? await AnchorAsync();
        var now = start.At + time.GetElapsedTime(start.Stamp);
        var nowMs = now.ToUnixTimeMilliseconds();
        var known = Interlocked.Read(ref knownMark);
        if (nowMs >= known + MarkStepMs)
            known = Know(await store.AdvanceClockMarkAsync(nowMs));
        return known > nowMs ? DateTimeOffset.FromUnixTimeMilliseconds(known) : now;
    }

    // The run starts from the machine's clock, or just past the mark when the clock is behind it (set back
    // while the service was stopped): time goes on from the last answer instead of standing still until the
    // clock catches up.
    private async Task<Anchor> AnchorAsync()
    {
        await anchoring.WaitAsync();
        try
        {
            if (anchor is { } done)
                return done;
            var stamp = time.GetTimestamp();
            var wall = time.GetUtcNow();
            // Reading the mark: raising it to the epoch changes nothing once any time was answered.
            var earliestMs = await store.AdvanceClockMarkAsync(0) + MarkStepMs;
            var start = new Anchor(wall.ToUnixTimeMilliseconds() >= earliestMs ? wall : DateTimeOffset.FromUnixTimeMilliseconds(earliestMs), stamp);
            Know(await store.AdvanceClockMarkAsync(start.At.ToUnixTimeMilliseconds()));
            Volatile.Write(ref anchor, start);
            return start;
        }
        finally
        {
            anchoring.Release();
        }
    }

    private long Know(long mark)
    {
        long seen;
        do
        {
            seen = Interlocked.Read(ref knownMark);
            if (mark <= seen)
                return seen;
        }
        while (Interlocked.CompareExchange(ref knownMark, mark, seen) != seen);
        return mark;
    }

    private sealed record Anchor(DateTimeOffset At, long Stamp);
}
