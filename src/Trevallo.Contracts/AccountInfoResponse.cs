/*
 * Wraps UserAccountInfo in an object, under a named member.
 */
namespace Trevallo.Contracts;

public sealed record AccountInfoResponse(UserAccountInfo AccountInfo);
