using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>What the trusted time is asked of, handed to <see cref="VelTime.OnGameStarted"/> by the start of the game.</summary>
public sealed record TrustedTimeSources
{
    public required IReachability Network { get; init; }

    public required IServerTimeSource Server { get; init; }

    public required IGeolocationTime Geolocation { get; init; }

    /// <summary>Receives the reason of an unreadable date.</summary>
    public required ICrashReporter CrashReporter { get; init; }
}
