using Trevallo.Engine.Settings;

namespace Trevallo.Cloud;

/// <summary>
/// Economy values tuned on the cloud back-end. The last loaded values are kept on the device as
/// local-only integer keys, so they are known offline; before the first load the defaults apply.
/// </summary>
public static partial class PlayFabTitleData
{
    public const string StartingBalanceKey = "StartingBalancePlayerPrefKey";
    public const string TwoHourBonusKey = "TwoHourBonusPlayerPrefKey";
    public const int DefaultStartingBalance = 4000;
    public const int DefaultTwoHourBonus = 1000;

    /// <summary>The starting balance of a new player; the setter stores the loaded value.</summary>
    public static int StartingBalance
    {
        get => SettingsStore.Current.GetInt(StartingBalanceKey, DefaultStartingBalance);
        set => SettingsStore.Current.SetInt(StartingBalanceKey, value);
    }

    /// <summary>The amount of the free chip bonus; the setter stores the loaded value.</summary>
    public static int TwoHourBonus
    {
        get => SettingsStore.Current.GetInt(TwoHourBonusKey, DefaultTwoHourBonus);
        set => SettingsStore.Current.SetInt(TwoHourBonusKey, value);
    }
}
