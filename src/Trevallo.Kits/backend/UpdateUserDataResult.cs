namespace Trevallo.Kits;

/// <summary>The data version the update produced.</summary>
public sealed record UpdateUserDataResult(uint DataVersion);
