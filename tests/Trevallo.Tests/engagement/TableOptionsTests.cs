/*
 * Plays hands on a headless table and checks how the options pop-up and the rate-us prompt change
 * the hands around them. Most tests build their table through Table, which puts the recording
 * opener into the options services, then find the pop-up below the table's pop-up layer and work
 * it by taps, keys or direct calls. The tests advance the host's frames themselves, so an effect
 * is read after a step or a RunUntil. Bets, balance, speed and prompt flags live in static
 * members, which is why the class belongs to the "Host" collection: xUnit does not run tests of
 * one collection in parallel.
 */
using Trevallo.Tests.Presentation;

namespace Trevallo.Tests.Engagement;

/// <summary>The options and the rate-us prompt at the real table: their settings take effect in the hands that follow.</summary>
[Collection("Host")]
public sealed class TableOptionsTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the list of opened addresses
    /// starts empty every time.
    /// </summary>
    private readonly RecordingSystemOpener system = new();

    /// <summary>
    /// The with expression replaces the options services and leaves the other services as the table
    /// set them up. Settings that must already hold while the table loads go into beforeLoad.
    /// </summary>
    private PresentationTable Table(Action? beforeLoad = null, EngagementAddresses? addresses = null) =>
        new(beforeLoad: beforeLoad, services: s => s with { Options = OptionsFixture.Services(system, addresses) });

    /// <summary>
    /// Inactive objects are searched too, because the pop-up is looked up before it has been
    /// opened.
    /// </summary>
    private static OptionsPopup Options(PresentationTable table) =>
        table.Context.PopupLayer.GetBehaviourInChildren<OptionsPopup>(includeInactive: true)!;

    private static RateUsPopup RateUs(PresentationTable table) =>
        table.Context.PopupLayer.GetBehaviourInChildren<RateUsPopup>(includeInactive: true)!;

    /// <summary>Game time from the tap on Deal until Play and Fold can be chosen.</summary>
    private static double DealTime(PresentationTable table)
    {
        // Fixed cards make both measured deals play the same hand, so that the speed is what
        // differs between them.
        table.Deck.Then("Kc Qd 4s", "9c 7d 3h");
        table.PlaceBet(BetHolder.Type.Ante, 10);
        // Deal can be visible before it accepts a tap, so both are awaited. The clock starts after
        // this wait, which keeps it out of the measured time.
        table.Host.RunUntil(() => table.Context.DealButton.IsShown && table.Context.DealButton.button.IsInteractable());
        var start = table.Host.Elapsed;
        table.Host.Tap(table.Context.DealButton.SceneObject);
        table.Host.RunUntil(() => table.Context.PlayButton.IsShown && table.Context.FoldButton.IsShown);
        var time = table.Host.Elapsed - start;
        // The time is already taken. Folding and waiting for Deal leave the table ready for
        // another hand, so the method can be called twice on one table.
        table.Finish(play: false);
        table.Host.RunUntil(() => table.Context.DealButton.IsShown);
        return time;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_replay_started_around_a_deal_takes_no_stake_from_the_practice_chips(bool dealFirst)
    {
        // The replay is marked at once and the table left after a fade; this table's fade never ends.
        // Dealt first, the hand on its way ends before the replay; dealt after, the closing table takes no hand.
        using var table = new PresentationTable(services: s => s with { Options = OptionsFixture.Services(system) with { TutorialReplay = new MarkOnlyReplay() } });
        // Read before the 500 is staked, so that equality at the end proves the whole stake is
        // back in the balance.
        var balance = GlobalsAccessor.Money;
        table.Deck.Then("Kc Qd 4s", "9c 7d 3h");
        table.PlaceBet(BetHolder.Type.Ante, 500);
        table.Host.RunUntil(() => table.Context.DealButton.IsShown && table.Context.DealButton.button.IsInteractable());
        if (dealFirst)
            table.Host.Tap(table.Context.DealButton.SceneObject);
        var options = Options(table);
        table.Host.Tap(options.openButton.SceneObject);
        table.Host.Step();
        table.Host.Tap(options.replayTutorialButton.SceneObject);
        if (!dealFirst)
        {
            table.Host.Step();
            // Calls the button's handler directly, so the check does not depend on whether a tap
            // would reach the button while the options are open.
            table.Context.DealButton.Pressed();
        }
        // A fixed run of frames instead of a RunUntil, because the test expects no hand to be left
        // in progress and so has no event to wait for.
        table.Host.StepFrames(240);

        Assert.True(TutorialHandler.TutorialReplayisActive);
        Assert.False(BetHandler.HandInProgress);
        Assert.Equal(0, ChipLedger.Violations);
        Assert.Equal(balance, GlobalsAccessor.Money);
    }

    private sealed class MarkOnlyReplay : ITutorialReplay
    {
        /// <summary>
        /// Sets the flag without loading a scene, so the table is still there for the asserts.
        /// </summary>
        public void StartReplay() => TutorialHandler.TutorialReplayisActive = true;
    }

    [Fact]
    public void The_speed_chosen_at_the_table_is_the_speed_of_the_next_hand()
    {
        // Set before the table loads, so the first measurement is taken at Normal whatever speed
        // was stored.
        using var table = Table(() => GameSpeed.CurrentSpeedType = GameSpeed.SpeedType.Normal);
        var normal = DealTime(table);

        var options = Options(table);
        table.Host.Tap(options.openButton.SceneObject);
        table.Host.Step();
        // Two taps lead from Normal to SuperFast, which the assert below relies on.
        table.Host.Tap(options.speedButton.SceneObject);
        table.Host.Tap(options.speedButton.SceneObject);
        table.Host.PressBack();
        table.Host.Step();
        Assert.False(options.IsShown);
        Assert.Equal(GameSpeed.SpeedType.SuperFast, GameSpeed.CurrentSpeedType);

        var superFast = DealTime(table);
        // SuperFast cuts the chip move to 0.3 of its base duration. The comparison to five
        // decimals absorbs float rounding.
        Assert.Equal(ChipSelectionLogic.BaseMoveDuration * 0.3f, ChipSelectionLogic.instance!.moveDuration, 5);
        // The dealer's hand follows after a fixed wait, so the whole deal shrinks by less than the factor.
        Assert.InRange(superFast, 0.1, normal - 0.5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_automatic_rebet_off_the_bets_wait_for_Rebet_or_R(bool switchedOff)
    {
        using var table = Table();
        // The other case leaves the options alone, so it also pins automatic rebet as being on by
        // default.
        if (switchedOff)
        {
            var options = Options(table);
            table.Host.PressKey(OptionsPopup.OpenKey);
            table.Host.Step();
            Assert.True(options.IsShown);
            table.Host.Tap(options.autoRebetToggle.SceneObject);
            table.Host.Tap(options.closeButton.SceneObject);
            table.Host.Step();
        }
        Assert.Equal(!switchedOff, GlobalsAccessor.AutoRebetOn);

        // The ante is left to PlayHand, and the asserts further down expect it to be 10. The hand
        // is folded, so both bets are lost and have to be placed again for the next one.
        table.PlayHand("Kc Qd 4s", "9c 7d 3h", play: false, pairPlus: 5);
        table.Host.RunUntil(() => table.Context.DealButton.IsShown);
        table.Host.StepFrames(30);

        var rebet = table.Context.RebetButton;
        var deal = table.Context.DealButton;
        Assert.Equal(switchedOff, rebet.SceneObject.ActiveSelf);
        if (switchedOff)
        {
            // The last bets are offered, not placed: Deal alone deals nothing.
            table.Host.Tap(deal.SceneObject);
            table.Host.StepFrames(60);
            Assert.False(table.Context.PlayButton.IsShown);
            table.Host.PressKey(TableKeyboard.RebetKey);
            table.Host.StepFrames(60);
            Assert.False(rebet.SceneObject.ActiveSelf);
        }
        // Both cases meet here with the same 10 and 5 on the spots, placed automatically or by the
        // Rebet key. The deal below must then carry them into BetHandler.
        Assert.Equal(10, table.Context.AnteSpot.CurrentBet);
        Assert.Equal(5, table.Context.PairPlusSpot.CurrentBet);

        table.Host.RunUntil(() => deal.IsShown && deal.button.IsInteractable());
        table.Host.Tap(deal.SceneObject);
        table.Host.RunUntil(() => table.Context.PlayButton.IsShown);
        Assert.Equal(10, BetHandler.AnteBet);
        Assert.Equal(5, BetHandler.PairPlusBet);
    }

    public enum RatePath
    {
        YesThenRate,
        YesThenLater,
        NotReally,
    }

    /// <summary>
    /// Both Yes paths report the same event, so the address handed to the system opener is what
    /// tells Rate from Later.
    /// </summary>
    [Theory]
    [InlineData(RatePath.YesThenRate, new[] { RateUsPopup.EnjoyingYesEvent }, true)]
    [InlineData(RatePath.YesThenLater, new[] { RateUsPopup.EnjoyingYesEvent }, false)]
    [InlineData(RatePath.NotReally, new[] { RateUsPopup.EnjoyingNotReallyEvent }, false)]
    public void A_win_after_50_hands_shows_the_prompt_once_and_its_answers_are_reported(RatePath path, string[] events, bool opensStore)
    {
        var analytics = new RecordingAnalytics();
        using var table = Table(() =>
        {
            ProfileStandIns.Use(analytics);
            // With 60 hands played, the profile is past the 50 after which a win brings up the
            // prompt.
            GlobalsAccessor.PlayedHands = 60;
            // The starter deal was offered long ago, so no deal pop-up comes between these hands.
            GlobalsAccessor.HasSeenStarterDeal = true;
            OptionsFixture.ConfigureStorePage();
        });
        var prompt = RateUs(table);
        Assert.False(prompt.IsShown);

        // The first cards are the dealer's and the second the player's: a pair of aces beats king
        // high, which gives the win the prompt needs.
        table.PlayHand("Kc Qd 4s", "As Ah 7c");
        Assert.Equal(WinLoseType.PlayerWin, table.Last.type);
        Assert.True(prompt.IsShown);
        Assert.True(GlobalsAccessor.ReviewPromptShowed);
        Assert.Equal(1, analytics.ReviewPrompts);
        Assert.True(prompt.step1.ActiveSelf);
        Assert.False(prompt.step2.ActiveSelf);
        // Drops the sounds of the hand, so the count at the end covers the prompt's buttons alone:
        // one tap for Not really, two for either Yes path.
        table.Host.ClearPlayedSounds();

        if (path == RatePath.NotReally)
        {
            table.Host.Tap(prompt.noButton.SceneObject);
        }
        else
        {
            table.Host.Tap(prompt.yes1Button.SceneObject);
            table.Host.Step();
            Assert.False(prompt.step1.ActiveSelf);
            Assert.True(prompt.step2.ActiveSelf);
            // The second step is active before it can be seen: its opacity stays at 0 until the
            // delay has passed. The extra 0.05 carries the clock just beyond it.
            Assert.Equal(0f, prompt.step2.GetBehaviour<OpacityGroup>()!.Alpha);
            table.Host.Advance(RateUsPopup.Step2FadeDelay + 0.05);
            Assert.Equal(1f, prompt.step2.GetBehaviour<OpacityGroup>()!.Alpha);
            table.Host.Tap((path == RatePath.YesThenRate ? prompt.yes2Button : prompt.closeButton).SceneObject);
        }
        table.Host.Step();

        Assert.False(prompt.IsShown);
        // The hand may log events of its own into the same list, so only those with the prompt's
        // prefix are compared.
        Assert.Equal(events, analytics.Events.Where(e => e.StartsWith("Review Popup", StringComparison.Ordinal)));
        Assert.Equal(opensStore ? [OptionsFixture.StorePage] : [], system.Opened);
        Assert.All(table.Host.PlayedSounds, s => Assert.Equal(AudioNames.SND_BUTTON1, s));
        Assert.Equal(path == RatePath.NotReally ? 1 : 2, table.Host.PlayedSounds.Count);

        // The next winning hands, 50 later too, never ask again.
        GlobalsAccessor.PlayedHands = 200;
        table.PlayHand("Kc Qd 4s", "As Ah 7c");
        Assert.False(prompt.IsShown);
        Assert.Equal(1, analytics.ReviewPrompts);
    }

    [Fact]
    public void Rate_without_a_configured_store_page_says_so_and_opens_nothing()
    {
        using var table = Table();
        // No store page is configured in this test. Capturing starts before the press, so that the
        // error written by the failed lookup ends up in the list.
        var log = OptionsFixture.CaptureLog();
        var prompt = RateUs(table);
        prompt.Show();
        prompt.Yes1ButtonPressed();

        prompt.Yes2ButtonPressed();

        Assert.False(prompt.IsShown);
        Assert.Empty(system.Opened);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("stringID storeURL not found. Check PlatformStringConfiguration.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_prompt_leaves_with_its_table_so_a_win_elsewhere_does_not_use_it_up()
    {
        // Checks identity, not just type: the service in use must be this table's own pop-up.
        using (var table = Table())
            Assert.Same(RateUs(table), ProfileServices.Current.RateUs);
        // A new host resets the services, so check the table's own leaving instead.
        using var again = Table();
        var prompt = RateUs(again);
        SceneLoader.LoadScene(SceneNames.Lobby);
        again.Host.Step();
        Assert.True(prompt.IsDestroyed);
        Assert.IsType<AbsentRateUsPopup>(ProfileServices.Current.RateUs);

        // The win at hand 80 meets the absent prompt. The attempt is noted, as
        // LastTimeReviewPromptShown becomes 80, but ReviewPromptShowed stays false, so the single
        // showing is not spent.
        GlobalsAccessor.PlayedHands = 80;
        ReviewPrompt.OnWinLose(new WinLoseData(0, 0, 0, 0, 0, 10, WinLoseType.PlayerWin, CardCombination.Type.AceHigh, CardCombination.Type.AceHigh));
        Assert.False(GlobalsAccessor.ReviewPromptShowed);
        Assert.Equal(80, GlobalsAccessor.LastTimeReviewPromptShown);
    }

    [Fact]
    public void With_a_shop_get_more_chips_opens_it_and_sits_apart_from_the_consent_button()
    {
        var shop = new Shop();
        // Built without the Table helper because the shop has to be set as well. The EU flag
        // brings out the consent button, so both optional buttons are visible together and their
        // places can be compared.
        using var table = new PresentationTable(beforeLoad: () => GlobalsAccessor.UserWithinEU = true,
            services: s => s with { Shop = shop, Options = OptionsFixture.Services(system) });
        var options = Options(table);
        table.Host.Tap(options.openButton.SceneObject);
        table.Host.StepFrames(2);

        var more = options.getMoreChipsButton;
        Assert.True(more.SceneObject.ActiveInHierarchy);
        Assert.True(options.buttonConsent.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, Overlap(more, options.buttonConsent));
        Assert.Equal(0f, Overlap(more, options.facebookButton));

        table.Host.Tap(more.SceneObject);
        table.Host.Step();
        Assert.False(options.IsShown);
        Assert.Equal(1, shop.Opened);
    }

    /// <summary>
    /// Area shared by two buttons on the screen. Buttons that merely touch share a strip of width
    /// or height 0, so they count as apart.
    /// </summary>
    private static float Overlap(Button a, Button b)
    {
        var both = a.Transform.ScreenRect.Intersect(b.Transform.ScreenRect);
        return both.Width * both.Height;
    }

    private sealed class Shop : IShop
    {
        public bool IsAvailable => true;

        public int Opened { get; private set; }

        public void OpenShop() => Opened++;
    }
}
