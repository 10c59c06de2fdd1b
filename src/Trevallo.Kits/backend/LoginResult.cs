using Trevallo.Contracts;

namespace Trevallo.Kits.Backend;

/// <summary>
/// A successful login. <see cref="LastLoginTime"/> is the login before this one (null for a new
/// account); <see cref="AccountInfo"/> is present when it was asked for.
/// </summary>
public sealed record LoginResult(
    string PlayFabId,
    string EntityId,
    bool NewlyCreated,
    DateTime? LastLoginTime,
    UserAccountInfo? AccountInfo);
