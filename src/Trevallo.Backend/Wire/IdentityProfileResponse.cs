namespace Trevallo.Backend.Wire;

/// <summary>The profile behind a valid identity token (the Facebook "me" query).</summary>
public sealed record IdentityProfileResponse(string Id, string FirstName, string LastName);
