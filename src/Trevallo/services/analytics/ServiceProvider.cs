namespace Trevallo.Services.Analytics;

/// <summary>Which analytics provider the package's analytics service routes to.</summary>
public enum ServiceProvider
{
    EngineAnalytics = 0,
    GameAnalytics = 1,
    Adjust = 2,
    Debug = 3,
}
