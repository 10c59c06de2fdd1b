namespace Trevallo.Backend.Settings;

/// <summary>How the location endpoint answers: by configured networks, else by the default country.</summary>
public sealed class GeolocationSettings
{
    /// <summary>When set, requests must carry this access key; otherwise any key is accepted.</summary>
    public string AccessKey { get; set; } = "";

    /// <summary>The country of callers on this machine (the embedded service).</summary>
    public string LoopbackCountry { get; set; } = "US";

    /// <summary>The country of callers that match no network below; empty answers "unknown".</summary>
    public string DefaultCountry { get; set; } = "US";

    /// <summary>Networks in CIDR form ("10.0.0.0/8") with the country they are answered with.</summary>
    public List<GeolocationNetwork> Networks { get; set; } = [];

    /// <summary>The offset from UTC, in seconds, reported for the caller's time zone.</summary>
    public int GmtOffsetSeconds { get; set; }
}
