using Trevallo.Cloud;

namespace Trevallo.Shell;

/// <summary>The services the start scene reaches, handed to its builder.</summary>
public sealed record StartupServices
{
    public required ILoginSource Login { get; init; }

    public required IAdvertIntegration Adverts { get; init; }

    /// <summary>No cloud login (yet) and no advert kit.</summary>
    public static StartupServices Offline() => new() { Login = new NoLogin(), Adverts = new AbsentAdvertIntegration() };
}
