/*
 * Apple sign-in by identity token; LoginResponse.AccountInfo is filled when GetAccountInfo asks
 * for it.
 */
namespace Trevallo.Contracts;

public sealed record AppleLoginRequest(string? TitleId, string? IdentityToken, bool CreateAccount, bool GetAccountInfo);
