namespace Trevallo.Contracts;

/// <summary>The profile behind a valid identity token (the Facebook "me" query).</summary>
public sealed record IdentityProfile(string Id, string FirstName, string LastName);
