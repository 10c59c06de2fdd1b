/*
 * Carries the wanted display name, which may be null until checked.
 */
namespace Trevallo.Backend.Wire;

public sealed record DisplayNameRequest(string? DisplayName);
