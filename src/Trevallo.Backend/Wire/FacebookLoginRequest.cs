/*
 * Facebook sign-in by access token; the flags ask for account creation and account details.
 */
namespace Trevallo.Backend.Wire;

public sealed record FacebookLoginRequest(string? TitleId, string? AccessToken, bool CreateAccount, bool GetAccountInfo);
