namespace Trevallo.Contracts;

/// <summary>The body of a successful call that returns nothing.</summary>
public sealed record EmptyResponse;
