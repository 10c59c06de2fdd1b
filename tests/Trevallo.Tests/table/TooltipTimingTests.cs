namespace Trevallo.Tests.Table;

/// <summary>The place-your-bets tooltip starts to leave on the accepted deal, at the game speed's time.</summary>
[Collection("Host")]
public sealed class TooltipTimingTests : TableTest
{
    private PlaceYourBetsTooltip Tooltip => table.TooltipArea.GetBehaviourInChildren<PlaceYourBetsTooltip>(includeInactive: true)!;

    [Theory]
    [InlineData(GameSpeed.SpeedType.Normal)]
    [InlineData(GameSpeed.SpeedType.Fast)]
    public void The_tooltip_fades_from_the_accepted_deal_over_its_scaled_time(GameSpeed.SpeedType speed)
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(ante: 10, speed: speed);
        var rack = table.RackArea.GetBehaviourInChildren<ChipNavigation>()!;
        host.RunUntil(() => ChipNavigation.isExtended && !rack.IsAnimating);
        var tooltip = Tooltip;
        var time = PlaceYourBetsTooltip.AnimationBaseTime * GameSpeed.TypeAndMultiplier[speed];
        Assert.Equal(time, tooltip.AnimationTime, 5);
        host.Advance(time);
        Assert.Equal(1f, tooltip.opacityGroup.Alpha);

        host.Tap(table.DealButton.SceneObject);
        host.Step();
        Assert.Equal(0, dealsStarted);
        // Two frames after the press, still folding the rack: already on its way out.
        Assert.True(tooltip.opacityGroup.Alpha < 1f, $"alpha {tooltip.opacityGroup.Alpha}");
        host.Advance(time / 2);
        Assert.InRange(tooltip.opacityGroup.Alpha, 0.05f, 0.6f);
        host.Advance(time / 2 + 0.05);
        Assert.False(tooltip.IsActive);
        Assert.False(tooltip.tooltip.ActiveSelf);
    }
}
