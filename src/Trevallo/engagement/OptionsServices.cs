using Trevallo.Profile;

namespace Trevallo.Engagement;

/// <summary>What the options pop-up reaches outside itself, handed in by the scene that builds it.</summary>
public sealed record OptionsServices
{
    public required LinkOpener Opener { get; init; }

    public required EngagementAddresses Addresses { get; init; }

    public required IGameSpeedChoice Speed { get; init; }

    public required ITutorialReplay TutorialReplay { get; init; }

    public required IOptionsConsent Consent { get; init; }

    public required INotificationPlan Notifications { get; init; }

    /// <summary>Where "get more chips" leads; without a shop it is not offered.</summary>
    public required IShop Shop { get; init; }

    public required IBackendPlayer Player { get; init; }

    public required DeviceDescription Device { get; init; }
}
