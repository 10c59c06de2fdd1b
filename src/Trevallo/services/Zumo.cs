/*
 * Gives game code one static entry point to the service managers; it holds no state, and each
 * property just returns the manager type's own instance. Reading a property does not run that
 * manager's Init: ZumoConfiguration does so, and apart from platform strings only for services
 * whose switch is on. Achievements get no Init there, only a flag passed to the leaderboards.
 */
using Trevallo.Services.Achievements;
using Trevallo.Services.Ads;
using Trevallo.Services.Analytics;
using Trevallo.Services.Leaderboards;
using Trevallo.Services.Notifications;
using Trevallo.Services.Platformstring;
using Trevallo.Services.Purchase;
using Trevallo.Services.Sharing;

namespace Trevallo.Services;

/// <summary>How game code reaches the platform's services: one process-wide manager each, started by <see cref="ZumoConfiguration"/>.</summary>
public static class Zumo
{
    public static AchievementManager achievements => AchievementManager.instance;

    public static LeaderboardManager leaderboards => LeaderboardManager.instance;

    public static AdManager ads => AdManager.instance;

    public static NotificationManager notifications => NotificationManager.instance;

    public static PlatformStringManager platformString => PlatformStringManager.instance;

    public static PurchaseManager purchase => PurchaseManager.instance;

    public static SharingManager sharing => SharingManager.instance;

    public static AnalyticsManager analytics => AnalyticsManager.instance;
}
