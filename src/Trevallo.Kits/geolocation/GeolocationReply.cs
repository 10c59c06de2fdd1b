namespace Trevallo.Kits.Geolocation;

/// <summary>How a location check ended: the body of a success status, or why there is none.</summary>
/// <param name="Error">Null when the service answered a success status; otherwise what went wrong (unreachable, the status it answered).</param>
/// <param name="Body">The answer's text; empty with an error.</param>
public sealed record GeolocationReply(string? Error, string Body);
