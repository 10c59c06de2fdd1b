namespace Trevallo.Tests.Tutorial;

/// <summary>
/// The place-your-bets tooltip stays away while the first-run tutorial's notes say what to bet, and
/// comes up once the tutorial has ended.
/// </summary>
[Collection("Host")]
public sealed class TutorialTooltipTests : TutorialTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tooltip_shows_at_no_step_of_the_first_run_and_comes_up_after_it(bool skip)
    {
        OpenTable();
        var tooltip = table.TooltipArea.GetBehaviourInChildren<PlaceYourBetsTooltip>(includeInactive: true)!;
        var shownAt = new SortedSet<int>();
        FrameLoop.FrameEnded.AddListener(() =>
        {
            if (!events.Contains("finished") && tooltip.tooltip.ActiveInHierarchy && tooltip.opacityGroup.Alpha > 0f)
                shownAt.Add(Step);
        });

        if (skip)
        {
            host.Tap(Handler.skipButton.SceneObject);
            host.Tap(Handler.skipPopup.skipButton.SceneObject);
        }
        else
        {
            // The second hand's steps keep the first hand's Ante on its spot.
            PlayFirstRunTo(9);
            Assert.True(BetHandler.AnteBet > 0);
            PlayFirstRunTo(14);
        }
        host.RunUntil(() => TutorialHandler.TutorialCompleted);

        Assert.Empty(shownAt);
        host.Advance(tooltip.AnimationTime + 0.05);
        Assert.True(tooltip.IsActive);
        Assert.Equal(1f, tooltip.opacityGroup.Alpha);
        Assert.Equal(tooltip.endPos, tooltip.tooltip.Transform.AnchoredPosition);
    }
}
