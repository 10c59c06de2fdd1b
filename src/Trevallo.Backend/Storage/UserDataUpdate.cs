namespace Trevallo.Backend.Storage;

/// <summary>
/// The data version after an update, and whether the update was applied (false: a newer one of its
/// writer came first, or, with <c>OverQuota</c>, it would have left the player over the quota).
/// </summary>
public sealed record UserDataUpdate(long DataVersion, bool Applied, bool OverQuota = false);
