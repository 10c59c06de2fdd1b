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
    /// each outcome came up.
    /// </summary>
    private static (long[] Net, long[] Outcomes) EnumerateAntePlay(
        CardCombinationData[] hands, int[] classOf, int classCount, Settled[] table, AnalysisProgress? progress)
    {
        var masks = hands.Select(h => h.cards.Aggregate(0UL, (m, c) => m | (1UL << c.GlobalId))).ToArray();
        var net = new long[hands.Length];
        var outcomes = new long[hands.Length * OutcomeCount];
        Parallel.For(0, hands.Length, () => new long[classCount], (p, _, dealers) =>
        {
            Array.Clear(dealers);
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
                outcomes[p * OutcomeCount + (int)settled.Outcome] += n;
                seen += n;
            }
            Check(seen == DealerHands, $"{seen} dealer hands against one player hand, {DealerHands} expected");
            net[p] = sum;
            progress?.Advance(1);
            return dealers;
        }, _ => { });
        return (net, outcomes);
    }

    /// <summary>Every six-card group of the deck through the game's six-card evaluation, counted by result.</summary>
    private static long[] CountSixCardGroups(Card[] deck, AnalysisProgress? progress)
    {
        // Work items are the first two cards; later items hold fewer groups, so the
        // partitioner's dynamic chunks keep every core busy.
        var firstTwo = new List<(int, int)>();
        for (var a = 0; a < Cards - 5; a++)
        {
            for (var b = a + 1; b < Cards - 4; b++)
                firstTwo.Add((a, b));
        }
        var counts = new long[(int)CardCombination.Type.SCRoyalFlush + 1];
        Parallel.For(0, firstTwo.Count, () => new SixCardCounter(), (w, _, counter) =>
        {
            var (a, b) = firstTwo[w];
            counter.CountFrom(deck, a, b, progress);
            return counter;
        }, counter =>
        {
            lock (counts)
            {
                for (var t = 0; t < counts.Length; t++)
                    counts[t] += counter.Counts[t];
            }
        });
        return counts;
    }

    private sealed class SixCardCounter
    {
        private readonly CardCombinationEvaluator evaluator = new(reuseMarks: true);
        private readonly List<Card> six = [null!, null!, null!, null!, null!, null!];

        public long[] Counts { get; } = new long[(int)CardCombination.Type.SCRoyalFlush + 1];

        public void CountFrom(Card[] deck, int a, int b, AnalysisProgress? progress)
        {
            long groups = 0;
            for (var c = b + 1; c < Cards - 3; c++)
            {
                for (var d = c + 1; d < Cards - 2; d++)
                {
                    for (var e = d + 1; e < Cards - 1; e++)
                    {
                        for (var f = e + 1; f < Cards; f++)
                        {
                            // The evaluation sorts the list in place, so it is refilled every time.
                            six[0] = deck[a];
                            six[1] = deck[b];
                            six[2] = deck[c];
                            six[3] = deck[d];
                            six[4] = deck[e];
                            six[5] = deck[f];
                            Counts[(int)evaluator.CheckSix(six).type]++;
                            groups++;
                        }
                    }
                }
            }
            progress?.Advance(groups);
        }
    }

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
