using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>What an offer made on its own (the free bonus, a deal) waits for before it opens, so pop-ups never stack.</summary>
public static class OtherPopups
{
    /// <summary>
    /// A pop-up with its own closer is open, a level-up reward is offered or due, an on-demand pop-up
    /// is loading, or a got-coins pop-up is still there (also while it closes).
    /// </summary>
    public static bool Showing => BackKeyRouter.AnyOpen || LevelUpPopup.IsOfferingOrDue || OnDemandPopups.AnyLoading || GotCoinsPopup.instance is not null;
}
