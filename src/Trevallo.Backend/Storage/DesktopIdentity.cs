namespace Trevallo.Backend.Storage;

/// <summary>An identity of the desktop Facebook or Apple provider that the service itself runs.</summary>
public sealed record DesktopIdentity(
    string Provider,
    string Login,
    string PasswordHash,
    string Subject,
    string FirstName,
    string LastName,
    string? Email,
    long CreatedAt);
