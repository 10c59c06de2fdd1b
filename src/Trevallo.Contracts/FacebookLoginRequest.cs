/*
 * Facebook sign-in by access token; LoginResponse.AccountInfo is filled when GetAccountInfo asks
 * for it.
 */
namespace Trevallo.Contracts;

public sealed record FacebookLoginRequest(string? TitleId, string? AccessToken, bool CreateAccount, bool GetAccountInfo);
