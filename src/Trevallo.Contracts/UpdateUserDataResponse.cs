namespace Trevallo.Contracts;

/// <summary>
/// The data version after the update; <c>Applied</c> is false when a newer update of the same writer came
/// first (an answer without it is an update without a writer, so it was applied).
/// </summary>
public sealed record UpdateUserDataResponse(long DataVersion, bool Applied = true);
