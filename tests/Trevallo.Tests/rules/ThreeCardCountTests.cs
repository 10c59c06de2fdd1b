/*
 * Runs the three-card evaluator on all combinations of a 52-card deck and tallies the resulting
 * types. The totals catch a rule that is slightly too wide or too narrow, which single examples
 * could miss.
 */
using static Trevallo.Rules.CardCombination.Type;

namespace Trevallo.Tests.Rules;

/// <summary>The evaluator over every one of the 22,100 three-card hands, against the published counts.</summary>
[Collection("Host")]
public class ThreeCardCountTests : HostState
{
    [Fact]
    public void Every_three_card_hand_evaluates_to_the_published_counts()
    {
        var deck = DeckGenerator.GetMissingCards([], 0);
        var counts = new Dictionary<CardCombination.Type, int>();
        // Keeping i < j < k takes each hand once regardless of card order: 52 * 51 * 50 / 6 =
        // 22,100.
        for (var i = 0; i < 52; i++)
        {
            for (var j = i + 1; j < 52; j++)
            {
                for (var k = j + 1; k < 52; k++)
                {
                    var type = CardCombination.Check([deck[i], deck[j], deck[k]]).type;
                    counts[type] = counts.GetValueOrDefault(type) + 1;
                }
            }
        }

        Assert.Equal(48, counts[StraightFlush]);
        Assert.Equal(52, counts[ThreeOfAKind]);
        // Twelve rank runs, from A-2-3 to Q-K-A, have 4 * 4 * 4 - 4 = 60 unsuited hands each, and
        // LowStraight is the A-2-3 run alone.
        Assert.Equal(720, counts[Straight] + counts[LowStraight]);
        Assert.Equal(60, counts[LowStraight]);
        Assert.Equal(1_096, counts[Flush]);
        Assert.Equal(3_744, counts[Pair]);
        Assert.Equal(16_440, counts.Where(e => e.Key <= AceHigh).Sum(e => e.Value));
        Assert.Equal(3_840, counts[AceHigh]);
        Assert.Equal(120, counts[FiveHigh]);
        Assert.False(counts.ContainsKey(FourHigh));
    }
}
