/*
 * Checks that the first run keeps its own base timings even when a faster speed is already chosen,
 * and that the chosen speed's multiplier applies once the run is over. One test reads the chip
 * move durations after skipping or playing the tutorial; the other follows the tooltip's movement.
 * Both set the speed before OpenTable.
 */
namespace Trevallo.Tests.Tutorial;

/// <summary>The chip moves take the chosen speed's timings as soon as the first-run tutorial is over.</summary>
[Collection("Host")]
public sealed class AfterTutorialTimingTests : TutorialTest
{
    [Theory]
    [InlineData(true, GameSpeed.SpeedType.Fast)]
    [InlineData(false, GameSpeed.SpeedType.Fast)]
    [InlineData(true, GameSpeed.SpeedType.SuperFast)]
    public void After_the_first_run_the_chip_moves_run_at_the_chosen_speed(bool skip, GameSpeed.SpeedType speed)
    {
        GameSpeed.CurrentSpeedType = speed;
        var factor = GameSpeed.TypeAndMultiplier[speed];
        OpenTable();
        var chips = ChipSelectionLogic.instance!;
        Assert.Equal(ChipSelectionLogic.BaseMoveDuration, chips.moveDuration);

        if (skip)
        {
            host.Tap(Handler.skipButton.SceneObject);
            host.Tap(Handler.skipPopup.skipButton.SceneObject);
        }
        else
        {
            // The steps are numbered 0 to 13, so 14 means playing past the last one.
            PlayFirstRunTo(14);
        }
        host.RunUntil(() => TutorialHandler.TutorialCompleted);
        host.Step();

        Assert.Equal(ChipSelectionLogic.BaseMoveDuration * factor, chips.moveDuration, 5);
        Assert.Equal(ChipSelectionLogic.BaseWaitTimeLarge * factor, chips.waitTimeLarge, 5);
        Assert.Equal(ChipSelectionLogic.BaseWaitTimeExtraSmall * factor, chips.waitTimeExtraSmall, 5);
    }

    [Fact]
    public void In_the_first_run_the_tooltip_takes_the_tutorials_time_and_after_it_the_speeds()
    {
        GameSpeed.CurrentSpeedType = GameSpeed.SpeedType.Fast;
        OpenTable();
        var tooltip = table.TooltipArea.GetBehaviourInChildren<PlaceYourBetsTooltip>(includeInactive: true)!;
        Assert.Equal(PlaceYourBetsTooltip.AnimationBaseTime, tooltip.AnimationTime);

        // The welcome step's completion opens the rack, which moves the tooltip up at the tutorial's time.
        host.Tap(Handler.startButton.SceneObject);
        // At 0.7 of the base time the tooltip must still be moving, and at 0.7 + 0.4 = 1.1 it must
        // have arrived. With Fast's factor of 0.6 it would already be there at the first check.
        host.Advance(PlaceYourBetsTooltip.AnimationBaseTime * 0.7f);
        Assert.NotEqual(tooltip.endPos, tooltip.tooltip.Transform.AnchoredPosition);
        host.Advance(PlaceYourBetsTooltip.AnimationBaseTime * 0.4f);
        Assert.Equal(tooltip.endPos, tooltip.tooltip.Transform.AnchoredPosition);

        WaitForStep(1);
        PlayFirstRunTo(14);
        host.RunUntil(() => TutorialHandler.TutorialCompleted);
        Assert.Equal(PlaceYourBetsTooltip.AnimationBaseTime * 0.6f, tooltip.AnimationTime, 5);
    }
}
