using Trevallo.Engine.Core;
using Trevallo.Util;

namespace Trevallo.Services.Ads;

/// <summary>
/// Interstitial and rewarded-video adverts (<c>Zumo.ads</c>). This build has no advert handlers:
/// <see cref="Init"/> keeps the configuration and says so in the log.
/// </summary>
public sealed class AdManager
{
    private static AdManager current = new();

    static AdManager() => StaticState.Register(() => current = new AdManager());

    private AdManager()
    {
    }

    public static AdManager instance => current;

    public AdConfiguration? configuration { get; private set; }

    public void Init(AdConfiguration adConfiguration)
    {
        ArgumentNullException.ThrowIfNull(adConfiguration);
        configuration = adConfiguration;
        Log.Info(AbsentService.AbsentLine("Ads"));
    }
}
