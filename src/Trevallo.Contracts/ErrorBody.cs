namespace Trevallo.Contracts;

/// <summary>The body of every failed call: the numeric code, its name and a human-readable message.</summary>
public sealed record ErrorBody(int Code, string Error, string Message);
