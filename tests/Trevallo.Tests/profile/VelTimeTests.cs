/*
 * Drives VelTime through login, focus changes, lost network, failed requests and a device clock
 * set wrong, with sources that answer only when the test says so. The constructor starts the host,
 * hands VelTime its sources and adds the behaviour that relays focus; the tests then count pending
 * calls, answer them, and compare VelTime.Now and VelTime.offset with the true time. VelTime and
 * DeviceClock are static, so the host is disposed after each test and the class shares the "Host"
 * collection.
 */
namespace Trevallo.Tests.Profile;

/// <summary>The corrected clock and its requests, against sources the test answers by hand.</summary>
[Collection("Host")]
public sealed class VelTimeTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc);

    private readonly HeadlessHost host = new(startUtc: Start);
    private readonly HeldServerTime server = new();
    private readonly HeldGeolocationTime geolocation = new();
    private readonly SwitchedNetwork network = new();
    private readonly RecordingCrashReporter reporter = new();
    private readonly List<(LogLevel Level, string Message)> lines = [];
    private readonly List<DateTime> received = [];

    public VelTimeTests()
    {
        // A fixed zone with summer time keeps the local results independent of the machine that
        // runs the tests.
        DeviceClock.UseZone(TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"));
        Log.AddSink((level, message) => lines.Add((level, message)));
        VelTime.OnGameStarted(new TrustedTimeSources { Network = network, Server = server, Geolocation = geolocation, CrashReporter = reporter });
        VelTime.OnServerTimeReceived.AddListener(received.Add);
        new SceneObject("focus relay").AddBehaviour<LifecycleEvents>();
        // One frame is run so that the focus relay is in place before a test changes focus.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The device clock less the amount the test set it by, which is the time an honest server
    /// would give.
    /// </summary>
    private DateTime TrueUtc => DeviceClock.UtcNow - DeviceClock.Offset;

    [Fact]
    public void The_first_login_fetches_the_server_time_once_and_the_clock_set_forward_is_corrected()
    {
        DeviceClock.SetOffset(TimeSpan.FromHours(3));
        // Until an answer arrives the corrected clock simply follows the device, wrong or not.
        Assert.Equal(DeviceClock.Now, VelTime.Now);
        Assert.False(VelTime.HasReceivedServerTime);

        server.OnLoggedIn.Invoke();
        // The second login comes while the first request is still open and must not start another.
        server.OnLoggedIn.Invoke();
        var call = Assert.Single(server.Calls);
        call.Answer(TrueUtc);

        // The offset is device time minus true time, so a clock set three hours ahead gives plus
        // three, which is subtracted to get Now.
        Assert.Equal(TimeSpan.FromHours(3), VelTime.offset);
        Assert.Equal(DeviceClock.ToLocal(TrueUtc), VelTime.Now);
        Assert.True(VelTime.HasReceivedServerTime);
        Assert.True(VelTime.didInitialTimeGrab);
        Assert.Equal([VelTime.Now], received);
        Assert.Equal(TrueUtc, TrustedClock.UtcNow);
        Assert.Empty(geolocation.Calls);

        // A later login does not ask again; a repeated answer changes nothing.
        server.OnLoggedIn.Invoke();
        // The callback was already used; calling it again with a time five hours off must not move
        // the offset or raise the event.
        call.Answer(TrueUtc.AddHours(-5));
        Assert.Single(server.Calls);
        Assert.Equal(TimeSpan.FromHours(3), VelTime.offset);
        Assert.Single(received);
    }

    [Fact]
    public void Focus_regained_fetches_again_only_after_a_first_time_and_clears_the_flag_until_it_arrives()
    {
        // No time has been fetched yet, so focus coming back leaves the first request to the
        // login.
        host.SetFocus(false);
        host.SetFocus(true);
        Assert.Empty(server.Calls);

        server.OnLoggedIn.Invoke();
        server.Calls[0].Answer(TrueUtc);
        Assert.True(VelTime.HasReceivedServerTime);

        host.SetFocus(false);
        // The flag falls when focus is lost, not when it returns, because the device clock may be
        // changed in between; the new request waits for the return.
        Assert.False(VelTime.HasReceivedServerTime);
        Assert.Single(server.Calls);
        // While away the player sets the clock forward two hours; coming back corrects it again.
        DeviceClock.SetOffset(TimeSpan.FromHours(2));
        host.SetFocus(true);
        Assert.False(VelTime.HasReceivedServerTime);
        Assert.Equal(2, server.Calls.Count);
        server.Calls[1].Answer(TrueUtc);
        Assert.True(VelTime.HasReceivedServerTime);
        Assert.Equal(TimeSpan.FromHours(2), VelTime.offset);
        Assert.Equal(2, received.Count);
    }

    [Fact]
    public void One_request_is_in_flight_however_often_focus_changes()
    {
        server.OnLoggedIn.Invoke();
        server.Calls[0].Answer(TrueUtc);
        // The first return opens a request that stays unanswered, so the other four add nothing:
        // one call from the login plus one makes two.
        for (var i = 0; i < 5; i++)
        {
            host.SetFocus(false);
            host.SetFocus(true);
        }
        Assert.Equal(2, server.Calls.Count);
        server.Calls[1].Answer(TrueUtc);
        // With the answer in, the next return of focus may ask again.
        host.SetFocus(false);
        host.SetFocus(true);
        Assert.Equal(3, server.Calls.Count);

        // An answer behind the trusted clock corrects the corrected clock but does not set the trusted one back.
        var trusted = TrustedClock.UtcNow!.Value;
        server.Calls[2].Answer(trusted.AddSeconds(-1));
        Assert.Equal(trusted, TrustedClock.UtcNow);
        Assert.Equal(DeviceClock.ToLocal(trusted.AddSeconds(-1)), VelTime.Now);
    }

    [Fact]
    public void Unreachable_waits_with_one_listener_for_the_network_then_asks_once()
    {
        // Set before the first request, so login, focus and direct calls all meet a missing
        // network.
        network.Set(false);
        VelTime.GetServerTimeAsLocalTime();
        server.OnLoggedIn.Invoke();
        for (var i = 0; i < 5; i++)
        {
            host.SetFocus(false);
            host.SetFocus(true);
            VelTime.GetServerTimeAsLocalTime();
        }
        Assert.Empty(server.Calls);
        // A listener for each attempt would send a burst of requests when the network comes back.
        Assert.Equal(1, network.OnInternetStateChanged.ListenerCount);

        network.Set(true);
        Assert.Single(server.Calls);
        // The listener is removed once it has fired, so a later drop and return does not ask
        // through it again.
        Assert.Equal(0, network.OnInternetStateChanged.ListenerCount);
        server.Calls[0].Answer(TrueUtc);
        Assert.True(VelTime.HasReceivedServerTime);
    }

    [Fact]
    public void Not_logged_in_asks_the_location_service_and_failures_are_retried_at_growing_spacing_up_to_a_minute()
    {
        server.IsLoggedIn = false;
        VelTime.GetServerTimeAsLocalTime();
        // The wait doubles from 2 seconds and is capped: after 32 comes 60, not 64.
        double[] spacing = [2, 4, 8, 16, 32, 60, 60];
        foreach (var (wait, tries) in spacing.Select((w, i) => (w, i + 1)))
        {
            Assert.Equal(tries, geolocation.Calls.Count);
            // A response that was not made by Success counts as a failure and starts the next
            // wait.
            geolocation.Calls[^1](new ServerTimeResponse());
            // Focus coming back meanwhile does not ask sooner.
            host.SetFocus(false);
            host.SetFocus(true);
            // Stops 0.1 s short of the wait to show nothing is sent early, then goes 0.1 s past
            // it. The next wait starts at the next failure, so the overshoot does not add up.
            host.Advance(wait - 0.1);
            Assert.Equal(tries, geolocation.Calls.Count);
            host.Advance(0.2);
        }
        Assert.Equal(spacing.Length + 1, geolocation.Calls.Count);
        Assert.Equal(spacing.Length, lines.Count(l => l.Message == "Error while trying to get time from IPStack."));
        Assert.Empty(server.Calls);

        // A success ends the retries and starts the spacing again from the first step.
        geolocation.Calls[^1](ServerTimeResponse.Success(TrueUtc));
        Assert.True(VelTime.didInitialTimeGrab);
        // Twice the longest wait, so a retry still pending would have shown up.
        host.Advance(120);
        Assert.Equal(spacing.Length + 1, geolocation.Calls.Count);
    }

    [Fact]
    public void A_server_error_is_logged_with_its_report_and_retried_through_the_location_service_once_logged_out()
    {
        server.OnLoggedIn.Invoke();
        server.Calls[0].Fail("ServiceUnavailable: down for maintenance");
        Assert.Contains(lines, l => l.Message == "Error while getting Time from Playfab Server: \nServiceUnavailable: down for maintenance");
        server.IsLoggedIn = false;
        // Just past the first wait of 2 seconds. The source is chosen when the retry runs, so the
        // logout sends it to the location service.
        host.Advance(2.1);
        Assert.Single(server.Calls);
        var lookup = Assert.Single(geolocation.Calls);
        lookup(ServerTimeResponse.Success(TrueUtc));
        Assert.True(VelTime.HasReceivedServerTime);
    }

    // Berlin: UTC+2 in summer, UTC+1 in winter. The corrected clock must equal the device clock when the device
    // is right, in either season, and be off by exactly the amount the device clock was set.
    [Theory]
    [InlineData("2026-07-01T10:00:00Z", 0)]
    [InlineData("2026-07-01T10:00:00Z", 7200)]
    [InlineData("2026-07-01T10:00:00Z", -3600)]
    [InlineData("2026-01-15T10:00:00Z", 0)]
    [InlineData("2026-01-15T10:00:00Z", 7200)]
    // The device set forward across the spring change: its wall clock shows one hour more than it ran.
    [InlineData("2026-03-29T00:30:00Z", 7200)]
    public void The_trusted_time_is_read_with_the_zones_offset_at_that_moment(string trustedUtc, int deviceAheadSeconds)
    {
        var utc = DateTime.Parse(trustedUtc, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        // The source returns a fixed moment, so the stamp taken before the answer can be compared
        // exactly with the clock after it.
        DeviceClock.UseSource(() => utc.AddSeconds(deviceAheadSeconds));
        var stampBefore = VelTime.Now;

        server.OnLoggedIn.Invoke();
        server.Calls[0].Answer(utc);

        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(utc, DeviceClock.Zone), VelTime.Now);
        // The offset is a difference of local times. In the spring case 00:30 UTC is 01:30 in
        // Berlin and the device's 02:30 UTC is 04:30, so it is three hours though the device is
        // two ahead.
        Assert.Equal(stampBefore - DeviceClock.ToLocal(utc), VelTime.offset);
        if (deviceAheadSeconds == 0)
            Assert.Equal(stampBefore, VelTime.Now);
    }

    [Fact]
    public void An_unreadable_date_is_logged_and_reported_once_however_often_it_is_read()
    {
        for (var frame = 0; frame < 3; frame++)
        {
            // An unreadable text gives today's date at midnight, and the out flag is what tells it
            // from a real one.
            Assert.Equal(DeviceClock.Now.Date, VelTime.Parse("yesterday", out var readable));
            Assert.False(readable);
            Assert.Equal(DeviceClock.Now.Date, VelTime.Parse(null));
        }
        VelTime.Parse("tomorrow");

        // One report for each distinct input: "yesterday", null and "tomorrow", although the first
        // two were read three times.
        Assert.Equal(3, reporter.Reports.Count);
        Assert.All(reporter.Reports, r => Assert.IsType<FormatException>(r));
        Assert.Contains("yesterday", reporter.Reports[0].Message);
        // Null logs two lines, its own warning and the general one with an empty text, so three
        // inputs make four warnings.
        Assert.Equal(
            ["Could not parse: yesterday", "DATE TIME STRING IS NULL!!!", "Could not parse: ", "Could not parse: tomorrow"],
            lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }
}
