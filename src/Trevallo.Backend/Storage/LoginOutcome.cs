namespace Trevallo.Backend.Storage;

/// <summary>The account a login reached, whether it was created by it, and the login before this one.</summary>
public sealed record LoginOutcome(PlayerRecord Player, bool Created, long? PreviousLoginAt);
