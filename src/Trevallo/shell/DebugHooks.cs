using Trevallo.Engine.Core;

namespace Trevallo.Shell;

/// <summary>
/// The debug menu's reach into parts of the game that bring their own resets and pop-ups. Each
/// part sets its hook when it starts; while a hook is unset the menu shows its button disabled,
/// with a note saying what it waits for.
/// </summary>
public static class DebugHooks
{
    static DebugHooks() => StaticState.Register(Reset);

    /// <summary>Moves the last free-bonus collection one day back, so the bonus is ready.</summary>
    public static Action? ResetFreeBonus { get; set; }

    /// <summary>Resets the starter and expert deals so they can be offered again.</summary>
    public static Action? ResetSpecialDeals { get; set; }

    /// <summary>Shows the app-tracking pop-up.</summary>
    public static Action? ShowAppTrackingPopup { get; set; }

    /// <summary>Shows the GDPR pop-up at once, not as opened from the options.</summary>
    public static Action? ShowGdprPopup { get; set; }

    private static void Reset()
    {
        ResetFreeBonus = null;
        ResetSpecialDeals = null;
        ShowAppTrackingPopup = null;
        ShowGdprPopup = null;
    }
}
