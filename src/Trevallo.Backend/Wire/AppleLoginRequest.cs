/*
 * Apple sign-in by identity token; the flags ask for account creation and account details.
 */
namespace Trevallo.Backend.Wire;

public sealed record AppleLoginRequest(string? TitleId, string? IdentityToken, bool CreateAccount, bool GetAccountInfo);
