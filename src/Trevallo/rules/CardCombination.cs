using Trevallo.Engine.Core;
using Trevallo.Util;

namespace Trevallo.Rules;

/// <summary>
/// Hand evaluation for the table. The operations run on one main-thread
/// <see cref="CardCombinationEvaluator"/>; code that evaluates on other threads (the paytable
/// analysis) creates an evaluator of its own per thread.
/// </summary>
public static class CardCombination
{
    /// <summary>
    /// Three-card results 0 to 18 and six-card bonus results 19 to 25, each range ordered weakest to
    /// strongest, so comparing two three-card results is comparing their values.
    /// </summary>
    public enum Type
    {
        TwoHigh = 0,
        ThreeHigh = 1,
        FourHigh = 2,
        FiveHigh = 3,
        SixHigh = 4,
        SevenHigh = 5,
        EightHigh = 6,
        NineHigh = 7,
        TenHigh = 8,
        JackHigh = 9,
        QueenHigh = 10,
        KingHigh = 11,
        AceHigh = 12,
        Pair = 13,
        Flush = 14,
        LowStraight = 15,
        Straight = 16,
        ThreeOfAKind = 17,
        StraightFlush = 18,
        SCThreeOfAKind = 19,
        SCStraight = 20,
        SCFlush = 21,
        SCFullHouse = 22,
        SCFourOfAKind = 23,
        SCStraightFlush = 24,
        SCRoyalFlush = 25,
    }

    private static CardCombinationEvaluator main = new();

    static CardCombination() => StaticState.Register(() => main = new CardCombinationEvaluator());

    /// <summary>Each rank's high-card value: Two to <see cref="Type.TwoHigh"/> … Ace to <see cref="Type.AceHigh"/>.</summary>
    public static IReadOnlyDictionary<CardType, Type> SingleCardsDict { get; } =
        EnumUtil.GetValues<CardType>().ToDictionary(rank => rank, HighCardOf);

#pragma warning disable IDE1006 // the table's own name for the marks of the last six-card evaluation
    /// <summary>
    /// The cards that make up the combination the last <see cref="CheckSix"/> found (empty when none).
    /// Every six-card evaluation starts a new list, so a list handed out is never changed later.
    /// </summary>
    public static List<Card> glowList => main.GlowList;
#pragma warning restore IDE1006

    /// <summary>The highest card of the list last evaluated.</summary>
    public static Card HighestSingleCard => main.HighestSingleCard;

    /// <summary>Evaluates three cards; sorts <paramref name="cards"/> in place and keeps it as the result's card list.</summary>
    public static CardCombinationData Check(List<Card> cards) => main.Check(cards);

    /// <summary>Evaluates six cards for the 6 Card Bonus; sorts <paramref name="cards"/> in place and fills <see cref="glowList"/>.</summary>
    public static CardCombinationData CheckSix(List<Card> cards) => main.CheckSix(cards);

    /// <summary>The three-card record of <paramref name="type"/> for the list last evaluated.</summary>
    public static CardCombinationData GetCombinationData(Type type) => main.GetCombinationData(type);

    /// <summary>The six-card record of <paramref name="type"/> for the list last evaluated.</summary>
    public static CardCombinationData GetSixCardCombinationData(Type type) => main.GetSixCardCombinationData(type);

    /// <summary>True for the six-card bonus results (19 to 25).</summary>
    public static bool IsSCCombination(Type type) => type is >= Type.SCThreeOfAKind and <= Type.SCRoyalFlush;

    /// <summary>True when the hand's six-card result is a bonus result.</summary>
    public static bool IsSCCombination(WinLoseData data) => IsSCCombination(data.scCombinationType);

    /// <summary>The high-card value of a rank (rank value minus 2).</summary>
    public static Type HighCardOf(CardType rank) => (Type)((int)rank - 2);
}
