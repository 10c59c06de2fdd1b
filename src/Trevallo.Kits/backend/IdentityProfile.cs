namespace Trevallo.Kits.Backend;

/// <summary>The names behind an identity token (the Facebook "me" query).</summary>
public sealed record IdentityProfile(string Id, string FirstName, string LastName);
