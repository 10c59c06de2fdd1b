using Trevallo.Engine.Core;
using Trevallo.Services.Ads;
using Trevallo.Services.Analytics;
using Trevallo.Services.Leaderboards;
using Trevallo.Services.Platformstring;
using Trevallo.Services.Purchase;

namespace Trevallo.Services;

/// <summary>
/// The package's configuration object in the first scene: its switches say which services start, and
/// it starts them once per process in a fixed order (platform strings always and first, analytics
/// last). The per-service configuration components sit on the same object and are handed over by
/// the scene's builder.
/// </summary>
public sealed class ZumoConfiguration : Behaviour
{
    /// <summary>The Amazon game-services kit's own object, kept only on Amazon devices.</summary>
    public const string AmazonGameCircleManagerName = "AmazonGameCircleManager";

    static ZumoConfiguration() => StaticState.Register(() => isInitialised = false);

    public bool IAP;

    /// <summary>Passed to the leaderboards as their <c>usesAchievements</c>; starts nothing by itself.</summary>
    public bool Achievements;

    public bool Leaderboards;

    public bool Ads;

    public bool Sharing;

    public bool Notifications;

    public bool Analytics;

    /// <summary>Treat the device as an Amazon Fire device whatever the detector found.</summary>
    public bool isAmazon;

    /// <summary>Set once, by the first configuration object of the process; never cleared.</summary>
    public static bool isInitialised { get; private set; }

    public required PlatformStringConfiguration platformStringConfiguration { get; init; }

    public required PurchaseConfiguration purchaseConfiguration { get; init; }

    public required LeaderboardConfiguration leaderboardConfiguration { get; init; }

    public required AdConfiguration adConfiguration { get; init; }

    public required AnalyticsConfiguration analyticsConfiguration { get; init; }

    protected override void Awake()
    {
        Log.Info("Zumo awake");
        if (isInitialised)
            return;
        Init();
    }

    public void Init()
    {
        if (isInitialised)
            return;
        Log.Info("Zumo init");
        isInitialised = true;
        var step = "the platform";
        try
        {
            if (isAmazon)
                CurrentPlatform.instance.SetPlatformToAmazon();
            if (CurrentPlatform.instance.platform != CurrentPlatform.FIREOS)
                DestroyAmazonGameCircleManager();

            step = Starting("platform strings");
            Zumo.platformString.Init(platformStringConfiguration);
            if (IAP)
            {
                step = Starting("purchases");
                Zumo.purchase.Init(purchaseConfiguration);
            }
            if (Leaderboards)
            {
                step = Starting("leaderboards");
                Zumo.leaderboards.Init(leaderboardConfiguration, Achievements);
            }
            if (Ads)
            {
                step = Starting("ads");
                if (adConfiguration.facebookAdsHelper is { } facebookAdsHelper)
                    adConfiguration.facebookAdsHelperGO = SceneObject.Instantiate(facebookAdsHelper);
                Zumo.ads.Init(adConfiguration);
            }
            if (Sharing)
            {
                step = Starting("sharing");
                Zumo.sharing.Init();
            }
            if (Notifications)
            {
                step = Starting("notifications");
                Zumo.notifications.Init();
            }
            if (Analytics)
            {
                step = Starting("analytics");
                if (analyticsConfiguration.serviceProvider == ServiceProvider.GameAnalytics && analyticsConfiguration.gameAnalyticsObject is { } gameAnalyticsObject)
                    SceneObject.Instantiate(gameAnalyticsObject);
                Zumo.analytics.Init(analyticsConfiguration);
            }
        }
        catch (Exception e)
        {
            // The sequence ends at the failing service and is not tried again in this process; the
            // scene that carries the object goes on.
            Log.Error("Zumo init stopped at " + step + " (" + e.Message + "); the services after it stay off.");
        }
    }

    /// <summary>Start lines in the log show the order the services came up in.</summary>
    public static string StartLine(string service) => "Zumo: starting " + service;

    private static string Starting(string service)
    {
        Log.Info(StartLine(service));
        return service;
    }

    private static void DestroyAmazonGameCircleManager()
    {
        foreach (var scene in SceneLoader.LoadedScenes.Append(SceneLoader.PersistentScene))
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.Name == AmazonGameCircleManagerName && !root.IsDestroyQueued)
                    SceneObject.Destroy(root);
            }
        }
    }
}
