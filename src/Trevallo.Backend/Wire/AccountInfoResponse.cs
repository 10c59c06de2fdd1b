/*
 * Wraps the account's details in an object, under a named member.
 */
namespace Trevallo.Backend.Wire;

public sealed record AccountInfoResponse(AccountInfo AccountInfo);
