using System.Diagnostics;

namespace Trevallo;

/// <summary>
/// Exact paytable analysis by exhaustive enumeration, through the game's own evaluator, paytables
/// and settlement: every three-card hand, every six-card group, and every player hand against
/// every dealer hand from the other 49 cards.
/// </summary>
/// <remarks>
/// The Ante and Play enumeration looks each (player hand, dealer hand) pair up in a table built by
/// settling one representative pair of every (player class, dealer class) through
/// <see cref="BetHandler.SettlePlay"/>. A class is a three-card result's type with the ranks in the
/// order the evaluation left them. That is exact because the settlement reads nothing else of
/// the two hands: the outcome comes from the two types and <see cref="BetHandler.CompareHands"/>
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

    public static PaytableAnalysisResult Run(AnalysisProgress? progress = null)
    {
        var watch = Stopwatch.StartNew();
        var deck = DeckGenerator.GetMissingCards([], 0).OrderBy(c => c.GlobalId).ToArray();
        var noBonus = new CardCombinationData(CardCombination.Type.TwoHigh, [], true);

        var phases = new List<(string, TimeSpan)>();
        var phaseStart = TimeSpan.Zero;
        void EndPhase(string name)
        {
            phases.Add((name, watch.Elapsed - phaseStart));
            phaseStart = watch.Elapsed;
        }

        progress?.Begin("Three-card hands", ThreeCardHands);
        var hands = EvaluateThreeCardHands(deck);
        progress?.Advance(ThreeCardHands);
        var classes = Classify(hands, out var classOf);
        var classCount = classes.Count;
        EndPhase("three-card hands");

        progress?.Begin("Settlement table", classCount);
        var table = BuildSettlementTable(classes, noBonus, progress);
        EndPhase("settlement table");

        progress?.Begin("Ante and Play", ThreeCardHands);
        var (playedNet, playedOutcomes) = EnumerateAntePlay(hands, classOf, classCount, table, progress);
        EndPhase("Ante and Play");

        progress?.Begin("6 Card Bonus", SixCardGroups);
        var sixCounts = CountSixCardGroups(deck, progress);
        EndPhase("6 Card Bonus");

        // Pair Plus and the fold depend on the player's hand alone; settle them per class.
        var anyDealer = classes[0];
        var pairPlusPlayed = new long[classCount];
        var pairPlusFolded = new long[classCount];
        var anteFolded = new long[classCount];
        for (var c = 0; c < classCount; c++)
        {
            pairPlusPlayed[c] = Net(BetHandler.SettlePlay(classes[c], anyDealer, noBonus, 0, 0, 1, 0));
            pairPlusFolded[c] = Net(BetHandler.SettleFold(classes[c], noBonus, 0, 1, 0));
            anteFolded[c] = Net(BetHandler.SettleFold(classes[c], noBonus, 1, 0, 0));
        }

        var q64 = new CardCombinationEvaluator().Check(
            [new Card(CardType.Queen, CardSuit.Club, 0), new Card(CardType.Six, CardSuit.Diamond, 1), new Card(CardType.Four, CardSuit.Heart, 2)]);
        var strategies = new[]
        {
            Strategy("not-bad-hand", "plays exactly the hands that are not bad hands (the tutorial's advice)",
                h => !hands[h].isBadHand, hands, classOf, playedNet, playedOutcomes, anteFolded, pairPlusPlayed, pairPlusFolded),
            Strategy("queen-six-four", "plays Queen-Six-Four or better",
                h => BetHandler.CompareHands(hands[h], q64) >= 0, hands, classOf, playedNet, playedOutcomes, anteFolded, pairPlusPlayed, pairPlusFolded),
        };

        long pairPlusAlone = 0;
        for (var h = 0; h < hands.Length; h++)
            pairPlusAlone += pairPlusPlayed[classOf[h]];

        long sixNet = 0, sixTotal = 0;
        var sixByType = new Dictionary<CardCombination.Type, long>();
        for (var t = 0; t < sixCounts.Length; t++)
        {
            if (sixCounts[t] == 0)
                continue;
            var type = (CardCombination.Type)t;
            sixByType[type] = sixCounts[t];
            sixTotal += sixCounts[t];
            sixNet += sixCounts[t] * Net(BetHandler.SettleFold(classes[0], new CardCombinationData(type, [], true), 0, 0, 1));
        }
        Check(sixTotal == SixCardGroups, $"{sixTotal} six-card groups counted, {SixCardGroups} expected");

        var threeByType = hands.GroupBy(h => h.type).ToDictionary(g => g.Key, g => (long)g.Count());
        return new PaytableAnalysisResult(
            threeByType,
            hands.Length,
            sixByType,
            sixTotal,
            DealerHands,
            new BetReturn("Pair Plus", pairPlusAlone, hands.Length, hands.Length),
            new BetReturn("6 Card Bonus", sixNet, sixTotal, sixTotal),
            strategies,
            classCount,
            Environment.ProcessorCount,
            watch.Elapsed,
            phases);
    }

    /// <summary>
    /// The class lookup the Ante and Play enumeration settles by: net result (Ante 1, Play 1) and
    /// outcome of a played player hand against a dealer hand. Tests hold it against the settlement.
    /// </summary>
    internal static Func<CardCombinationData, CardCombinationData, (long Net, WinLoseType Outcome)> BuildClassLookup()
    {
        var deck = DeckGenerator.GetMissingCards([], 0).OrderBy(c => c.GlobalId).ToArray();
        var hands = EvaluateThreeCardHands(deck);
        var classes = Classify(hands, out var classOf);
        var table = BuildSettlementTable(classes, new CardCombinationData(CardCombination.Type.TwoHigh, [], true), null);
        var index = new Dictionary<int, int>();
        for (var h = 0; h < hands.Length; h++)
            index[ClassKey(hands[h])] = classOf[h];
        return (player, dealer) =>
        {
            var settled = table[index[ClassKey(player)] * classes.Count + index[ClassKey(dealer)]];
            return (settled.Net, settled.Outcome);
        };
    }

    /// <summary>Every three-card hand in deck order (i &lt; j &lt; k), evaluated by the game's evaluator.</summary>
    private static CardCombinationData[] EvaluateThreeCardHands(Card[] deck)
    {
        var triples = new List<(int, int, int)>((int)ThreeCardHands);
        for (var i = 0; i < Cards; i++)
        {
            for (var j = i + 1; j < Cards; j++)
            {
                for (var k = j + 1; k < Cards; k++)
                    triples.Add((i, j, k));
            }
        }
        var hands = new CardCombinationData[triples.Count];
        Parallel.For(0, triples.Count, () => new CardCombinationEvaluator(), (h, _, evaluator) =>
        {
            var (i, j, k) = triples[h];
            hands[h] = evaluator.Check([deck[i], deck[j], deck[k]]);
            return evaluator;
        }, _ => { });
        return hands;
    }

    /// <summary>One representative (the first hand) per class, classes ordered by their key.</summary>
    private static List<CardCombinationData> Classify(CardCombinationData[] hands, out int[] classOf)
    {
        var keys = hands.Select(ClassKey).ToArray();
        var distinct = keys.Distinct().Order().ToArray();
        var index = new Dictionary<int, int>();
        for (var c = 0; c < distinct.Length; c++)
            index[distinct[c]] = c;
        classOf = keys.Select(k => index[k]).ToArray();
        var representatives = new CardCombinationData?[distinct.Length];
        for (var h = 0; h < hands.Length; h++)
            representatives[classOf[h]] ??= hands[h];
        return [.. representatives.Select(r => r!)];
    }

    private static int ClassKey(CardCombinationData hand) =>
        ((int)hand.type << 12) | ((int)hand.cards[0].Type << 8) | ((int)hand.cards[1].Type << 4) | (int)hand.cards[2].Type;

    private readonly record struct Settled(int Net, WinLoseType Outcome);

    /// <summary>The played settlement of every (player class, dealer class) pair, Ante 1 and Play 1.</summary>
    private static Settled[] BuildSettlementTable(List<CardCombinationData> classes, CardCombinationData noBonus, AnalysisProgress? progress)
    {
        var count = classes.Count;
        var table = new Settled[count * count];
        Parallel.For(0, count, p =>
        {
            for (var d = 0; d < count; d++)
            {
                var result = BetHandler.SettlePlay(classes[p], classes[d], noBonus, 1, 1, 0, 0);
                table[p * count + d] = new Settled((int)Net(result), result.type);
            }
            progress?.Advance(1);
        });
        return table;
    }

    /// <summary>
    /// For every player hand, every dealer hand that shares no card with it, looked up in the
    /// settlement table: the net Ante and Play result summed over the dealer hands, and how often
    /// each outcome came up. Hands that are the same up to a renaming of the suits meet the same
    /// dealer hands up to that renaming, so one of each kind is counted and the others copy it.
    /// </summary>
    private static (long[] Net, long[] Outcomes) EnumerateAntePlay(
        CardCombinationData[] hands, int[] classOf, int classCount, Settled[] table, AnalysisProgress? progress)
    {
        var masks = hands.Select(h => h.cards.Aggregate(0UL, (m, c) => m | (1UL << c.GlobalId))).ToArray();
        var kinds = new Dictionary<int, int>();
        var kindOf = new int[hands.Length];
        var representatives = new List<int>();
        for (var h = 0; h < hands.Length; h++)
        {
            var key = SuitFreeKey(hands[h].cards);
            if (!kinds.TryGetValue(key, out var kind))
            {
                kinds[key] = kind = representatives.Count;
                representatives.Add(h);
            }
            kindOf[h] = kind;
        }
        var kindNet = new long[representatives.Count];
        var kindOutcomes = new long[representatives.Count * OutcomeCount];
        Parallel.For(0, representatives.Count, () => new long[classCount], (k, _, dealers) =>
        {
            Array.Clear(dealers);
            var p = representatives[k];
            var mask = masks[p];
            for (var d = 0; d < masks.Length; d++)
            {
                if ((masks[d] & mask) == 0)
                    dealers[classOf[d]]++;
            }
            var row = classOf[p] * classCount;
            long sum = 0, seen = 0;
            for (var dc = 0; dc < classCount; dc++)
            {
                var n = dealers[dc];
                if (n == 0)
                    continue;
                var settled = table[row + dc];
                sum += n * settled.Net;
                kindOutcomes[k * OutcomeCount + (int)settled.Outcome] += n;
                seen += n;
            }
            Check(seen == DealerHands, $"{seen} dealer hands against one player hand, {DealerHands} expected");
            kindNet[k] = sum;
            return dealers;
        }, _ => { });
        var net = new long[hands.Length];
        var outcomes = new long[hands.Length * OutcomeCount];
        for (var h = 0; h < hands.Length; h++)
        {
            var k = kindOf[h];
            net[h] = kindNet[k];
            Array.Copy(kindOutcomes, k * OutcomeCount, outcomes, h * OutcomeCount, OutcomeCount);
        }
        progress?.Advance(hands.Length);
        return (net, outcomes);
    }

    /// <summary>The three cards by rank and suit, the suits renamed in the order they first appear, as one number.</summary>
    private static int SuitFreeKey(IReadOnlyList<Card> cards)
    {
        Span<int> sorted = stackalloc int[3];
        for (var i = 0; i < 3; i++)
            sorted[i] = (int)cards[i].Type * 4 + (int)cards[i].Suit;
        sorted.Sort();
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
    }

    /// <summary>
    /// Every six-card group counted by result, through the game's six-card evaluation, one group of
    /// each kind: a kind is a multiset of ranks and, where five cards can share a suit, which of
    /// them do. All groups of a kind evaluate alike (suits matter only to flushes), and the number
    /// of groups of a kind is a product of binomial counts, so about 40,000 evaluations stand for
    /// all 20,358,520 groups, with nothing allocated per group.
    /// </summary>
    private static long[] CountSixCardGroups(Card[] deck, AnalysisProgress? progress)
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

        CardCombination.Type Evaluate(ReadOnlySpan<int> rank, ReadOnlySpan<int> suit)
        {
            for (var i = 0; i < 6; i++)
                six[i] = byRankAndSuit[rank[i], suit[i]];
            // The evaluation sorts the list in place; it is refilled every time.
            return evaluator.CheckSix(six).type;
        }

        void Add(CardCombination.Type type, long groups)
        {
            counts[(int)type] += groups;
            progress?.Advance(groups);
        }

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

        void Multisets(int[] multiplicity, int rank, int left)
        {
            if (rank == 13)
            {
                if (left == 0)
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
        Func<int, bool> plays,
        CardCombinationData[] hands,
        int[] classOf,
        long[] playedNet,
        long[] playedOutcomes,
        long[] anteFolded,
        long[] pairPlusPlayed,
        long[] pairPlusFolded)
    {
        long net = 0, wagered = 0, pairPlus = 0, played = 0;
        var outcomes = new long[OutcomeCount];
        for (var h = 0; h < hands.Length; h++)
        {
            var c = classOf[h];
            if (plays(h))
            {
                played++;
                net += playedNet[h];
                wagered += 2 * DealerHands;
                pairPlus += pairPlusPlayed[c];
                for (var o = 0; o < OutcomeCount; o++)
                    outcomes[o] += playedOutcomes[h * OutcomeCount + o];
            }
            else
            {
                net += anteFolded[c] * DealerHands;
                wagered += DealerHands;
                pairPlus += pairPlusFolded[c];
                outcomes[(int)WinLoseType.PlayerFold] += DealerHands;
            }
        }
        var byOutcome = EnumUtil.GetValues<WinLoseType>().ToDictionary(o => o, o => outcomes[(int)o]);
        return new StrategyResult(name, description, played, hands.Length, byOutcome,
            new BetReturn("Ante and Play", net, hands.Length * DealerHands, wagered),
            new BetReturn("Pair Plus", pairPlus, hands.Length, hands.Length));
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
