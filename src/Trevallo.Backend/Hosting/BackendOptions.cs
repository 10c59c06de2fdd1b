namespace Trevallo.Backend.Hosting;

/// <summary>How the game hosts the service inside its own process.</summary>
public sealed class BackendOptions
{
    /// <summary>Folder for the SQLite file ("backend.db") and the identity signing key ("backend-identity.key").</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The game's 5-character title id.</summary>
    public required string TitleId { get; init; }

    /// <summary>The loopback port to listen on; 0 takes any free port.</summary>
    public int Port { get; init; }

    /// <summary>Receives every log line of the service (none when absent).</summary>
    public Action<LogLevel, string>? Log { get; init; }

    /// <summary>Further settings in configuration-key form ("Backend:Limits:LoginPermitLimit" = "100").</summary>
    public IReadOnlyDictionary<string, string?>? Settings { get; init; }

    /// <summary>Replaces the clock (tests).</summary>
    public TimeProvider? Time { get; init; }
}
