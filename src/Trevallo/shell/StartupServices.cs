using Trevallo.Cloud;
using Trevallo.Services;

namespace Trevallo.Shell;

/// <summary>The services the start scene reaches, handed to its builder.</summary>
public sealed record StartupServices
{
    public required ILoginSource Login { get; init; }

    public required IAdvertIntegration Adverts { get; init; }

    /// <summary>The platform services' catalogue and texts from the settings file; the built-in ones unless given.</summary>
    public ZumoSettings Zumo { get; init; } = new();

    /// <summary>No cloud login (yet) and no advert kit.</summary>
    public static StartupServices Offline() => new() { Login = new NoLogin(), Adverts = new AbsentAdvertIntegration() };
}
