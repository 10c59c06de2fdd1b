/*
 * Carries the Apple identity token to link; WireFormat.Json omits it when null.
 */
namespace Trevallo.Contracts;

public sealed record AppleLinkRequest(string? IdentityToken);
