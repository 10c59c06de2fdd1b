using Trevallo.Engagement;

namespace Trevallo.Shop;

/// <summary>What the shop reaches outside itself, handed in by the scene builder.</summary>
public sealed record ShopServices
{
    public required IBusyOverlay Overlay { get; init; }

    public required IFrameRateChoice FrameRate { get; init; }

    /// <summary>The credits of delivered purchases, which the shop only shows.</summary>
    public required PurchaseCrediting Credits { get; init; }

    /// <summary>The reminders, planned afresh after the free bonus is collected (when the player allows them).</summary>
    public required INotificationPlan Notifications { get; init; }
}
