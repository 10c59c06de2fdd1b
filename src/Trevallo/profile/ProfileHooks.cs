using Trevallo.Engine.Core;

namespace Trevallo.Profile;

/// <summary>
/// Where the profile reaches subsystems that are built around it: analytics, the cloud save,
/// the pop-ups and the tolerant date parser. Each is set by the subsystem
/// that owns it when it starts; unset means that subsystem is not present and the call is skipped.
/// </summary>
public static class ProfileHooks
{
    static ProfileHooks() => StaticState.Register(Reset);

    /// <summary>Analytics "chips_economy" for a credit; called before the balance changes.</summary>
    public static Action<double, ChipsEarnedType>? LogCashEarned { get; set; }

    /// <summary>Analytics "chips_economy" for a debit; called before the balance changes.</summary>
    public static Action<double, ChipsSpentType>? LogCashSpent { get; set; }

    /// <summary>Analytics "level_up"; carries the new level.</summary>
    public static Action<double>? LogLevelUp { get; set; }

    /// <summary>Analytics "review_prompt_called".</summary>
    public static Action? LogReviewPromptCalled { get; set; }

    /// <summary>Uploads the synchronised keys to the cloud (skipped there when not logged in).</summary>
    public static Action? UploadSynchronisedKeys { get; set; }

    /// <summary>Shows the rate-us pop-up.</summary>
    public static Action? ShowRateUsPopup { get; set; }

    /// <summary>Shows the got-coins pop-up with the amount credited.</summary>
    public static Action<double>? ShowGotCoinsPopup { get; set; }

    /// <summary>
    /// The tolerant date parser used for stored dates (it accepts the written timestamp form and
    /// others). Unset, stored dates are read in the written form only.
    /// </summary>
    public static Func<string, DateTime?>? ParseDate { get; set; }

    private static void Reset()
    {
        LogCashEarned = null;
        LogCashSpent = null;
        LogLevelUp = null;
        LogReviewPromptCalled = null;
        UploadSynchronisedKeys = null;
        ShowRateUsPopup = null;
        ShowGotCoinsPopup = null;
        ParseDate = null;
    }
}
