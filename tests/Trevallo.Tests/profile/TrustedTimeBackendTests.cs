using System.Globalization;
using Trevallo.Backend.Hosting;
using Trevallo.Tests.Cloud;

namespace Trevallo.Tests.Profile;

/// <summary>The corrected clock fed by the real back-end in this process, as the game starts it, on the fake device clock.</summary>
[Collection("Host")]
public sealed class TrustedTimeBackendTests : IDisposable
{
    private readonly TempDirs dirs = new();

    public void Dispose() => dirs.Dispose();

    // The server's time; how far the player set the device clock; the location service's offset (only read when not logged in).
    [Theory]
    [InlineData("2026-07-01T10:00:00Z", 0, true)]
    [InlineData("2026-07-01T10:00:00Z", 7200, true)]
    [InlineData("2026-01-15T10:00:00Z", 7200, true)]
    [InlineData("2026-01-15T10:00:00Z", -5400, true)]
    [InlineData("2026-07-01T10:00:00Z", 7200, false)]
    [InlineData("2026-01-15T10:00:00Z", 0, false)]
    public async Task The_corrected_clock_shows_the_servers_time_in_the_device_zone_whatever_the_device_clock_says(string serverUtc, int deviceAheadSeconds, bool loggedIn)
    {
        var at = DateTimeOffset.Parse(serverUtc, CultureInfo.InvariantCulture);
        await using var backend = await BackendServer.StartAsync(new BackendOptions
        {
            DataDirectory = dirs.Make("backend"),
            TitleId = CloudOptions.DefaultTitleId,
            Time = new StoppedClock(at),
            // India's offset: current_time less gmt_offset must still give the server's UTC time.
            Settings = new Dictionary<string, string?> { ["Backend:Geolocation:GmtOffsetSeconds"] = "19800" },
        });
        using var device = new GameDevice(backend.BaseAddress, dirs.Make("device"), at.UtcDateTime.AddSeconds(deviceAheadSeconds));
        DeviceClock.UseZone(TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"));
        new SceneObject("VelNetwork").AddBehaviour<VelNetwork>();
        VelTime.OnGameStarted(TrustedTimeStart.Sources(backend.BaseAddress, "", TimeSpan.FromSeconds(5)));
        device.Host.Step();

        if (loggedIn)
            device.LoginWithDevice();
        else
            VelTime.GetServerTimeAsLocalTime();
        device.Pump(() => VelTime.HasReceivedServerTime);

        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(at.UtcDateTime, DeviceClock.Zone), VelTime.Now);
        Assert.Equal(DeviceClock.UtcNow - at.UtcDateTime, VelTime.offset);
        Assert.InRange((VelTime.offset - TimeSpan.FromSeconds(deviceAheadSeconds)).TotalSeconds, 0, 30);
        Assert.Equal(at.UtcDateTime, TrustedClock.UtcNow);
        Assert.DoesNotContain(device.Logs, l => l.Message.StartsWith("Error while", StringComparison.Ordinal));
        // The location check's lookup keeps its offset on the device.
        if (!loggedIn)
            Assert.Equal(TimeSpan.FromSeconds(19800), IpStackUTCConverter.UtcOffset);
    }

    [Fact]
    public async Task With_the_back_end_inside_the_game_the_machine_clock_set_while_playing_moves_neither_clock()
    {
        var start = new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc);
        await using var backend = await BackendServer.StartAsync(new BackendOptions
        {
            DataDirectory = dirs.Make("backend"),
            TitleId = CloudOptions.DefaultTitleId,
            Time = new SameMachineClock(),
        });
        using var device = new GameDevice(backend.BaseAddress, dirs.Make("device"), start);
        DeviceClock.UseZone(TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"));
        new SceneObject("VelNetwork").AddBehaviour<VelNetwork>();
        new SceneObject("focus relay").AddBehaviour<LifecycleEvents>();
        VelTime.OnGameStarted(TrustedTimeStart.Sources(backend.BaseAddress, "", TimeSpan.FromSeconds(5)));
        device.Host.Step();
        device.LoginWithDevice();
        device.Pump(() => VelTime.HasReceivedServerTime);
        Assert.Equal(0, VelTime.offset.TotalSeconds, 1.0);

        // The player sets the machine's clock (the game's and the back-end's) three hours forward, then back
        // a day, switching away from the game and back each time.
        foreach (var hours in new[] { 3, -24 })
        {
            DeviceClock.SetOffset(TimeSpan.FromHours(hours));
            device.Host.SetFocus(false);
            device.Host.SetFocus(true);
            device.Pump(() => VelTime.HasReceivedServerTime);
            var realUtc = DeviceClock.UtcNow - DeviceClock.Offset;
            Assert.Equal(TimeSpan.FromHours(hours).TotalSeconds, VelTime.offset.TotalSeconds, 1.0);
            Assert.Equal(DeviceClock.ToLocal(realUtc), VelTime.Now, TimeSpan.FromSeconds(1));
            Assert.Equal(realUtc, TrustedClock.UtcNowOrDevice, TimeSpan.FromSeconds(1));
        }
    }

    /// <summary>
    /// The back-end on the game's own machine: its wall clock is the device clock (which the test sets), its
    /// monotonic clock the time that really passes (the host's frames).
    /// </summary>
    private sealed class SameMachineClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => DeviceClock.UtcNow;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => (long)(TrustedClock.Monotonic * TimeSpan.TicksPerSecond);
    }

    /// <summary>A server whose clock stands still, so its answers are known to the tick.</summary>
    private sealed class StoppedClock(DateTimeOffset at) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => at;

        public override long GetTimestamp() => 0;
    }
}
