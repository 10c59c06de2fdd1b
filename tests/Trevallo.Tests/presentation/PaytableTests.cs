/*
 * Checks the three paytable panels beside the table and the pop-up that enlarges them. One group
 * of tests settles scripted hands and compares the lit rows with the hand's combinations, panel by
 * panel, through AssertLit. Another sends presses to the panels, the rules button and the banner
 * and follows PaytablePopup.ShownPage. The last raises tutorial events directly to see the panels
 * make room. Each test works on its own freshly loaded table.
 */
namespace Trevallo.Tests.Presentation;

[Collection("Host")]
public sealed class PaytableTests : IDisposable
{
    private readonly PresentationTable table = new();

    public void Dispose() => table.Dispose();

    private PaysAnte Ante => table.Context.AnteBonusPaytableArea.GetBehaviour<PaysAnte>()!;

    private PaysPairPlus PairPlus => table.Context.PairPlusPaytableArea.GetBehaviour<PaysPairPlus>()!;

    private PaysSixCardBonus SixCard => table.Context.SixCardBonusPaytableArea.GetBehaviour<PaysSixCardBonus>()!;

    private PaytablePopup Popup => table.FindObject("PaytablePopup").GetBehaviour<PaytablePopup>()!;

    [Fact]
    public void Rows_read_the_upper_case_name_and_the_odds_of_their_own_table()
    {
        var rows = PairPlus.elements.ToDictionary(e => e.combiType);
        Assert.Equal("THREE OF A KIND", rows[CardCombination.Type.ThreeOfAKind].combiName.Value);
        Assert.Equal("30 to 1", rows[CardCombination.Type.ThreeOfAKind].pay.Value);
        // The list is compared in sequence, so this fixes the order of the rows as well as their
        // text.
        Assert.Equal(["STRAIGHT FLUSH 5 to 1", "THREE OF A KIND 4 to 1", "STRAIGHT 1 to 1"],
            Ante.elements.Select(e => e.combiName.Value + " " + e.pay.Value));
        Assert.Equal(7, SixCard.elements.Count);
        Assert.Equal("1000 to 1", SixCard.elements.Single(e => e.combiType == CardCombination.Type.SCRoyalFlush).pay.Value);
        Assert.All(Ante.elements.Concat(PairPlus.elements).Concat(SixCard.elements), e => Assert.False(e.IsHighlighted));
    }

    /// <summary>
    /// A null means that no row of that panel may light. The folded pair and the folded three
    /// queens show that folding darkens only the ante bonus, not the other two panels. In the
    /// fourth hand the player's K-4-9 makes nothing alone, but with the dealer's K-K-4 the six
    /// cards hold three kings and two fours, a full house.
    /// </summary>
    public static TheoryData<string, string, bool, CardCombination.Type?, CardCombination.Type?, CardCombination.Type?> Hands => new()
    {
        // dealer, player, play, ante bonus row, pair plus row, six card row
        { "Kc Qd 4s", "Ah 2c 3d", true, CardCombination.Type.Straight, CardCombination.Type.Straight, null },
        { "Kc Qd 4s", "8c 8d 2h", false, null, CardCombination.Type.Pair, null },
        { "Kc Qd 4s", "2c 7d 9h", true, null, null, null },
        { "Kc Kd 4s", "Kh 4d 9c", true, null, null, CardCombination.Type.SCFullHouse },
        { "Jc 9d 4s", "Qh Qs Qc", false, null, CardCombination.Type.ThreeOfAKind, CardCombination.Type.SCThreeOfAKind },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void The_settled_hand_lights_its_rows_and_the_next_deal_puts_them_out(string dealer, string player, bool play,
        CardCombination.Type? ante, CardCombination.Type? pairPlus, CardCombination.Type? sixCard)
    {
        table.PlayHand(dealer, player, play);

        AssertLit(Ante, ante);
        AssertLit(PairPlus, pairPlus);
        AssertLit(SixCard, sixCard);

        // The next deal can start only once the table offers its Deal button again.
        table.Host.RunUntil(() => table.Context.DealButton.IsShown);
        // The new player hand, 7-8-9, is itself a straight. Its rows must still be dark here,
        // which shows that lighting waits for the hand to be settled.
        table.Deal("2c 3d 5s", "7h 8h 9c");
        AssertLit(Ante, null);
        AssertLit(PairPlus, null);
        AssertLit(SixCard, null);
    }

    /// <summary>
    /// The full house and its paytable row are the same with or without a bet; only the highlight
    /// on the dealt cards depends on one. With a bet, five of the six cards light up and the 9c
    /// stays dark.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void The_six_card_bonus_lights_its_cards_on_the_table_only_with_a_bet(double bet, bool lit)
    {
        var data = table.PlayHand("Kc Kd 4s", "Kh 4d 9c", play: false, sixCardBonus: bet);
        Assert.Equal(CardCombination.Type.SCFullHouse, data.scCombinationType);
        var fullHouse = SixCard.HighlightedElement!;
        Assert.Equal("20 to 1", fullHouse.pay.Value);

        var cards = Dealer.BothHands!.cards;
        var highlighted = cards.Where(c => c.IsHighlighted).Select(c => TestCards.Text([c.CardData])).Order().ToList();
        Assert.Equal(lit ? ["4d", "4s", "Kc", "Kd", "Kh"] : [], highlighted);
    }

    [Fact]
    public void The_enlarged_page_lights_the_same_row_as_the_panel()
    {
        table.PlayHand("Kc Qd 4s", "Ah 2c 3d");
        // Single also fails when no row or more than one is lit, so this proves exactly one
        // highlight on the enlarged page.
        var big = PairPlus.bigTableElements.Single(e => e.IsHighlighted);
        Assert.Equal(CardCombination.Type.Straight, big.combiType);
        Assert.Equal(PairPlus.highlightColor, big.pay.Color);
    }

    [Fact]
    public void Holding_a_panel_opens_its_page_until_the_press_ends_and_a_short_tap_opens_nothing()
    {
        table.Host.PressAndHold(PairPlus.SceneObject, 0.1);
        Assert.False(Popup.IsShown);

        // Separate down and up events are queued so the page can be checked in mid-press. Each
        // queued event is followed by a step that processes it.
        var at = table.Host.AimAt(PairPlus.SceneObject);
        UiInput.QueuePointer(PointerEventKind.Down, at);
        table.Host.Step();
        table.Host.Advance(0.1);
        Assert.False(Popup.IsShown);
        // The page is still closed after 0.1 seconds and open after about 0.18, so the hold time
        // must lie between the two.
        table.Host.Advance(0.08);
        Assert.Equal(PaytablePopup.Page.PairPlus, Popup.ShownPage);

        UiInput.QueuePointer(PointerEventKind.Up, at);
        table.Host.Step();
        Assert.False(Popup.IsShown);
        Assert.Null(Popup.ShownPage);
        Assert.False(PairPlus.popupShown);
    }

    [Fact]
    public void The_rules_button_opens_the_rules_page_and_its_close_button_hides_it_each_with_the_button_sound()
    {
        table.Host.ClearPlayedSounds();
        table.Host.Tap(table.FindObject("RulesButton"));
        Assert.Equal(PaytablePopup.Page.Rules, Popup.ShownPage);
        Assert.Contains("Queen High", table.Find<Text>("Rules").Value);

        // The close button is looked up from the rules table's own parent, so it is the one
        // belonging to the page now shown.
        table.Host.Tap(Popup.rulesTable.Parent!.FindChild("CloseButton")!);
        Assert.False(Popup.IsShown);
        Assert.Equal([AudioNames.SND_BUTTON1, AudioNames.SND_BUTTON1], table.Host.PlayedSounds);
    }

    [Fact]
    public void Holding_the_table_banner_shows_the_rules_while_held()
    {
        var at = table.Host.AimAt(table.FindObject("RulesHoldArea"));
        UiInput.QueuePointer(PointerEventKind.Down, at);
        table.Host.Step();
        // 0.2 seconds is longer than the hold that opens a page.
        table.Host.Advance(0.2);
        Assert.Equal(PaytablePopup.Page.Rules, Popup.ShownPage);
        UiInput.QueuePointer(PointerEventKind.Up, at);
        table.Host.Step();
        Assert.False(Popup.IsShown);
    }

    /// <summary>
    /// 1200 by 900 is a 4:3 screen and counts as a tablet; 1600 by 900 is 16:9 and must leave both
    /// panels where they are.
    /// </summary>
    [Theory]
    [InlineData(1200, 900, true)]
    [InlineData(1600, 900, false)]
    public void During_tutorial_step_11_a_tablet_screen_hides_the_ante_bonus_panel_and_lowers_pair_plus(int width, int height, bool moves)
    {
        table.Host.ScreenSize = new System.Numerics.Vector2(width, height);
        table.Host.Step();
        // The resting position is read after the resize has been stepped, so any movement caused
        // by the new screen size is not mistaken for the tutorial's.
        var home = PairPlus.Transform.AnchoredPosition;

        // The events are raised by hand, so no tutorial has to run. Down is a smaller Y, and
        // completing the step must bring back the hidden panel and the exact earlier position.
        TutorialHandler.OnTutorialStepStarted.Invoke(PaytablePanel.TutorialMakeRoomStep);
        Assert.Equal(!moves, Ante.SceneObject.ActiveSelf);
        Assert.Equal(home.Y - (moves ? PaytablePanel.TutorialMoveDown : 0f), PairPlus.Transform.AnchoredPosition.Y);

        TutorialHandler.OnTutorialStepCompleted.Invoke(PaytablePanel.TutorialMakeRoomStep);
        Assert.True(Ante.SceneObject.ActiveSelf);
        Assert.Equal(home, PairPlus.Transform.AnchoredPosition);
    }

    /// <summary>
    /// Goes through the whole panel, so a wrongly lit row fails as surely as a missing one. With
    /// null expected, no row type compares equal, and each row must be unlit and in the base color.
    /// </summary>
    private static void AssertLit(PaytablePanel panel, CardCombination.Type? expected)
    {
        foreach (var row in panel.elements)
        {
            var lit = row.combiType == expected;
            Assert.Equal(lit, row.IsHighlighted);
            Assert.Equal(lit ? panel.highlightColor : panel.baseColor, row.combiName.Color);
            Assert.Equal(lit ? panel.highlightColor : panel.baseColor, row.pay.Color);
        }
    }
}
