using Trevallo.Engine.Events;
using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>No interstitial adverts in this build: none is ever ready.</summary>
public sealed class AbsentInterstitials() : AbsentService("Interstitial adverts"), IInterstitials
{
    public bool IsInterstitialReady => Told(false);

    public GameEvent InterstitialClosed { get; } = new();

    public void ShowInterstitial()
    {
        Used();
    }
}
