/*
 * Returns a display name, which unlike the request's is not nullable.
 */
namespace Trevallo.Backend.Wire;

public sealed record DisplayNameResponse(string DisplayName);
