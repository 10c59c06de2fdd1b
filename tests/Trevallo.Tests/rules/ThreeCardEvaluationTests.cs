/*
 * Checks the three-card evaluation: the type found, the order the cards are left in, and the card
 * reported as highest. Check sorts the list it is given and returns that same list in its record,
 * so the order is read from the caller's list. The remaining tests cover the mapping from rank to
 * high-card type, the test for six-card bonus types, and the separation of state between evaluator
 * instances.
 */
using static Trevallo.Rules.CardCombination.Type;

namespace Trevallo.Tests.Rules;

[Collection("Host")]
public class ThreeCardEvaluationTests : HostState
{
    /// <summary>
    /// A pair moves ahead of a higher third card, so 3c 3d Ah becomes 3d 3c Ah, and the pair's
    /// later-given card comes first. Three of a kind keeps its given order, and the Ace leads even
    /// in the low straight As 3d 2h.
    /// </summary>
    [Theory]
    [InlineData("2h As 3d", LowStraight, "As 3d 2h")]
    [InlineData("Kc Qd Ah", Straight, "Ah Kc Qd")]
    [InlineData("Kc 2d Ah", AceHigh, "Ah Kc 2d")]
    [InlineData("Ah 2h 3h", StraightFlush, "Ah 3h 2h")]
    [InlineData("5c 5d 9h", Pair, "5d 5c 9h")]
    [InlineData("9c 2d 9h", Pair, "9h 9c 2d")]
    [InlineData("Kd Kc 3d", Pair, "Kc Kd 3d")]
    [InlineData("7s 9s 8s", StraightFlush, "9s 8s 7s")]
    [InlineData("Qs Ks As", StraightFlush, "As Ks Qs")]
    [InlineData("2s 9s 8s", Flush, "9s 8s 2s")]
    [InlineData("4c 4d 4h", ThreeOfAKind, "4c 4d 4h")]
    [InlineData("3c 3d Ah", Pair, "3d 3c Ah")]
    [InlineData("Ac Ad 3h", Pair, "Ad Ac 3h")]
    [InlineData("4d Jc Ts", JackHigh, "Jc Ts 4d")]
    [InlineData("As 6s Kh", AceHigh, "As Kh 6s")]
    [InlineData("2c 4d 3h", Straight, "4d 3h 2c")]
    [InlineData("2c 3d 5h", FiveHigh, "5h 3d 2c")]
    [InlineData("Kh As 3d", AceHigh, "As Kh 3d")]
    public void Check_finds_the_combination_and_leaves_the_cards_in_comparison_order(string hand, CardCombination.Type expected, string order)
    {
        var cards = TestCards.Hand(hand);

        var data = CardCombination.Check(cards);

        Assert.Equal(expected, data.type);
        Assert.Equal(order, TestCards.Text(cards));
        Assert.Same(cards, data.cards);
        // The highest card is the first after sorting, so for 3c 3d Ah it is a Three, not the Ace.
        Assert.Same(cards[0], CardCombination.HighestSingleCard);
    }

    [Theory]
    [InlineData(CardType.Two, TwoHigh)]
    [InlineData(CardType.Nine, NineHigh)]
    [InlineData(CardType.Ace, AceHigh)]
    public void Each_rank_maps_to_its_high_card_value(CardType rank, CardCombination.Type high)
    {
        Assert.Equal(high, CardCombination.SingleCardsDict[rank]);
    }

    [Theory]
    [InlineData(SCThreeOfAKind, true)]
    [InlineData(SCRoyalFlush, true)]
    [InlineData(StraightFlush, false)]
    [InlineData(AceHigh, false)]
    public void Six_card_bonus_results_are_19_to_25(CardCombination.Type type, bool bonus)
    {
        Assert.Equal(bonus, CardCombination.IsSCCombination(type));
        // Just the last argument changes between rows, so the overload has to judge by it and not
        // by the Pair before it.
        var data = new WinLoseData(0, 0, 0, 0, 0, 0, WinLoseType.PlayerFold, Pair, type);
        Assert.Equal(bonus, CardCombination.IsSCCombination(data));
    }

    [Fact]
    public void Evaluators_keep_their_own_state_so_threads_do_not_share_it()
    {
        var a = new CardCombinationEvaluator();
        var b = new CardCombinationEvaluator();
        // The royal flush marks five cards and skips 2c; the second hand has no combination, so
        // marks shared between the evaluators would show up in either count.
        a.CheckSix(TestCards.Hand("As Ks Qs Js Ts 2c"));
        b.CheckSix(TestCards.Hand("2c 3d 7h 9s Jc Kd"));

        Assert.Equal(5, a.GlowList.Count);
        Assert.Empty(b.GlowList);
        Assert.Equal(CardType.Ace, a.HighestSingleCard.Type);
        Assert.Equal(CardType.King, b.HighestSingleCard.Type);
    }
}
