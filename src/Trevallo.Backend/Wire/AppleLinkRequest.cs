/*
 * Carries the Apple identity token to link, null when none is given.
 */
namespace Trevallo.Backend.Wire;

public sealed record AppleLinkRequest(string? IdentityToken);
