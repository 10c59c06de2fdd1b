using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Settings;
using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>
/// The player's profile: named keys in the settings store, read and written here. Every read goes
/// to the store and every write reaches it at once; nothing is cached. The balance changes only
/// through <see cref="AddMoneyWithEvent"/> and <see cref="RemoveMoneyWithEvent"/>, which report every
/// change to <see cref="ChipLedger"/>; a hand's stakes and payouts go through the ledger itself.
/// </summary>
public static class GlobalsAccessor
{
    /// <summary>Chips paid once for the first Facebook login.</summary>
    public const double FacebookLoginRewardChips = 1000;

    /// <summary>Chips per rewarded video.</summary>
    public const double WatchAdChips = 100;

    static GlobalsAccessor() => StaticState.Register(() =>
    {
        OnMoneyChanged.RemoveAllListeners();
        OnMoneyDamaged.RemoveAllListeners();
    });

    /// <summary>
    /// The balance the screen is to show: raised after every write of the balance, and by the
    /// tutorial and the login flow with the balance they want shown.
    /// </summary>
    public static DoubleEvent OnMoneyChanged { get; } = new();

    /// <summary>The stored balance was unreadable and reset to 0; the cloud save answers with its own balance.</summary>
    public static GameEvent OnMoneyDamaged { get; } = new();

    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>Local-only: set while the stored balance was found unreadable and the cloud's balance has not been checked.</summary>
    public const string MoneyDamagedKey = "MoneyDamaged";

    /// <summary>
    /// The chip balance. A stored text that does not parse is logged, reset to 0 and announced, and
    /// marked damaged: the reset 0 is not uploaded over the cloud's balance, which wins once read.
    /// </summary>
    public static double Money
    {
        get
        {
            var text = Store.GetString(PlayerPrefKeys.MONEY, "0");
            if (ValueText.TryReadAmount(text, out var money))
                return money;
            Log.Error("Money incorrectly saved. Current playerpref: " + text + " Resetting.");
            Store.SetInt(MoneyDamagedKey, 1);
            Store.SetString(PlayerPrefKeys.MONEY, ValueText.Write(0));
            OnMoneyChanged.Invoke(0);
            OnMoneyDamaged.Invoke();
            return 0;
        }
        private set
        {
            // The balance and the cloud's count of unsent changes land together: a game killed
            // between the two would keep a balance the cloud is never told of.
            using (Store.Batch())
            {
                Store.SetString(PlayerPrefKeys.MONEY, ValueText.Write(value));
                ProfileServices.Current.CloudUpload.UploadSynchronisedKeys();
            }
            OnMoneyChanged.Invoke(value);
        }
    }

    /// <summary>
    /// Credits the balance; <see cref="ChipsEarnedType.Install"/> replaces it instead (a new game's
    /// starting balance). Analytics hears of it first, so it reports the balance before the change.
    /// </summary>
    public static void AddMoneyWithEvent(double amount, ChipsEarnedType type)
    {
        if (type != ChipsEarnedType.None)
            ProfileServices.Current.Analytics.LogCashEarned(amount, type);
        var before = Money;
        Money = type == ChipsEarnedType.Install ? amount : before + amount;
        ChipLedger.Moved(ChipLedger.Purse.Balance, before, Money, "earned " + type, type == ChipsEarnedType.Gameplay);
    }

    /// <summary>Debits the balance; the amount is earned as experience whatever the reason.</summary>
    public static void RemoveMoneyWithEvent(double amount, ChipsSpentType type)
    {
        if (type != ChipsSpentType.None)
            ProfileServices.Current.Analytics.LogCashSpent(amount, type);
        var before = Money;
        Money = before - amount;
        ChipLedger.Moved(ChipLedger.Purse.Balance, before, Money, "spent " + type, type == ChipsSpentType.Gameplay);
        LevelData.AddXP(amount);
    }

    /// <summary>True while a damaged balance waits for the cloud's balance.</summary>
    public static bool MoneyDamaged => Store.GetInt(MoneyDamagedKey, 0) == 1;

    public static void ClearMoneyDamage() => Store.DeleteKey(MoneyDamagedKey);

    /// <summary>Puts back the cloud's balance over a damaged one: a repair of what was lost, not a win.</summary>
    public static void RestoreDamagedMoney(double cloudBalance)
    {
        ClearMoneyDamage();
        Money = cloudBalance;
    }

    public static float MusicVolume
    {
        get => Store.GetFloat(PlayerPrefKeys.MUSIC_VOLUME, 1f);
        set
        {
            Store.SetFloat(PlayerPrefKeys.MUSIC_VOLUME, value);
            Audio.SetCategoryVolume(Audio.MusicCategory, value);
        }
    }

    public static float SoundVolume
    {
        get => Store.GetFloat(PlayerPrefKeys.SOUND_VOLUME, 1f);
        set
        {
            Store.SetFloat(PlayerPrefKeys.SOUND_VOLUME, value);
            Audio.SetCategoryVolume(Audio.SfxCategory, value);
        }
    }

    /// <summary>On means a volume above 0; switching on restores full volume, not the earlier one.</summary>
    public static bool MusicOn
    {
        get => MusicVolume > 0;
        set => MusicVolume = value ? 1 : 0;
    }

    public static bool SoundOn
    {
        get => SoundVolume > 0;
        set => SoundVolume = value ? 1 : 0;
    }

    public static bool NotificationsOn
    {
        get => GetBool(PlayerPrefKeys.NOTIFICATIONS_ON, true);
        set => SetBool(PlayerPrefKeys.NOTIFICATIONS_ON, value);
    }

    public static bool HapticFeedbackOn
    {
        get => GetBool(PlayerPrefKeys.HAPTIC_FEEDBACK_ON, true);
        set => SetBool(PlayerPrefKeys.HAPTIC_FEEDBACK_ON, value);
    }

    public static bool AutoRebetOn
    {
        get => GetBool(PlayerPrefKeys.AUTO_REBET_ON, true);
        set => SetBool(PlayerPrefKeys.AUTO_REBET_ON, value);
    }

    public static bool FacebookLogged
    {
        get => GetBool(PlayerPrefKeysNotSync.FACEBOOK_LOGGED, false);
        set => SetBool(PlayerPrefKeysNotSync.FACEBOOK_LOGGED, value);
    }

    public static bool FacebookLoginRewardClaimed
    {
        get => GetBool(PlayerPrefKeys.FACEBOOK_LOGIN_REWARD_CLAIMED, false);
        set => SetBool(PlayerPrefKeys.FACEBOOK_LOGIN_REWARD_CLAIMED, value);
    }

    public static bool FirstPurchaseDone
    {
        get => GetBool(PlayerPrefKeys.FIRST_PURCHASE_DONE, false);
        set => SetBool(PlayerPrefKeys.FIRST_PURCHASE_DONE, value);
    }

    public static bool HasSeenStarterDeal
    {
        get => GetBool(PlayerPrefKeys.HAS_SEEN_STARTER_DEAL, false);
        set => SetBool(PlayerPrefKeys.HAS_SEEN_STARTER_DEAL, value);
    }

    public static bool HasPurchasedLastDeal
    {
        get => GetBool(PlayerPrefKeys.HAS_PURCHASED_LAST_DEAL, false);
        set => SetBool(PlayerPrefKeys.HAS_PURCHASED_LAST_DEAL, value);
    }

    public static bool ReviewPromptShowed
    {
        get => GetBool(PlayerPrefKeys.REVIEW_PROMPTED_SHOWED, false);
        set => SetBool(PlayerPrefKeys.REVIEW_PROMPTED_SHOWED, value);
    }

    public static bool UserWithinEU
    {
        get => GetBool(PlayerPrefKeys.USER_EU, false);
        set => SetBool(PlayerPrefKeys.USER_EU, value);
    }

    /// <summary>Hands dealt so far; the deal controller adds one at every deal.</summary>
    public static int PlayedHands
    {
        get => Store.GetInt(PlayerPrefKeys.PLAYED_HANDS, 0);
        set => Store.SetInt(PlayerPrefKeys.PLAYED_HANDS, value);
    }

    /// <summary>App starts so far; the start scene adds one at every start.</summary>
    public static int PlayedSessions
    {
        get => Store.GetInt(PlayerPrefKeys.PLAYED_SESSIONS, 0);
        set => Store.SetInt(PlayerPrefKeys.PLAYED_SESSIONS, value);
    }

    /// <summary>The value of <see cref="PlayedHands"/> when the review prompt was last considered.</summary>
    public static int LastTimeReviewPromptShown
    {
        get => Store.GetInt(PlayerPrefKeys.LAST_TIME_REVIEW_PROMPT_SHOWN, 0);
        set => Store.SetInt(PlayerPrefKeys.LAST_TIME_REVIEW_PROMPT_SHOWN, value);
    }

    public static string LastActiveDeal
    {
        get => Store.GetString(PlayerPrefKeys.LAST_ACTIVE_DEAL, "");
        set => Store.SetString(PlayerPrefKeys.LAST_ACTIVE_DEAL, value);
    }

    /// <summary>Sum of the prices of all purchases; a text that does not parse is silently reset to 0.</summary>
    public static double LifeTimeRevenue
    {
        get
        {
            if (ValueText.TryReadAmount(Store.GetString(PlayerPrefKeys.LIFE_TIME_REVENUE, "0"), out var revenue))
                return revenue;
            LifeTimeRevenue = 0;
            return 0;
        }
        set => Store.SetString(PlayerPrefKeys.LIFE_TIME_REVENUE, ValueText.Write(value));
    }

    public static DateTime? FirstStartDate
    {
        get => GetDate(PlayerPrefKeys.FIRST_START_DATE);
        set => SetDate(PlayerPrefKeys.FIRST_START_DATE, value);
    }

    public static DateTime? LastTimeSpecialDeal
    {
        get => GetDate(PlayerPrefKeys.LAST_TIME_SPECIAL_DEAL);
        set => SetDate(PlayerPrefKeys.LAST_TIME_SPECIAL_DEAL, value);
    }

    /// <summary>Always false on this platform (the scene loader's slow-device path stays off).</summary>
    public static bool IsCurrentDeviceA7ChipOrOlder => false;

    /// <summary>Only a stored 1 is true.</summary>
    private static bool GetBool(string key, bool defaultValue) => Store.GetInt(key, defaultValue.Int()).Bool();

    private static void SetBool(string key, bool value) => Store.SetInt(key, value.Int());

    /// <summary>Absent or empty is no date. A text no parser accepts is logged and read as no date.</summary>
    private static DateTime? GetDate(string key)
    {
        var text = Store.GetString(key, "");
        if (text.Length == 0)
            return null;
        var date = ProfileServices.Current.Dates.Read(text);
        if (date is null)
            Log.Warning($"Stored date \"{text}\" under {key} cannot be read; it counts as no date.");
        return date;
    }

    private static void SetDate(string key, DateTime? value) =>
        Store.SetString(key, value is { } date ? ValueText.Write(date) : "");
}
