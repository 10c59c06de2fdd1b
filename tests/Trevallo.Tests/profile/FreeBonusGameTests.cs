using System.Globalization;
using Trevallo.Backend.Hosting;
using Trevallo.Tests.Cloud;
using Trevallo.Tests.Shop;

namespace Trevallo.Tests.Profile;

/// <summary>
/// The free bonus as a player meets it: the lobby's button, the shop's collect, the corrected clock fed
/// by the real back-end in this process, on the fake device clock in a zone with or without summer time.
/// </summary>
[Collection("Host")]
public sealed class FreeBonusGameTests : IDisposable
{
    private const string Digits = "<mspace=0.7em>";
    private const string EndDigits = "</mspace>";

    private readonly TempDirs dirs = new();
    private readonly RecordingAnalytics analytics = new();

    public void Dispose() => dirs.Dispose();

    private static ShopPopupNew Shop => ShopGame.Shop;

    private static FreeBonusButton LobbyButton =>
        SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas")
            .FindChild("UI/OfferSlots/FreeBonusSlot/FreeBonusButton")!.GetBehaviour<FreeBonusButton>()!;

    public static TheoryData<string, string> ZonesAndSeasons => new()
    {
        // the device's zone, the day the player collects on
        { "Europe/Berlin", "2026-07-01" },
        { "Europe/Berlin", "2026-01-15" },
        { "America/New_York", "2026-07-01" },
        { "UTC", "2026-01-15" },
    };

    [Theory]
    [MemberData(nameof(ZonesAndSeasons))]
    public async Task Collected_at_ten_the_bonus_waits_until_noon_on_the_trusted_clock_whatever_the_device_clock_is_set_to(string zoneId, string day)
    {
        var zone = TimeZoneInfo.FindSystemTimeZoneById(zoneId);
        var date = DateTime.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        DateTime At(int hour, int minute, int second) => date.AddHours(hour).AddMinutes(minute).AddSeconds(second);
        var startUtc = TimeZoneInfo.ConvertTimeToUtc(At(9, 59, 0), zone);
        HeadlessHost? running = null;
        await using var backend = await BackendServer.StartAsync(new BackendOptions
        {
            DataDirectory = dirs.Make("backend"),
            TitleId = CloudOptions.DefaultTitleId,
            // The server's clock is the true one: the fake clock's time, never what the player sets the device to.
            Time = new TrueClock(startUtc, () => running?.Elapsed ?? 0),
        });
        using var device = new GameDevice(backend.BaseAddress, dirs.Make("device"), startUtc);
        var host = running = device.Host;
        DeviceClock.UseZone(zone);
        ProfileStandIns.Use(analytics: analytics);
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        GlobalsAccessor.AddMoneyWithEvent(4_000, ChipsEarnedType.Install);
        LobbySceneBuilder.Register();
        GameSceneBuilder.Register();
        SceneLoader.LoadScene(SceneNames.Lobby);
        new SceneObject("VelNetwork").AddBehaviour<VelNetwork>();
        new SceneObject("focus relay").AddBehaviour<LifecycleEvents>();
        VelTime.OnGameStarted(TrustedTimeStart.Sources(backend.BaseAddress, "", TimeSpan.FromSeconds(5)));
        host.Step();
        device.LoginWithDevice();
        device.Pump(() => VelTime.HasReceivedServerTime);

        // A fresh install can collect at once; at ten it does.
        Assert.True(FreeBonus.IsClaimable);
        Assert.Equal(FreeBonusButton.CollectText, LobbyButton.text.Value);
        AdvanceTo(host, At(10, 0, 0));
        var ten = VelTime.Now;
        host.Tap(LobbyButton.SceneObject);
        Assert.True(Shop.IsShown);
        Assert.Equal("COLLECT\n1,000<sprite=0>", Shop.collectBonusText.Value);
        host.ClearPlayedSounds();
        host.Tap(Shop.collectBonusButton.SceneObject);
        Assert.Equal([AudioNames.SND_BUTTON1, AudioNames.SND_ADD_COINS], host.PlayedSounds.Take(2));
        host.RunUntil(() => GotCoinsPopup.IsActive);
        Assert.Equal(GotCoinsPopup.CoinMarkup(1_000), GotCoinsPopup.instance!.coinText.Value);
        // A second press, by a tap that no longer finds the button or by a direct call, pays nothing.
        Assert.False(Shop.collectBonusButton.SceneObject.ActiveSelf);
        Shop.CollectCoinsButtonPressed();
        Assert.Equal(5_000, GlobalsAccessor.Money);
        Assert.Equal([(1_000d, ChipsEarnedType.HourlyFreeBonus)], analytics.Earned.Where(e => e.Type == ChipsEarnedType.HourlyFreeBonus));
        Assert.Equal(0, ChipLedger.Check());
        Assert.Equal(1, FreeBonus.ClaimedFreeBonuses);
        Assert.Equal(ValueText.Write(ten), SettingsStore.Current.GetString(PlayerPrefKeys.FREE_COINS_TIMESTAMP));
        GotCoinsPopup.instance!.ClosePressed();
        Shop.CloseButtonPressed();

        // One second before noon it waits one second, in fixed-width digits; at noon it is ready.
        AdvanceTo(host, At(11, 59, 59));
        Assert.False(FreeBonus.IsClaimable);
        Assert.Equal(FreeBonusButton.NextRewardText + Digits + "0" + EndDigits + ":" + Digits + "00" + EndDigits + ":" + Digits + "01" + EndDigits, LobbyButton.text.Value);
        Assert.Same(LobbyButton.cooldownSprite, LobbyButton.image.Sprite);
        AdvanceTo(host, At(12, 0, 0));
        Assert.True(FreeBonus.IsClaimable);
        Assert.Equal(FreeBonusButton.CollectText, LobbyButton.text.Value);
        Assert.Same(LobbyButton.activeSprite, LobbyButton.image.Sprite);
        host.Tap(LobbyButton.SceneObject);
        host.Tap(Shop.collectBonusButton.SceneObject);
        Assert.Equal(6_000, GlobalsAccessor.Money);
        Shop.CloseButtonPressed();

        // Away from the game the player sets the device clock two hours forward: back in it, the bonus
        // waits for the trusted time, which does not let it go.
        host.SetFocus(false);
        DeviceClock.SetOffset(TimeSpan.FromHours(2));
        host.SetFocus(true);
        Assert.True(FreeBonus.AwaitingTrustedTime);
        Assert.True(FreeBonus.IsClaimable, "the device clock alone says two hours have passed");
        Shop.CollectCoinsButtonPressed();
        Assert.Equal(6_000, GlobalsAccessor.Money);
        device.Pump(() => VelTime.HasReceivedServerTime);
        AdvanceTo(host, At(12, 0, 30));
        Assert.False(FreeBonus.IsClaimable);
        var left = FreeBonus.GetRemainingTime();
        Assert.InRange(left, 7_169, 7_171);
        Assert.Equal(FreeBonusButton.NextRewardText + FreeBonusButton.FormatRemaining(left), LobbyButton.text.Value);

        // Set back three hours with no trusted time to correct it, the stamp lies in the future: the wait
        // starts again from the corrected now and says two hours, not five.
        DeviceClock.SetOffset(TimeSpan.FromHours(-1));
        host.Step();
        Assert.Equal(FreeBonus.secondsToWait, FreeBonus.GetRemainingTime());
        Assert.Equal(FreeBonusButton.NextRewardText + FreeBonusButton.FormatRemaining(7_200), LobbyButton.text.Value);
        Assert.Equal(ValueText.Write(VelTime.Now), SettingsStore.Current.GetString(PlayerPrefKeys.FREE_COINS_TIMESTAMP));
        Assert.Equal(6_000, GlobalsAccessor.Money);
        Assert.Equal(0, ChipLedger.Violations);
    }

    /// <summary>Steps one frame that ends when the corrected clock shows <paramref name="local"/> (not before a frame already past it).</summary>
    private static void AdvanceTo(HeadlessHost host, DateTime local)
    {
        var seconds = (local - VelTime.Now).TotalSeconds;
        Assert.True(seconds > 0, $"the clock is already past {local:T}");
        var frame = host.FrameDelta;
        host.FrameDelta = seconds;
        host.Step();
        host.FrameDelta = frame;
    }

    /// <summary>The fake clock's true time (wall and elapsed alike), read on the server's threads.</summary>
    private sealed class TrueClock(DateTime startUtc, Func<double> elapsed) : TimeProvider
    {
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => (long)Math.Round(elapsed() * TimeSpan.TicksPerSecond);

        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(startUtc, DateTimeKind.Utc).AddTicks(GetTimestamp()));
    }
}
