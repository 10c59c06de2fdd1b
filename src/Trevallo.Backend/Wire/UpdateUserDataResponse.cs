namespace Trevallo.Backend.Wire;

/// <summary>The data version after the update; <c>Applied</c> is false when a newer update of the same writer came first.</summary>
public sealed record UpdateUserDataResponse(long DataVersion, bool Applied);
