using Trevallo.Engine.Core;

namespace Trevallo.Services.Analytics;

/// <summary>The analytics service's component of the package's configuration object.</summary>
public sealed class AnalyticsConfiguration : Behaviour
{
    public ServiceProvider serviceProvider = ServiceProvider.Debug;

    /// <summary>Made once by the package's start when the provider is GameAnalytics, to start that kit; none in this build.</summary>
    public SceneObject? gameAnalyticsObject;
}
