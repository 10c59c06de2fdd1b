namespace Trevallo.Backend.Wire;

public sealed record UpdateUserDataResponse(long DataVersion);
