/*
 * Checks when a special deal may be offered, how long it then stays buyable and what state it
 * leaves in the settings, by calling SpecialDealHandler directly. The tests write stored values
 * through GlobalsAccessor or SettingsStore, set or advance the clock where time matters, and then
 * read the handler's answers. xUnit makes a new instance, and so a new host, for each test case
 * and disposes it afterwards. Settings, clocks and log are reached through static members, so the
 * class belongs to the "Host" collection, whose classes do not run in parallel with each other.
 */
namespace Trevallo.Tests.Shop;

/// <summary>The deals' rules and stored state on the deal clock, without a scene.</summary>
[Collection("Host")]
public sealed class SpecialDealHandlerTests : IDisposable
{
    /// <summary>
    /// Created before each test case, also for the cases that never name it; only the clock test
    /// steps it by hand.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Deal starts are stored as local times, so the trusted UTC time is converted before a test
    /// takes an offset from it.
    /// </summary>
    private static DateTime LocalNow => TrustedClock.UtcNowOrDevice.ToLocalTime();

    /// <summary>
    /// Rows come in pairs around the limits. Counts include their limit (48 hands pass and 47 do
    /// not, 170 chips pass and 171 do not), while times exclude it (86,400 s is too early, 86,401 s
    /// is enough). The row with 60 hands and 100 chips gets the expert through its balance alone.
    /// </summary>
    public static TheoryData<bool, int, double, bool, string, int?, bool, bool> Rules => new()
    {
        // tutorial running, hands, balance, starter seen, last deal, seconds since it started (none: no deal) → starter, expert
        { false, 47, 4_000, false, "", null, false, false },
        { false, 48, 4_000, false, "", null, true, false },
        { true, 48, 4_000, false, "", null, false, false },
        { false, 5, 170, false, "", null, true, false },
        { false, 5, 171, false, "", null, false, false },
        // Never a second starter, also once the first expired unbought.
        { false, 48, 4_000, true, "", null, false, false },
        { false, 60, 100, true, "starter", 3 * 86_400, false, true },
        { false, 100, 4_000, true, "starter", 3 * 86_400, false, false },
        // The expert: more than a day after the starter, with 200 hands or a balance of 170 or less.
        { false, 200, 4_000, true, "starter", 86_400, false, false },
        { false, 200, 4_000, true, "starter", 86_401, false, true },
        { false, 199, 4_000, true, "starter", 86_401, false, false },
        { false, 10, 170, true, "starter", 86_401, false, true },
        { true, 300, 4_000, true, "starter", 86_401, false, false },
        // Then at most once a week.
        { false, 300, 4_000, true, "expert", 2 * 86_400, false, false },
        { false, 300, 4_000, true, "expert", 604_800, false, false },
        { false, 300, 4_000, true, "expert", 604_801, false, true },
        // Never an expert before a starter was offered: the starter comes first.
        { false, 300, 100, false, "expert", 604_801, true, false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_deal_is_offered_exactly_when_its_rule_holds(bool tutorial, int hands, double balance, bool seen, string last, int? secondsAgo, bool starter, bool expert)
    {
        // The balance is added, not set, so the rows at 170 and 171 chips hold only while the
        // money starts at zero.
        GlobalsAccessor.AddMoneyWithEvent(balance, ChipsEarnedType.Install);
        GlobalsAccessor.PlayedHands = hands;
        GlobalsAccessor.HasSeenStarterDeal = seen;
        GlobalsAccessor.LastActiveDeal = last;
        GlobalsAccessor.LastTimeSpecialDeal = secondsAgo is { } ago ? LocalNow.AddSeconds(-ago) : null;

        // Without a stored start the handler answers -1, not 0, because 0 means a deal that
        // started just now.
        Assert.Equal(secondsAgo ?? -1, SpecialDealHandler.GetSecondsSinceLastSpecialDeal());
        Assert.Equal((starter, expert), (SpecialDealHandler.CanGetStarterDeal(tutorial), SpecialDealHandler.CanGetExpertDeal(tutorial)));
    }

    [Fact]
    public void Starting_a_deal_opens_its_day_on_the_tamper_resistant_clock_and_the_reset_forgets_every_deal()
    {
        // Set beforehand so that the false expected below shows that starting a deal clears the
        // bought flag.
        GlobalsAccessor.HasPurchasedLastDeal = true;
        TrustedClock.SetTrustedUtc(DeviceClock.UtcNow);
        SpecialDealHandler.StartStarterDeal();
        Assert.Equal((false, true, "starter"), (GlobalsAccessor.HasPurchasedLastDeal, GlobalsAccessor.HasSeenStarterDeal, GlobalsAccessor.LastActiveDeal));
        Assert.True(SpecialDealHandler.LastDealIsStarter);
        Assert.Equal(86_400, SpecialDealHandler.RemainingSecondForCurrentDeal);

        // Two steps of 50 s make the 100 s that leave 86,400 - 100 = 86,300.
        host.FrameDelta = 50;
        host.Advance(100);
        Assert.Equal(86_300, SpecialDealHandler.RemainingSecondForCurrentDeal);
        // Setting the device's clock forward does not end the day.
        DeviceClock.SetOffset(TimeSpan.FromDays(2));
        Assert.Equal(86_300, SpecialDealHandler.RemainingSecondForCurrentDeal);
        Assert.False(SpecialDealHandler.LastDealExceededADay);

        // The expert's start must clear the bought flag as well, yet keep the starter marked as
        // seen, or a second starter could follow.
        GlobalsAccessor.HasPurchasedLastDeal = true;
        SpecialDealHandler.StartExpertDeal();
        Assert.Equal((false, true, "expert"), (GlobalsAccessor.HasPurchasedLastDeal, GlobalsAccessor.HasSeenStarterDeal, GlobalsAccessor.LastActiveDeal));
        Assert.True(SpecialDealHandler.LastDealIsExpert);

        // The reset also clears the seen flag, which starting the expert had kept, so the
        // starter's rule can hold again.
        SpecialDealHandler.Reset();
        Assert.True(SpecialDealHandler.NoLastDeal);
        Assert.Equal((false, false, ""), (GlobalsAccessor.HasPurchasedLastDeal, GlobalsAccessor.HasSeenStarterDeal, GlobalsAccessor.LastActiveDeal));
        Assert.Equal("", SettingsStore.Current.GetString(PlayerPrefKeys.LAST_TIME_SPECIAL_DEAL, "x"));
        // No deal leaves nothing to buy.
        Assert.Equal(0, SpecialDealHandler.RemainingSecondForCurrentDeal);
        Assert.False(SpecialDealHandler.DealIsBuyable);
    }

    /// <summary>
    /// Negative secondsAgo puts the start in the future: 3,600 s ahead reads as 0 s since and
    /// leaves the full 86,400. At 90,000 s the remainder would be -3,600, but it stops at 0.
    /// </summary>
    [Theory]
    [InlineData(-3_600, 0, 86_400)]
    [InlineData(90_000, 90_000, 0)]
    [InlineData(100, 100, 86_300)]
    public void A_start_in_the_future_counts_as_now_and_a_day_never_has_more_than_86400_seconds(int secondsAgo, int since, int remaining)
    {
        GlobalsAccessor.LastActiveDeal = "starter";
        GlobalsAccessor.LastTimeSpecialDeal = LocalNow.AddSeconds(-secondsAgo);

        Assert.Equal(since, SpecialDealHandler.GetSecondsSinceLastSpecialDeal());
        Assert.Equal(remaining, SpecialDealHandler.RemainingSecondForCurrentDeal);
        Assert.Equal(remaining >= 1, SpecialDealHandler.DealIsBuyable);
    }

    /// <summary>
    /// In Berlin the first start, 01:30, is 00:30 UTC, so 23:30 UTC is 23 hours later, or 82,800 s.
    /// Subtracting wall-clock times would give 24 hours, because the clock skipped one in between.
    /// In October 01:30 is still summer time, 23:30 UTC the day before, which gives exactly 86,400
    /// s.
    /// </summary>
    [Theory]
    // stored local start, now (UTC) → seconds since: a day that loses or gains an hour to summer time is still 86,400 s long
    [InlineData("2026-03-29T01:30:00", "2026-03-29T23:30:00", 82_800)]
    [InlineData("2026-03-29T01:30:00", "2026-03-30T00:30:00", 86_400)]
    [InlineData("2026-10-25T01:30:00", "2026-10-25T23:30:00", 86_400)]
    [InlineData("2026-07-01T12:00:00", "2026-07-01T10:00:30", 30)]
    // Skipped by the clock (another device's zone): read with the standard offset.
    [InlineData("2026-03-29T02:30:00", "2026-03-29T01:30:00", 0)]
    public void The_day_is_measured_between_instants_across_a_change_to_or_from_summer_time(string storedLocal, string nowUtc, int since)
    {
        // The zone is passed in, so the results do not depend on the zone of the machine that runs
        // the tests.
        var berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        var stored = DateTime.Parse(storedLocal, System.Globalization.CultureInfo.InvariantCulture);
        // Parsing a text without an offset gives an unspecified kind. The current time is marked
        // as UTC, while the stored one stays unspecified and gets its meaning from the zone.
        var now = DateTime.SpecifyKind(DateTime.Parse(nowUtc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);

        Assert.Equal(since, SpecialDealHandler.SecondsSince(stored, now, berlin));
    }

    [Fact]
    public void An_unreadable_stored_start_is_logged_once_and_counts_as_no_deal()
    {
        SettingsStore.Current.SetString(PlayerPrefKeys.LAST_TIME_SPECIAL_DEAL, "not a date");
        GlobalsAccessor.LastActiveDeal = "starter";
        // 48 hands satisfy the starter's rule by themselves, so the starter is refused below only
        // if the bad start or the leftover deal name still counts as a deal.
        GlobalsAccessor.PlayedHands = 48;
        GlobalsAccessor.AddMoneyWithEvent(1_000, ChipsEarnedType.Install);
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, line) => lines.Add(line);
        Log.AddSink(sink);
        try
        {
            // The reads from here on all depend on the same bad text, yet only one log line may
            // result: the text is replaced in the settings, so later reads do not meet it again.
            Assert.Equal(-1, SpecialDealHandler.GetSecondsSinceLastSpecialDeal());
            Assert.True(SpecialDealHandler.NoLastDeal);
            Assert.Equal(0, SpecialDealHandler.RemainingSecondForCurrentDeal);
            Assert.True(SpecialDealHandler.CanGetStarterDeal(false));
        }
        finally
        {
            // The log is static, so a sink left behind would go on collecting lines from later
            // tests.
            Log.RemoveSink(sink);
        }
        Assert.Equal("", SettingsStore.Current.GetString(PlayerPrefKeys.LAST_TIME_SPECIAL_DEAL, "x"));
        Assert.Single(lines, l => l.Contains("Special deal", StringComparison.Ordinal));
    }
}
