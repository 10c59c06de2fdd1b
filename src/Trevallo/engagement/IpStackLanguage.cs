namespace Trevallo.Engagement;

/// <summary>One of the languages of the caller's country, as the location check names it.</summary>
public sealed record IpStackLanguage(string? Code, string? Name, string? Native);
