/*
 * Plays hands on a complete table scene and checks when a deal's pop-up opens, what it shows, when
 * Buy works and how a purchase is credited. Each test gets its table from Table, which readies a
 * scripted store before the scene loads; a purchase then stays open until the test answers it.
 * Some tests reach the offer through PlayToTheEnd, which runs a hand up to the payout's deal
 * check, while others start a deal directly and then show its pop-up. The scene moves only when
 * the host is stepped, so frames must pass between an action and the check of its result. Pop-up,
 * settings and store are static, so the tests rely on the "Host" collection to keep them from
 * overlapping.
 */
using Trevallo.Tests.Presentation;
using Trevallo.Tests.Services;

namespace Trevallo.Tests.Shop;

/// <summary>The deals as the table offers them at the end of a payout, and their pop-up, over a store the test answers.</summary>
[Collection("Host")]
public sealed class SpecialDealTableTests
{
    /// <summary>
    /// Stored state has to be in place before the scene loads, so it is set inside the callback.
    /// The before action runs last and can therefore override what was set ahead of it. The caller
    /// owns the table and disposes it.
    /// </summary>
    private static PresentationTable Table(double balance = 4_000, int hands = 0, Action? before = null)
    {
        var table = new PresentationTable(balance, beforeLoad: () =>
        {
            ScriptedPurchaseHandler.Ready([.. ShopItems.All.Select(i => ScriptedPurchaseHandler.Item(i.shopID))]);
            GlobalsAccessor.PlayedHands = hands;
            before?.Invoke();
        });
        return table;
    }

    /// <summary>Plays a losing hand (folded, or played against a qualifying dealer) and waits past the end of its payout.</summary>
    private static void PlayToTheEnd(PresentationTable table, bool fold = false, double ante = 10)
    {
        // Counting the check event finds the end of the payout however many frames it takes. The
        // listener is added before the cards are dealt, so no check can be missed.
        var checks = 0;
        Action counted = () => checks++;
        table.Context.Events.OnCheckForSpecialDeal.AddListener(counted);
        table.Deal("Ac Kd 9s", "2c 5d 8h", ante);
        table.Finish(play: !fold);
        table.Host.RunUntil(() => checks > 0);
        // The table outlives this call, and a listener left on it would still be called in the
        // next hand.
        table.Context.Events.OnCheckForSpecialDeal.RemoveListener(counted);
        // An offered pop-up needs a few frames to load and become active. Without this wait, a
        // test that expects none could pass too early.
        table.Host.StepFrames(5);
    }

    /// <summary>
    /// Fails the test when there is no pop-up, so tests that expect none read
    /// SpecialDealPopup.instance instead. It looks up the current instance at each use, which
    /// matters after a close and a new offer.
    /// </summary>
    private static SpecialDealPopup Popup => Assert.IsType<SpecialDealPopup>(SpecialDealPopup.instance);

    /// <summary>
    /// The hand being played counts: 47 before it makes 48. In the folded rows only the ante of 10
    /// is lost, so 180 leaves 170, which is enough, and 181 leaves 171, which is not. Their 4 hands
    /// keep the hand rule out of the result.
    /// </summary>
    [Theory]
    // hands before, balance, fold → the starter is offered
    [InlineData(47, 4_000, false, true)]
    [InlineData(46, 4_000, false, false)]
    [InlineData(4, 180, true, true)]
    [InlineData(4, 181, true, false)]
    public void The_starter_is_offered_at_the_end_of_the_48th_hand_or_of_a_hand_that_leaves_170_chips_or_fewer(int hands, double balance, bool fold, bool offered)
    {
        using var table = Table(balance, hands);
        PlayToTheEnd(table, fold);

        Assert.Equal(offered, SpecialDealPopup.IsShown);
        Assert.Equal(offered, GlobalsAccessor.HasSeenStarterDeal);
        if (!offered)
            return;
        Assert.Equal(SpecialDealType.Starter, Popup.Type);
        Assert.Equal("starter", GlobalsAccessor.LastActiveDeal);
        Assert.Equal(SpecialDealPopup.TextsFor(SpecialDealType.Starter).Headline, Popup.headline.Value);
        // It is not offered again at the next hand, its window still running or not.
        Popup.ClosePressed();
        table.Host.StepFrames(2);
        // In the row that began with 47 this is the 49th hand, so the hand rule still holds and
        // only the seen flag keeps the starter back.
        PlayToTheEnd(table, fold: false);
        Assert.Null(SpecialDealPopup.instance);
    }

    [Fact]
    public void After_the_starter_the_expert_comes_more_than_a_day_later_with_200_hands_and_then_at_most_weekly()
    {
        using var table = Table(hands: 47);
        var host = table.Host;
        // Steps of 600 s let hours pass in few frames, 150 for 25 hours. The frame length then
        // goes back to 1/60 s, so that the next hand plays at normal speed.
        void Wait(double hours)
        {
            host.FrameDelta = 600;
            host.Advance(hours * 3600);
            host.FrameDelta = 1.0 / 60.0;
            // The player collected the free bonus meanwhile, so its offer does not come between the hands.
            FreeBonus.SetTimer();
            host.StepFrames(2);
        }
        // Reads the type before closing, because the instance is gone afterwards. Null means that
        // the hand brought no offer.
        SpecialDealType? Offered()
        {
            PlayToTheEnd(table);
            var type = SpecialDealPopup.instance?.Type;
            SpecialDealPopup.instance?.ClosePressed();
            host.StepFrames(2);
            return type;
        }

        Assert.Equal(SpecialDealType.Starter, Offered());
        // 25 hours satisfy the expert's wait of more than a day, which leaves the number of hands,
        // 49 after the next one, as the reason for no offer.
        Wait(25);
        // The starter expired unbought: no second starter, and the expert waits for 200 hands.
        Assert.Null(Offered());
        // One short of 200, since the next hand adds itself before the check.
        GlobalsAccessor.PlayedHands = 199;
        Assert.Equal(SpecialDealType.Expert, Offered());
        // 48 hours are less than a week. The later wait of 5 * 24 + 1 = 121 hours brings the total
        // to 169, just over the 168 hours of a week.
        Wait(48);
        Assert.Null(Offered());
        Wait(5 * 24 + 1);
        Assert.Equal(SpecialDealType.Expert, Offered());
        Assert.Equal(0, ChipLedger.Violations);
    }

    [Theory]
    // frame the deal pop-up appears in, counted from the frame that takes the press on Deal; frames held → the hand is dealt
    // Drawn at the end of the frame before: the player pressed Deal on the picture without it.
    [InlineData(-1, 0, true)]
    [InlineData(-1, 6, true)]
    // Offered while Deal is held: it opens after the release, and the tap counts.
    [InlineData(1, 6, true)]
    // On screen for a whole frame before the press: the pop-up takes it.
    [InlineData(-2, 0, false)]
    public void A_tap_on_Deal_is_never_lost_to_a_deal_pop_up_that_had_not_appeared_yet(int popupFrame, int held, bool dealt)
    {
        using var table = Table();
        var host = table.Host;
        // The cards are only queued here; dealing them is left to the tap under test.
        table.Deck.Then("Ac Kd 9s", "2c 5d 8h");
        table.PlaceBet(BetHolder.Type.Ante, 10);
        host.RunUntil(() => table.Context.DealButton.IsShown && table.Context.DealButton.button.IsInteractable());
        // Taken once, before a pop-up can open, so that press and release both land where Deal is,
        // whatever covers it by then.
        var at = table.Context.DealButton.SceneObject.Transform.ScreenCenter;
        var deals = table.Context.Services.SpecialDeals;

        if (popupFrame < 0)
        {
            // Offered at the end of a payout, the pop-up is loaded and becomes active a frame or two later.
            deals.StartStarterDeal();
            host.RunUntil(() => SpecialDealPopup.IsShown, maxFrames: 10);
            // RunUntil stops at the frame in which the pop-up appears, which is frame -1. For -1
            // no further frame is stepped; for -2 there is one, so the pop-up has been on screen
            // for a whole frame before the press.
            host.StepFrames(-popupFrame - 1);
        }
        // Queued input is taken by the next step, which makes that step frame 0 of the count.
        UiInput.QueuePointer(PointerEventKind.Down, at);
        host.Step();
        // Starts at 1 because the press took frame 0. With popupFrame 1 and held 6, the deal
        // starts before the first held frame, and all six pass before the release.
        for (var frame = 1; frame <= held; frame++)
        {
            if (frame == popupFrame)
                deals.StartStarterDeal();
            host.Step();
        }
        UiInput.QueuePointer(PointerEventKind.Up, at);
        host.Step();

        // The 300 frames are a limit, not a fixed wait: the loop ends once Play is shown. The row
        // that expects no hand runs through all of them, since only waiting can show that nothing
        // was dealt.
        var played = false;
        for (var i = 0; i < 300 && !played; i++)
        {
            host.Step();
            played = table.Context.PlayButton.IsShown;
        }
        Assert.Equal(dealt, played);
        // The deal is still offered over the table.
        host.RunUntil(() => SpecialDealPopup.IsShown, maxFrames: 10);
        Assert.Equal(SpecialDealType.Starter, Popup.Type);
    }

    /// <summary>
    /// The bonus is what the reward adds to the base chips: 10,000 to 20,000 adds 100%, and 250,000
    /// to 1,000,000 adds 750,000, or 300%.
    /// </summary>
    public static TheoryData<SpecialDealType, string, string, string, string, string, string> Texts => new()
    {
        { SpecialDealType.Starter, "STARTER DEAL", "10,000<sprite=0>", "20,000<sprite=0>", "100% Bonus", "$0.99", "starter" },
        { SpecialDealType.Expert, "EXPERT DEAL", "250,000<sprite=0>", "1,000,000<sprite=0>", "300% Bonus", "$24.99", "expert" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_pop_up_is_loaded_by_name_shows_its_deal_and_counts_down_formatting_once_a_second(SpecialDealType type, string headline, string baseChips,
        string reward, string bonus, string button, string item)
    {
        using var table = Table();
        Assert.Null(SpecialDealPopup.instance);
        if (type == SpecialDealType.Starter)
            SpecialDealHandler.StartStarterDeal();
        else
            SpecialDealHandler.StartExpertDeal();
        // Showing the pop-up comes after starting the deal, because the countdown and Buy depend
        // on the deal that is stored as running.
        SpecialDealPopup.Show(type);
        table.Host.StepFrames(2);

        var popup = Popup;
        Assert.Equal((headline, baseChips, reward, bonus, button, item),
            (popup.headline.Value, popup.baseChipsText.Value, popup.rewardChipsText.Value, popup.bonusText.Value, popup.buttonText.Value, popup.itemID));
        Assert.Equal((type == SpecialDealType.Starter, type == SpecialDealType.Expert), (popup.starterIcon.ActiveSelf, popup.expertIcon.ActiveSelf));
        Assert.Equal("24:00:00", popup.timerText.Value);
        Assert.True(popup.buyButton.Interactable);
        Assert.False(popup.activityIndicator.ActiveSelf);

        // Frames within one second keep the same text object; the next second gets a new one.
        table.Host.FrameDelta = 0.1;
        // Compares references, not characters: a text formatted again would be a new object even
        // with the same content, so this reveals needless formatting in a frame.
        var first = popup.timerText.Value;
        table.Host.RunUntil(() => !ReferenceEquals(first, popup.timerText.Value));
        var shown = popup.timerText.Value;
        // Five frames of 0.1 s are half a second. Counted from just after a change, they stay
        // within the same second, and the full second advanced below then crosses exactly one more
        // change.
        table.Host.StepFrames(5);
        Assert.Same(shown, popup.timerText.Value);
        Assert.Equal("23:59:59", shown);
        table.Host.Advance(1);
        Assert.Equal("23:59:58", popup.timerText.Value);
    }

    /// <summary>
    /// Each case takes away one condition for buying from a pop-up that was buyable when it opened.
    /// </summary>
    public enum Refusal
    {
        WindowOver,
        StoreNotReady,
        Bought,
        OtherDealRuns,
    }

    [Theory]
    [InlineData(Refusal.WindowOver)]
    [InlineData(Refusal.StoreNotReady)]
    [InlineData(Refusal.Bought)]
    [InlineData(Refusal.OtherDealRuns)]
    public void Buy_takes_no_tap_when_the_window_is_over_the_store_is_not_ready_or_the_deal_is_not_for_sale(Refusal refusal)
    {
        using var table = Table();
        // Last is the handler created most recently, so it has to be read again whenever the store
        // is started anew.
        var store = ScriptedPurchaseHandler.Last!;
        SpecialDealHandler.StartStarterDeal();
        SpecialDealPopup.Show(SpecialDealType.Starter);
        table.Host.StepFrames(2);
        var popup = Popup;
        // Proves that Buy worked before the case was applied, so the refusal below comes from that
        // case alone.
        Assert.True(popup.buyButton.Interactable);

        switch (refusal)
        {
            case Refusal.WindowOver:
                // 144 steps of 600 s use up the 86,400 s of the deal's day.
                table.Host.FrameDelta = 600;
                table.Host.Advance(86_400);
                table.Host.FrameDelta = 1.0 / 60.0;
                break;
            case Refusal.StoreNotReady:
                Network.ReachabilityOverride = false;
                // Readies a handler without items, which RetryInit then puts to use and FailInit
                // answers with a failure. The store variable must follow it, or the check for
                // purchases would look at the old handler.
                ScriptedPurchaseHandler.Ready();
                Zumo.purchase.RetryInit();
                ScriptedPurchaseHandler.Last!.FailInit(PurchaseManager.UnreachableStoreText);
                store = ScriptedPurchaseHandler.Last!;
                break;
            case Refusal.Bought:
                GlobalsAccessor.HasPurchasedLastDeal = true;
                break;
            case Refusal.OtherDealRuns:
                // Starting the expert replaces the stored deal, so the open pop-up now shows a
                // starter that is no longer the one running.
                SpecialDealHandler.StartExpertDeal();
                break;
        }
        table.Host.StepFrames(2);
        Assert.False(popup.buyButton.Interactable);
        Assert.Same(table.Context.Art.ButtonDisabled, popup.buyImage.Sprite);
        // Two ways in are tried: the tap has to be ignored by the disabled button, while the
        // direct call bypasses the button and has to be refused by BuyPressed itself.
        table.Host.Tap(popup.buyButton.SceneObject);
        popup.BuyPressed();
        table.Host.StepFrames(2);

        Assert.Empty(store.Bought);
        Assert.False(popup.activityIndicator.ActiveSelf);
        Assert.True(SpecialDealPopup.IsShown);
        if (refusal == Refusal.WindowOver)
            Assert.Equal("0:00:00", popup.timerText.Value);
    }

    [Fact]
    public void A_failed_purchase_frees_Buy_again_and_credits_nothing()
    {
        using var table = Table(balance: 1_000);
        var store = ScriptedPurchaseHandler.Last!;
        SpecialDealHandler.StartStarterDeal();
        SpecialDealPopup.Show(SpecialDealType.Starter);
        table.Host.StepFrames(2);
        var popup = Popup;

        table.Host.Tap(popup.buyButton.SceneObject);
        Assert.False(popup.buyButton.Interactable);
        // Until this answer the purchase is pending and Buy stays disabled, which prevents a
        // second order.
        store.FailPurchase("UserCancelled");
        table.Host.StepFrames(5);

        Assert.False(popup.activityIndicator.ActiveSelf);
        Assert.True(popup.buyButton.Interactable);
        Assert.True(SpecialDealPopup.IsShown);
        Assert.Equal(1_000, GlobalsAccessor.Money);
        // The flag must stay false: once it is set, Buy refuses the deal for the rest of its day.
        Assert.False(GlobalsAccessor.HasPurchasedLastDeal);
    }

    /// <summary>
    /// Selects which screens are open at the purchase. With the pop-up over the shop two of them
    /// are present for a single delivery, which must still give one credit, one sound and one
    /// got-coins pop-up.
    /// </summary>
    public enum BoughtIn
    {
        Popup,
        PopupOverTheShop,
        ShopModule,
    }

    [Theory]
    [InlineData(BoughtIn.Popup)]
    [InlineData(BoughtIn.PopupOverTheShop)]
    [InlineData(BoughtIn.ShopModule)]
    public void A_deal_is_credited_and_shown_once_with_one_sound_wherever_it_is_bought_and_leaves_the_shop_at_once(BoughtIn where)
    {
        using var table = Table(balance: 1_000);
        var store = ScriptedPurchaseHandler.Last!;
        SpecialDealHandler.StartStarterDeal();
        var shop = ShopGame.Shop;
        if (where != BoughtIn.Popup)
        {
            shop.Show();
            table.Host.StepFrames(2);
            Assert.True(shop.starterDealModule.ActiveSelf);
        }
        SpecialDealPopup? popup = null;
        if (where != BoughtIn.ShopModule)
        {
            SpecialDealPopup.Show(SpecialDealType.Starter);
            table.Host.StepFrames(2);
            popup = Popup;
        }

        // Cleared right before the tap, so the single coin sound counted below belongs to this
        // purchase.
        table.Host.ClearPlayedSounds();
        // Without a pop-up the shop's own module is tapped, and the module itself is the button.
        table.Host.Tap(popup?.buyButton.SceneObject ?? shop.starterDealModule);
        Assert.Equal(["starter"], store.Bought);
        if (popup is not null)
        {
            Assert.True(popup.activityIndicator.ActiveSelf);
            Assert.False(popup.buyButton.Interactable);
        }
        // The delivery carries the transaction id that the store must get back as confirmed,
        // exactly once. The answer to the purchase call is a separate step and follows it.
        Zumo.purchase.OnPurchaseDelivered.Invoke(new PurchaseDelivery("starter", "T-deal"));
        store.AnswerPurchase();
        // Bought: the shop's module goes at once.
        table.Host.Step();
        Assert.False(shop.starterDealModule.ActiveSelf);
        table.Host.RunUntil(() => GotCoinsPopup.IsActive);
        table.Host.StepFrames(10);

        // 1,000 + 20,000 = 21,000; crediting both the delivery and the answer would give 41,000.
        Assert.Equal(21_000, GlobalsAccessor.Money);
        Assert.Equal(0.99, GlobalsAccessor.LifeTimeRevenue, 6);
        Assert.True(GlobalsAccessor.HasPurchasedLastDeal);
        Assert.Equal(GotCoinsPopup.CoinMarkup(20_000), GotCoinsPopup.instance!.coinText.Value);
        Assert.Single(table.Host.PlayedSounds, s => s == AudioNames.SND_ADD_COINS);
        Assert.Null(SpecialDealPopup.instance);
        // Buying closes the deal's pop-up but not the shop beneath it.
        Assert.Equal(where != BoughtIn.Popup, shop.IsShown);
        Assert.False(LoaderCanvas.IsActive);
        Assert.Equal(["T-deal"], store.Confirmed);
        Assert.Equal(0, ChipLedger.Check());
        // One got-coins pop-up only: none follows the first one's close.
        GotCoinsPopup.instance.ClosePressed();
        table.Host.StepFrames(20);
        Assert.Null(GotCoinsPopup.instance);
        Assert.Equal(21_000, GlobalsAccessor.Money);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Close_and_the_back_key_destroy_the_pop_up_and_the_next_offer_loads_it_again(bool backKey)
    {
        using var table = Table();
        SpecialDealHandler.StartStarterDeal();
        SpecialDealPopup.Show(SpecialDealType.Starter);
        table.Host.StepFrames(2);
        // Kept to tell destroying from hiding: the old object must report itself destroyed, and
        // the next offer must yield a different one.
        var first = Popup;

        table.Host.ClearPlayedSounds();
        if (backKey)
            table.Host.PressBack();
        else
            table.Host.Tap(first.closeButton.SceneObject);
        table.Host.StepFrames(2);
        Assert.True(first.IsDestroyed);
        Assert.Null(SpecialDealPopup.instance);
        Assert.Equal([AudioNames.SND_BUTTON1], table.Host.PlayedSounds);
        // The table stays: the back key closed only the pop-up.
        Assert.Equal(GameSceneBuilder.SceneName, SceneLoader.ActiveScene.Name);

        SpecialDealPopup.Show(SpecialDealType.Starter);
        table.Host.StepFrames(2);
        Assert.NotSame(first, Popup);
        Assert.True(SpecialDealPopup.IsShown);
    }

    [Fact]
    public void The_deal_of_a_payout_that_also_levels_up_waits_for_the_level_up_and_its_got_coins_pop_up()
    {
        // The XP lies close enough below the next level for this one losing hand to reach it, and
        // the 47 hands make the same payout offer the starter.
        using var table = Table(hands: 47, before: () => LevelData.XP = 749);
        var levelUp = table.FindObject("LevelUpPopup").GetBehaviour<LevelUpPopup>()!;
        PlayToTheEnd(table);
        table.Host.RunUntil(() => levelUp.IsShown);
        table.Host.StepFrames(10);
        // The offer is already made and stored at the payout; only its pop-up is held back.
        Assert.True(GlobalsAccessor.HasSeenStarterDeal);
        Assert.Null(SpecialDealPopup.instance);

        table.Host.Tap(levelUp.claimButton.SceneObject);
        table.Host.RunUntil(() => GotCoinsPopup.IsActive);
        table.Host.StepFrames(10);
        // Between the level-up and the deal comes the pop-up for the claimed coins, so closing the
        // level-up alone must not let the deal through.
        Assert.Null(SpecialDealPopup.instance);

        GotCoinsPopup.instance!.ClosePressed();
        table.Host.RunUntil(() => SpecialDealPopup.IsShown);
        Assert.Equal(SpecialDealType.Starter, Popup.Type);
    }

    public enum Other
    {
        GotCoins,
        RateUs,
        NotEnoughChips,
        FreeBonus,
    }

    [Theory]
    [InlineData(Other.GotCoins)]
    [InlineData(Other.RateUs)]
    [InlineData(Other.NotEnoughChips)]
    [InlineData(Other.FreeBonus)]
    public void The_deal_of_a_payout_waits_for_a_pop_up_shown_over_the_table_before_it(Other other)
    {
        using var table = Table(hands: 47);
        // The search includes inactive objects, because these pop-ups lie inactive in the layer
        // until they are shown.
        var rateUs = table.Context.PopupLayer.GetBehaviourInChildren<RateUsPopup>(includeInactive: true)!;
        var refusal = table.Context.PopupLayer.GetBehaviourInChildren<NotEnoughCreditsPopup>(includeInactive: true)!;
        var freeBonus = table.Context.PopupLayer.GetBehaviourInChildren<CollectFreeCoinsPopup>(includeInactive: true)!;
        // Returns once the hand is settled but before the payout's deal check, which leaves time
        // to open another pop-up first.
        table.PlayHand("Ac Kd 9s", "2c 5d 8h");
        // Settled; the payout's chips are still moving.
        Assert.False(GlobalsAccessor.HasSeenStarterDeal);
        switch (other)
        {
            case Other.GotCoins:
                ProfileServices.Current.GotCoins.ShowGotCoinsPopup(500);
                break;
            case Other.RateUs:
                rateUs.Show();
                break;
            case Other.NotEnoughChips:
                refusal.Show();
                break;
            case Other.FreeBonus:
                freeBonus.Show();
                break;
        }
        // The flag shows that the check has run and made its offer. The 60 frames after it show
        // that the pop-up is being held back, not merely slow to load.
        table.Host.RunUntil(() => GlobalsAccessor.HasSeenStarterDeal);
        table.Host.StepFrames(60);
        Assert.Null(SpecialDealPopup.instance);

        // Closing the other pop-up must be enough to release the deal; no further hand is played.
        switch (other)
        {
            case Other.GotCoins:
                GotCoinsPopup.instance!.ClosePressed();
                break;
            case Other.RateUs:
                rateUs.CloseButtonPressed();
                break;
            case Other.NotEnoughChips:
                refusal.CloseButtonPressed();
                break;
            case Other.FreeBonus:
                freeBonus.ClosePressed();
                break;
        }
        table.Host.RunUntil(() => SpecialDealPopup.IsShown);
        Assert.Equal(SpecialDealType.Starter, Popup.Type);
    }

    [Fact]
    public void The_debug_menu_switches_a_deal_on_for_the_end_of_the_next_hand_and_resets_both()
    {
        // With 3 hands and 4,000 chips neither deal's rule holds, so an offer can come only from
        // the menu's switch.
        using var table = Table(hands: 3);
        var menu = table.Context.DebugMenu!;
        menu.ShowMenu();
        table.Host.Tap(menu.SceneObject.FindChild("Frame/Menu/ExpertDeal")!);
        Assert.True(DebugMenu.ShowExpertDeal);
        menu.Hide();
        PlayToTheEnd(table);
        Assert.Equal(SpecialDealType.Expert, Popup.Type);
        // The switch serves a single hand: making the offer turns it off, or every later hand
        // would bring the expert again.
        Assert.False(DebugMenu.ShowExpertDeal);
        Assert.Equal("expert", GlobalsAccessor.LastActiveDeal);
        Popup.ClosePressed();
        table.Host.StepFrames(2);

        menu.ShowMenu();
        table.Host.StepFrames(2);
        var reset = menu.SceneObject.FindChild("Frame/Menu/ResetSpecialDeals")!;
        Assert.True(reset.GetBehaviour<Button>()!.Interactable);
        table.Host.Tap(reset);
        Assert.True(SpecialDealHandler.NoLastDeal);
        Assert.Equal("", GlobalsAccessor.LastActiveDeal);
        // The next hand is only the fifth, so the starter again comes from the switch and not from
        // the hand rule.
        table.Host.Tap(menu.SceneObject.FindChild("Frame/Menu/StarterDeal")!);
        menu.Hide();
        PlayToTheEnd(table);
        Assert.Equal(SpecialDealType.Starter, Popup.Type);
        Assert.True(GlobalsAccessor.HasSeenStarterDeal);
    }
}
