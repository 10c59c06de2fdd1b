namespace Trevallo.Profile;

/// <summary>Stored dates in any form the tolerant parser reads (the written one and the 23 others); null for any other text.</summary>
public sealed class TolerantDates : IDateReader
{
    public DateTime? Read(string text) =>
        DateParser.TryRead(text, DateParser.defaultDateTimeFormats, out var date, out _) ? date : null;
}
