namespace Trevallo.Kits.Geolocation;

/// <summary>What the location check told: the caller's country and the local time at the caller's address.</summary>
/// <param name="CountryCode">Two capital letters, or null when the service does not know.</param>
/// <param name="LocalTime">The wall clock at the caller's address (its own offset dropped), or null when not given.</param>
/// <param name="GmtOffsetSeconds">That local time's offset from UTC.</param>
public sealed record GeolocationAnswer(string? CountryCode, bool IsEu, DateTime? LocalTime, int GmtOffsetSeconds)
{
    /// <summary>The service's time as UTC: its local time less its offset; null without a local time.</summary>
    public DateTime? UtcTime => LocalTime is { } local ? DateTime.SpecifyKind(local.AddSeconds(-GmtOffsetSeconds), DateTimeKind.Utc) : null;
}
