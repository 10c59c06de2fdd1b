namespace Trevallo.Shell;

/// <summary>The debug menu's reach into parts of the game that bring their own resets and pop-ups.</summary>
public sealed record DebugActions
{
    /// <summary>Moves the last free-bonus collection one day back, so the bonus is ready.</summary>
    public required IDebugAction ResetFreeBonus { get; init; }

    /// <summary>Resets the starter and expert deals so they can be offered again.</summary>
    public required IDebugAction ResetSpecialDeals { get; init; }

    public required IDebugAction ShowAppTrackingPopup { get; init; }

    /// <summary>Shows the GDPR pop-up at once, not as opened from the options.</summary>
    public required IDebugAction ShowGdprPopup { get; init; }

    /// <summary>What this build has (the parts still absent say so once when used).</summary>
    public static DebugActions Game() => new()
    {
        ResetFreeBonus = new FreeBonusReset(),
        ResetSpecialDeals = new SpecialDealsReset(),
        ShowAppTrackingPopup = new AbsentDebugAction("The app-tracking pop-up"),
        ShowGdprPopup = new AbsentDebugAction("The GDPR pop-up"),
    };
}
