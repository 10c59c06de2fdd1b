/*
 * Exercises the six-card bonus evaluation by writing hands as text, running CheckSix and comparing
 * the resulting type and the marked cards. The static CardCombination keeps its marks in glowList,
 * which is read after the call that filled it; a separate CardCombinationEvaluator gets the same
 * hands to show that reusing one marks list gives the same answer. CheckSix also sorts the
 * caller's list, so the tests look at that list again afterwards.
 */
using static Trevallo.Rules.CardCombination.Type;

namespace Trevallo.Tests.Rules;

[Collection("Host")]
public class SixCardEvaluationTests : HostState
{
    /// <summary>
    /// Marks are listed in descending order, and cards outside the combination are left out: 4c 4d
    /// 4h 9s 9c 9d marks two Nines and three Fours, not the third Nine. A paired rank differs by
    /// straight: with 5-4-3-2-A both Aces or both Fives are marked, but in 9 to King just the first
    /// King given is. With 6-5-4-3-2-A the six-high straight wins and the Ace stays unmarked.
    /// </summary>
    [Theory]
    [InlineData("Ac Kd 5h 4s 3c 2d", SCStraight, "Ac 5h 4s 3c 2d")]
    [InlineData("Ah Kh 5h 4h 3h 2h", SCStraightFlush, "Ah 5h 4h 3h 2h")]
    [InlineData("Ac Ad 5h 4s 3c 2d", SCStraight, "Ac Ad 5h 4s 3c 2d")]
    [InlineData("5c 5d 4h As 3c 2d", SCStraight, "As 5c 5d 4h 3c 2d")]
    [InlineData("6c 5d 4h 3s 2c Ad", SCStraight, "6c 5d 4h 3s 2c")]
    [InlineData("9c Td Jh Qs Kc Kd", SCStraight, "Kc Qs Jh Td 9c")]
    [InlineData("Tc Jc Qc Kc Ac 2d", SCRoyalFlush, "Ac Kc Qc Jc Tc")]
    [InlineData("9c Tc Jc Qc Kc Ac", SCRoyalFlush, "Ac Kc Qc Jc Tc")]
    [InlineData("9h Th Jh Qh Kh 2d", SCStraightFlush, "Kh Qh Jh Th 9h")]
    [InlineData("9h Th Jh Qh Kh Ac", SCStraightFlush, "Kh Qh Jh Th 9h")]
    [InlineData("4c 4d 4h 9s 9c 9d", SCFullHouse, "9s 9c 4c 4d 4h")]
    [InlineData("Kc Kd Kh 2s 2c 7d", SCFullHouse, "Kc Kd Kh 2s 2c")]
    [InlineData("7c 7d 7h 7s 2c 3d", SCFourOfAKind, "7c 7d 7h 7s")]
    [InlineData("2h 5h 9h Jh Kh Ah", SCFlush, "Ah Kh Jh 9h 5h 2h")]
    [InlineData("2h 5h 9h Jh Kh Ac", SCFlush, "Kh Jh 9h 5h 2h")]
    [InlineData("Qc Qd Qh 2s 5c 9d", SCThreeOfAKind, "Qc Qd Qh")]
    [InlineData("Qc Qd 8h 2s 5c 9d", QueenHigh, "")]
    [InlineData("Qc Qd 8h 8s 5c 9d", QueenHigh, "")]
    [InlineData("Kc Ad 4h 3s 2c 9d", AceHigh, "")]
    [InlineData("Ac Kd Qh Js 9c 8d", AceHigh, "")]
    public void CheckSix_finds_the_bonus_and_marks_exactly_its_cards(string cards, CardCombination.Type expected, string marked)
    {
        var six = TestCards.Hand(cards);

        var data = CardCombination.CheckSix(six);

        Assert.Equal(expected, data.type);
        Assert.Equal(marked, TestCards.Text(CardCombination.glowList));
        Assert.Same(six, data.cards);

        // The analysis's evaluator refills one marks list; after another group it must agree.
        var reusing = new CardCombinationEvaluator(reuseMarks: true);
        // This hand marks all six cards, so a mark left over from it would show in the next
        // result, most clearly in the rows that expect none.
        reusing.CheckSix(TestCards.Hand("Ac Ad 5h 4s 3c 2d", 10));
        Assert.Equal(expected, reusing.CheckSix(TestCards.Hand(cards)).type);
        Assert.Equal(marked, TestCards.Text(reusing.GlowList));
    }

    [Fact]
    public void Cards_of_one_rank_keep_the_order_they_were_given_in()
    {
        // Dealer's cards come first: the dealer's Nine stays ahead of the player's.
        var six = TestCards.Hand("9c 4d 2h 9s Kc 7d");

        // The returned record is ignored because the check is on the list itself, which CheckSix
        // reorders in place.
        CardCombination.CheckSix(six);

        Assert.Equal("Kc 9c 9s 7d 4d 2h", TestCards.Text(six));
    }

    [Fact]
    public void A_later_evaluation_leaves_the_marks_handed_out_earlier_untouched()
    {
        CardCombination.CheckSix(TestCards.Hand("Ac Ad 5h 4s 3c 2d"));
        // Holds the list itself, not a copy, so a later evaluation that cleared or refilled it
        // would change what is compared with firstText below.
        var first = CardCombination.glowList;
        var firstText = TestCards.Text(first);

        CardCombination.CheckSix(TestCards.Hand("Kc 9d 4h 3s 2c 7d", 10));
        var second = CardCombination.glowList;
        CardCombination.CheckSix(TestCards.Hand("Qc Qd Qh 2s 5c 9d", 20));

        Assert.Equal("Ac Ad 5h 4s 3c 2d", firstText);
        Assert.Equal(firstText, TestCards.Text(first));
        Assert.Empty(second);
        Assert.NotSame(first, CardCombination.glowList);
        Assert.Equal(3, CardCombination.glowList.Count);
    }

    [Fact]
    public void The_six_card_record_carries_only_the_bonus_multiplier()
    {
        var data = CardCombination.CheckSix(TestCards.Hand("4c 4d 4h 9s 9c 9d"));

        Assert.Equal(20, data.sixCardBonusMultiplier);
        Assert.Equal(0, data.pairPlusMultiplier);
        Assert.Equal(0, data.anteBonusMultiplier);
        Assert.False(data.isBadHand);
        Assert.Equal("Full House", data.name);
    }
}
