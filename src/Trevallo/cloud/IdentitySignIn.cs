using Trevallo.Kits.Backend;

namespace Trevallo.Cloud;

/// <summary>
/// A sign-in with an outside identity (Facebook, Apple) that links instead when the client is
/// already logged in. Exactly one of the four callbacks ends it: signed in, linked to the current
/// account, moved to the account that identity belongs to, or failed.
/// </summary>
public delegate void IdentitySignIn(
    Action<LoginResult> onLoggedIn,
    Action onAccountsLinked,
    Action<LoginResult> onLoggedIntoNewPlayfabAccount,
    Action<BackendError> onFailure);
