namespace Trevallo.Contracts;

/// <summary>
/// Sign-in to one of the desktop identity providers ("facebook" or "apple"). The first sign-in with a
/// login name creates the identity with the given password and names; later ones must give the same password.
/// </summary>
public sealed record IdentitySignInRequest(string? Login, string? Password, string? FirstName, string? LastName, string? Email);
