/*
 * Carries one point in time together with its UTC offset.
 */
namespace Trevallo.Contracts;

public sealed record TimeResponse(DateTimeOffset Time);
