namespace Trevallo.Kits.Geolocation;

/// <summary>What the location check told: the caller's country and the local time at the caller's address.</summary>
/// <param name="CountryCode">Two capital letters, or null when the service does not know.</param>
/// <param name="LocalTime">The wall clock at the caller's address (its own offset dropped), or null when not given.</param>
/// <param name="GmtOffsetSeconds">That local time's offset from UTC.</param>
public sealed record GeolocationAnswer(string? CountryCode, bool IsEu, DateTime? LocalTime, int GmtOffsetSeconds)
{
    /// <summary>The widest offset a date-time text can carry; no time zone lies further from UTC.</summary>
    public const int MaxOffsetSeconds = 18 * 3600;

    /// <summary>
    /// The service's time as UTC: its local time less its offset; null without a local time, with an offset
    /// no zone has, or when the difference leaves the range of dates (a broken answer, not a time).
    /// </summary>
    public DateTime? UtcTime
    {
        get
        {
            if (LocalTime is not { } local || Math.Abs((long)GmtOffsetSeconds) > MaxOffsetSeconds)
                return null;
            var ticks = local.Ticks - GmtOffsetSeconds * TimeSpan.TicksPerSecond;
            return ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Utc) : null;
        }
    }
}
