/*
 * Checks how an amount is split into chips. MakeChange returns a count for each chip value, and
 * ConvertToList spreads those counts into single chips, largest first. The values come from the
 * ChipContainerObject registered with Resources, so replacing that entry changes the result.
 */
namespace Trevallo.Tests.Chips;

[Collection("Host")]
public class ChipChangeTests : HostState
{
    /// <summary>
    /// For 465, four 100s leave 65, two 25s leave 15, then one 10 and one 5 finish it. What is less
    /// than the smallest chip is dropped, so 2.5 gives two 1s and 0.5 gives nothing, as do zero and
    /// negative amounts.
    /// </summary>
    [Theory]
    [InlineData(50, "25x2")]
    [InlineData(78, "25x3 1x3")]
    [InlineData(465, "100x4 25x2 10x1 5x1")]
    [InlineData(786, "500x1 100x2 25x3 10x1 1x1")]
    [InlineData(6_267, "5000x1 1000x1 100x2 25x2 10x1 5x1 1x2")]
    [InlineData(21_076, "5000x4 1000x1 25x3 1x1")]
    [InlineData(505_104, "500000x1 5000x1 100x1 1x4")]
    [InlineData(45_521_076, "20000000x2 5000000x1 500000x1 5000x4 1000x1 25x3 1x1")]
    [InlineData(20_000_000, "20000000x1")]
    [InlineData(40_000_001, "20000000x2 1x1")]
    [InlineData(2.5, "1x2")]
    [InlineData(0.5, "")]
    [InlineData(0, "")]
    [InlineData(-30, "")]
    public void Change_is_made_greedily_from_the_fifteen_chips(double amount, string expected)
    {
        var change = ChipChange.MakeChange(amount);

        // Sorted here so that the comparison does not depend on the order of the dictionary.
        var text = string.Join(" ", change.OrderByDescending(e => e.Key).Select(e => $"{e.Key}x{e.Value}"));
        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData(465, new double[] { 100, 100, 100, 100, 25, 25, 10, 5 })]
    [InlineData(78, new double[] { 25, 25, 25, 1, 1, 1 })]
    [InlineData(0, new double[0])]
    public void The_chip_list_repeats_each_value_largest_first(double amount, double[] expected)
    {
        Assert.Equal(expected, ChipChange.ConvertToList(ChipChange.MakeChange(amount)));
    }

    [Fact]
    public void The_chip_set_is_registered_under_its_resource_name()
    {
        // Runs first so that the set has been registered by the time Load asks for it.
        ChipChange.MakeChange(10);

        var set = Resources.Load<ChipContainerObject>("ChipContainerObject");
        Assert.NotNull(set);
        Assert.Equal(
            [1, 5, 10, 25, 100, 500, 1_000, 5_000, 25_000, 100_000, 500_000, 1_000_000, 5_000_000, 10_000_000, 20_000_000],
            set.chips.Select(c => c.betAmount));
        Assert.Equal("Chip 25", set.chips[3].template);
    }

    [Fact]
    public void A_registered_chip_set_decides_the_change()
    {
        Resources.Register(ChipContainerObject.ResourceName,
            new ChipContainerObject([new ChipDefinition(50, "Chip 50"), new ChipDefinition(1, "Chip 1")]));

        // 58 gives one 50 and eight 1s, since the new set has nothing in between.
        Assert.Equal([50, 1, 1, 1, 1, 1, 1, 1, 1], ChipChange.ConvertToList(ChipChange.MakeChange(58)));
    }

    [Fact]
    public void A_chip_set_with_a_repeated_value_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new ChipContainerObject([new ChipDefinition(5, "a"), new ChipDefinition(5, "b")]));
    }
}
