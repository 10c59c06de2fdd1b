/*
 * Drives the shop pop-up through the real scene builders with offline services, checking its
 * inactive packs, closing rules, frame rate, deal countdowns and the ways to open it from the
 * table. Launch runs the start scene through to the lobby, and OpenFromLobby taps the lobby's
 * button there. State that the shop reads when it opens, such as the deal or the frame rate, is
 * set between those two calls. Reachability is set before Launch, because the purchases are
 * started during it.
 */
namespace Trevallo.Tests.Shop;

/// <summary>The shop's looks and controls in the game's scenes, with no store service to reach.</summary>
[Collection("Host")]
public sealed class ShopPopupTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static ShopPopupNew Shop => ShopGame.Shop;

    /// <summary>The game from its start scene (purchases started, no cloud login, so the store cannot be reached) to the lobby.</summary>
    private void Launch()
    {
        // Without this flag the start scene would lead to the table, and the wait for the lobby
        // below would not be met.
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        FreeBonusFixture.CollectedAMomentAgo();
        GlobalsAccessor.AddMoneyWithEvent(5_000, ChipsEarnedType.Install);
        StartsceneBuilder.Register(StartupServices.Offline());
        LobbySceneBuilder.Register();
        GameSceneBuilder.Register();
        SceneLoader.LoadScene(SceneNames.Startscene);
        host.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby);
        host.StepFrames(30);
    }

    private ShopPopupNew OpenFromLobby()
    {
        host.Tap(ShopGame.LobbyShopButton);
        host.StepFrames(3);
        Assert.True(Shop.IsShown);
        return Shop;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_store_that_cannot_be_reached_or_no_network_leaves_every_pack_inactive_and_says_why(bool online)
    {
        Network.ReachabilityOverride = online;
        Launch();
        var shop = OpenFromLobby();
        host.StepFrames(10);

        // Written as one negated condition: a pack fails if it is active, if its button takes
        // taps, or if its inactive look is hidden.
        Assert.All(shop.shopModules, m => Assert.False(m.IsActive || m.button.Interactable || !m.inactiveLook.ActiveSelf));
        // A tap on an inactive pack must start nothing: neither a purchase nor the busy overlay.
        host.Tap(ShopGame.Module("pack3").SceneObject);
        Assert.False(Zumo.purchase.isBusy);
        Assert.False(LoaderCanvas.IsActive);
        Assert.Equal(online ? ShopPopupNew.StoreUnavailableText : ShopPopupNew.OfflineText, shop.storeStatusText.Value);
        Assert.True(shop.storeStatusText.SceneObject.ActiveInHierarchy);
        Assert.False(shop.activityIndicator.ActiveSelf);
        // The free bonus was just collected: online its cooldown look counts down, offline it says so.
        Assert.True(shop.cooldownLook.ActiveSelf);
        Assert.False(shop.collectBonusButton.SceneObject.ActiveSelf);
        // The cooldown runs for two hours and began moments ago, so only the seconds are left open
        // in the pattern.
        Assert.Matches(online ? @"^1:59:\d\d$" : "^You are offline$", shop.cooldownText.Value);
        Assert.False(shop.watchVideoButton.SceneObject.ActiveSelf);
        Assert.True(shop.watchVideoInactive.ActiveSelf);
        Assert.Equal("WATCH AD\n100<sprite=0>", shop.watchVideoInactiveText.Value);
        // The price stays readable on an inactive pack, even though no store answered.
        Assert.Equal("$9.99", ShopGame.Module("pack3").inactivePriceText.Value);

        // The network coming back asks the store again.
        Network.ReachabilityOverride = true;
        // Slightly more than one interval, so at least one check falls due. In the online case the
        // override does not change, and the same texts must simply remain.
        host.Advance(ShopPopupNew.NetworkCheckInterval + 0.1);
        host.StepFrames(5);
        Assert.Equal(ShopPopupNew.StoreUnavailableText, shop.storeStatusText.Value);
        Assert.Matches(@"^1:59:\d\d$", shop.cooldownText.Value);
    }

    [Fact]
    public void Close_is_ignored_while_the_busy_overlay_is_up_and_the_back_key_leaves_a_got_coins_pop_up_to_close_first()
    {
        Launch();
        var shop = OpenFromLobby();

        // With the overlay up, both ways out are tried, the close button and the back key, and
        // neither may close the shop.
        LoaderCanvas.Show();
        shop.CloseButtonPressed();
        host.PressBack();
        host.StepFrames(3);
        Assert.True(shop.IsShown);

        LoaderCanvas.Hide();
        ProfileServices.Current.GotCoins.ShowGotCoinsPopup(500);
        host.RunUntil(() => GotCoinsPopup.IsActive);
        // The first press reaches only the pop-up on top; the shop needs a press of its own
        // further down.
        host.PressBack();
        host.StepFrames(3);
        Assert.False(GotCoinsPopup.IsActive);
        Assert.True(shop.IsShown);

        // Cleared here so that the list compared below holds only what the closing press played:
        // exactly one button sound.
        host.ClearPlayedSounds();
        host.PressBack();
        host.StepFrames(3);
        Assert.False(shop.IsShown);
        Assert.Equal([AudioNames.SND_BUTTON1], host.PlayedSounds);
        Assert.Equal(SceneNames.Lobby, SceneLoader.ActiveScene.Name);
    }

    /// <summary>
    /// The columns are the rate before opening, the rate chosen in the debug menu and the rate
    /// after closing. The first two rows get their old rate back, -1 or 30; in the last the debug
    /// choice wins and 60 stays.
    /// </summary>
    [Theory]
    [InlineData(-1, DebugMenu.DefaultFrameRate, -1)]
    [InlineData(30, DebugMenu.DefaultFrameRate, 30)]
    [InlineData(-1, DebugMenu.FastFrameRate, 60)]
    public void The_shop_runs_at_60_frames_a_second_and_gives_the_rate_back_unless_the_debug_menu_chose_60(int before, int chosen, int after)
    {
        Launch();
        // Set before the shop opens, because this is the value it has to give back on closing.
        Application.TargetFrameRate = before;
        DebugMenu.DebugFPS = chosen;
        var shop = OpenFromLobby();
        Assert.Equal(60, Application.TargetFrameRate);

        shop.CloseButtonPressed();
        Assert.Equal(after, Application.TargetFrameRate);
    }

    /// <summary>
    /// A deal runs for 86,400 seconds. After 100 seconds 86,300 are left, which is 23:58:20; after
    /// 18,007 seconds 68,393 are left, which is 18:59:53. At exactly 86,400 nothing is left and the
    /// module is hidden.
    /// </summary>
    public static TheoryData<string, double?, bool, string?, string?> Deals => new()
    {
        // last deal, seconds since it started (none: no deal), bought, starter timer shown, expert timer shown
        { "starter", 100, false, "23:58:20", null },
        { "expert", 5 * 3600 + 7, false, null, "18:59:53" },
        { "starter", 86400, false, null, null },
        { "expert", 3600, true, null, null },
        { "starter", null, false, null, null },
        { "", 100, false, null, null },
    };

    [Theory]
    [MemberData(nameof(Deals))]
    public void The_deal_modules_show_the_running_deal_with_its_countdown_until_it_is_bought_or_its_day_is_over(string last, double? secondsAgo, bool bought, string? starter, string? expert)
    {
        Launch();
        GlobalsAccessor.LastActiveDeal = last;
        GlobalsAccessor.HasPurchasedLastDeal = bought;
        // The start is stored as local time, so the clock value is converted before the seconds
        // are taken off. Null stands for a deal that was never started.
        GlobalsAccessor.LastTimeSpecialDeal = secondsAgo is { } ago ? TrustedClock.UtcNowOrDevice.ToLocalTime().AddSeconds(-ago) : null;
        var shop = OpenFromLobby();

        Assert.Equal(starter is not null, shop.starterDealModule.ActiveSelf);
        Assert.Equal(expert is not null, shop.expertDealModule.ActiveSelf);
        if (starter is not null)
            Assert.Equal(starter, shop.starterTimerText.Value);
        if (expert is not null)
            Assert.Equal(expert, shop.expertTimerText.Value);

        // Its day ends while the shop is open.
        if (ShopPopupNew.RemainingDealSeconds() is { } left and > 0)
        {
            // One-minute frames bring a remaining day down to roughly 1,440 steps; at sixty frames
            // a second it would take over five million.
            host.FrameDelta = 60;
            host.Advance(left + 1);
            Assert.False(shop.starterDealModule.ActiveSelf || shop.expertDealModule.ActiveSelf);
        }
    }

    [Fact]
    public void The_table_shop_button_and_the_not_enough_credits_pop_up_open_the_shop_with_the_button_sound()
    {
        Launch();
        SceneLoader.LoadScene(SceneNames.Game);
        // Comparing the scenes makes sure that the builder's current table belongs to the scene
        // now active.
        host.RunUntil(() => GameSceneBuilder.Current is { } t && t.Scene == SceneLoader.ActiveScene);
        host.StepFrames(30);
        var table = GameSceneBuilder.Current!;

        host.Tap(table.UiLayer.FindChild("ShopButton")!);
        host.StepFrames(2);
        Assert.True(Shop.IsShown);
        // Closed again, so that the second opening can only come from the pop-up's button.
        Shop.CloseButtonPressed();

        var refusal = table.PopupLayer.GetBehaviourInChildren<NotEnoughCreditsPopup>(includeInactive: true)!;
        refusal.Show();
        host.StepFrames(2);
        Assert.True(refusal.getMoreCoinsButton.SceneObject.ActiveSelf);
        host.ClearPlayedSounds();
        host.Tap(refusal.getMoreCoinsButton.SceneObject);
        host.StepFrames(2);

        Assert.True(Shop.IsShown);
        Assert.False(refusal.IsShown);
        // Other sounds are filtered out. This one tap, which closes the pop-up and opens the shop,
        // is expected to give two button sounds.
        Assert.Equal([AudioNames.SND_BUTTON1, AudioNames.SND_BUTTON1], host.PlayedSounds.Where(s => s == AudioNames.SND_BUTTON1));
    }
}
