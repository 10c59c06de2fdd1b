/*
 * Checks the exhaustive odds analysis against counts and house edges that can be worked out by
 * hand, then checks its output as a table and as JSON. One fixture runs the analysis and the tests
 * read its shared result, so they must not modify it. A sampled comparison ties the analysis's
 * fast class lookup to the real settlement, so the two cannot drift apart unnoticed. The command
 * tests at the end cover option handling and exit codes.
 */
using System.Text.Json;
using static Trevallo.Rules.CardCombination.Type;

namespace Trevallo.Tests.Rules;

/// <summary>Runs the whole analysis once (about a tenth of a second) for the tests below.</summary>
public sealed class AnalysisRun
{
    /// <summary>
    /// The initializer runs once per fixture instance; an expression body would repeat the whole
    /// analysis on each read.
    /// </summary>
    public PaytableAnalysisResult Result { get; } = PaytableAnalysis.Run();
}

public class PaytableAnalysisTests(AnalysisRun run) : IClassFixture<AnalysisRun>
{
    private PaytableAnalysisResult Result => run.Result;

    [Theory]
    [InlineData(SCRoyalFlush, 188)]
    [InlineData(SCStraightFlush, 1_656)]
    [InlineData(SCFourOfAKind, 14_664)]
    [InlineData(SCFullHouse, 165_984)]
    [InlineData(SCFlush, 205_792)]
    [InlineData(SCStraight, 361_620)]
    [InlineData(SCThreeOfAKind, 732_160)]
    public void Six_card_groups_count_as_in_six_card_poker(CardCombination.Type type, long groups)
    {
        Assert.Equal(groups, Result.SixCardCounts[type]);
        // This is the number of ways to choose 6 cards from 52. The counts add up to it, so they
        // include the groups that win nothing.
        Assert.Equal(20_358_520, Result.SixCardGroups);
        Assert.Equal(20_358_520, Result.SixCardCounts.Values.Sum());
    }

    [Fact]
    public void Three_card_counts_cover_every_hand()
    {
        // There are 22,100 ways to choose 3 cards from 52. The 48 straight flushes are 12 runs in
        // 4 suits, ace-low included, and the pairs are 13 × 6 × 48.
        Assert.Equal(22_100, Result.ThreeCardCounts.Values.Sum());
        Assert.Equal(48, Result.ThreeCardCounts[StraightFlush]);
        Assert.Equal(3_744, Result.ThreeCardCounts[Pair]);
    }

    [Fact]
    public void Pair_plus_and_the_six_card_bonus_return_what_their_paytables_give()
    {
        // 48×40 + 52×30 + 720×6 + 1,096×4 + 3,744×1 won, 16,440 hands lost.
        Assert.Equal(15_928 - 16_440, Result.PairPlusAlone.NetSum);
        Assert.Equal(22_100, Result.PairPlusAlone.Cases);
        Assert.Equal(0.0232, Result.PairPlusAlone.HouseEdge, 4);

        // 188×1000 + 1,656×200 + 14,664×100 + 165,984×20 + 205,792×15 + 361,620×10 + 732,160×7
        // won; every other group loses its chip.
        Assert.Equal(17_133_480 - (20_358_520 - 1_482_064), Result.SixCardBonus.NetSum);
    }

    [Fact]
    public void Queen_six_four_with_the_1_4_5_ante_bonus_gives_the_published_house_edge()
    {
        var q64 = Result.Strategies.Single(s => s.Name == "queen-six-four");

        Assert.Equal(0.0337, q64.AnteAndPlay.HouseEdge, 4);
        // Each player hand meets the 18,424 dealer hands that can be drawn from the other 49
        // cards.
        Assert.Equal(22_100L * 18_424, q64.AnteAndPlay.Cases);
        Assert.Equal(q64.AnteAndPlay.Cases, q64.Outcomes.Values.Sum());
        Assert.Equal((22_100 - q64.HandsPlayed) * 18_424L, q64.Outcomes[WinLoseType.PlayerFold]);
        // A played hand stakes two units, ante and play, against each dealer hand; a folded one
        // stakes just the ante.
        Assert.Equal(q64.HandsPlayed * 2 * 18_424L + (22_100 - q64.HandsPlayed) * 18_424L, q64.AnteAndPlay.Wagered);
    }

    /// <summary>
    /// Q-7-2 sums to 21 and so counts as bad, yet it ranks above Q-6-4. It has 4 × 4 × 4 suit
    /// choices, less the 4 that are flushes, which gives 60.
    /// </summary>
    [Fact]
    public void The_bad_hand_rule_folds_exactly_the_sixty_queen_seven_twos_that_queen_six_four_plays()
    {
        var notBad = Result.Strategies.Single(s => s.Name == "not-bad-hand");
        var q64 = Result.Strategies.Single(s => s.Name == "queen-six-four");

        Assert.Equal(60, q64.HandsPlayed - notBad.HandsPlayed);
        Assert.True(notBad.AnteAndPlay.HouseEdge > q64.AnteAndPlay.HouseEdge);
        // Pair Plus pays only on hands neither strategy folds.
        Assert.Equal(Result.PairPlusAlone.NetSum, notBad.PairPlus.NetSum);
        Assert.Equal(Result.PairPlusAlone.NetSum, q64.PairPlus.NetSum);
    }

    [Fact]
    public void The_class_lookup_settles_every_sampled_pair_exactly_as_the_settlement_does()
    {
        var lookup = PaytableAnalysis.BuildClassLookup();
        // SettlePlay requires a six-card record, but the 6 Card Bonus stake below is 0, so this
        // one cannot affect the result.
        var noBonus = new CardCombinationData(TwoHigh, [], true);
        var evaluator = new CardCombinationEvaluator();
        for (var i = 0; i < 20_000; i++)
        {
            var deck = DeckGenerator.GenerateBackendCards();
            var player = evaluator.Check(deck.GetRange(0, 3));
            var dealer = evaluator.Check(deck.GetRange(3, 3));
            var direct = Settlement.SettlePlay(player, dealer, noBonus, 1, 1, 0, 0);

            // The lookup returns the net result in ante units with the outcome. Stakes of 1 and
            // whole multipliers keep the total whole, so the cast to long loses nothing.
            Assert.Equal(((long)(direct.total - direct.totalWager), direct.type), lookup(player, dealer));
        }
    }

    [Fact]
    public void The_table_and_the_json_carry_the_figures()
    {
        var table = new StringWriter();
        AnalyzeCommand.WriteTable(Result, table);
        var json = new StringWriter();
        AnalyzeCommand.WriteJson(Result, json);

        // The run of spaces is part of the check, so changing the column width breaks it.
        Assert.Contains("Straight Flush             48", table.ToString());
        Assert.Contains("queen-six-four", table.ToString());
        using var doc = JsonDocument.Parse(json.ToString());
        var root = doc.RootElement;
        Assert.Equal(22_100, root.GetProperty("threeCardHands").GetInt64());
        Assert.Equal(188, root.GetProperty("sixCardCounts").GetProperty("SCRoyalFlush").GetInt64());
        Assert.Equal(-512, root.GetProperty("pairPlus").GetProperty("netSum").GetInt64());
        Assert.Equal(2, root.GetProperty("strategies").GetArrayLength());
    }
}

public class AnalyzeCommandTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("json")]
    public void Unknown_options_are_refused_before_any_work(string option)
    {
        // The exit code is checked on the command itself and again through Main, which has to pass
        // on the arguments after "analyze".
        Assert.Equal(2, AnalyzeCommand.Run([option], new StringWriter()));
        Assert.Equal(2, Program.Main(["analyze", option]));
    }

    [Fact]
    public void Help_prints_the_usage()
    {
        var output = new StringWriter();

        Assert.Equal(0, AnalyzeCommand.Run(["--help"], output));
        Assert.Contains("trevallo analyze [--json]", output.ToString());
    }
}
