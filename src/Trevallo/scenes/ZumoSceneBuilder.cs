using Trevallo.Engine.Core;
using Trevallo.Services;
using Trevallo.Services.Ads;
using Trevallo.Services.Analytics;
using Trevallo.Services.Leaderboards;
using Trevallo.Services.Platformstring;
using Trevallo.Services.Purchase;

namespace Trevallo.Scenes;

/// <summary>
/// The platform services' configuration object of the first scene, with its switches: purchases on;
/// leaderboards, adverts, sharing, notifications and analytics off, as this build has no handlers
/// for them. The per-frame tick the package's plain objects use sits beside it.
/// </summary>
public static class ZumoSceneBuilder
{
    public const string ObjectName = "Zumo";

    public static ZumoConfiguration Build(Scene scene, ZumoSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        scene.CreateRoot(nameof(ScriptUpdater)).AddBehaviour<ScriptUpdater>();

        var zumo = scene.CreateRoot(ObjectName);
        var platformStrings = zumo.AddBehaviour(new PlatformStringConfiguration { stringData = [.. settings.PlatformStrings] });
        var purchases = zumo.AddBehaviour(new PurchaseConfiguration { productConfigurations = [.. settings.Products] });
        var leaderboards = zumo.AddBehaviour<LeaderboardConfiguration>();
        var adverts = zumo.AddBehaviour<AdConfiguration>();
        var analytics = zumo.AddBehaviour<AnalyticsConfiguration>();
        // Added last: it starts the services when it wakes, from the components above.
        return zumo.AddBehaviour(new ZumoConfiguration
        {
            IAP = true,
            platformStringConfiguration = platformStrings,
            purchaseConfiguration = purchases,
            leaderboardConfiguration = leaderboards,
            adConfiguration = adverts,
            analyticsConfiguration = analytics,
        });
    }
}
