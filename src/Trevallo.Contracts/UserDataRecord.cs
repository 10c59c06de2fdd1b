/*
 * One entry of UserDataResponse: its value and when it last changed.
 */
namespace Trevallo.Contracts;

public sealed record UserDataRecord(string Value, DateTimeOffset LastUpdated);
