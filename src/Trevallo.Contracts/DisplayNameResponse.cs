/*
 * Returns a display name, which unlike the request's is not nullable.
 */
namespace Trevallo.Contracts;

public sealed record DisplayNameResponse(string DisplayName);
