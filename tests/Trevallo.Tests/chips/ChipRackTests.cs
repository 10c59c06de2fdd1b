using System.Numerics;
using Trevallo.Engine;

namespace Trevallo.Tests;

[Collection("Host")]
public sealed class ChipRackTests
{
    [Fact]
    public void The_rack_opens_on_page_zero_with_five_chips_shown_and_the_left_arrow_dim()
    {
        using var table = new ChipTable();
        Assert.True(ChipNavigation.isExtended);
        Assert.Equal(0, ChipNavigation.index);
        Assert.Equal(15, table.Logic.chipHandStacks.Count);
        Assert.Equal(3, table.Logic.Spacers.Count);
        Assert.Equal(table.Navigation.disabledColor, table.Navigation.leftArrow.Color);
        Assert.Equal(Color.White, table.Navigation.rightArrow.Color);
        // Each page holds chips 5p … 5p + 4.
        Assert.Equal(0, table.Stack(100).Page);
        Assert.Equal(1, table.Stack(500).Page);
        Assert.Equal(2, table.Stack(20_000_000).Page);
    }

    [Fact]
    public void A_chip_tap_places_that_chip_on_the_active_spot()
    {
        using var table = new ChipTable();
        table.TapChip(25);
        table.TapChip(5);
        table.Settle();
        Assert.Equal(30, BetHandler.AnteBet);
        Assert.Equal([25d, 5d], table.Logic.antePile.Select(c => c.moneyValue));
        Assert.Equal(new Vector2(0, -30), table.Logic.antePile[0].Transform.LocalPosition);
        Assert.Equal(new Vector2(0, -23), table.Logic.antePile[1].Transform.LocalPosition);
        Assert.True(table.Logic.antePile[0].shadow!.ActiveSelf);
        Assert.False(table.Logic.antePile[1].shadow!.ActiveSelf);
    }
}
