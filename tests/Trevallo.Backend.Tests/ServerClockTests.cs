using System.Globalization;
using System.Text.Json;
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests;

/// <summary>The service's clock never answers a time earlier than one it answered before, on either store.</summary>
public sealed class ServerClockTests
{
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    [Fact]
    public async Task Sqlite_the_answered_time_never_goes_back_and_ignores_the_machine_clock_set_while_running()
    {
        using var first = new BackendFactory();
        await NeverBackAsync(first, () => new BackendFactory(new Dictionary<string, string?> { ["Backend:Storage:SqlitePath"] = first.DatabasePath }));
    }

    [PostgresFact]
    public async Task Postgres_the_answered_time_never_goes_back_and_ignores_the_machine_clock_set_while_running()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        using var first = new BackendFactory(postgresConnectionString: database.ConnectionString);
        await NeverBackAsync(first, () => new BackendFactory(postgresConnectionString: database.ConnectionString));
    }

    private static async Task NeverBackAsync(BackendFactory first, Func<BackendFactory> restart)
    {
        var api = first.Caller();
        await api.LoginDeviceAsync();
        var t0 = first.Clock.GetUtcNow();
        Assert.Equal(t0, await TimeAsync(api));

        // Set back an hour while running: the answers go on from where they were.
        first.Clock.SetMachineClock(-Hour);
        first.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(t0.AddSeconds(10), await TimeAsync(api));

        // Set forward three hours while running (past a two-hour wait): not believed either.
        first.Clock.SetMachineClock(4 * Hour);
        first.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(t0.AddSeconds(15), await TimeAsync(api));
        Assert.Equal(t0.AddSeconds(15), await CheckUtcAsync(api));
        // Answers less than a second apart share one stored mark.
        first.Clock.Advance(TimeSpan.FromMilliseconds(900));
        var last = await TimeAsync(api);
        Assert.Equal(t0.AddSeconds(15.9), last);

        // The service started again with the machine's clock three days behind: it goes on from just past its last answer.
        using var second = restart();
        second.Clock.SetMachineClock(-72 * Hour);
        var again = second.Caller();
        await again.LoginDeviceAsync("another-device");
        var resumed = await TimeAsync(again);
        Assert.InRange(resumed, last, last.AddSeconds(1));
        second.Clock.Advance(TimeSpan.FromSeconds(7));
        Assert.Equal(resumed.AddSeconds(7), await TimeAsync(again));
    }

    // Configured offset → the offset answered: whole minutes, within the range of real time zones.
    [Theory]
    [InlineData(3600, 3600)]
    [InlineData(20700, 20700)]
    [InlineData(-12600, -12600)]
    [InlineData(29, 0)]
    [InlineData(-3629, -3600)]
    [InlineData(100_000, 50_400)]
    [InlineData(-100_000, -50_400)]
    public async Task The_location_checks_local_time_less_its_offset_is_the_services_utc_time(int configured, int answered)
    {
        using var factory = new BackendFactory(new Dictionary<string, string?> { ["Backend:Geolocation:GmtOffsetSeconds"] = configured.ToString(CultureInfo.InvariantCulture) });
        factory.Clock.Advance(TimeSpan.FromMilliseconds(250));
        var api = factory.Caller();
        await api.LoginDeviceAsync();
        var utc = await TimeAsync(api);

        var (wall, offset, stated) = await CheckAsync(api);
        Assert.Equal(answered, offset);
        Assert.Equal(TimeSpan.FromSeconds(answered), stated);
        Assert.Equal(utc.UtcDateTime, wall.AddSeconds(-offset), TimeSpan.FromSeconds(1));
    }

    private static async Task<DateTimeOffset> TimeAsync(ApiCaller api) => (await api.GetAsync("/v1/time")).As<TimeResponse>().Time;

    private static async Task<DateTimeOffset> CheckUtcAsync(ApiCaller api)
    {
        var (wall, offset, _) = await CheckAsync(api);
        return new DateTimeOffset(DateTime.SpecifyKind(wall.AddSeconds(-offset), DateTimeKind.Utc));
    }

    private static async Task<(DateTime Wall, int Offset, TimeSpan Stated)> CheckAsync(ApiCaller api)
    {
        var reply = await api.GetAsync("/check?access_key=0123456789abcdef0123456789abcdef&output=json");
        Assert.Equal(200, reply.Status);
        using var body = JsonDocument.Parse(reply.Body);
        var zone = body.RootElement.GetProperty("time_zone");
        var local = DateTimeOffset.Parse(zone.GetProperty("current_time").GetString()!, CultureInfo.InvariantCulture);
        return (local.DateTime, zone.GetProperty("gmt_offset").GetInt32(), local.Offset);
    }
}
