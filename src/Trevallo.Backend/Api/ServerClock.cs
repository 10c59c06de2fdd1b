using Trevallo.Backend.Storage;

namespace Trevallo.Backend.Api;

/// <summary>
/// The time the service answers (the time call and the location check): never earlier than one it answered
/// before, by a high-water mark in the store, so setting the machine's clock back does not move it back.
/// Within one run it reads the machine's clock once, at the first answer, and from then on counts elapsed
/// time on the monotonic clock, so the clock set forward while the service runs is not believed either;
/// this matters most when the service runs inside the game on the player's own machine.
/// </summary>
internal sealed class ServerClock(TimeProvider time, IBackendStore store)
{
    private readonly SemaphoreSlim anchoring = new(1, 1);
    private Anchor? anchor;

    public async Task<DateTimeOffset> NowAsync()
    {
        var start = Volatile.Read(ref anchor) ?? await AnchorAsync();
        var now = start.At + time.GetElapsedTime(start.Stamp);
        var nowMs = now.ToUnixTimeMilliseconds();
        // Another instance (one store, several services) may have answered a later time.
        var mark = await store.AdvanceClockMarkAsync(nowMs);
        return mark > nowMs ? DateTimeOffset.FromUnixTimeMilliseconds(mark) : now;
    }

    // The run starts from the machine's clock, or from the mark when the clock is behind it (set back while
    // the service was stopped): time goes on from the last answer instead of standing still until the clock catches up.
    private async Task<Anchor> AnchorAsync()
    {
        await anchoring.WaitAsync();
        try
        {
            if (anchor is { } done)
                return done;
            var stamp = time.GetTimestamp();
            var wall = time.GetUtcNow();
            var mark = await store.AdvanceClockMarkAsync(wall.ToUnixTimeMilliseconds());
            var start = new Anchor(mark > wall.ToUnixTimeMilliseconds() ? DateTimeOffset.FromUnixTimeMilliseconds(mark) : wall, stamp);
            Volatile.Write(ref anchor, start);
            return start;
        }
        finally
        {
            anchoring.Release();
        }
    }

    private sealed record Anchor(DateTimeOffset At, long Stamp);
}
