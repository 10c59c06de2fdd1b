using System.Runtime.InteropServices;

namespace Trevallo.Rules;

/// <summary>
/// The evaluator's working state and algorithms. One instance evaluates one hand at a time and is
/// not reentrant; <see cref="CardCombination"/> keeps the main-thread instance, and each analysis
/// thread has its own.
/// </summary>
public sealed class CardCombinationEvaluator
{
    private const int SuitCount = 4;
    private const int RankCount = 13;

    private readonly int[] suitCounts = new int[SuitCount];
    private readonly int[] rankCounts = new int[RankCount];

    // Cards of Ace to Five seen by the running straight search; never handed out, so it is reused.
    private readonly List<Card> lowList = new(6);

    // The running straight search's current run; copied into the marks when it succeeds.
    private readonly List<Card> run = new(6);

    private readonly bool reuseMarks;

    private List<Card> currentHand = [];
    private (CardSuit Suit, int Count) mostCommonSuit;
    private (CardType Type, int Count) mostCommonType;
    private (CardType Type, int Count) secondMostCommonType;

    // Bit r set when rank r is held; the Ace also sets bit 1, where it counts low.
    private int rankBits;

    /// <summary>An evaluator that starts a new marks list for every six-card evaluation.</summary>
    public CardCombinationEvaluator()
        : this(reuseMarks: false)
    {
    }

    /// <param name="reuseMarks">
    /// Refill one marks list instead of starting a new one per evaluation. Only for callers that
    /// never keep <see cref="GlowList"/> across evaluations (the paytable analysis); the table keeps it.
    /// </param>
    public CardCombinationEvaluator(bool reuseMarks) => this.reuseMarks = reuseMarks;

    /// <summary>The marks of the last six-card evaluation; a new list for every evaluation unless reused.</summary>
    public List<Card> GlowList { get; private set; } = [];

    public Card HighestSingleCard => currentHand[0];

    public CardCombinationData Check(List<Card> cards)
    {
        currentHand = cards;
        SortHighestFirst(cards);
        Count(cards);
        return GetCombinationData(EvaluateThree(cards));
    }

    public CardCombinationData CheckSix(List<Card> cards)
    {
        currentHand = cards;
        // Stable: cards of one rank keep the order they were given in (dealer's before player's).
        SortHighestFirst(cards);
        Count(cards);
        List<Card> marks;
        if (reuseMarks)
        {
            marks = GlowList;
            marks.Clear();
        }
        else
        {
            marks = new List<Card>(6);
            GlowList = marks;
        }
        return GetSixCardCombinationData(EvaluateSix(cards, marks));
    }

    public CardCombinationData GetCombinationData(CardCombination.Type type) => new(type, currentHand);

    public CardCombinationData GetSixCardCombinationData(CardCombination.Type type) => new(type, currentHand, true);

    private CardCombination.Type EvaluateThree(List<Card> cards)
    {
        var straight = IsThreeCardStraight(cards);
        var flush = mostCommonSuit.Count == 3;
        if (straight && flush)
            return CardCombination.Type.StraightFlush;
        if (mostCommonType.Count == 3)
            return CardCombination.Type.ThreeOfAKind;
        if (straight && cards[0].Type == CardType.Ace && cards[1].Type == CardType.Three)
            return CardCombination.Type.LowStraight;
        if (straight)
            return CardCombination.Type.Straight;
        if (flush)
            return CardCombination.Type.Flush;
        if (mostCommonType.Count == 2)
        {
            MovePairToFront(cards, mostCommonType.Type);
            return CardCombination.Type.Pair;
        }
        return CardCombination.HighCardOf(cards[0].Type);
    }

    /// <summary>
    /// Sorted highest first: each card one rank below the last, except that a Three may follow an
    /// Ace once (no King seen) so Ace-Two-Three counts while King-Ace-Two does not.
    /// </summary>
    private static bool IsThreeCardStraight(List<Card> cards)
    {
        var previous = cards[0].Type;
        var aceSeen = previous == CardType.Ace;
        var kingSeen = previous == CardType.King;
        var jumped = false;
        for (var i = 1; i < cards.Count; i++)
        {
            var rank = cards[i].Type;
            if ((int)rank != (int)previous - 1)
            {
                if (rank != CardType.Three || !aceSeen || kingSeen || jumped)
                    return false;
                jumped = true;
            }
            aceSeen |= rank == CardType.Ace;
            kingSeen |= rank == CardType.King;
            previous = rank;
        }
        return true;
    }

    /// <summary>Both pair cards go to the front one after the other: second pair card, first pair card, odd card.</summary>
    private static void MovePairToFront(List<Card> cards, CardType pairRank)
    {
        // By position rather than by equality, so the order does not depend on identifiers.
        var odd = cards[0].Type != pairRank ? 0 : cards[1].Type != pairRank ? 1 : 2;
        Card first = cards[odd == 0 ? 1 : 0], second = cards[odd == 2 ? 1 : 2], oddCard = cards[odd];
        cards[0] = second;
        cards[1] = first;
        cards[2] = oddCard;
    }

    private CardCombination.Type EvaluateSix(List<Card> cards, List<Card> marks)
    {
        if (IsRoyalFlush(cards, marks))
            return CardCombination.Type.SCRoyalFlush;
        marks.Clear();
        if (FindFiveCardStraight(cards, mostCommonSuit.Suit, marks))
            return CardCombination.Type.SCStraightFlush;
        marks.Clear();
        if (mostCommonType.Count == 4)
        {
            MarkRank(cards, mostCommonType.Type, 4, marks);
            return CardCombination.Type.SCFourOfAKind;
        }
        if (mostCommonType.Count == 3 && secondMostCommonType.Count >= 2)
        {
            MarkRank(cards, mostCommonType.Type, 3, marks);
            MarkRank(cards, secondMostCommonType.Type, 2, marks);
            SortHighestFirst(marks);
            return CardCombination.Type.SCFullHouse;
        }
        if (mostCommonSuit.Count >= 5)
        {
            foreach (var card in CollectionsMarshal.AsSpan(cards))
            {
                if (card.Suit == mostCommonSuit.Suit)
                    marks.Add(card);
            }
            return CardCombination.Type.SCFlush;
        }
        if (FindFiveCardStraight(cards, null, marks))
            return CardCombination.Type.SCStraight;
        marks.Clear();
        if (mostCommonType.Count == 3)
        {
            MarkRank(cards, mostCommonType.Type, 3, marks);
            return CardCombination.Type.SCThreeOfAKind;
        }
        // Pairs and two pairs have no six-card value of their own.
        return CardCombination.HighCardOf(cards[0].Type);
    }

    private bool IsRoyalFlush(List<Card> cards, List<Card> marks)
    {
        if (mostCommonSuit.Count < 5)
            return false;
        var suit = mostCommonSuit.Suit;
        var wanted = CardType.Ace;
        foreach (var card in CollectionsMarshal.AsSpan(cards))
        {
            // Sorted highest first, so the royal ranks of the suit come in the order Ace … Ten.
            if (card.Suit == suit && card.Type == wanted)
            {
                marks.Add(card);
                if (wanted == CardType.Ten)
                    return true;
                wanted--;
            }
        }
        return false;
    }

    /// <summary>
    /// The six-card straight search over the sorted cards, restricted to one suit when given.
    /// A run of five succeeds at once (the highest straight); otherwise Ace, Two, Three, Four and
    /// Five all seen make the Ace-low straight, marking every such card seen.
    /// </summary>
    private bool FindFiveCardStraight(List<Card> cards, CardSuit? suit, List<Card> marks)
    {
        var onlySuit = suit is { } given ? (int)given : -1;
        // The search succeeds exactly when five distinct consecutive ranks are among the examined
        // cards, so hands without them (nearly all) are turned away before walking the cards.
        if (onlySuit >= 0 ? mostCommonSuit.Count < 5 : !HasFiveConsecutiveRanks(rankBits))
            return false;
        lowList.Clear();
        run.Clear();
        CardType? previous = null;
        var repeats = 0;
        var lowRanksSeen = 0;
        foreach (var card in CollectionsMarshal.AsSpan(cards))
        {
            if (onlySuit >= 0 && (int)card.Suit != onlySuit)
                continue;
            var rank = card.Type;
            if (previous is null || (int)rank == (int)previous.Value - 1)
            {
                run.Add(card);
                if (run.Count == 5)
                {
                    marks.AddRange(run);
                    return true;
                }
            }
            else if (rank == previous.Value)
            {
                repeats++;
            }
            else
            {
                run.Clear();
                run.Add(card);
            }
            if (rank is CardType.Ace or <= CardType.Five)
            {
                lowList.Add(card);
                lowRanksSeen |= 1 << ((int)rank % 14);
            }
            previous = rank;
            // Two repeated ranks leave at most four distinct ranks among six cards.
            if (repeats == 2)
                return false;
        }
        // Bits 0 (Ace), 2, 3, 4 and 5.
        if (lowRanksSeen != 0b111101)
            return false;
        marks.AddRange(lowList);
        return true;
    }

    private static bool HasFiveConsecutiveRanks(int bits) =>
        (bits & (bits >> 1) & (bits >> 2) & (bits >> 3) & (bits >> 4)) != 0;

    private static void MarkRank(List<Card> cards, CardType rank, int count, List<Card> marks)
    {
        foreach (var card in CollectionsMarshal.AsSpan(cards))
        {
            if (count == 0)
                return;
            if (card.Type == rank)
            {
                marks.Add(card);
                count--;
            }
        }
    }

    /// <summary>
    /// Counts suits and ranks; the most common is the first of the counters ordered by count with a
    /// stable sort, so among equal counts the lower suit or rank comes first.
    /// </summary>
    private void Count(List<Card> cards)
    {
        Array.Clear(suitCounts);
        Array.Clear(rankCounts);
        var bits = 0;
        foreach (var card in CollectionsMarshal.AsSpan(cards))
        {
            suitCounts[(int)card.Suit]++;
            rankCounts[(int)card.Type - 2]++;
            bits |= 1 << (int)card.Type;
        }
        rankBits = (bits & (1 << (int)CardType.Ace)) != 0 ? bits | 0b10 : bits;

        var bestSuit = 0;
        for (var s = 1; s < SuitCount; s++)
        {
            if (suitCounts[s] > suitCounts[bestSuit])
                bestSuit = s;
        }
        mostCommonSuit = ((CardSuit)bestSuit, suitCounts[bestSuit]);

        int best = -1, second = -1;
        for (var r = 0; r < RankCount; r++)
        {
            var count = rankCounts[r];
            if (best < 0 || count > rankCounts[best])
            {
                second = best;
                best = r;
            }
            else if (second < 0 || count > rankCounts[second])
            {
                second = r;
            }
        }
        mostCommonType = ((CardType)(best + 2), rankCounts[best]);
        secondMostCommonType = ((CardType)(second + 2), rankCounts[second]);
    }

    /// <summary>Stable insertion sort by rank, highest first; hands are three or six cards.</summary>
    private static void SortHighestFirst(List<Card> cards)
    {
        var span = CollectionsMarshal.AsSpan(cards);
        for (var i = 1; i < span.Length; i++)
        {
            var card = span[i];
            var j = i - 1;
            while (j >= 0 && span[j].Type < card.Type)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = card;
        }
    }
}
