using System.Globalization;
using System.Text.Json;

namespace Trevallo.Engagement;

/// <summary>The location check's time at the caller's address; empty when the answer has none.</summary>
public sealed record IpStackTimeZone
{
    public string? Id { get; init; }

    /// <summary>
    /// The wall clock at the caller's address as written (an offset in the text dropped: the game takes the
    /// offset from <see cref="GmtOffset"/>), or null when absent or unreadable.
    /// </summary>
    public DateTime? CurrentTime { get; init; }

    /// <summary>Seconds from UTC of that wall clock, or null when absent or not a whole number.</summary>
    public int? GmtOffset { get; init; }

    public string? Code { get; init; }

    public bool IsDaylightSaving { get; init; }

    internal static IpStackTimeZone Read(JsonElement zone) => new()
    {
        Id = CheckAnswerFields.Text(zone, "id"),
        CurrentTime = CheckAnswerFields.Text(zone, "current_time") is { } text
            && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stated)
            ? stated.DateTime
            : null,
        GmtOffset = CheckAnswerFields.Integer(zone, "gmt_offset"),
        Code = CheckAnswerFields.Text(zone, "code"),
        IsDaylightSaving = CheckAnswerFields.Flag(zone, "is_daylight_saving"),
    };
}
