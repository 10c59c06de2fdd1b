/*
 * Carries the wanted display name; WireFormat.Json omits it when null.
 */
namespace Trevallo.Contracts;

public sealed record DisplayNameRequest(string? DisplayName);
