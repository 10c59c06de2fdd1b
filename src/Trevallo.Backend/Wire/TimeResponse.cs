/*
 * Carries one point in time together with its UTC offset.
 */
namespace Trevallo.Backend.Wire;

public sealed record TimeResponse(DateTimeOffset Time);
