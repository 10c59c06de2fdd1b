/*
 * Carries the Facebook access token to link, null when none is given.
 */
namespace Trevallo.Backend.Wire;

public sealed record FacebookLinkRequest(string? AccessToken);
