/*
 * Tests the two-hour wait of the free bonus, which is worked out from a stored time stamp and the
 * corrected clock, and the lobby button that shows it. Started builds each host with the same log
 * sink, zone and trusted-time sources, and tests that need another start time or a restart dispose
 * the host and call it again. Settings are written and read directly to see what a read leaves
 * behind. Button tests go through OpenLobby and then step frames, since the button's text and look
 * are checked after a frame has run.
 */
using Trevallo.Tests.Shop;

namespace Trevallo.Tests.Profile;

/// <summary>The free bonus's wait read from its stored stamp, and its button's states, on the fake clock in UTC.</summary>
[Collection("Host")]
public sealed class FreeBonusTests : IDisposable
{
    // 1 a.m., so a stamp that counts as midnight is one hour old.
    private static readonly DateTime Start = new(2026, 3, 2, 1, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Not readonly, because some tests replace it. They dispose the old host first, and Dispose
    /// then ends whichever host is current.
    /// </summary>
    private HeadlessHost host;
    private readonly List<string> warnings = [];
    private readonly RecordingCrashReporter reporter = new();
    /// <summary>
    /// Holds each request until the test answers it, so a test decides when the trusted time
    /// arrives.
    /// </summary>
    private readonly HeldServerTime server = new();

    public FreeBonusTests() => host = Started(null);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With no start given, a host begins at 1 a.m. A data directory is passed only when settings
    /// must outlive the host.
    /// </summary>
    private HeadlessHost Started(string? dataDirectory, DateTime? start = null)
    {
        var started = new HeadlessHost(dataDirectory, start ?? Start);
        // A new host starts without sinks.
        Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(message);
        });
        DeviceClock.UseZone(TimeZoneInfo.Utc);
        // Server and reporter belong to the test and not to the host, so crash reports add up
        // across a restart.
        VelTime.OnGameStarted(new TrustedTimeSources { Network = new SwitchedNetwork(), Server = server, Geolocation = new HeldGeolocationTime(), CrashReporter = reporter });
        return started;
    }

    /// <summary>
    /// Keeps a missing stamp (null) apart from a stored empty one, which the rows below expect to
    /// be left as they are.
    /// </summary>
    private static string? Stored => SettingsStore.Current.HasKey(PlayerPrefKeys.FREE_COINS_TIMESTAMP)
        ? SettingsStore.Current.GetString(PlayerPrefKeys.FREE_COINS_TIMESTAMP)
        : null;

    /// <summary>
    /// Seconds left are 7,200 less the age of the stamp: 00:58:20 is 100 seconds old and leaves
    /// 7,100, and 23:00:01 is 7,199 seconds old and leaves 1. Ten seconds ahead would give 7,210
    /// and is held at 7,200, while eleven rewrites the stamp. Midnight, standing in for "not a
    /// date", is an hour old and leaves 3,600.
    /// </summary>
    public static TheoryData<string?, int, string?> Stamps => new()
    {
        // stored stamp (now is 03/02/2026 01:00:00), seconds left, what is stored afterwards
        { null, 0, null },
        { "", 0, "" },
        { "03/02/2026 00:58:20", 7_100, "03/02/2026 00:58:20" },
        { "03/01/2026 23:00:00", 0, "03/01/2026 23:00:00" },
        { "03/01/2026 23:00:01", 1, "03/01/2026 23:00:01" },
        // A little ahead (the clocks disagree by seconds): the wait stands, and never says more than two hours.
        { "03/02/2026 01:00:10", 7_200, "03/02/2026 01:00:10" },
        // Further ahead (the clock was set back): the wait starts again now, and says so.
        { "03/02/2026 01:00:11", 7_200, "03/02/2026 01:00:00" },
        { "03/02/2026 04:00:00", 7_200, "03/02/2026 01:00:00" },
        // Older forms are read; a text that is no date counts as midnight today, which is stored in its place.
        { "25/12/2020 18:30:00", 0, "25/12/2020 18:30:00" },
        { "2026-03-02T00:30:00.000Z", 5_400, "2026-03-02T00:30:00.000Z" },
        { "not a date", 3_600, "03/02/2026 00:00:00" },
    };

    [Theory]
    [MemberData(nameof(Stamps))]
    public void The_time_left_is_read_from_the_stored_stamp_on_the_corrected_clock(string? stamp, int left, string? after)
    {
        if (stamp is not null)
            SettingsStore.Current.SetString(PlayerPrefKeys.FREE_COINS_TIMESTAMP, stamp);

        // This read comes first because it can rewrite the stamp; Stored is checked afterwards to
        // see whether it did.
        Assert.Equal(left, FreeBonus.GetRemainingTime());
        Assert.Equal(left == 0, FreeBonus.IsClaimable);
        Assert.Equal(after, Stored);
    }

    [Fact]
    public void An_unreadable_stamp_is_reported_once_and_not_again_in_the_next_run()
    {
        using var dirs = new Cloud.TempDirs();
        var dir = dirs.Make("device");
        // The constructor's host has no data directory, so it gives way to one whose settings the
        // second run can find again.
        host.Dispose();
        host = Started(dir);
        // Neither order of day and month makes this a date, and the time is out of range too, so
        // no stored form can read it.
        SettingsStore.Current.SetString(PlayerPrefKeys.FREE_COINS_TIMESTAMP, "13/13/2026 25:61:00");
        host.StepFrames(3);
        for (var i = 0; i < 100; i++)
            FreeBonus.GetRemainingTime();
        // Three frames and a hundred reads leave one warning, because the first read puts midnight
        // in place of the bad text and later reads find a proper stamp.
        Assert.Single(warnings, w => w.StartsWith(DateParser.CouldNotParse, StringComparison.Ordinal));
        Assert.Single(reporter.Reports);
        Assert.Equal("03/02/2026 00:00:00", Stored);

        host.Dispose();
        // Only the warnings are cleared. The reporter keeps its one report, so the last check
        // covers both runs together.
        warnings.Clear();
        host = Started(dir);
        // The new host starts at 1 a.m. again, one hour after the stored midnight, which leaves
        // 3,600 of the 7,200 seconds.
        Assert.Equal(3_600, FreeBonus.GetRemainingTime());
        Assert.DoesNotContain(warnings, w => w.StartsWith(DateParser.CouldNotParse, StringComparison.Ordinal));
        Assert.Single(reporter.Reports);
    }

    [Fact]
    public void A_collect_counts_and_restarts_the_wait_and_the_debug_reset_makes_it_ready()
    {
        FreeBonus.Claimed();
        host.Advance(30);
        // Claimed does not ask whether the bonus is ready: called 30 seconds into the wait, it
        // still counts and starts the two hours afresh.
        FreeBonus.Claimed();

        Assert.Equal(2, FreeBonus.ClaimedFreeBonuses);
        Assert.Equal("03/02/2026 01:00:30", Stored);
        Assert.Equal(7_200, FreeBonus.GetRemainingTime());

        new FreeBonusReset().Run();
        // The reset moves the stamp one day back and does not remove it, so the wait is long over
        // while a readable date stays stored.
        Assert.Equal("03/01/2026 01:00:30", Stored);
        Assert.True(FreeBonus.IsClaimable);
    }

    [Fact]
    public void A_wait_started_before_the_first_trusted_time_goes_on_when_it_arrives_in_summer_time()
    {
        host.Dispose();
        host = Started(null, new DateTime(2026, 7, 1, 8, 0, 0, DateTimeKind.Utc));
        // Set after Started, which puts the zone to UTC, and before the claim, so the stamp is
        // written in Berlin summer time: 10:00 for 08:00 UTC.
        DeviceClock.UseZone(TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"));
        FreeBonus.Claimed();
        host.Advance(60);

        // Logging in makes VelTime ask the server once, and the answer given is the device's own
        // UTC time, so only the zone conversion could shift the clock. After 60 seconds about
        // 7,140 remain.
        server.OnLoggedIn.Invoke();
        Assert.Single(server.Calls).Answer(DeviceClock.UtcNow);
        Assert.True(VelTime.HasReceivedServerTime);
        // Converted with winter's offset, the corrected clock would lie an hour behind the stamp and the wait restart.
        Assert.InRange(FreeBonus.GetRemainingTime(), 7_139, 7_141);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collect_in_the_shop_plans_the_reminders_only_when_the_player_allows_notifications(bool allowed)
    {
        var lines = new List<string>();
        Log.AddSink((_, message) => lines.Add(message));
        GlobalsAccessor.NotificationsOn = allowed;
        var button = OpenLobby();
        host.Tap(button.SceneObject);
        host.Tap(ShopGame.Shop.collectBonusButton.SceneObject);

        // The player starts with no money, so the balance is exactly the bonus. It is paid whether
        // or not notifications are allowed.
        Assert.Equal(PlayFabTitleData.DefaultTwoHourBonus, GlobalsAccessor.Money);
        // Planning a reminder shows only as the line the absent notification service logs, so the
        // line must be there when allowed and missing when not.
        Assert.Equal(allowed, lines.Contains(AbsentService.AbsentLine("Local notifications")));
    }

    /// <summary>
    /// The tutorial flag is set before the lobby loads, and 30 frames pass before the button is
    /// handed out. Single makes the helper fail at once if the canvas is missing or there are two.
    /// </summary>
    private FreeBonusButton OpenLobby()
    {
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        LobbySceneBuilder.Register();
        SceneLoader.LoadScene(SceneNames.Lobby);
        host.StepFrames(30);
        new SceneObject("focus relay").AddBehaviour<LifecycleEvents>();
        return SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas")
            .FindChild("UI/OfferSlots/FreeBonusSlot/FreeBonusButton")!.GetBehaviour<FreeBonusButton>()!;
    }

    [Fact]
    public void The_button_says_offline_connecting_after_a_resume_or_a_change_of_focus_and_its_look_follows_readiness()
    {
        var button = OpenLobby();
        Assert.Equal(FreeBonusButton.CollectText, button.text.Value);
        Assert.Same(button.activeSprite, button.image.Sprite);
        Assert.Equal(button.activeColor, button.text.Color);

        Network.ReachabilityOverride = false;
        // Reachability is looked at in intervals, so the clock has to pass a whole one before the
        // button can change.
        host.Advance(FreeBonusButton.NetworkCheckInterval + 0.1);
        Assert.Equal(FreeBonusButton.OfflineText, button.text.Value);
        Assert.Same(button.cooldownSprite, button.image.Sprite);
        Assert.Equal(button.cooldownColor, button.text.Color);
        Network.ReachabilityOverride = true;
        host.Advance(FreeBonusButton.NetworkCheckInterval + 0.1);
        Assert.Equal(FreeBonusButton.CollectText, button.text.Value);

        // Back from a pause it waits for the next trusted time, however long that takes.
        host.SetPaused(true);
        host.SetPaused(false);
        host.Advance(30);
        Assert.True(button.wasPausing);
        Assert.Equal(FreeBonusButton.ConnectingText, button.text.Value);
        Assert.Same(button.cooldownSprite, button.image.Sprite);
        // Hands over a trusted time directly, without the server. The button takes it up in the
        // next frame, hence the step.
        VelTime.TimeReceived(DeviceClock.UtcNow);
        host.Step();
        Assert.False(button.wasPausing);
        Assert.Equal(FreeBonusButton.CollectText, button.text.Value);

        // Once a trusted time came, a change of focus waits for the next one too.
        host.SetFocus(false);
        // Relies on the trusted time received in the pause part above, so these two parts can't
        // change places.
        host.SetFocus(true);
        host.Step();
        Assert.Equal(FreeBonusButton.ConnectingText, button.text.Value);
        VelTime.TimeReceived(DeviceClock.UtcNow);
        host.Step();
        Assert.Equal(FreeBonusButton.CollectText, button.text.Value);
    }

    [Fact]
    public void The_countdown_makes_a_new_text_only_when_its_second_changes_and_a_tap_opens_the_shop()
    {
        var button = OpenLobby();
        FreeBonus.SetTimer();
        // This frame builds the text, so the measurement below covers only frames in which the
        // shown second stays the same.
        host.Step();
        var shown = button.text.Value;
        Assert.Equal(FreeBonusButton.NextRewardText + "<mspace=0.7em>2</mspace>:<mspace=0.7em>00</mspace>:<mspace=0.7em>00</mspace>", shown);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Compares the string object and not just its content, so a rebuilt but equal text would
        // fail.
        Assert.Same(shown, button.text.Value);
        host.Advance(0.5);
        Assert.Equal(FreeBonusButton.NextRewardText + "<mspace=0.7em>1</mspace>:<mspace=0.7em>59</mspace>:<mspace=0.7em>59</mspace>", button.text.Value);

        host.ClearPlayedSounds();
        host.Tap(button.SceneObject);
        Assert.True(ShopGame.Shop.IsShown);
        Assert.Equal([AudioNames.SND_BUTTON1], host.PlayedSounds);
        // During the wait the tap only opens the shop; no coins are paid.
        Assert.Equal(0, GlobalsAccessor.Money);
    }

    [Fact]
    public void Fixed_width_digits_are_drawn_in_equal_cells_whatever_the_digit()
    {
        var button = OpenLobby();
        // Puts the text on the real label and measures it, so font and markup both count.
        float Width(string text)
        {
            button.text.Value = text;
            return button.text.PreferredWidth;
        }

        Assert.Equal(Width(FreeBonusButton.FormatRemaining(1)), Width(FreeBonusButton.FormatRemaining(2 * 3600 - 1)), 2);
        Assert.Equal(Width(FreeBonusButton.FormatRemaining(0)), Width(FreeBonusButton.FormatRemaining(3600 + 11 * 60 + 11)), 2);
    }
}
