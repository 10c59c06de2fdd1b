namespace Trevallo.Profile;

/// <summary>The answer of a trusted-time lookup: the time (UTC, or a wall clock elsewhere where asked for) when it worked.</summary>
public sealed class ServerTimeResponse
{
    /// <summary>A failed lookup: no time.</summary>
    public ServerTimeResponse()
    {
    }

    private ServerTimeResponse(DateTime time, DateTimeKind kind)
    {
        DateTime = DateTime.SpecifyKind(time, kind);
        WasSuccess = true;
    }

    public DateTime DateTime { get; }

    public bool WasSuccess { get; }

    public static ServerTimeResponse Success(DateTime utc) => new(utc, DateTimeKind.Utc);

    /// <summary>
    /// A wall clock of some place (not necessarily this device's zone), so neither UTC nor local: a caller
    /// that converts it must know the place's offset.
    /// </summary>
    public static ServerTimeResponse WallClockSuccess(DateTime wallClock) => new(wallClock, DateTimeKind.Unspecified);
}
