/*
 * Plays the first-run tutorial through the real table and checks what the player sees, holds and
 * is kept away from. The long test follows both scripted hands step by step, and its balances
 * build on each other, so a changed bet or card shifts the later figures. It ends by comparing the
 * recorded events and analytics in full. The other two tests use PlayFirstRunTo to reach a step
 * quickly, then look at the hidden buttons and the level bar.
 */
namespace Trevallo.Tests.Tutorial;

[Collection("Host")]
public sealed class FirstRunTutorialTests : TutorialTest
{
    [Fact]
    public void The_whole_first_run_plays_two_scripted_hands_on_practice_chips_and_then_gives_the_starting_balance()
    {
        OpenTable();
        // Parent and sibling index are noted right after opening and compared at the end, because
        // a lifted element has to return to the same place in the drawing order as well as to the
        // same parent.
        var homes = tutorial.Lifted.Values.Select(l => (l.SceneObject.Parent, l.SceneObject.SiblingIndex)).ToList();

        // Step 0: the welcome panel over the dimmed table, practice chips on the counter.
        Assert.True(Handler.welcomePanel.ActiveInHierarchy);
        Assert.True(Handler.skipButton.SceneObject.ActiveInHierarchy);
        Assert.True(Handler.overlay.ActiveInHierarchy);
        Assert.Equal(100, Practice);
        Assert.Equal(0, GlobalsAccessor.Money);
        Assert.True(TutorialHandler.TutorialIsActive);
        Assert.IsType<TutorialTableView>(BetHandler.Tutorial);
        Assert.StartsWith("<size=160%>Welcome to Trevallo!", NoteText(Handler.centerNote));

        host.Tap(Handler.startButton.SceneObject);
        Assert.False(Handler.welcomePanel.ActiveSelf);
        Assert.False(Handler.skipButton.SceneObject.ActiveSelf);
        WaitForStep(1);
        Assert.True(tutorial.Arrows["Rack"].SceneObject.ActiveSelf);
        Assert.True(tutorial.Lifted["Rack"].IsLifted);

        // Hand one: a 25 chip on the Ante, Deal, the scripted Ace high against the dealer's Jack high.
        TapChip(25);
        // No wait is needed here: the chip tap itself moves the tutorial on to step 2, as the
        // second chip does from step 8 to 9.
        Assert.Equal(2, Step);
        Assert.Equal(25, BetHandler.AnteBet);
        Assert.True(tutorial.Arrows["Deal"].SceneObject.ActiveSelf);
        host.Tap(table.DealButton.SceneObject);
        WaitForStep(3);
        Assert.Equal("As 6s Kh", TestCards.Text(table.Dealer.PlayerHand!.cardsData));
        Assert.Equal("4d Jc Ts", TestCards.Text(table.Dealer.DealerHand!.cardsData));
        // 100 practice chips less the 25 Ante.
        Assert.Equal(75, Practice);
        Assert.Equal(GameSpeed.TypeAndMultiplier[GameSpeed.SpeedType.Normal], GameSpeed.GetAnimationTime(1f));

        TapAnywhere();
        WaitForStep(4);
        Assert.False(tutorial.Lifted["Fold"].IsLifted);
        host.Tap(table.PlayButton.SceneObject);
        WaitForStep(5);
        // The hand nets 25 on the opening 100: the Ante wins even money, while Play only returns
        // its stake because a Jack high dealer does not qualify.
        host.RunUntil(() => Practice == 125);
        Assert.Equal(0, GlobalsAccessor.Money);
        var counter = table.BalanceArea.GetBehaviourInChildren<MoneyTextUI>()!;
        // The balance changes at once but the counter runs up to it over several frames, so its
        // displayed value is read only after counting ends.
        host.RunUntil(() => !counter.IsCounting);
        Assert.Equal(125, counter.displayedValue);

        TapAnywhere();
        WaitForStep(6);
        TapAnywhere();
        WaitForStep(7);
        // No chip is tapped for the second Ante. This 25 and the 10 on Pair Plus give the later
        // 125 - 25 - 10 = 90.
        host.RunUntil(() => BetHandler.AnteBet == 25);

        // Hand two: the Ante again, a 10 chip on Pair Plus, the player's Kings against the dealer's Ace high.
        TapAnywhere();
        WaitForStep(8);
        // The tutorial has switched the active bet, so the next chip lands on Pair Plus and not on
        // the Ante.
        Assert.Equal(BetHolder.Type.PairPlus, BetHandler.ActiveBetType);
        TapChip(10);
        Assert.Equal(9, Step);
        Assert.Equal(10, BetHandler.PairPlusBet);
        TapAnywhere();
        WaitForStep(10);
        host.Tap(table.DealButton.SceneObject);
        WaitForStep(11);
        Assert.Equal("Kd Kc 3d", TestCards.Text(table.Dealer.PlayerHand!.cardsData));
        Assert.Equal("Ac Jd 5c", TestCards.Text(table.Dealer.DealerHand!.cardsData));
        Assert.Equal(90, Practice);
        host.Tap(table.PlayButton.SceneObject);
        WaitForStep(12);
        // The dealer's Ace high qualifies, so Ante and Play win 25 each and the pair pays 10 on
        // Pair Plus: 125 + 60 = 185.
        host.RunUntil(() => Practice == 185);

        TapAnywhere();
        WaitForStep(13);
        TapAnywhere();
        host.RunUntil(() => events.Contains("finished"));

        // The end: a clean table, and the real balance set exactly 0.2 seconds later.
        var finishedAt = host.Elapsed;
        Assert.Equal(0, GlobalsAccessor.Money);
        // The completed flag is still unset at the finished event; it is expected only together
        // with the starting balance.
        Assert.False(Flag(PlayerPrefKeys.TUTORIAL_COMPLETED));
        Assert.Equal((0d, 0d, 0d), (BetHandler.AnteBet, BetHandler.PairPlusBet, BetHandler.SixCardBonusBet));
        Assert.Equal(BetHolder.Type.Ante, BetHandler.ActiveBetType);
        Assert.All(Handler.SceneObject.Children, child => Assert.False(child.ActiveSelf));
        Assert.Equal(homes, tutorial.Lifted.Values.Select(l => (l.SceneObject.Parent, l.SceneObject.SiblingIndex)));
        host.RunUntil(() => GlobalsAccessor.Money > 0);
        // The balance arrives on a frame, so it can be up to one frame late; 1e-6 absorbs
        // rounding.
        Assert.InRange(host.Elapsed - finishedAt, TutorialHandler.StartingBalanceDelay - 1e-6, TutorialHandler.StartingBalanceDelay + host.FrameDelta + 1e-6);
        Assert.Equal(4000, GlobalsAccessor.Money);
        host.RunUntil(() => !counter.IsCounting);
        Assert.Equal(4000, counter.displayedValue);
        Assert.True(Flag(PlayerPrefKeys.TUTORIAL_COMPLETED));
        Assert.False(Flag(PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED));
        Assert.False(TutorialHandler.TutorialIsActive);
        host.RunUntil(() => StartingBalancePopup.instance is not null);
        Assert.Equal(StartingBalancePopup.CompletedHeadline, StartingBalancePopup.instance!.headline.Value);

        // Steps 1 and 8 have no completed entry, since placing the chip starts the next step
        // directly.
        Assert.Equal(
        [
            "start", "started 0", "completed 0", "started 1", "started 2", "completed 2", "started 3", "completed 3",
            "started 4", "completed 4", "started 5", "completed 5", "started 6", "completed 6", "started 7", "completed 7",
            "started 8", "started 9", "completed 9", "started 10", "completed 10", "started 11", "completed 11",
            "started 12", "completed 12", "started 13", "completed 13", "finished", "clean",
        ], events);
        // Step 0 sends no step event of its own: the range yields 1 to 13 between start and
        // complete.
        Assert.Equal(
            ["tutorial_start", .. Enumerable.Range(1, 13).Select(step => "tutorial step=" + step), "tutorial_complete"],
            analytics);
    }

    [Fact]
    public void The_shop_the_options_the_free_bonus_and_the_lobby_stay_away_through_the_first_run_and_come_back_at_its_end()
    {
        // Chips bought meanwhile would be overwritten by the starting balance at the end.
        OpenTable();
        Assert.False(table.Exit!.button!.SceneObject.ActiveInHierarchy, "the lobby button shown on the welcome panel");
        var options = table.PopupLayer.GetBehaviourInChildren<OptionsPopup>(includeInactive: true)!;
        var shopButton = table.UiLayer.FindChild("ShopButton")!.GetBehaviour<Button>()!;
        var freeBonusButton = table.UiLayer.FindChild("FreeBonusButton")!.GetBehaviour<Button>()!;
        Button[] buttons = [options.openButton, shopButton, freeBonusButton, table.Exit!.button!];

        // The steps must ascend, because a single run is carried forward from one to the next.
        foreach (var step in new[] { 1, 4, 9 })
        {
            PlayFirstRunTo(step);
            Assert.All(buttons, b => Assert.False(b.SceneObject.ActiveInHierarchy, b.SceneObject.Name + " shown at step " + step));
            // Hiding the buttons does not cover the keyboard, so the options key and the back key
            // are tried as well.
            host.PressKey(OptionsPopup.OpenKey);
            Assert.False(options.IsShown);
            host.PressBack();
            Assert.Equal(SceneNames.Game, SceneLoader.ActiveScene.Name);
        }

        PlayFirstRunTo(14);
        Assert.All(buttons, b => Assert.True(TableKeyboard.CanTap(b), b.SceneObject.Name + " after the tutorial"));
        host.PressKey(OptionsPopup.OpenKey);
        Assert.True(options.IsShown);
    }

    [Fact]
    public void The_level_bar_hidden_through_the_first_run_catches_up_when_it_shows_again()
    {
        var errors = new List<string>();
        // A named local function lets RemoveSink receive a delegate equal to the one added; two
        // separate lambdas would not match. The finally block keeps the sink from outliving this
        // test in the static log.
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        }
        Log.AddSink(Sink);
        try
        {
            OpenTable();
            var bar = table.LevelBarArea.GetBehaviourInChildren<LevelBar>(includeInactive: true)!;
            PlayFirstRunTo(14);
            // Being at rest is not enough, as a bar that never caught up is also still; the fill
            // must equal the current level progress too.
            host.RunUntil(() => bar.SceneObject.ActiveInHierarchy && !bar.IsAnimating && bar.fill.FillAmount == LevelData.GetLevelProgress());
            Assert.Empty(errors);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }
}
