namespace Trevallo.Backend.Tests.Support;

/// <summary>
/// A clock the test moves by hand: <see cref="Advance"/> lets time pass (the wall clock and the monotonic
/// clock alike); <see cref="SetMachineClock"/> changes only the wall clock, as the machine's owner would.
/// </summary>
public sealed class TestClock(DateTimeOffset start) : TimeProvider
{
    private readonly object gate = new();
    private DateTimeOffset now = start;
    private TimeSpan wallShift;

    public TestClock() : this(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero))
    {
    }

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate)
            return now + wallShift;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (gate)
            return now.UtcTicks;
    }

    public void Advance(TimeSpan by)
    {
        lock (gate)
            now += by;
    }

    /// <summary>Moves the wall clock by <paramref name="by"/> (forward or back) without any time passing.</summary>
    public void SetMachineClock(TimeSpan by)
    {
        lock (gate)
            wallShift += by;
    }
}
