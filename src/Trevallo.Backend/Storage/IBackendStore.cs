namespace Trevallo.Backend.Storage;

/// <summary>
/// Everything the service keeps. Every method is one atomic step, safe to call from many requests
/// and (for the PostgreSQL store) from many service instances at once. Times are Unix milliseconds.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>
    /// Creates the schema when absent, brings an older one up to date and seeds title data entries that
    /// do not exist yet. With <paramref name="hashDeviceId"/>, device ids still stored in the clear are replaced by their hashes.
    /// </summary>
    Task InitializeAsync(IReadOnlyDictionary<string, string> titleDataDefaults, CancellationToken cancellationToken = default,
        Func<string, string>? hashDeviceId = null);

    /// <summary>
    /// Until disposed, store calls made by this asynchronous flow (one request) share one connection,
    /// opened at the first call. Must be called outside an async method's own frame to flow to the callers after it.
    /// </summary>
    IAsyncDisposable BeginRequestScope();

    /// <summary>
    /// Finds the account linked to the identity, or creates one with the identity linked when
    /// <paramref name="createAccount"/> is set, records the login time and stores the <paramref name="session"/>,
    /// all in one transaction. Null when not found and not created.
    /// </summary>
    Task<LoginOutcome?> LoginAsync(string provider, string subject, string? detail, bool createAccount, long now, NewSession? session = null);

    Task<PlayerRecord?> GetPlayerAsync(string playerId);

    Task CreateSessionAsync(string ticketHash, string playerId, long expiresAt);

    /// <summary>The session of a ticket hash (expired or not), or null when there is none.</summary>
    Task<SessionRecord?> FindSessionAsync(string ticketHash);

    Task<LinkResult> LinkAsync(string playerId, string provider, string subject, string? detail, long now);

    /// <summary>Removes the identity from the account; false when it was not linked to it.</summary>
    Task<bool> UnlinkAsync(string playerId, string provider, string subject);

    Task<UserDataSnapshot> GetUserDataAsync(string playerId);

    /// <summary>Hands over the data version, then the entries one at a time (key, value, updated at), from one snapshot, holding none of them.</summary>
    Task ReadUserDataAsync(string playerId, Func<long, ValueTask> onVersion, Func<string, string, long, ValueTask> onEntry,
        CancellationToken cancellationToken = default);

    /// <summary>
    /// Writes and removes entries and raises the data version by exactly one, as one step. With a
    /// <paramref name="writer"/>, an update whose sequence is not above the last one applied for that
    /// writer changes nothing (it was overtaken by a newer one) and reports the current version. An
    /// update that would leave the player over <paramref name="quota"/> changes nothing and says so.
    /// </summary>
    Task<UserDataUpdate> UpdateUserDataAsync(string playerId, IReadOnlyDictionary<string, string> set, IReadOnlyCollection<string> remove, long now,
        WriterSequence? writer = null, DataQuota? quota = null);

    Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync();

    Task SetTitleDataAsync(string key, string value);

    Task SetDisplayNameAsync(string playerId, string displayName);

    Task<DesktopIdentity?> FindDesktopIdentityAsync(string provider, string login);

    Task<DesktopIdentity?> FindDesktopIdentityBySubjectAsync(string provider, string subject);

    Task<SignInFailures?> GetSignInFailuresAsync(string provider, string login);

    /// <summary>
    /// Counts one wrong password for the login. Failures older than <paramref name="window"/> start the
    /// count again; reaching <paramref name="limit"/> locks the login for <paramref name="lockout"/> (milliseconds).
    /// </summary>
    Task<SignInFailures> RecordSignInFailureAsync(string provider, string login, long now, int limit, long window, long lockout);

    Task ClearSignInFailuresAsync(string provider, string login);

    /// <summary>
    /// Removes up to <paramref name="batchSize"/> each of: expired sessions, writer rows last used at or
    /// before <paramref name="writersIdleSince"/>, and sign-in failure rows that no longer count.
    /// </summary>
    Task<CleanupResult> CleanUpAsync(long now, long writersIdleSince, long failuresBefore, int batchSize);

    /// <summary>
    /// Raises the stored high-water mark of the service's clock to <paramref name="candidate"/> when that is
    /// later, as one step, and returns the mark (Unix milliseconds): never less than any value returned before.
    /// </summary>
    Task<long> AdvanceClockMarkAsync(long candidate);

    /// <summary>Adds the identity unless its login is taken; returns the stored one (the given one, or the one that was there).</summary>
    Task<DesktopIdentity> AddDesktopIdentityAsync(DesktopIdentity identity);
}
