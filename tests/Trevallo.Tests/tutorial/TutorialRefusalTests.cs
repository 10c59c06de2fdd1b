namespace Trevallo.Tests.Tutorial;

[Collection("Host")]
public sealed class TutorialRefusalTests : TutorialTest
{
    [Fact]
    public void A_deal_at_step_10_without_Pair_Plus_is_refused_with_the_request_and_the_step_stays()
    {
        OpenTable();
        PlayFirstRunTo(10);
        Assert.Equal(BetHolder.Type.PairPlus, BetHandler.ActiveBetType);
        host.Tap(table.PairPlusSpot.SceneObject);
        Assert.Equal(0, BetHandler.PairPlusBet);

        host.Tap(table.DealButton.SceneObject);
        host.Advance(1.0);
        Assert.Equal(TutorialNote.SpecialPairPlusText, NoteText(Handler.topNote));
        Assert.Equal("<b>Please put a Bet on <color=#FDFD95>Pair+</color> to continue.<b>", TutorialNote.SpecialPairPlusText);
        Assert.Equal(10, Step);
        Assert.True(table.DealButton.IsShown);
        Assert.Equal("As 6s Kh", TestCards.Text(table.Dealer.PlayerHand!.cardsData));

        TapChip(10);
        host.Tap(table.DealButton.SceneObject);
        WaitForStep(11);
        Assert.Equal(10, BetHandler.PairPlusBet);
    }

    [Fact]
    public void Practice_chips_refuse_a_chip_they_could_not_cover_with_the_Play_bet()
    {
        OpenTable();
        PlayFirstRunTo(1);

        // With 100 practice chips on the Ante: two 25s fit (2 × 25 + 2 × 25 = 100), a third does not.
        TapChip(25);
        TapChip(25);
        Assert.Equal(50, BetHandler.AnteBet);
        Assert.True(tutorial.Arrows["Deal"].SceneObject.ActiveSelf);
        TapChip(25);
        Assert.Equal(50, BetHandler.AnteBet);
        Assert.True(Handler.notEnoughChipsPopup.IsShown);
        Assert.False(tutorial.Arrows["Deal"].SceneObject.ActiveSelf);
        Assert.Equal(0, notEnoughCreditsShown);
        host.Tap(Handler.notEnoughChipsPopup.closeButton.SceneObject);
        Assert.False(Handler.notEnoughChipsPopup.IsShown);
        Assert.True(tutorial.Arrows["Deal"].SceneObject.ActiveSelf);

        // Away from the Ante a chip counts once: 125 practice chips, Ante 25 on Pair Plus.
        host.Tap(table.AnteSpot.SceneObject);
        Assert.Equal(25, BetHandler.AnteBet);
        PlayFirstRunTo(9);
        Assert.Equal(125, Practice);
        host.Tap(table.PairPlusSpot.SceneObject);
        Assert.Equal(0, BetHandler.PairPlusBet);
        TapChip(100);
        Assert.True(Handler.notEnoughChipsPopup.IsShown);
        host.PressBack();
        Assert.False(Handler.notEnoughChipsPopup.IsShown);
        TapChip(25);
        TapChip(25);
        Assert.Equal(50, BetHandler.PairPlusBet);
        Assert.False(Handler.notEnoughChipsPopup.IsShown);
    }
}
