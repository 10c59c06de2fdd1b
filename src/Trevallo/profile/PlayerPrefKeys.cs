/*
 * Pairs the string keys of the player's saved profile with the type each is stored as, so that
 * code copying the profile can walk one list instead of naming keys itself. The constants are
 * compile-time values used directly in settings calls, as LevelData does for experience and
 * levels. Reflection over those same constants builds the list once, when the class is
 * initialised, so a new constant with its attribute joins it without further registration. The
 * declared kind has to match the typed getter and setter used for the key elsewhere.
 */
using System.Reflection;
using Trevallo.Engine.Settings;
using Trevallo.Rules;

namespace Trevallo.Profile;

/// <summary>
/// The names of the profile keys that are mirrored to the local save and the cloud. Each key's
/// string equals its constant's name; its <see cref="KeyKindAttribute"/> says how it is stored.
/// </summary>
[SynchronisedKeys]
public static class PlayerPrefKeys
{
    [KeyKind(SettingKind.String)]
    public const string USER_COUNTRY = "USER_COUNTRY";

    [KeyKind(SettingKind.String)]
    public const string FIRST_START_DATE = "FIRST_START_DATE";

    [KeyKind(SettingKind.String)]
    public const string MONEY = "MONEY";

    /// <summary>
    /// The three bet keys take their strings from BetKeys, so the rules code and the profile
    /// address the same stored entry.
    /// </summary>
    [KeyKind(SettingKind.String)]
    public const string ANTE_BET = BetKeys.ANTE_BET;

    [KeyKind(SettingKind.String)]
    public const string PAIR_PLUS_BET = BetKeys.PAIR_PLUS_BET;

    [KeyKind(SettingKind.String)]
    public const string SIX_CARD_BONUS = BetKeys.SIX_CARD_BONUS;

    /// <summary>
    /// Kept as text because the total is a double; LevelData reads a missing or unparsable value as
    /// 0.
    /// </summary>
    [KeyKind(SettingKind.String)]
    public const string XP = "XP";

    /// <summary>
    /// Checked against XP: with 800 XP the thresholds of 750 and 1,850 give level 2, so a stored 5
    /// is set back to 2.
    /// </summary>
    [KeyKind(SettingKind.String)]
    public const string CURRENT_LEVEL = "CURRENT_LEVEL";

    /// <summary>
    /// Trails CURRENT_LEVEL, and the gap is what is still owed: level 4 with 2 here owes level 3
    /// (50 chips), then level 4 (70).
    /// </summary>
    [KeyKind(SettingKind.String)]
    public const string REWARDED_LEVEL = "REWARDED_LEVEL";

    [KeyKind(SettingKind.Float)]
    public const string GAME_SPEED = "GAME_SPEED";

    [KeyKind(SettingKind.Float)]
    public const string MUSIC_VOLUME = "MUSIC_VOLUME";

    [KeyKind(SettingKind.Float)]
    public const string SOUND_VOLUME = "SOUND_VOLUME";

    [KeyKind(SettingKind.Int)]
    public const string NOTIFICATIONS_ON = "NOTIFICATIONS_ON";

    [KeyKind(SettingKind.Int)]
    public const string HAPTIC_FEEDBACK_ON = "HAPTIC_FEEDBACK_ON";

    [KeyKind(SettingKind.Int)]
    public const string AUTO_REBET_ON = "AUTO_REBET_ON";

    /// <summary>
    /// The spelling is part of the stored key; changing it would leave values already saved under
    /// it unread.
    /// </summary>
    [KeyKind(SettingKind.Int)]
    public const string FRIEND_CHALLANGES_ON = "FRIEND_CHALLANGES_ON";

    [KeyKind(SettingKind.Int)]
    public const string FACEBOOK_LOGIN_REWARD_CLAIMED = "FACEBOOK_LOGIN_REWARD_CLAIMED";

    [KeyKind(SettingKind.Int)]
    public const string FIRST_PURCHASE_DONE = "FIRST_PURCHASE_DONE";

    [KeyKind(SettingKind.Int)]
    public const string PLAYED_HANDS = "PLAYED_HANDS";

    [KeyKind(SettingKind.Int)]
    public const string PLAYED_SESSIONS = "PLAYED_SESSIONS";

    [KeyKind(SettingKind.Int)]
    public const string LAST_AD_SHOWED = "LAST_AD_SHOWED";

    [KeyKind(SettingKind.Int)]
    public const string CLAIMED_FREE_BONUSES = "CLAIMED_FREE_BONUSES";

    [KeyKind(SettingKind.String)]
    public const string FREE_COINS_TIMESTAMP = "FREE_COINS_TIMESTAMP";

    [KeyKind(SettingKind.String)]
    public const string NEXT_LIMITED_AD_TIMER = "NEXT_LIMITED_AD_TIMER";

    [KeyKind(SettingKind.Int)]
    public const string HAS_SEEN_STARTER_DEAL = "HAS_SEEN_STARTER_DEAL";

    [KeyKind(SettingKind.Int)]
    public const string HAS_PURCHASED_LAST_DEAL = "HAS_PURCHASED_LAST_DEAL";

    [KeyKind(SettingKind.String)]
    public const string LAST_TIME_SPECIAL_DEAL = "LAST_TIME_SPECIAL_DEAL";

    [KeyKind(SettingKind.String)]
    public const string LAST_ACTIVE_DEAL = "LAST_ACTIVE_DEAL";

    [KeyKind(SettingKind.Int)]
    public const string LAST_TIME_REVIEW_PROMPT_SHOWN = "LAST_TIME_REVIEW_PROMPT_SHOWN";

    [KeyKind(SettingKind.Int)]
    public const string REVIEW_PROMPTED_SHOWED = "REVIEW_PROMPTED_SHOWED";

    [KeyKind(SettingKind.String)]
    public const string LIFE_TIME_REVENUE = "LIFE_TIME_REVENUE";

    [KeyKind(SettingKind.Int)]
    public const string TUTORIAL_COMPLETED = "TUTORIAL_COMPLETED";

    [KeyKind(SettingKind.Int)]
    public const string TUTORIAL_BAD_HAND_COMPLETED = "TUTORIAL_BAD_HAND_COMPLETED";

    [KeyKind(SettingKind.Int)]
    public const string TUTORIAL_ANTE_BONUS_COMPLETED = "TUTORIAL_ANTE_BONUS_COMPLETED";

    [KeyKind(SettingKind.Int)]
    public const string TUTORIAL_SIX_BET_COMPLETED = "TUTORIAL_SIX_BET_COMPLETED";

    [KeyKind(SettingKind.Int)]
    public const string USER_EU = "USER_EU";

    [KeyKind(SettingKind.String)]
    public const string GDPR = "GDPR";

    /// <summary>Every synchronised key with its kind, in declaration order.</summary>
    public static IReadOnlyList<(string Key, SettingKind Kind)> All { get; } = ReadTable();

    /// <summary>
    /// IsLiteral keeps only constants. Reflection promises no field order, so sorting by metadata
    /// token restores that of declaration. A public string constant without KeyKind makes the Kind
    /// access throw, which surfaces as a type initialisation failure when All is first read.
    /// </summary>
    private static (string Key, SettingKind Kind)[] ReadTable() =>
        typeof(PlayerPrefKeys)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .OrderBy(f => f.MetadataToken)
            .Select(f => ((string)f.GetRawConstantValue()!, f.GetCustomAttribute<KeyKindAttribute>()!.Kind))
            .ToArray();
}
