using Trevallo.Engine.Events;

namespace Trevallo.Table;

/// <summary>The advert manager's interstitials as the deal controller uses them between hands.</summary>
public interface IInterstitials
{
    bool IsInterstitialReady { get; }

    /// <summary>Raised when a shown interstitial is closed.</summary>
    GameEvent InterstitialClosed { get; }

    void ShowInterstitial();
}
