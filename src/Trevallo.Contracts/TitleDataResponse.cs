/*
 * Carries title data as string values looked up by string key.
 */
namespace Trevallo.Contracts;

public sealed record TitleDataResponse(IReadOnlyDictionary<string, string> Data);
