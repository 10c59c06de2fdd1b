/*
 * Fixes the numbers of the level system and the way experience turns into levels and rewards. The
 * theories pin the cost of one level, the rounded running total, and the reward for a level; the
 * facts then drive AddXP, or a debit that earns experience, and follow CurrentLevel past
 * RewardedLevel until ReceiveReward has caught up. Damaged stored levels and XP are covered too,
 * since both are kept as text.
 */
namespace Trevallo.Tests.Profile;

[Collection("Host")]
public class LevelDataTests : HostState
{
    /// <summary>
    /// Each part is the last one times 1.5, shown to the nearest whole number: 750 x 1.5 = 1,125, x
    /// 1.5 = 1,687.5, which gives 1,688.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 750)]
    [InlineData(3, 1_125)]
    [InlineData(4, 1_688)]
    [InlineData(5, 2_531)]
    public void Each_level_costs_half_as_much_again_as_the_last(double level, double xp)
    {
        Assert.Equal(xp, LevelData.GetPartXPForLevel(level));
    }

    /// <summary>
    /// The totals add up parts that were first rounded to two leading digits. Level 4 is 750 +
    /// 1,100 + 1,700 = 3,550, not 750 + 1,125 + 1,688 = 3,563.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 750)]
    [InlineData(3, 1_850)]
    [InlineData(4, 3_550)]
    [InlineData(5, 6_050)]
    [InlineData(6, 9_850)]
    [InlineData(7, 15_550)]
    [InlineData(8, 24_050)]
    [InlineData(9, 37_050)]
    [InlineData(10, 56_050)]
    [InlineData(15, 440_050)]
    [InlineData(20, 3_320_050)]
    [InlineData(25, 25_220_050)]
    [InlineData(30, 192_220_050)]
    public void Level_thresholds(double level, double total)
    {
        Assert.Equal(total, LevelData.GetTotalXPForLevel(level));
    }

    /// <summary>
    /// With -2 two leading digits stay whatever the size: 145,965 becomes 150,000. Exactly half
    /// goes up here, 1,150 to 1,200, and 750 has nothing to round.
    /// </summary>
    [Theory]
    [InlineData(1_688, -2, 1_700)]
    [InlineData(145_965, -2, 150_000)]
    [InlineData(750, -2, 750)]
    [InlineData(1_125, -2, 1_100)]
    [InlineData(1_150, -2, 1_200)]
    public void SmoothRounder_keeps_leading_digits(double x, double digits, double expected)
    {
        Assert.Equal(expected, LevelData.SmoothRounder(x, digits));
    }

    /// <summary>
    /// The reward need not rise with the level: 70,000 at 20 is followed by 10,000 at 21. From 30
    /// on the values match 20 x 1.5^level to the nearest ten, so 31 gives 5,752,530.
    /// </summary>
    [Theory]
    [InlineData(1, 30)]
    [InlineData(10, 1_000)]
    [InlineData(20, 70_000)]
    [InlineData(21, 10_000)]
    [InlineData(29, 3_000_000)]
    [InlineData(30, 3_835_020)]
    [InlineData(31, 5_752_530)]
    [InlineData(35, 29_122_190)]
    public void Rewards_come_from_the_table_then_the_formula(double rewardedLevel, double reward)
    {
        // The amount depends on the last level already rewarded, not on the current one, so
        // setting this is enough.
        LevelData.RewardedLevel = rewardedLevel;

        Assert.Equal(reward, LevelData.GetRewardAmount());
    }

    [Fact]
    public void One_chip_short_of_750_xp_is_level_one_and_one_more_makes_level_two()
    {
        LevelData.AddXP(749);
        Assert.Equal(1, LevelData.CurrentLevel);
        Assert.Equal(749f / 750f, LevelData.GetLevelProgress(), 6);
        Assert.False(LevelData.HasRewardPending());

        LevelData.AddXP(1);

        Assert.Equal(2, LevelData.CurrentLevel);
        Assert.True(LevelData.HasRewardPending());
        Assert.Equal(30, LevelData.GetRewardAmount());
    }

    [Fact]
    public void A_big_stake_passes_several_levels_and_their_rewards_are_paid_one_at_a_time_in_order()
    {
        var analytics = new RecordingAnalytics();
        // These are the recorder's own lists, not copies, so they fill up as the test goes on.
        var levels = analytics.LevelUps;
        var shown = new List<double>();
        var earned = analytics.Earned;
        ProfileStandIns.Use(analytics, gotCoins: shown.Add);
        GlobalsAccessor.AddMoneyWithEvent(2_000, ChipsEarnedType.None);

        // Staking 2,000 earns 2,000 XP, which passes 750 and 1,850 but not 3,550: level 3, with
        // two rewards waiting.
        GlobalsAccessor.RemoveMoneyWithEvent(2_000, ChipsSpentType.Gameplay);

        Assert.Equal(3, LevelData.CurrentLevel);
        Assert.Equal([2d, 3d], levels);
        LevelData.ReceiveReward();
        Assert.True(LevelData.HasRewardPending());
        LevelData.ReceiveReward();
        Assert.False(LevelData.HasRewardPending());
        // Nothing pending: a further call pays nothing.
        LevelData.ReceiveReward();

        Assert.Equal([30d, 50d], shown);
        Assert.Equal([(30d, ChipsEarnedType.LevelUp), (50d, ChipsEarnedType.LevelUp)], earned);
        // The stake emptied the balance, so what is left is 30 + 50, the rewards looked up at
        // rewarded levels 1 and 2.
        Assert.Equal(80, GlobalsAccessor.Money);
        Assert.Equal(3, LevelData.RewardedLevel);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    public void A_stored_level_of_zero_or_less_reads_as_one_and_is_rewritten(string stored)
    {
        Store.SetString(PlayerPrefKeys.CURRENT_LEVEL, stored);
        Store.SetString(PlayerPrefKeys.REWARDED_LEVEL, stored);

        Assert.Equal(1, LevelData.CurrentLevel);
        Assert.Equal(1, LevelData.RewardedLevel);
        // Reading the level wrote the corrected text back, so the reads above must come first.
        Assert.Equal("1", Store.GetString(PlayerPrefKeys.CURRENT_LEVEL));
        Assert.Equal("1", Store.GetString(PlayerPrefKeys.REWARDED_LEVEL));
    }

    [Fact]
    public void Level_and_xp_texts_that_do_not_parse_read_as_their_defaults()
    {
        Store.SetString(PlayerPrefKeys.CURRENT_LEVEL, "high");
        Store.SetString(PlayerPrefKeys.XP, "lots");

        Assert.Equal(1, LevelData.CurrentLevel);
        Assert.Equal(0, LevelData.XP);
    }

    [Fact]
    public void A_corrupt_huge_level_does_not_hang_the_threshold_sum()
    {
        Store.SetString(PlayerPrefKeys.CURRENT_LEVEL, "1E+12");

        // The parts grow by half each level and pass the range of a double after roughly 1,700
        // levels, so the sum is infinite long before a trillion steps.
        Assert.Equal(double.PositiveInfinity, LevelData.GetTotalXPForLevel(LevelData.CurrentLevel));
        // A level no XP can reach is a damaged store: it falls back to what the XP reaches.
        LevelData.AddXP(100);
        // 100 XP is below the 750 needed for level 2.
        Assert.Equal(1, LevelData.CurrentLevel);
        Assert.False(LevelData.HasRewardPending());
    }
}
