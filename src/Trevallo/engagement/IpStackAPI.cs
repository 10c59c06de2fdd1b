using Trevallo.Engine.Core;
using Trevallo.Kits.Geolocation;
using Trevallo.Profile;

namespace Trevallo.Engagement;

/// <summary>
/// The location check as a time lookup, the trusted-time source when the back-end is not logged in. Every
/// call ends in exactly one answer, on the main thread. Without a client (no address) every lookup fails.
/// </summary>
public sealed class IpStackAPI(GeolocationClient? client) : IGeolocationTime
{
    /// <summary>
    /// The check's answer, its offset stored as <see cref="IpStackUTCConverter.UtcOffset"/>; an error answer when
    /// the service cannot be reached, answers an error status, an empty or unreadable body, or no offset a zone has.
    /// </summary>
    public void GetIpStackInfoAsync(Action<IpStackResponse> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (client is null)
        {
            MainThread.Post(() => done(Failed("there is no location check to ask")));
            return;
        }
        client.Check(reply => done(Answer(reply)));
    }

    /// <summary>
    /// The check's time: the wall clock at the player's address when <paramref name="inLocalTime"/>, else UTC
    /// (that wall clock less the offset); a failed answer when the lookup fails or gives no such time.
    /// </summary>
    public void GetServerTimeAsync(bool inLocalTime, Action<ServerTimeResponse> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        GetIpStackInfoAsync(response => done(TimeOf(response, inLocalTime)));
    }

    void IGeolocationTime.GetServerTimeAsync(Action<ServerTimeResponse> done) => GetServerTimeAsync(false, done);

    private static IpStackResponse Answer(GeolocationReply reply)
    {
        if (reply.Error is not null)
            return Failed(reply.Error);
        if (reply.Body.Length == 0)
            return Failed("the location check answered an empty body");
        if (IpStackResponse.Parse(reply.Body) is not { } response)
            return Failed("the location check's answer is not readable");
        if (response.TimeZone.GmtOffset is not { } seconds)
            return Failed("the location check's answer has no time-zone offset");
        var offset = TimeSpan.FromSeconds(seconds);
        if (offset.Duration() > IpStackUTCConverter.MaxOffset)
            return Failed($"the location check's time-zone offset of {seconds} s is one no zone has");
        IpStackUTCConverter.UtcOffset = offset;
        return response;
    }

    private static ServerTimeResponse TimeOf(IpStackResponse response, bool inLocalTime)
    {
        if (response.IsError)
            return new ServerTimeResponse();
        if (response.TimeZone.CurrentTime is not { } local)
        {
            Log.Info("Location check failed: the answer has no readable current time");
            return new ServerTimeResponse();
        }
        if (inLocalTime)
            return ServerTimeResponse.WallClockSuccess(local);
        // A wall clock at the edge of the calendar less its offset can leave it: a broken answer, not a time.
        var ticks = local.Ticks - (long)response.TimeZone.GmtOffset!.Value * TimeSpan.TicksPerSecond;
        return ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? ServerTimeResponse.Success(new DateTime(ticks, DateTimeKind.Utc))
            : new ServerTimeResponse();
    }

    private static IpStackResponse Failed(string reason)
    {
        Log.Info("Location check failed: " + reason);
        return IpStackResponse.Error();
    }
}
