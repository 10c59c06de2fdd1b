using Trevallo.Engine.Core;
using Trevallo.Kits.Geolocation;
using Trevallo.Profile;

namespace Trevallo.Cloud;

/// <summary>
/// The location check's time (its local time less its offset, as UTC), the trusted-time source when the
/// back-end is not logged in. Without a client (no address), every lookup fails, on the main thread.
/// </summary>
public sealed class GeolocationTime(GeolocationClient? client) : IGeolocationTime
{
    public void GetServerTimeAsync(Action<ServerTimeResponse> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (client is null)
        {
            MainThread.Post(() => done(new ServerTimeResponse()));
            return;
        }
        client.Check(
            answer => done(answer.UtcTime is { } utc ? ServerTimeResponse.Success(utc) : new ServerTimeResponse()),
            reason =>
            {
                Log.Info("Location check failed: " + reason);
                done(new ServerTimeResponse());
            });
    }
}
