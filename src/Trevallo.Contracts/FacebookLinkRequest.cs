/*
 * Carries the Facebook access token to link; WireFormat.Json omits it when null.
 */
namespace Trevallo.Contracts;

public sealed record FacebookLinkRequest(string? AccessToken);
