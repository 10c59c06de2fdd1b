namespace Trevallo.Backend.Storage;

/// <summary>
/// Everything the service keeps. Every method is one atomic step, safe to call from many requests
/// and (for the PostgreSQL store) from many service instances at once. Times are Unix milliseconds.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>Creates the schema when absent and seeds title data entries that do not exist yet.</summary>
    Task InitializeAsync(IReadOnlyDictionary<string, string> titleDataDefaults, CancellationToken cancellationToken = default);

    /// <summary>
    /// Finds the account linked to the identity, or creates one with the identity linked when
    /// <paramref name="createAccount"/> is set, and records the login time. Null when not found and not created.
    /// </summary>
    Task<LoginOutcome?> LoginAsync(string provider, string subject, string? detail, bool createAccount, long now);

    Task<PlayerRecord?> GetPlayerAsync(string playerId);

    Task CreateSessionAsync(string ticketHash, string playerId, long expiresAt);

    /// <summary>The session of a ticket hash (expired or not), or null when there is none.</summary>
    Task<SessionRecord?> FindSessionAsync(string ticketHash);

    Task<LinkResult> LinkAsync(string playerId, string provider, string subject, string? detail, long now);

    /// <summary>Removes the identity from the account; false when it was not linked to it.</summary>
    Task<bool> UnlinkAsync(string playerId, string provider, string subject);

    Task<UserDataSnapshot> GetUserDataAsync(string playerId);

    /// <summary>
    /// Writes and removes entries and raises the data version by exactly one, as one step. With a
    /// <paramref name="writer"/>, an update whose sequence is not above the last one applied for that
    /// writer changes nothing (it was overtaken by a newer one) and reports the current version.
    /// </summary>
    Task<UserDataUpdate> UpdateUserDataAsync(string playerId, IReadOnlyDictionary<string, string> set, IReadOnlyCollection<string> remove, long now,
        WriterSequence? writer = null);

    Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync();

    Task SetTitleDataAsync(string key, string value);

    Task SetDisplayNameAsync(string playerId, string displayName);

    Task<DesktopIdentity?> FindDesktopIdentityAsync(string provider, string login);

    Task<DesktopIdentity?> FindDesktopIdentityBySubjectAsync(string provider, string subject);

    /// <summary>Adds the identity unless its login is taken; returns the stored one (the given one, or the one that was there).</summary>
    Task<DesktopIdentity> AddDesktopIdentityAsync(DesktopIdentity identity);
}
