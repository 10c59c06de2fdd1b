/*
 * Checks the two clocks against a host started at a fixed UTC time, so that expected times can be
 * computed exactly as frames advance.
 */
namespace Trevallo.Engine.Tests.Platform;

[Collection("Host")]
public sealed class ClockTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc);
    private readonly HeadlessHost host = new(startUtc: Start);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_device_clock_follows_the_fake_clock()
    {
        Assert.Equal(Start, DeviceClock.UtcNow);
        host.Advance(2.0);
        Assert.Equal(Start.AddSeconds(2), DeviceClock.UtcNow);
    }

    [Fact]
    public void The_trusted_clock_moves_with_monotonic_time_and_ignores_the_device_clock_being_set_back()
    {
        Assert.Null(TrustedClock.UtcNow);
        Assert.Equal(DeviceClock.UtcNow, TrustedClock.UtcNowOrDevice);

        var server = new DateTime(2026, 5, 1, 9, 30, 0, DateTimeKind.Utc);
        TrustedClock.SetTrustedUtc(server);
        DeviceClock.SetOffset(TimeSpan.FromDays(-3));
        host.Advance(10.0);

        Assert.Equal(server.AddSeconds(10), TrustedClock.UtcNow);
        // After ten seconds the trusted clock reads 09:30:10, while the device clock reads
        // 08:00:10 three days earlier.
        Assert.Equal(Start.AddSeconds(10).AddDays(-3), DeviceClock.UtcNow);
    }
}
