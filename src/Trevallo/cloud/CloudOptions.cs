namespace Trevallo.Cloud;

/// <summary>How the game reaches its cloud back-end.</summary>
public sealed class CloudOptions
{
    /// <summary>The title id the back-end built into the game answers to, when no other is configured.</summary>
    public const string DefaultTitleId = "7E1A0";

    /// <summary>The data directory: the embedded back-end keeps its database there.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The 5-character title id sent with every call.</summary>
    public string TitleId { get; init; } = DefaultTitleId;

    /// <summary>A back-end to use; none means the game runs its own on a loopback port.</summary>
    public Uri? BackendAddress { get; init; }

    /// <summary>How long a call may take before it counts as a connection failure.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
}
