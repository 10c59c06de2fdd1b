namespace Trevallo.Profile;

/// <summary>The IP geolocation service as a source of trusted time, used when the back-end is not logged in.</summary>
public interface IGeolocationTime
{
    /// <summary>The service's time as UTC (its local time less its offset), or a failed answer; on the main thread.</summary>
    void GetServerTimeAsync(Action<ServerTimeResponse> done);
}
