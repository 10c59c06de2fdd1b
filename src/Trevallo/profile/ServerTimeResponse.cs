namespace Trevallo.Profile;

/// <summary>The answer of a trusted-time lookup: the time (UTC) when it worked.</summary>
public sealed class ServerTimeResponse
{
    /// <summary>A failed lookup: no time.</summary>
    public ServerTimeResponse()
    {
    }

    private ServerTimeResponse(DateTime utc)
    {
        DateTime = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        WasSuccess = true;
    }

    public DateTime DateTime { get; }

    public bool WasSuccess { get; }

    public static ServerTimeResponse Success(DateTime utc) => new(utc);
}
