using Trevallo.Engine.Core;
using Trevallo.Util;

namespace Trevallo.Services.Analytics;

/// <summary>
/// Named analytics events routed to a provider (<c>Zumo.analytics</c>). This build has no provider
/// handlers: <see cref="Init"/> keeps the configuration and says so in the log.
/// </summary>
public sealed class AnalyticsManager
{
    private static AnalyticsManager current = new();

    static AnalyticsManager() => StaticState.Register(() => current = new AnalyticsManager());

    private AnalyticsManager()
    {
    }

    public static AnalyticsManager instance => current;

    public AnalyticsConfiguration? configuration { get; private set; }

    public void Init(AnalyticsConfiguration analyticsConfiguration)
    {
        ArgumentNullException.ThrowIfNull(analyticsConfiguration);
        configuration = analyticsConfiguration;
        Log.Info(AbsentService.AbsentLine("Analytics"));
    }
}
