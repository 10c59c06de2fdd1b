namespace Trevallo.Backend.Settings;

/// <summary>The service's settings, bound from the "Backend" section of the configuration.</summary>
public sealed class BackendSettings
{
    public const string Section = "Backend";

    /// <summary>The game's title id, exactly 5 letters or digits; calls for any other title are refused.</summary>
    public string TitleId { get; set; } = "";

    public StorageSettings Storage { get; set; } = new();

    public IdentitySettings Identity { get; set; } = new();

    public LimitSettings Limits { get; set; } = new();

    public GeolocationSettings Geolocation { get; set; } = new();

    public CleanupSettings Cleanup { get; set; } = new();

    public StoreSettings Store { get; set; } = new();

    /// <summary>How long a session ticket stays valid after its login.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>
    /// Take the client address from X-Forwarded-For (behind a load balancer), so rate limits and the
    /// location lookup see the player, not the balancer. Only for a service that no one reaches directly.
    /// </summary>
    public bool TrustForwardedHeaders { get; set; }

    /// <summary>"json" (one JSON object per line, the default) or "text".</summary>
    public string LogFormat { get; set; } = "json";

    /// <summary>Title data written when the store is created; an operator's later values are kept.</summary>
    public Dictionary<string, string> TitleDataDefaults { get; set; } = new(StringComparer.Ordinal)
    {
        ["StartingBalance"] = "4000",
        ["TwoHourBonus"] = "1000",
    };
}
