/*
 * Checks the record that describes an evaluated hand: its name, its bet multipliers and its
 * bad-hand flag. Three-card records come from turning a short card text into a hand and passing it
 * to CardCombination.Check, while six-card records are built directly and the paytables are read
 * through static getters. The class derives from HostState and joins the "Host" collection, so
 * static game state is reset before each test and not shared with one running in parallel.
 */
using static Trevallo.Rules.CardCombination.Type;

namespace Trevallo.Tests.Rules;

[Collection("Host")]
public class CardCombinationDataTests : HostState
{
    [Theory]
    [InlineData("5c 5d 9h", Pair, "Pair", 1, 0)]
    [InlineData("2s 9s 8s", Flush, "Flush", 4, 0)]
    [InlineData("As 2d 3h", LowStraight, "Straight", 6, 1)]
    [InlineData("4c 5d 6h", Straight, "Straight", 6, 1)]
    [InlineData("4c 4d 4h", ThreeOfAKind, "Three Of A Kind", 30, 4)]
    [InlineData("4c 5c 6c", StraightFlush, "Straight Flush", 40, 5)]
    [InlineData("Ac Kd 9h", AceHigh, "Ace High", 0, 0)]
    public void Three_card_records_take_name_and_multipliers_from_the_tables(
        string hand, CardCombination.Type type, string name, int pairPlus, int anteBonus)
    {
        var data = CardCombination.Check(TestCards.Hand(hand));

        Assert.Equal(type, data.type);
        Assert.Equal(name, data.name);
        Assert.Equal(pairPlus, data.pairPlusMultiplier);
        Assert.Equal(anteBonus, data.anteBonusMultiplier);
        Assert.Equal(0, data.sixCardBonusMultiplier);
    }

    /// <summary>
    /// The sum counts the queen as 12: Q-6-4 gives 22 and is kept, Q-7-2 gives 21 and is bad. It
    /// decides only queen-high hands, so J-T-8 is bad despite its 29, K-3-2 is kept at 18, and so
    /// is a pair of twos.
    /// </summary>
    [Theory]
    [InlineData("Qc 6d 4h", false)]
    [InlineData("Qc 6d 3h", true)]
    [InlineData("Qc 7d 2h", true)]
    [InlineData("Qc 7d 3h", false)]
    [InlineData("Qc 8d 2h", false)]
    [InlineData("Jc Td 8h", true)]
    [InlineData("Kc 3d 2h", false)]
    [InlineData("2c 2d 3h", false)]
    [InlineData("7c 5d 3h", true)]
    public void Bad_hands_are_below_queen_high_or_queen_high_summing_below_22(string hand, bool bad)
    {
        Assert.Equal(bad, CardCombination.Check(TestCards.Hand(hand)).isBadHand);
    }

    [Fact]
    public void Six_card_high_card_records_pay_nothing_and_are_never_bad()
    {
        // The cast from int is unchecked, so the loop relies on the enum's numeric values 0 to 12;
        // reordering the enum changes which types are tested.
        foreach (var type in Enumerable.Range(0, 13).Select(v => (CardCombination.Type)v))
        {
            var data = new CardCombinationData(type, TestCards.Hand("2c 3d 7h 9s Jc Kd"), true);
            Assert.Equal((0, 0, 0, false), (data.pairPlusMultiplier, data.anteBonusMultiplier, data.sixCardBonusMultiplier, data.isBadHand));
        }
    }

    [Theory]
    [InlineData(SCThreeOfAKind, 7)]
    [InlineData(SCStraight, 10)]
    [InlineData(SCFlush, 15)]
    [InlineData(SCFullHouse, 20)]
    [InlineData(SCFourOfAKind, 100)]
    [InlineData(SCStraightFlush, 200)]
    [InlineData(SCRoyalFlush, 1000)]
    public void The_six_card_bonus_paytable(CardCombination.Type type, int multiplier)
    {
        Assert.Equal(multiplier, CardCombinationData.GetSixCardBonusMultiplier(type));
    }

    [Fact]
    public void Multiplier_getters_refuse_types_without_an_entry()
    {
        // The getter throws for a pair although the record of a pair reports an ante bonus of 0,
        // so the zero has to come from the record and not from the table.
        Assert.Throws<ArgumentException>(() => CardCombinationData.GetAnteBonusMultiplier(Pair));
        Assert.Throws<ArgumentException>(() => CardCombinationData.GetPairPlusMultiplier(AceHigh));
        Assert.Equal(1, CardCombinationData.GetAnteBonusMultiplier(LowStraight));
        Assert.Equal(30, CardCombinationData.GetPairPlusMultiplier(ThreeOfAKind));
    }

    [Fact]
    public void Every_type_has_a_name()
    {
        Assert.All(EnumUtil.GetValues<CardCombination.Type>(), t => Assert.False(string.IsNullOrEmpty(CardCombinationData.GetCombinationName(t))));
        Assert.Equal("Royal Flush", CardCombinationData.GetCombinationName(SCRoyalFlush));
    }
}
