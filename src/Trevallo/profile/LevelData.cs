using Trevallo.Engine.Core;
using Trevallo.Engine.Settings;
using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>
/// Experience and levels. One XP per chip staked; level thresholds grow geometrically; each level
/// reached owes a chip reward, collected one level at a time in level order.
/// </summary>
public static class LevelData
{
    // Named as the level tuning is named by the game's designers.
    public static readonly double baseXP = 750;
    public static readonly double XPIncrease = 1.5;
    public static readonly double earlyMult = 0.04;
    public static readonly double lateMult = 0.04;

    /// <summary>Chips owed for reaching a level; levels beyond the table follow the formula.</summary>
    public static IReadOnlyDictionary<int, double> LevelUpRewardTable { get; } = new Dictionary<int, double>
    {
        [1] = 0, [2] = 30, [3] = 50, [4] = 70, [5] = 100, [6] = 150, [7] = 230, [8] = 340, [9] = 500, [10] = 800,
        [11] = 1_000, [12] = 2_000, [13] = 3_000, [14] = 4_000, [15] = 6_000, [16] = 9_000, [17] = 10_000,
        [18] = 20_000, [19] = 30_000, [20] = 40_000, [21] = 70_000,
        // Lower than level 21's on purpose: the shipped table pays 10,000 here.
        [22] = 10_000,
        [23] = 150_000, [24] = 200_000, [25] = 300_000, [26] = 500_000, [27] = 800_000, [28] = 1_000_000,
        [29] = 2_000_000, [30] = 3_000_000,
    };

    /// <summary>Total experience ever earned. A text that does not parse reads as 0.</summary>
    public static double XP
    {
        get => ValueText.TryReadAmount(SettingsStore.Current.GetString(PlayerPrefKeys.XP, "0"), out var xp) ? xp : 0;
        set => SettingsStore.Current.SetString(PlayerPrefKeys.XP, ValueText.Write(value));
    }

    public static double CurrentLevel
    {
        get => ReadLevel(PlayerPrefKeys.CURRENT_LEVEL);
        set => SettingsStore.Current.SetString(PlayerPrefKeys.CURRENT_LEVEL, ValueText.Write(value));
    }

    /// <summary>The highest level whose reward has been collected.</summary>
    public static double RewardedLevel
    {
        get => ReadLevel(PlayerPrefKeys.REWARDED_LEVEL);
        set => SettingsStore.Current.SetString(PlayerPrefKeys.REWARDED_LEVEL, ValueText.Write(value));
    }

    public static double NextLevel => CurrentLevel + 1;

    public static double NextRewardLevel => RewardedLevel + 1;

    /// <summary>Earns experience for chips staked and raises the level as far as it reaches.</summary>
    public static void AddXP(double chipsSpent)
    {
        XP += chipsSpent;
        CheckForLevelUp();
    }

    public static double GetCurrentXP() => XP;

    public static double GetCurrentLevel() => CurrentLevel;

    /// <summary>XP needed to go from level <paramref name="lvl"/> − 1 to <paramref name="lvl"/>.</summary>
    public static double GetPartXPForLevel(double lvl) =>
        lvl <= 1 ? 0 : Math.Round(baseXP * Math.Pow(XPIncrease, lvl - 2), MidpointRounding.ToEven);

    /// <summary>The total XP at which <paramref name="level"/> is reached (each step kept to two significant digits).</summary>
    public static double GetTotalXPForLevel(double level)
    {
        double total = 0;
        for (double lvl = 2; lvl <= level; lvl++)
        {
            total += SmoothRounder(GetPartXPForLevel(lvl), -2);
            // Beyond about level 1,750 the steps no longer fit a double; a corrupt level of
            // a billion must not walk a billion steps.
            if (double.IsPositiveInfinity(total))
                break;
        }
        return total;
    }

    /// <summary>The fraction of the way from the current level to the next.</summary>
    public static float GetLevelProgress()
    {
        var level = CurrentLevel;
        var from = GetTotalXPForLevel(level);
        var to = GetTotalXPForLevel(level + 1);
        return (float)((XP - from) / (to - from));
    }

    /// <summary>Chips owed for <see cref="NextRewardLevel"/>.</summary>
    public static double GetRewardAmount()
    {
        var level = NextRewardLevel;
        if (level == Math.Floor(level) && level <= int.MaxValue
            && LevelUpRewardTable.TryGetValue((int)level, out var chips))
            return chips;
        var mult = level < 16 ? earlyMult : lateMult;
        return SmoothRounder(GetPartXPForLevel(level) * mult, -1 - Math.Truncate(level / 6));
    }

    public static bool HasRewardPending()
    {
        CheckStoredLevels();
        return RewardedLevel < CurrentLevel;
    }

    /// <summary>The level the XP reaches by the thresholds.</summary>
    public static double LevelForXP(double xp)
    {
        double level = 1;
        var next = GetTotalXPForLevel(2);
        while (xp >= next && !double.IsPositiveInfinity(next))
        {
            level++;
            next += SmoothRounder(GetPartXPForLevel(level + 1), -2);
        }
        return level;
    }

    /// <summary>
    /// The level only rises with XP and rewards trail it, so a negative or unreadable XP, a level
    /// above what the XP reaches or a rewarded level above the level is a damaged or edited store.
    /// It is logged and set back to what the XP supports, with that level counted as rewarded:
    /// bad input pays no chips. A level below what the XP reaches is left to the level-up check.
    /// </summary>
    public static void CheckStoredLevels()
    {
        var store = SettingsStore.Current;
        var xpText = store.GetString(PlayerPrefKeys.XP, "0");
        var xpReadable = ValueText.TryReadAmount(xpText, out var xp) && xp >= 0;
        var level = CurrentLevel;
        var rewarded = RewardedLevel;
        if (!xpReadable)
            xp = 0;
        var reached = LevelForXP(xp);
        if (xpReadable && level <= reached && rewarded <= level && level == Math.Floor(level) && rewarded == Math.Floor(rewarded))
            return;
        var safeLevel = Math.Min(reached, Math.Max(1, Math.Floor(level)));
        if (!xpReadable || level > reached)
            safeLevel = reached;
        Log.Error($"Stored level {ValueText.Write(level)}, rewarded level {ValueText.Write(rewarded)} and XP \"{xpText}\" do not agree; " +
            $"level {ValueText.Write(safeLevel)} with XP {ValueText.Write(xp)} is kept and no level reward is paid for them.");
        XP = xp;
        CurrentLevel = safeLevel;
        RewardedLevel = Math.Min(safeLevel, level > reached || !xpReadable ? safeLevel : Math.Floor(rewarded));
    }

    /// <summary>
    /// Pays the next reward, records it and shows the got-coins pop-up. Does nothing when no reward
    /// is pending, so a stray call cannot pay a level that has not been reached.
    /// </summary>
    public static void ReceiveReward()
    {
        if (!HasRewardPending())
            return;
        var amount = GetRewardAmount();
        GlobalsAccessor.AddMoneyWithEvent(amount, ChipsEarnedType.LevelUp);
        RewardedLevel = NextRewardLevel;
        ProfileServices.Current.GotCoins.ShowGotCoinsPopup(amount);
    }

    /// <summary>Raises the level while the XP reaches the next threshold, so one stake can pass several.</summary>
    public static void CheckForLevelUp()
    {
        CheckStoredLevels();
        var xp = XP;
        while (xp >= GetTotalXPForLevel(CurrentLevel + 1))
        {
            var level = CurrentLevel + 1;
            CurrentLevel = level;
            ProfileServices.Current.Analytics.LogLevelUp(level);
        }
    }

    /// <summary>
    /// Keeps <paramref name="digits"/> below the number of digits of <paramref name="x"/>
    /// (−2 keeps two significant digits: 1,688 → 1,700), halves rounding away from zero.
    /// </summary>
    public static double SmoothRounder(double x, double digits)
    {
        if (x <= 0)
            return 0;
        if (!double.IsFinite(x))
            return x;
        var length = Math.Floor(Math.Log10(x) + 1);
        var p = Math.Pow(10, Math.Max(0, length + digits));
        return p * Math.Round(x / p, MidpointRounding.AwayFromZero);
    }

    /// <summary>A text that does not parse reads as 1; a level of 0 or less is rewritten as 1.</summary>
    private static double ReadLevel(string key)
    {
        if (!ValueText.TryReadAmount(SettingsStore.Current.GetString(key, "1"), out var level))
            return 1;
        if (level > 0)
            return level;
        SettingsStore.Current.SetString(key, ValueText.Write(1d));
        return ReadLevel(key);
    }
}
