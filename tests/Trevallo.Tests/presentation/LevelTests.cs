/*
 * Checks how XP becomes levels, how the level bar shows it and how LevelUpPopup pays for it. The
 * expected numbers share one scale: level 2 begins at 750 XP and pays 30, level 3 begins at 1,850
 * and pays 50. XP is set before the table loads or earned by spending chips, and RewardedLevel
 * trails CurrentLevel until each reward is claimed.
 */
namespace Trevallo.Tests.Presentation;

[Collection("Host")]
public sealed class LevelTests
{
    [Fact]
    public void Crossing_a_level_fills_the_bar_to_the_end_offers_the_reward_and_refills_from_empty()
    {
        // One XP short of level 2, so a single hand is enough to cross the boundary.
        using var table = new PresentationTable(beforeLoad: () => LevelData.XP = 749);
        var bar = table.FindObject("LevelBar").GetBehaviour<LevelBar>()!;
        var popup = table.FindObject("LevelUpPopup").GetBehaviour<LevelUpPopup>()!;
        table.Host.RunUntil(() => !bar.IsAnimating);
        Assert.Equal(749f / 750f, bar.fill.FillAmount, 4);
        Assert.Equal("1", bar.levelText.Value);
        Assert.False(popup.IsShown);

        table.PlayHand("Kc Qd 4s", "Ac 9d 3h");
        Assert.Equal(2, LevelData.CurrentLevel);
        var fills = new List<float>();
        // The first wait lets the animation begin; without it the second could stop at once on a
        // bar that has not moved yet. The second records the fill on each check until the bar
        // rests.
        table.Host.RunUntil(() => bar.IsAnimating);
        table.Host.RunUntil(() =>
        {
            fills.Add(bar.fill.FillAmount);
            return !bar.IsAnimating;
        });

        // The highest fill marks the end of the old level, and a value near zero after it shows
        // that the bar started over instead of sliding back.
        var top = fills.IndexOf(fills.Max());
        Assert.Equal(1f, fills[top], 3);
        Assert.True(fills.Skip(top + 1).Min() < 0.05f, "the bar refills from empty");
        // The hand brings XP from 749 to 769, which is 19 of the 1,100 XP between levels 2 and 3,
        // a fill of about 0.017.
        var progress = (769f - 750f) / (1850f - 750f);
        Assert.Equal(progress, bar.fill.FillAmount, 4);
        Assert.Equal("2", bar.levelText.Value);
        Assert.True(popup.IsShown);
        Assert.Equal("2", popup.levelText.Value);
        Assert.Equal("30<sprite=0>", popup.rewardText.Value);
        Assert.Contains(AudioNames.SND_LEVEL_UP, table.Host.PlayedSounds);
    }

    [Fact]
    public void Several_levels_at_once_are_paid_one_claim_at_a_time_in_level_order()
    {
        using var table = new PresentationTable(balance: 5_000);
        var popup = table.FindObject("LevelUpPopup").GetBehaviour<LevelUpPopup>()!;
        // Spending 2,000 earns 2,000 XP and passes both 750 and 1,850 at once, leaving 3,000 chips
        // and two unpaid levels.
        GlobalsAccessor.RemoveMoneyWithEvent(2_000, ChipsSpentType.Gameplay);
        Assert.Equal(3, LevelData.CurrentLevel);
        LevelUpPopup.OnCheckForLevelUp.Invoke();
        Assert.Equal(("2", "30<sprite=0>"), (popup.levelText.Value, popup.rewardText.Value));

        table.Host.ClearPlayedSounds();
        table.Host.Tap(popup.claimButton.SceneObject);
        // The first claim pays only level 2, 3,000 + 30, and the same pop-up moves on to level 3.
        // The second claim makes it 3,080.
        Assert.Equal(3_030, GlobalsAccessor.Money);
        Assert.Equal(2, LevelData.RewardedLevel);
        Assert.Equal([AudioNames.SND_BUTTON1, AudioNames.SND_CHIP_TAKE_MULTI, AudioNames.SND_LEVEL_UP], table.Host.PlayedSounds.Take(3));
        Assert.True(popup.IsShown);
        Assert.Equal(("3", "50<sprite=0>"), (popup.levelText.Value, popup.rewardText.Value));
        table.Host.RunUntil(() => GotCoinsPopup.IsActive);
        Assert.Equal(GotCoinsPopup.CoinMarkup(30), GotCoinsPopup.instance!.coinText.Value);

        table.Host.Tap(GotCoinsPopup.instance.collectButton.SceneObject);
        table.Host.Tap(popup.claimButton.SceneObject);
        Assert.Equal(3_080, GlobalsAccessor.Money);
        Assert.Equal(3, LevelData.RewardedLevel);
        Assert.False(popup.IsShown);
        table.Host.RunUntil(() => GotCoinsPopup.IsActive);
        Assert.Equal(GotCoinsPopup.CoinMarkup(50), GotCoinsPopup.instance!.coinText.Value);
    }

    [Fact]
    public void The_bubble_tells_the_xp_still_needed_and_the_next_reward_and_any_tap_closes_it()
    {
        using var table = new PresentationTable(beforeLoad: () =>
        {
            // 1,000 XP is level 2, and marking that level as paid keeps the reward pop-up from
            // opening over the bar. The bubble should then read 1,850 - 1,000 = 850 XP and the 50
            // of level 3.
            LevelData.XP = 1_000;
            LevelData.CheckForLevelUp();
            LevelData.RewardedLevel = 2;
        });
        var bar = table.FindObject("LevelBar").GetBehaviour<LevelBar>()!;
        table.Host.RunUntil(() => !bar.IsAnimating);

        table.Host.Tap(bar.SceneObject);
        Assert.True(bar.IsBubbleOpen);
        Assert.Equal("<color=#e796fb>850</color>", bar.xpNeededText.Value);
        Assert.Equal("<color=yellow>50</color><sprite=0>", bar.nextRewardText.Value);

        table.Host.Tap(bar.closer.SceneObject);
        Assert.False(bar.IsBubbleOpen);
        // The closer has to go inactive with the bubble, or it would go on catching taps meant for
        // the table.
        Assert.False(bar.closer.SceneObject.ActiveSelf);
    }
}
