/*
 * Plays the short lessons that follow the main tutorial: fold advice at step 14, the Ante Bonus at
 * step 15 and the 6 Card Bonus at steps 16 to 20. The tests set completion flags and hand counts,
 * queue hands on the scripted deck, open the table and then act through taps while the host runs
 * frames. Results are read from the recorded events, the analytics, the stored flags and what the
 * handler shows.
 */
namespace Trevallo.Tests.Tutorial;

[Collection("Host")]
public sealed class ShortLessonTests : TutorialTest
{
    private readonly ScriptedDeck deck = new();

    [Fact]
    public void A_bad_hand_shows_the_fold_advice_once_until_the_player_folds()
    {
        // A pair of strings gives the dealer's cards first, then the player's. Both player hands
        // are 7 high, so the second would bring the advice again if the stored flag did not hold
        // it back.
        deck.Then("Kh 9c 3d", "7c 4d 2s").Then("Kh 9c 3d", "7h 4s 2c");
        OpenTableAfterTutorial(deck);
        DealAndWaitForChoice();

        Assert.Contains("started 14", events);
        Assert.Equal(TutorialNote.BuildStepTexts()[14], NoteText(Handler.topNote));
        Assert.True(Handler.topNote.SceneObject.ActiveSelf);
        Assert.True(Handler.overlay.ActiveSelf);
        Assert.True(tutorial.Arrows["Fold"].SceneObject.ActiveSelf);
        Assert.True(tutorial.Lifted["Fold"].IsLifted);
        Assert.True(tutorial.Lifted["Play"].IsLifted);
        Assert.Equal(["tutorial step=A"], analytics);

        host.Tap(table.FoldButton.SceneObject);
        Assert.Contains("mini finished", events);
        Assert.True(Flag(PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED));
        Assert.False(Flag(PlayerPrefKeys.TUTORIAL_ANTE_BONUS_COMPLETED));
        Assert.False(Handler.overlay.ActiveSelf);
        Assert.All(tutorial.Lifted.Values, lifted => Assert.False(lifted.IsLifted));

        host.RunUntil(() => table.DealButton.IsShown);
        DealAndWaitForChoice();
        Assert.Single(events, e => e == "started 14");
    }

    [Fact]
    public void A_hand_that_earns_the_Ante_Bonus_names_its_combination_until_the_player_plays()
    {
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED, 1);
        deck.Then("Kh 8c 3d", "9s 9d 9h");
        OpenTableAfterTutorial(deck);
        DealAndWaitForChoice();

        Assert.Contains("started 15", events);
        Assert.StartsWith("You hit a <color=#1CFD37>Three Of A Kind</color> and will also get an <color=#FE6241>Ante Bonus</color> if you play this hand!", NoteText(Handler.topNote));
        Assert.True(tutorial.Lifted["AnteBonusPaytable"].IsLifted);
        Assert.True(tutorial.Arrows["AnteBonusPaytable"].SceneObject.ActiveSelf);
        Assert.Equal(["tutorial step=B"], analytics);

        host.Tap(table.PlayButton.SceneObject);
        host.RunUntil(() => events.Contains("mini finished"));
        Assert.True(Flag(PlayerPrefKeys.TUTORIAL_ANTE_BONUS_COMPLETED));
        // The note may be visible under an inactive parent, or active while faded out; just the
        // two together would put it on screen.
        Assert.False(Handler.topNote.IsVisible && Handler.topNote.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The hand played here counts too: 9 becomes 10, which is not more than 10, while 10 becomes
    /// 11 and brings the lesson.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_6_Card_Bonus_lesson_waits_until_more_than_10_hands_were_dealt(int handsBefore, bool offered)
    {
        SkipOtherLessons();
        GlobalsAccessor.PlayedHands = handsBefore;
        // The dealer's two jacks and the player's one make three of a kind over six cards, so the
        // cards qualify in both cases and the hand count decides.
        deck.Then("Jh Js 5c", "Jd 9c 2s");
        OpenTableAfterTutorial(deck);
        PlayOneHand();

        Assert.Equal(offered, events.Contains("started 16"));
        Assert.Equal(offered, TutorialHandler.TutorialBonusIsActive);
        Assert.Equal(offered ? ["tutorial step=C"] : [], analytics);
    }

    [Fact]
    public void A_player_who_bets_on_the_6_Card_Bonus_unprompted_never_gets_its_lesson()
    {
        SkipOtherLessons();
        // Hand count and cards would both allow the lesson, so the bet of 5 placed before the
        // table opens is what keeps it away.
        GlobalsAccessor.PlayedHands = 20;
        BetHandler.SixCardBonusBet = 5;
        deck.Then("Jh Js 5c", "Jd 9c 2s");
        OpenTableAfterTutorial(deck);
        PlayOneHand();

        Assert.True(Flag(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED));
        Assert.DoesNotContain("started 16", events);
        Assert.False(TutorialHandler.TutorialBonusIsActive);
    }

    [Fact]
    public void The_6_Card_Bonus_lesson_guides_a_bet_on_its_scripted_cards_with_the_real_balance()
    {
        SkipOtherLessons();
        GlobalsAccessor.PlayedHands = 10;
        deck.Then("Jh Js 5c", "Jd 9c 2s");
        OpenTableAfterTutorial(deck);
        PlayOneHand();
        Assert.Equal(16, Step);
        Assert.Equal(TutorialNote.BuildStepTexts()[16], NoteText(Handler.centerNote));
        Assert.True(Handler.overlay.ActiveSelf);
        Assert.True(tutorial.Lifted["SixCardBonus"].IsLifted);

        TapAnywhere();
        WaitForStep(17);
        Assert.True(tutorial.Arrows["SixCardBonusPaytable"].SceneObject.ActiveSelf);
        TapAnywhere();
        WaitForStep(18);
        // Tapping anywhere led through steps 16 and 17; from here the player has to tap the bet
        // spot itself, then a chip.
        Assert.False(Handler.TapAnywhereAccepts);
        Assert.True(tutorial.Arrows["SixCardBonus"].SceneObject.ActiveSelf);

        host.Tap(table.SixCardBonusSpot.SceneObject);
        Assert.False(Handler.overlay.ActiveSelf);
        Assert.Equal(BetHolder.Type.SixCardBonus, BetHandler.ActiveBetType);
        TapChip(5);
        Assert.Equal(19, Step);
        Assert.Equal(5, BetHandler.SixCardBonusBet);

        // Taking the chip back and dealing is refused with the request for the bet.
        host.Tap(table.SixCardBonusSpot.SceneObject);
        Assert.Equal(0, BetHandler.SixCardBonusBet);
        host.Tap(table.DealButton.SceneObject);
        Assert.Equal(TutorialNote.SpecialSixCardBonusText, NoteText(Handler.topNote));
        Assert.True(table.DealButton.IsShown);

        // Lets the chip's move time pass before the next tap, with 0.1 to spare.
        host.Advance(ChipSelectionLogic.BaseMoveDuration + 0.1);
        TapChip(5);
        // Taken after the chip is placed but before the deal, since the stakes come off later: the
        // check below subtracts 25 in all, the 5 on the bonus among them, and adds the settled
        // total.
        var balanceAtDeal = GlobalsAccessor.Money;
        var settled = new List<WinLoseData>();
        BetHandler.OnWinLose.AddListener(settled.Add);
        host.Tap(table.DealButton.SceneObject);
        host.RunUntil(() => table.PlayButton.IsShown);
        // The deck was given one hand, which is already played, so these cards come from the
        // lesson. Three jacks lie across the two hands: two with the player, one with the dealer.
        Assert.Equal("Jh 2c Jd", TestCards.Text(table.Dealer.PlayerHand!.cardsData));
        Assert.Equal("3c Js Qh", TestCards.Text(table.Dealer.DealerHand!.cardsData));
        Assert.False(table.FoldButton.IsShown);
        Assert.All(Handler.SceneObject.Children, child => Assert.False(child.ActiveSelf && child != Handler.topNote.SceneObject && child != Handler.centerNote.SceneObject));

        host.Tap(table.PlayButton.SceneObject);
        WaitForStep(20);
        Assert.Equal(CardCombination.Type.SCThreeOfAKind, settled.Single().scCombinationType);
        Assert.Equal(balanceAtDeal - 10 - 5 - 10 + settled.Single().total, GlobalsAccessor.Money);
        Assert.Equal(100, Practice);
        Assert.Equal(TutorialNote.BuildStepTexts()[20], NoteText(Handler.topNote));

        // Counting starts here, so rebet events raised earlier in the hand are left out and
        // closing the lesson must raise exactly one.
        var rebetControls = 0;
        table.Events.OnTriggerRebetControl.AddListener(() => rebetControls++);
        TapAnywhere();
        Assert.False(TutorialHandler.TutorialBonusIsActive);
        Assert.False(TutorialHandler.TutorialIsActive);
        Assert.True(Flag(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED));
        Assert.Equal(1, rebetControls);
        Assert.All(Handler.SceneObject.Children, child => Assert.False(child.ActiveSelf));
    }

    [Fact]
    public void Leaving_the_table_during_the_6_Card_Bonus_lesson_ends_it_so_the_next_table_starts_no_tutorial()
    {
        SkipOtherLessons();
        GlobalsAccessor.PlayedHands = 10;
        deck.Then("Jh Js 5c", "Jd 9c 2s");
        OpenTableAfterTutorial(deck);
        PlayOneHand();
        Assert.True(TutorialHandler.TutorialBonusIsActive);
        var lobbies = 0;
        SceneLoader.RegisterBuilder(SceneNames.Lobby, 1, scene =>
        {
            lobbies++;
            scene.CreateRoot("LobbyRoot");
        });

        SceneLoader.LoadScene(SceneNames.Lobby);
        host.StepFrames(2);
        Assert.Equal(1, lobbies);
        Assert.False(TutorialHandler.TutorialBonusIsActive);
        Assert.False(TutorialState.IsActive);

        // Cleared so that the checks below see what the second table does, not what the first left
        // behind.
        events.Clear();
        analytics.Clear();
        OpenTable(deck);
        host.StepFrames(5);
        Assert.Empty(events);
        Assert.Empty(analytics);
        Assert.False(Handler.welcomePanel.ActiveSelf);
    }

    private static void SkipOtherLessons()
    {
        // With both flags set, neither the fold advice nor the Ante Bonus lesson can step in and
        // add its own events to the 6 Card Bonus tests.
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED, 1);
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_ANTE_BONUS_COMPLETED, 1);
    }

    /// <summary>Deals, plays and waits until the payout has gone home.</summary>
    private void PlayOneHand()
    {
        DealAndWaitForChoice();
        host.Tap(table.PlayButton.SceneObject);
        // The listener joins after the tap, which works because the payout comes in a later frame.
        // The extra step gives whatever follows the payout event a frame to run.
        var payouts = 0;
        table.Events.OnPayoutHandled.AddListener(() => payouts++);
        host.RunUntil(() => payouts == 1);
        host.Step();
    }
}
