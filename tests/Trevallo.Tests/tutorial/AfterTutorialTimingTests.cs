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
            PlayFirstRunTo(14);
        }
        host.RunUntil(() => TutorialHandler.TutorialCompleted);
        host.Step();

        Assert.Equal(ChipSelectionLogic.BaseMoveDuration * factor, chips.moveDuration, 5);
        Assert.Equal(ChipSelectionLogic.BaseWaitTimeLarge * factor, chips.waitTimeLarge, 5);
        Assert.Equal(ChipSelectionLogic.BaseWaitTimeExtraSmall * factor, chips.waitTimeExtraSmall, 5);
    }
}
