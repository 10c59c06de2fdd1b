using System.Diagnostics;
using System.Runtime.CompilerServices;
using Trevallo.Rules;
using Trevallo.Util;

namespace Trevallo.Tools;

/// <summary>
/// Exact paytable analysis by exhaustive enumeration, through the game's own evaluator, paytables
/// and settlement: every three-card hand, every six-card group, and every player hand against
/// every dealer hand from the other 49 cards.
/// </summary>
/// <remarks>
/// The Ante and Play enumeration looks each (player hand, dealer hand) pair up in a table of
/// (player class, dealer class) settlements. A class is a three-card result's type with the ranks
/// in the order the evaluation left them. That is exact because the settlement reads nothing else
/// of the two hands: the outcome comes from the two types and <see cref="Settlement.CompareHands"/>
/// (types, then ranks position by position, the Ace-Two-Three straight flush being itself a type
/// and rank sequence), and the multipliers are functions of the type. Suits never enter.
/// </remarks>
public static class PaytableAnalysis
{
    public const int Cards = 52;
    public const long ThreeCardHands = 22_100;
    public const long SixCardGroups = 20_358_520;

    /// <summary>Dealer hands from the 49 cards the player does not hold: 49 choose 3.</summary>
    public const long DealerHands = 18_424;

    private const int OutcomeCount = 5;

    private const int SixCardThreads = 3;

    public static PaytableAnalysisResult Run(AnalysisProgress? progress = null)
    {
        var watch = Stopwatch.StartNew();
        var deck = CanonicalDeck();
        var noBonus = new CardCombinationData(CardCombination.Type.TwoHigh, [], true);

        var phases = new List<(string, TimeSpan)>();
        var phaseStart = TimeSpan.Zero;
        void EndPhase(string name)
        {
            phases.Add((name, watch.Elapsed - phaseStart));
            phaseStart = watch.Elapsed;
        }

        // The six-card count needs nothing of the rest and takes longer: it runs beside it, its
        // kinds shared out between a few threads of their own.
        var sixParts = new long[SixCardThreads][];
        var sixTime = TimeSpan.Zero;
        var six = new Thread[SixCardThreads];
        for (var t = 0; t < six.Length; t++)
        {
            var part = t;
            six[t] = new Thread(() =>
            {
                sixParts[part] = CountSixCardGroups(deck, part, SixCardThreads);
                var time = watch.Elapsed;
                lock (sixParts)
                    sixTime = time > sixTime ? time : sixTime;
            })
            { IsBackground = true, Name = "6 Card Bonus count" };
            six[t].Start();
        }

        progress?.Begin("Three-card hands", ThreeCardHands);
        var hands = HandKinds.Build(deck);
        progress?.Advance(ThreeCardHands);
        var classCount = hands.Classes.Length;
        EndPhase("three-card hands");

        progress?.Begin("Settlement table", classCount);
        var table = BuildSettlementTable(hands.Classes, noBonus);
        progress?.Advance(classCount);
        EndPhase("settlement table");

        progress?.Begin("Ante and Play", ThreeCardHands);
        var (playedNet, playedOutcomes) = EnumerateAntePlay(hands, table);
        progress?.Advance(ThreeCardHands);
        EndPhase("Ante and Play");

        progress?.Begin("6 Card Bonus", SixCardGroups);
        foreach (var thread in six)
            thread.Join();
        var sixCounts = new long[sixParts[0].Length];
        foreach (var part in sixParts)
        {
            for (var t = 0; t < sixCounts.Length; t++)
                sixCounts[t] += part[t];
        }
        progress?.Advance(SixCardGroups);
        phases.Add(("6 Card Bonus", sixTime));

        // Pair Plus and the fold depend on the player's hand alone; settle them per class.
        var classes = hands.Classes;
        var anyDealer = classes[0];
        var pairPlusPlayed = new long[classCount];
        var pairPlusFolded = new long[classCount];
        var anteFolded = new long[classCount];
        for (var c = 0; c < classCount; c++)
        {
            pairPlusPlayed[c] = Net(Settlement.SettlePlay(classes[c], anyDealer, noBonus, 0, 0, 1, 0));
            pairPlusFolded[c] = Net(Settlement.SettleFold(classes[c], noBonus, 0, 1, 0));
            anteFolded[c] = Net(Settlement.SettleFold(classes[c], noBonus, 1, 0, 0));
        }

        var q64 = new CardCombinationEvaluator().Check(
            [new Card(CardType.Queen, CardSuit.Club, 0), new Card(CardType.Six, CardSuit.Diamond, 1), new Card(CardType.Four, CardSuit.Heart, 2)]);
        var strategies = new[]
        {
            Strategy("not-bad-hand", "plays exactly the hands that are not bad hands (the tutorial's advice)",
                hand => !hand.isBadHand, hands, playedNet, playedOutcomes, anteFolded, pairPlusPlayed, pairPlusFolded),
            Strategy("queen-six-four", "plays Queen-Six-Four or better",
                hand => Settlement.CompareHands(hand, q64) >= 0, hands, playedNet, playedOutcomes, anteFolded, pairPlusPlayed, pairPlusFolded),
        };

        long pairPlusAlone = 0;
        var threeByType = new Dictionary<CardCombination.Type, long>();
        for (var k = 0; k < hands.Kinds.Length; k++)
        {
            var n = hands.KindSize[k];
            pairPlusAlone += n * pairPlusPlayed[hands.ClassOfKind[k]];
            var type = hands.Kinds[k].type;
            threeByType[type] = threeByType.GetValueOrDefault(type) + n;
        }

        long sixNet = 0, sixTotal = 0;
        var sixByType = new Dictionary<CardCombination.Type, long>();
        for (var t = 0; t < sixCounts.Length; t++)
        {
            if (sixCounts[t] == 0)
                continue;
            var type = (CardCombination.Type)t;
            sixByType[type] = sixCounts[t];
            sixTotal += sixCounts[t];
            sixNet += sixCounts[t] * Net(Settlement.SettleFold(classes[0], new CardCombinationData(type, [], true), 0, 0, 1));
        }
        Check(sixTotal == SixCardGroups, $"{sixTotal} six-card groups counted, {SixCardGroups} expected");

        return new PaytableAnalysisResult(
            threeByType,
            ThreeCardHands,
            sixByType,
            sixTotal,
            DealerHands,
            new BetReturn("Pair Plus", pairPlusAlone, ThreeCardHands, ThreeCardHands),
            new BetReturn("6 Card Bonus", sixNet, sixTotal, sixTotal),
            strategies,
            classCount,
            1 + SixCardThreads,
            watch.Elapsed,
            phases);
    }

    /// <summary>
    /// The class lookup the Ante and Play enumeration settles by: net result (Ante 1, Play 1) and
    /// outcome of a played player hand against a dealer hand. Tests hold it against the settlement.
    /// </summary>
    internal static Func<CardCombinationData, CardCombinationData, (long Net, WinLoseType Outcome)> BuildClassLookup()
    {
        var deck = CanonicalDeck();
        var hands = HandKinds.Build(deck);
        var table = BuildSettlementTable(hands.Classes, new CardCombinationData(CardCombination.Type.TwoHigh, [], true));
        var index = new Dictionary<int, int>();
        for (var c = 0; c < hands.Classes.Length; c++)
            index[ClassKey(hands.Classes[c])] = c;
        return (player, dealer) =>
        {
            var settled = table[index[ClassKey(player)] * hands.Classes.Length + index[ClassKey(dealer)]];
            return (settled.Net, settled.Outcome);
        };
    }

    /// <summary>The 52 cards in the order a fresh deck numbers them (suit by suit, rank by rank); no shuffle.</summary>
    private static Card[] CanonicalDeck()
    {
        var deck = new List<Card>(Cards);
        foreach (var suit in EnumUtil.GetValues<CardSuit>())
        {
            foreach (var type in EnumUtil.GetValues<CardType>())
                deck.Add(new Card(type, suit, deck.Count));
        }
        return [.. deck];
    }

    /// <summary>
    /// Every three-card hand (i &lt; j &lt; k in deck order) by kind: hands that are the same up
    /// to a renaming of the suits evaluate alike, so the game's evaluator sees one hand of each
    /// kind (1,755 of them) and the others are counted with it. Classes are ordered by their key,
    /// each represented by its first hand.
    /// </summary>
    private sealed class HandKinds
    {
        public required CardCombinationData[] Kinds { get; init; }
        public required long[] KindSize { get; init; }
        public required int[] KindCards { get; init; }
        public required int[] ClassOfKind { get; init; }
        public required int[] HandClass { get; init; }
        public required int[] HandCards { get; init; }
        public required CardCombinationData[] Classes { get; init; }

        // Run once: compiled optimised at once instead of through the instrumented first tier.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static HandKinds Build(Card[] deck)
        {
            var evaluator = new CardCombinationEvaluator();
            var kindIndex = new Dictionary<int, int>();
            var kinds = new List<CardCombinationData>();
            var kindSize = new List<long>();
            var kindCards = new List<int>();
            var handKind = new int[ThreeCardHands];
            var handCards = new int[ThreeCardHands * 3];
            var h = 0;
            for (var i = 0; i < Cards; i++)
            {
                for (var j = i + 1; j < Cards; j++)
                {
                    for (var k = j + 1; k < Cards; k++)
                    {
                        var key = SuitFreeKey(deck[i], deck[j], deck[k]);
                        if (!kindIndex.TryGetValue(key, out var kind))
                        {
                            kindIndex[key] = kind = kinds.Count;
                            kinds.Add(evaluator.Check([deck[i], deck[j], deck[k]]));
                            kindSize.Add(0);
                            kindCards.AddRange([i, j, k]);
                        }
                        kindSize[kind]++;
                        handKind[h] = kind;
                        handCards[h * 3] = i;
                        handCards[h * 3 + 1] = j;
                        handCards[h * 3 + 2] = k;
                        h++;
                    }
                }
            }

            var keys = kinds.Select(ClassKey).ToArray();
            var distinct = keys.Distinct().Order().ToArray();
            var classIndex = new Dictionary<int, int>();
            for (var c = 0; c < distinct.Length; c++)
                classIndex[distinct[c]] = c;
            var classOfKind = keys.Select(key => classIndex[key]).ToArray();
            // Kinds are met in deck order, so a class's first kind holds its first hand.
            var classes = new CardCombinationData?[distinct.Length];
            for (var kind = 0; kind < kinds.Count; kind++)
                classes[classOfKind[kind]] ??= kinds[kind];
            var handClass = new int[ThreeCardHands];
            for (var hand = 0; hand < handClass.Length; hand++)
                handClass[hand] = classOfKind[handKind[hand]];
            return new HandKinds
            {
                Kinds = [.. kinds],
                KindSize = [.. kindSize],
                KindCards = [.. kindCards],
                ClassOfKind = classOfKind,
                HandClass = handClass,
                HandCards = handCards,
                Classes = [.. classes.Select(c => c!)],
            };
        }
    }

    private static int ClassKey(CardCombinationData hand) =>
        ((int)hand.type << 12) | ((int)hand.cards[0].Type << 8) | ((int)hand.cards[1].Type << 4) | (int)hand.cards[2].Type;

    private readonly record struct Settled(int Net, WinLoseType Outcome);

    /// <summary>
    /// The played settlement of every (player class, dealer class) pair, Ante 1 and Play 1. The
    /// settlement reads the two hands through their types (the multipliers are the type's) and
    /// the sign of <see cref="Settlement.CompareHands"/> alone, so the classes are put in order by
    /// that comparison once and one pair of each (player type, dealer type, sign) is settled: a
    /// few hundred settlements stand for all 549,081 pairs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Settled[] BuildSettlementTable(CardCombinationData[] classes, CardCombinationData noBonus)
    {
        var count = classes.Length;
        var order = Enumerable.Range(0, count).ToArray();
        Array.Sort(order, (a, b) => Settlement.CompareHands(classes[a], classes[b]));
        var strength = new int[count];
        for (var i = 1; i < count; i++)
        {
            var rise = Settlement.CompareHands(classes[order[i]], classes[order[i - 1]]);
            Check(rise >= 0, "the hand comparison does not order the classes");
            strength[order[i]] = strength[order[i - 1]] + (rise > 0 ? 1 : 0);
        }

        var types = (int)CardCombination.Type.SCRoyalFlush + 1;
        var byTypes = new Settled?[types * types * 3];
        var table = new Settled[count * count];
        for (var p = 0; p < count; p++)
        {
            var row = (int)classes[p].type * types;
            for (var d = 0; d < count; d++)
            {
                var slot = (row + (int)classes[d].type) * 3 + Math.Sign(strength[p] - strength[d]) + 1;
                if (byTypes[slot] is not { } settled)
                {
                    var result = Settlement.SettlePlay(classes[p], classes[d], noBonus, 1, 1, 0, 0);
                    byTypes[slot] = settled = new Settled((int)Net(result), result.type);
                }
                table[p * count + d] = settled;
            }
        }
        return table;
    }

    /// <summary>
    /// For every kind of player hand, the dealer hands that share no card with one hand of the
    /// kind, counted by class and looked up in the settlement table: the net Ante and Play result
    /// summed over the dealer hands, and how often each outcome came up. The dealer hands of a
    /// class that avoid three cards are counted by inclusion and exclusion from the hands of the
    /// class holding each card and each pair of them, so nothing is done per (player, dealer) pair.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (long[] Net, long[] Outcomes) EnumerateAntePlay(HandKinds hands, Settled[] table)
    {
        var classCount = hands.Classes.Length;
        var total = new int[classCount];
        var withCard = new int[Cards * classCount];
        var pairIndex = new int[Cards * Cards];
        for (int a = 0, n = 0; a < Cards; a++)
        {
            for (var b = a + 1; b < Cards; b++)
                pairIndex[a * Cards + b] = n++;
        }
        var withPair = new int[Cards * (Cards - 1) / 2 * classCount];
        for (var h = 0; h < hands.HandClass.Length; h++)
        {
            var c = hands.HandClass[h];
            int i = hands.HandCards[h * 3], j = hands.HandCards[h * 3 + 1], k = hands.HandCards[h * 3 + 2];
            total[c]++;
            withCard[i * classCount + c]++;
            withCard[j * classCount + c]++;
            withCard[k * classCount + c]++;
            withPair[pairIndex[i * Cards + j] * classCount + c]++;
            withPair[pairIndex[i * Cards + k] * classCount + c]++;
            withPair[pairIndex[j * Cards + k] * classCount + c]++;
        }

        var kindCount = hands.Kinds.Length;
        var net = new long[kindCount];
        var outcomes = new long[kindCount * OutcomeCount];
        for (var kind = 0; kind < kindCount; kind++)
        {
            int i = hands.KindCards[kind * 3], j = hands.KindCards[kind * 3 + 1], k = hands.KindCards[kind * 3 + 2];
            var ci = withCard.AsSpan(i * classCount, classCount);
            var cj = withCard.AsSpan(j * classCount, classCount);
            var ck = withCard.AsSpan(k * classCount, classCount);
            var pij = withPair.AsSpan(pairIndex[i * Cards + j] * classCount, classCount);
            var pik = withPair.AsSpan(pairIndex[i * Cards + k] * classCount, classCount);
            var pjk = withPair.AsSpan(pairIndex[j * Cards + k] * classCount, classCount);
            var own = hands.ClassOfKind[kind];
            var row = table.AsSpan(own * classCount, classCount);
            long sum = 0, seen = 0;
            for (var dc = 0; dc < classCount; dc++)
            {
                long dealers = total[dc] - ci[dc] - cj[dc] - ck[dc] + pij[dc] + pik[dc] + pjk[dc] - (dc == own ? 1 : 0);
                if (dealers == 0)
                    continue;
                var settled = row[dc];
                sum += dealers * settled.Net;
                outcomes[kind * OutcomeCount + (int)settled.Outcome] += dealers;
                seen += dealers;
            }
            Check(seen == DealerHands, $"{seen} dealer hands against one player hand, {DealerHands} expected");
            net[kind] = sum;
        }
        return (net, outcomes);
    }

    /// <summary>The three cards by rank and suit, the suits renamed in the order they first appear, as one number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int SuitFreeKey(Card first, Card second, Card third)
    {
        Span<int> sorted = [Code(first), Code(second), Code(third)];
        if (sorted[0] > sorted[1])
            (sorted[0], sorted[1]) = (sorted[1], sorted[0]);
        if (sorted[1] > sorted[2])
            (sorted[1], sorted[2]) = (sorted[2], sorted[1]);
        if (sorted[0] > sorted[1])
            (sorted[0], sorted[1]) = (sorted[1], sorted[0]);
        Span<int> names = [-1, -1, -1, -1];
        int key = 0, next = 0;
        foreach (var card in sorted)
        {
            var suit = card & 3;
            if (names[suit] < 0)
                names[suit] = next++;
            key = key << 6 | (card >> 2) << 2 | names[suit];
        }
        return key;

        static int Code(Card card) => (int)card.Type * 4 + (int)card.Suit;
    }

    /// <summary>
    /// Every six-card group counted by result, through the game's six-card evaluation, one group of
    /// each kind: a kind is a multiset of ranks and, where five cards can share a suit, which of
    /// them do. All groups of a kind evaluate alike (suits matter only to flushes), and the number
    /// of groups of a kind is a product of binomial counts, so about 40,000 evaluations stand for
    /// all 20,358,520 groups, with nothing allocated per group. This counts every
    /// <paramref name="parts"/>-th kind from the <paramref name="part"/>-th.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long[] CountSixCardGroups(Card[] deck, int part, int parts)
    {
        var counts = new long[(int)CardCombination.Type.SCRoyalFlush + 1];
        var byRankAndSuit = new Card[13, 4];
        foreach (var card in deck)
            byRankAndSuit[(int)card.Type - (int)CardType.Two, (int)card.Suit] = card;
        var evaluator = new CardCombinationEvaluator(reuseMarks: true);
        var six = new List<Card> { null!, null!, null!, null!, null!, null! };
        var ranks = new int[13];
        var cardRank = new int[6];
        var cardSuit = new int[6];
        var seen = 0;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        CardCombination.Type Evaluate(ReadOnlySpan<int> rank, ReadOnlySpan<int> suit)
        {
            for (var i = 0; i < 6; i++)
                six[i] = byRankAndSuit[rank[i], suit[i]];
            // The evaluation sorts the list in place; it is refilled every time.
            return evaluator.CheckSix(six).type;
        }

        void Add(CardCombination.Type type, long groups) => counts[(int)type] += groups;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Kind(ReadOnlySpan<int> multiplicity)
        {
            // The cards in rank order; the k-th card of a rank takes suit k, so no suit repeats within a rank.
            long groups = 1;
            int n = 0, distinct = 0, pairRank = -1;
            for (var r = 0; r < 13; r++)
            {
                var m = multiplicity[r];
                if (m == 0)
                    continue;
                distinct++;
                if (m == 2)
                    pairRank = r;
                groups *= Binomial4[m];
                for (var k = 0; k < m; k++)
                {
                    cardRank[n] = r;
                    cardSuit[n] = k;
                    n++;
                }
            }
            if (distinct < 5)
            {
                // Five cards of one suit need five ranks: no flush.
                Add(Evaluate(cardRank, cardSuit), groups);
                return;
            }
            if (distinct == 5)
            {
                // Five ranks, one of them paired: a flush is the five ranks in one suit (4 ways) with
                // the pair's other card in one of the other three suits.
                const long flushes = 4 * 3;
                var next = 2;
                for (var i = 0; i < 6; i++)
                {
                    if (cardRank[i] != pairRank)
                        cardSuit[i] = next++ % 2 + 2;
                }
                Add(Evaluate(cardRank, cardSuit), groups - flushes);
                var paired = false;
                for (var i = 0; i < 6; i++)
                {
                    var second = cardRank[i] == pairRank && paired;
                    paired |= cardRank[i] == pairRank;
                    cardSuit[i] = second ? 1 : 0;
                }
                Add(Evaluate(cardRank, cardSuit), flushes);
                return;
            }
            // Six ranks: all in one suit (4 ways), five in one suit and the sixth card, one of six,
            // in another (4 × 3 ways each), or no five alike (the rest).
            for (var i = 0; i < 6; i++)
                cardSuit[i] = i % 4;
            Add(Evaluate(cardRank, cardSuit), groups - 4 - 6 * 12);
            Array.Clear(cardSuit);
            Add(Evaluate(cardRank, cardSuit), 4);
            for (var odd = 0; odd < 6; odd++)
            {
                Array.Clear(cardSuit);
                cardSuit[odd] = 1;
                Add(Evaluate(cardRank, cardSuit), 12);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Multisets(int[] multiplicity, int rank, int left)
        {
            if (rank == 13)
            {
                if (left == 0 && seen++ % parts == part)
                    Kind(multiplicity);
                return;
            }
            for (var m = 0; m <= Math.Min(4, left); m++)
            {
                multiplicity[rank] = m;
                Multisets(multiplicity, rank + 1, left - m);
            }
            multiplicity[rank] = 0;
        }

        Multisets(ranks, 0, 6);
        return counts;
    }

    /// <summary>Ways to take k of a rank's four cards.</summary>
    private static readonly long[] Binomial4 = [1, 4, 6, 4, 1];

    private static StrategyResult Strategy(
        string name,
        string description,
        Func<CardCombinationData, bool> plays,
        HandKinds hands,
        long[] playedNet,
        long[] playedOutcomes,
        long[] anteFolded,
        long[] pairPlusPlayed,
        long[] pairPlusFolded)
    {
        long net = 0, wagered = 0, pairPlus = 0, played = 0;
        var outcomes = new long[OutcomeCount];
        for (var k = 0; k < hands.Kinds.Length; k++)
        {
            var c = hands.ClassOfKind[k];
            var n = hands.KindSize[k];
            if (plays(hands.Kinds[k]))
            {
                played += n;
                net += n * playedNet[k];
                wagered += n * 2 * DealerHands;
                pairPlus += n * pairPlusPlayed[c];
                for (var o = 0; o < OutcomeCount; o++)
                    outcomes[o] += n * playedOutcomes[k * OutcomeCount + o];
            }
            else
            {
                net += n * anteFolded[c] * DealerHands;
                wagered += n * DealerHands;
                pairPlus += n * pairPlusFolded[c];
                outcomes[(int)WinLoseType.PlayerFold] += n * DealerHands;
            }
        }
        var byOutcome = EnumUtil.GetValues<WinLoseType>().ToDictionary(o => o, o => outcomes[(int)o]);
        return new StrategyResult(name, description, played, ThreeCardHands, byOutcome,
            new BetReturn("Ante and Play", net, ThreeCardHands * DealerHands, wagered),
            new BetReturn("Pair Plus", pairPlus, ThreeCardHands, ThreeCardHands));
    }

    /// <summary>What the player ends up with on the hand: everything returned less everything staked.</summary>
    private static long Net(WinLoseData result)
    {
        var net = result.total - result.totalWager;
        Check(net == Math.Floor(net), $"a settlement of unit stakes returned a fraction ({net})");
        return (long)net;
    }

    private static void Check(bool condition, string what)
    {
        if (!condition)
            throw new InvalidOperationException("Paytable analysis inconsistent: " + what + ".");
    }
}
