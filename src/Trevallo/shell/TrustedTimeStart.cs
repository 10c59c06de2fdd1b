using Trevallo.Cloud;
using Trevallo.Engagement;
using Trevallo.Kits.Geolocation;
using Trevallo.Profile;
using Trevallo.Util;

namespace Trevallo.Shell;

/// <summary>The trusted time's sources as the game starts them: the watcher's flag, the cloud back-end, its location check and the log.</summary>
public static class TrustedTimeStart
{
    /// <summary>
    /// <paramref name="geolocation"/> is the location check's address (the configured one, else the
    /// back-end's, which serves the check too); null when there is neither.
    /// </summary>
    public static TrustedTimeSources Sources(Uri? geolocation, string accessKey, TimeSpan timeout) => new()
    {
        Network = new NetworkReachability(),
        Server = new CloudServerTime(),
        Geolocation = new IpStackAPI(geolocation is null ? null : new GeolocationClient(geolocation, accessKey, timeout)),
        CrashReporter = new LogCrashReporter(),
    };
}
