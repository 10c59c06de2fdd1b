/*
 * Keeps accounts, identities, sessions, player and title data, sign-in failures and the clock mark
 * in SQL that both databases accept. Reads get a connection from LeaseAsync, which reuses the
 * current request's one while it is free; writes go through BeginWriteAsync and last only if the
 * method reaches its commit. Command, ExecuteAsync and ScalarAsync build and run the statements,
 * passing values as parameters. InitializeAsync has to run first, because it creates and migrates
 * the tables the other methods use. Between calls the class itself holds only the request's
 * connection and a counter.
 */
using System.Data.Common;

namespace Trevallo.Backend.Storage;

/// <summary>
/// The store in plain parameterized SQL over ADO.NET; the subclasses give the connection, the
/// write transaction and the few places where the two databases differ.
/// </summary>
internal abstract partial class SqlBackendStore : IBackendStore
{
    /// <summary>
    /// ReadPlayerAsync reads these by index and must name the table p. The subqueries rely on
    /// LinkAsync's rule of one Facebook and one Apple identity per account: with two, PostgreSQL
    /// would raise an error and SQLite would take one of them. The provider names must match the
    /// constants in IdentityProviders.
    /// </summary>
    private const string PlayerColumns =
        "p.id, p.entity_id, p.display_name, p.created_at, p.last_login_at, p.data_version, " +
        "(SELECT f.subject FROM identities f WHERE f.player_id = p.id AND f.provider = 'facebook'), " +
        "(SELECT a.subject FROM identities a WHERE a.player_id = p.id AND a.provider = 'apple')";

    // The connection of the request in flight (see BeginRequestScope); store calls of that request reuse it.
    private readonly AsyncLocal<RequestConnection?> requestConnection = new();
    /// <summary>
    /// Changed and read through Interlocked, because requests on several threads count at the same
    /// time.
    /// </summary>
    private long connectionsOpened;

    /// <summary>Connections taken from the pool so far (each request should take one).</summary>
    internal long ConnectionsOpened => Interlocked.Read(ref connectionsOpened);

    /// <summary>
    /// Returns an open connection that belongs to the caller, who disposes it.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync();

    /// <summary>
    /// Deliberately not async: an AsyncLocal value set inside an async method is gone once that
    /// method returns to its caller, and the request would never see its scope.
    /// </summary>
    public IAsyncDisposable BeginRequestScope()
    {
        var scope = new RequestConnection(this);
        requestConnection.Value = scope;
        return scope;
    }

    /// <summary>
    /// Picks the connection for one store call. The request's own connection is lent to one call at
    /// a time, since it cannot run a second command while a reader is open on it; a call made while
    /// it is lent out gets a connection of its own.
    /// </summary>
    private async ValueTask<ConnectionLease> LeaseAsync()
    {
        var shared = requestConnection.Value;
        // The pattern also fails on null, so calls without a request scope, or after its disposal,
        // take the path below and open their own connection.
        if (shared is { Disposed: false, InUse: false })
        {
            if (shared.Connection is null)
            {
                shared.Connection = await OpenAsync();
                Interlocked.Increment(ref connectionsOpened);
            }
            // Cleared when the lease is disposed. A lease that is never disposed would push the
            // later calls of this request onto separate connections.
            shared.InUse = true;
            return new ConnectionLease(shared.Connection, shared);
        }
        var connection = await OpenAsync();
        Interlocked.Increment(ref connectionsOpened);
        return new ConnectionLease(connection, null);
    }

    /// <summary>
    /// The state behind one request scope. The AsyncLocal holds this mutable object rather than the
    /// connection itself, so a connection opened deep inside one call is visible to the rest of the
    /// request: they share the same reference, while a new AsyncLocal value would not flow back to
    /// the callers.
    /// </summary>
    private sealed class RequestConnection(SqlBackendStore owner) : IAsyncDisposable
    {
        public DbConnection? Connection { get; set; }

        public bool InUse { get; set; }

        public bool Disposed { get; private set; }

        public async ValueTask DisposeAsync()
        {
            // Set first, because work started within the request can still hold this object after
            // the slot is cleared. LeaseAsync sees the flag and does not lend out the closed
            // connection.
            Disposed = true;
            // Clears the slot only if it still holds this scope, so that a newer scope begun in
            // the same flow is kept.
            if (owner.requestConnection.Value == this)
                owner.requestConnection.Value = null;
            if (Connection is not null)
                await Connection.DisposeAsync();
        }
    }

    /// <summary>
    /// Gives a connection back to where it came from. One opened for a single call is disposed; the
    /// request's shared one is only marked free and stays open for the next call.
    /// </summary>
    private readonly struct ConnectionLease(DbConnection connection, RequestConnection? shared) : IAsyncDisposable
    {
        public DbConnection Connection { get; } = connection;

        public ValueTask DisposeAsync()
        {
            if (shared is null)
                return Connection.DisposeAsync();
            shared.InUse = false;
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>
    /// Starts a transaction in which the first write takes the locks that later writes of the same
    /// transaction rely on. Released by disposing the returned scope.
    /// </summary>
    protected abstract ValueTask<WriteScope> BeginWriteAsync(DbConnection connection);

    /// <summary>
    /// A write transaction on a connection of the store's choosing (this request's, or the SQLite
    /// writer's); its Commit makes the write durable by the time the scope is disposed.
    /// </summary>
    protected virtual async ValueTask<WriteScope> BeginWriteAsync()
    {
        // On success the lease outlives this method: the scope takes it over through After and
        // returns it when disposed. On failure there is no scope to do so, hence the catch;
        // without it the request's connection would stay marked as in use.
        var lease = await LeaseAsync();
        try
        {
            var scope = await BeginWriteAsync(lease.Connection);
            scope.After(lease.DisposeAsync);
            return scope;
        }
        catch
        {
            await lease.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts a read-only transaction that sees one consistent snapshot.</summary>
    protected abstract ValueTask<DbTransaction> BeginReadAsync(DbConnection connection);

    /// <summary>Runs before the schema statements inside their transaction (PostgreSQL: a lock against instances starting together).</summary>
    protected virtual Task BeforeSchemaAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Does all its work in one transaction, so a failed start leaves no half-migrated schema. The
    /// order matters: lock, create tables, migrate, hash device ids, seed. Each step relies on the
    /// tables and columns the earlier ones left.
    /// </summary>
    public async Task InitializeAsync(IReadOnlyDictionary<string, string> titleDataDefaults, CancellationToken cancellationToken = default,
        Func<string, string>? hashDeviceId = null)
    {
        // On a connection of its own, outside any batch of writes: it runs before the first request.
        await using var lease = await LeaseAsync();
        var connection = lease.Connection;
        await using var scope = await BeginWriteAsync(connection);
        var tx = scope.Transaction;
        await BeforeSchemaAsync(connection, tx);
        foreach (var statement in StoreSchema.Statements)
            await ExecuteAsync(connection, tx, statement);
        // The version is the number of migrations already applied. Without a stored one it counts
        // as 0, so a database created just now runs through every migration too.
        var version = int.Parse(await MetaAsync(connection, tx, "schema_version") ?? "0", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (step, statements) in StoreSchema.Migrations.Index())
        {
            // The index of a migration is the version it starts from. With version 2 stored and
            // four migrations known, steps 0 and 1 are skipped, 2 and 3 run, and 4 is stored.
            // Existing entries must therefore keep their places, and new ones go at the end.
            if (step < version)
                continue;
            foreach (var statement in statements)
                await ExecuteAsync(connection, tx, statement);
        }
        await SetMetaAsync(connection, tx, "schema_version", StoreSchema.Migrations.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The marker prevents a second run, which would hash the hashes and cut accounts off from
        // their devices. It is committed together with the new subjects, and it is also set when
        // there was nothing to convert.
        if (hashDeviceId is not null && await MetaAsync(connection, tx, "device_ids") != "hashed")
        {
            // Databases from before device ids were hashed hold them in the clear: hash them once, here.
            var clear = new List<(string Provider, string Subject)>();
            // All rows are collected and the reader is closed before the updates start, as they
            // need the same connection and change the column being read.
            await using (var command = Command(connection, tx, "SELECT provider, subject FROM identities WHERE provider IN ('android', 'ios')"))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                while (await reader.ReadAsync(cancellationToken))
                    clear.Add((reader.GetString(0), reader.GetString(1)));
            }
            foreach (var (provider, subject) in clear)
            {
                await ExecuteAsync(connection, tx, "UPDATE identities SET subject = @h WHERE provider = @pr AND subject = @s",
                    ("h", hashDeviceId(subject)), ("pr", provider), ("s", subject));
            }
            await SetMetaAsync(connection, tx, "device_ids", "hashed");
        }
        foreach (var (key, value) in titleDataDefaults)
        {
            // A key that is already stored keeps its value, so a changed default reaches only
            // databases that lack the key.
            await ExecuteAsync(connection, tx,
                "INSERT INTO title_data (data_key, data_value) VALUES (@k, @v) ON CONFLICT DO NOTHING",
                ("k", key), ("v", value));
        }
        await tx.CommitAsync(cancellationToken);
    }

    private static Task<string?> MetaAsync(DbConnection connection, DbTransaction tx, string key) =>
        ScalarAsync<string>(connection, tx, "SELECT meta_value FROM store_meta WHERE meta_key = @k", ("k", key));

    private static Task<int> SetMetaAsync(DbConnection connection, DbTransaction tx, string key, string value) =>
        ExecuteAsync(connection, tx,
            "INSERT INTO store_meta (meta_key, meta_value) VALUES (@k, @v) ON CONFLICT (meta_key) DO UPDATE SET meta_value = excluded.meta_value",
            ("k", key), ("v", value));

    public async Task<LoginOutcome?> LoginAsync(string provider, string subject, string? detail, bool createAccount, long now, NewSession? session = null)
    {
        // A lost round leaves nothing behind: the player row it had inserted is undone with its
        // transaction, so no account without an identity remains.
        while (true)
        {
            var (outcome, lostRace) = await TryLoginAsync(provider, subject, detail, createAccount, now, session);
            if (!lostRace)
                return outcome;
            // Another request created the account for this identity first: the next round finds it.
        }
    }

    // Finding or creating the account and issuing its session are one transaction: one sync of the database per login.
    private async Task<(LoginOutcome? Outcome, bool LostRace)> TryLoginAsync(string provider, string subject, string? detail, bool createAccount, long now,
        NewSession? session)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        var tx = scope.Transaction;

        var playerId = await ScalarAsync<string>(connection, tx,
            "SELECT player_id FROM identities WHERE provider = @pr AND subject = @s", ("pr", provider), ("s", subject));
        var created = false;
        long? previousLogin = null;
        PlayerRecord? player;
        if (playerId is null)
        {
            // Nothing has been written yet, so no commit is needed. LostRace is false, which makes
            // LoginAsync return the null instead of trying again.
            if (!createAccount)
                return (null, false);
            playerId = StoreIds.NewId();
            // The player row goes in first because the identity row names it. Whether this request
            // may keep the new account is only known after the identity insert.
            await ExecuteAsync(connection, tx,
                "INSERT INTO players (id, entity_id, created_at, last_login_at, data_version) VALUES (@id, @e, @now, @now, 0)",
                ("id", playerId), ("e", StoreIds.NewId()), ("now", now));
            var inserted = await ExecuteAsync(connection, tx,
                "INSERT INTO identities (provider, subject, player_id, detail, linked_at) VALUES (@pr, @s, @id, @d, @now) ON CONFLICT DO NOTHING",
                ("pr", provider), ("s", subject), ("id", playerId), ("d", detail), ("now", now));
            // PostgreSQL makes the insert wait for another open transaction that has added the
            // same identity, and adds nothing once that one commits. Returning here also drops the
            // player inserted above.
            if (inserted == 0)
                return (null, true);
            created = true;
            // Read only after the identity is linked, so FacebookId or AppleId is already filled
            // in for a new account of those providers.
            player = await ReadPlayerAsync(connection, tx, playerId);
        }
        else
        {
            // Has to come before the update, which overwrites the previous login time that the
            // outcome reports.
            player = await ReadPlayerAsync(connection, tx, playerId);
            previousLogin = player?.LastLoginAt;
            await ExecuteAsync(connection, tx,
                "UPDATE players SET last_login_at = @now WHERE id = @id", ("now", now), ("id", playerId));
            if (detail is not null)
            {
                // Writes only when the detail differs. The IS NULL test is needed because in SQL a
                // comparison of NULL with <> is not true, and a missing detail would never be
                // filled in.
                await ExecuteAsync(connection, tx,
                    "UPDATE identities SET detail = @d WHERE provider = @pr AND subject = @s AND (detail IS NULL OR detail <> @d)",
                    ("d", detail), ("pr", provider), ("s", subject));
            }
            // Saves a second read: the login time is the only field of this record that the
            // statements above change.
            player = player is null ? null : player with { LastLoginAt = now };
        }
        // Reached when the identity names a player that has no row. Throwing before the commit
        // means no session is stored for it.
        if (player is null)
            throw new InvalidOperationException("The account vanished inside its own login transaction.");
        if (session is not null)
        {
            await ExecuteAsync(connection, tx,
                "INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES (@h, @p, @x)",
                ("h", session.TicketHash), ("p", playerId), ("x", session.ExpiresAt));
        }
        await tx.CommitAsync();
        return (new LoginOutcome(player, created, previousLogin), false);
    }

    public async Task<PlayerRecord?> GetPlayerAsync(string playerId)
    {
        await using var lease = await LeaseAsync();
        var connection = lease.Connection;
        return await ReadPlayerAsync(connection, null, playerId);
    }

    /// <summary>
    /// For a session issued apart from a login. A login passes its session to LoginAsync instead,
    /// which stores it without a second transaction.
    /// </summary>
    public async Task CreateSessionAsync(string ticketHash, string playerId, long expiresAt)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        await ExecuteAsync(connection, scope.Transaction,
            "INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES (@h, @p, @x)",
            ("h", ticketHash), ("p", playerId), ("x", expiresAt));
        await scope.Transaction.CommitAsync();
    }

    public async Task<SessionRecord?> FindSessionAsync(string ticketHash)
    {
        await using var lease = await LeaseAsync();
        var connection = lease.Connection;
        await using var command = Command(connection, null,
            "SELECT player_id, expires_at FROM sessions WHERE ticket_hash = @h", ("h", ticketHash));
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new SessionRecord(reader.GetString(0), reader.GetInt64(1)) : null;
    }

    public async Task<LinkResult> LinkAsync(string playerId, string provider, string subject, string? detail, long now)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        var tx = scope.Transaction;
        // Lock the account row first, so two links to one account are taken one after the other.
        await ExecuteAsync(connection, tx, "UPDATE players SET data_version = data_version WHERE id = @id", ("id", playerId));
        var owner = await ScalarAsync<string>(connection, tx,
            "SELECT player_id FROM identities WHERE provider = @pr AND subject = @s", ("pr", provider), ("s", subject));
        // Either answer leaves without a commit, which only releases the lock on the account row.
        if (owner is not null)
            return owner == playerId ? LinkResult.AlreadyLinkedHere : LinkResult.ClaimedByOther;
        // Device identities skip this test, as an account may hold several. The test depends on
        // the lock taken above: without it, two links with different Facebook subjects could both
        // find none and both insert.
        if (IdentityProviders.IsSinglePerAccount(provider))
        {
            var other = await ScalarAsync<string>(connection, tx,
                "SELECT subject FROM identities WHERE player_id = @id AND provider = @pr", ("id", playerId), ("pr", provider));
            if (other is not null)
                return LinkResult.AccountHasOther;
        }
        var inserted = await ExecuteAsync(connection, tx,
            "INSERT INTO identities (provider, subject, player_id, detail, linked_at) VALUES (@pr, @s, @id, @d, @now) ON CONFLICT DO NOTHING",
            ("pr", provider), ("s", subject), ("id", playerId), ("d", detail), ("now", now));
        // The lock covers this account only, so another account may have linked the same identity
        // since the SELECT. The insert decides who was first.
        if (inserted == 0)
            return LinkResult.ClaimedByOther;
        await tx.CommitAsync();
        return LinkResult.Linked;
    }

    public async Task<bool> UnlinkAsync(string playerId, string provider, string subject)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        // The player id is part of the condition, so an account cannot remove an identity that
        // belongs to another. That case and an unknown identity both return false.
        var removed = await ExecuteAsync(connection, scope.Transaction,
            "DELETE FROM identities WHERE provider = @pr AND subject = @s AND player_id = @id",
            ("pr", provider), ("s", subject), ("id", playerId));
        await scope.Transaction.CommitAsync();
        return removed > 0;
    }

    /// <summary>
    /// Collects in memory what ReadUserDataAsync hands over piece by piece. Ordinal comparison
    /// keeps keys apart that differ only in case. An unknown player gives no entries and version 0.
    /// </summary>
    public async Task<UserDataSnapshot> GetUserDataAsync(string playerId)
    {
        var entries = new Dictionary<string, StoredEntry>(StringComparer.Ordinal);
        long version = 0;
        await ReadUserDataAsync(playerId, v =>
        {
            version = v;
            return ValueTask.CompletedTask;
        }, (key, value, updatedAt) =>
        {
            entries[key] = new StoredEntry(value, updatedAt);
            return ValueTask.CompletedTask;
        });
        return new UserDataSnapshot(entries, version);
    }

    /// <summary>
    /// The callbacks run while the transaction is open and the connection is lent out, so a slow
    /// callback holds both, and a store call made from inside one gets another connection. An
    /// exception from a callback ends the read.
    /// </summary>
    public async Task ReadUserDataAsync(string playerId, Func<long, ValueTask> onVersion, Func<string, string, long, ValueTask> onEntry,
        CancellationToken cancellationToken = default)
    {
        await using var lease = await LeaseAsync();
        var connection = lease.Connection;
        // One read transaction, so the entries and the version belong together.
        await using var tx = await BeginReadAsync(connection);
        // The version is handed over before the first entry, and also when there are no entries; a
        // player without a row gets 0.
        await onVersion(await ScalarAsync<long?>(connection, tx, "SELECT data_version FROM players WHERE id = @id", ("id", playerId)) ?? 0);
        await using (var command = Command(connection, tx,
            "SELECT data_key, data_value, updated_at FROM user_data WHERE player_id = @id", ("id", playerId)))
        await using (var reader = await command.ExecuteReaderAsync(System.Data.CommandBehavior.SequentialAccess, cancellationToken))
        {
            // SequentialAccess lets the provider stream a row but allows no way back, so the
            // columns must be read in rising order. The arguments are evaluated from left to
            // right, which keeps 0, 1, 2.
            while (await reader.ReadAsync(cancellationToken))
                await onEntry(reader.GetString(0), reader.GetString(1), reader.GetInt64(2));
        }
        await tx.CommitAsync(cancellationToken);
    }

    public async Task<UserDataUpdate> UpdateUserDataAsync(string playerId, IReadOnlyDictionary<string, string> set, IReadOnlyCollection<string> remove, long now,
        WriterSequence? writer = null, DataQuota? quota = null)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        var tx = scope.Transaction;
        if (writer is not null)
        {
            // The no-op update locks the account row before the sequence is read. Otherwise two
            // updates of one writer could both pass the test below, and the older could overwrite
            // the newer. It also fetches the version to report if this update is refused.
            var current = await ScalarAsync<long?>(connection, tx,
                "UPDATE players SET data_version = data_version WHERE id = @id RETURNING data_version", ("id", playerId))
                ?? throw new InvalidOperationException("Updating the data of an account that does not exist.");
            var last = await ScalarAsync<long?>(connection, tx,
                "SELECT sequence FROM user_data_writers WHERE player_id = @id AND writer = @w", ("id", playerId), ("w", writer.Writer));
            // With 7 stored, sequences 7 and 6 are refused and 8 goes on, so sending the same
            // update twice applies it once. A writer without a row gives null, for which the
            // comparison is false, and its first update passes.
            if (last >= writer.Sequence)
                return new UserDataUpdate(current, Applied: false);
            // Stored in the same transaction as the data, so an update refused by the quota below
            // does not use up its sequence. CleanUpAsync later removes writers by this updated_at.
            await ExecuteAsync(connection, tx,
                "INSERT INTO user_data_writers (player_id, writer, sequence, updated_at) VALUES (@id, @w, @s, @now) " +
                "ON CONFLICT (player_id, writer) DO UPDATE SET sequence = excluded.sequence, updated_at = excluded.updated_at",
                ("id", playerId), ("w", writer.Writer), ("s", writer.Sequence), ("now", now));
        }
        // The version update comes first: it locks the account row until the commit, so concurrent
        // updates of one player queue here and each sees the version the previous one left.
        var version = await ScalarAsync<long?>(connection, tx,
            "UPDATE players SET data_version = data_version + 1 WHERE id = @id RETURNING data_version", ("id", playerId))
            ?? throw new InvalidOperationException("Updating the data of an account that does not exist.");
        // Removals come before writes, so a key that appears in both ends up with its new value.
        foreach (var key in remove)
        {
            await ExecuteAsync(connection, tx, "DELETE FROM user_data WHERE player_id = @id AND data_key = @k", ("id", playerId), ("k", key));
        }
        foreach (var (key, value) in set)
        {
            // An existing key is overwritten and gets the time of this update, even when the value
            // is the same as before.
            await ExecuteAsync(connection, tx,
                "INSERT INTO user_data (player_id, data_key, data_value, updated_at) VALUES (@id, @k, @v, @now) " +
                "ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, updated_at = excluded.updated_at",
                ("id", playerId), ("k", key), ("v", value), ("now", now));
        }
        if (quota is not null && set.Count > 0)
        {
            // Counted after the writes, inside the transaction: an update that would leave the player over
            // the quota is rolled back whole, and shrinking updates always pass.
            await using var command = Command(connection, tx,
                // octet_length reads the sizes from the row headers, not the values themselves (SQLite 3.43 and later).
                "SELECT COUNT(*), COALESCE(SUM(octet_length(data_key) + octet_length(data_value)), 0) FROM user_data WHERE player_id = @id",
                ("id", playerId));
            await using var reader = await command.ExecuteReaderAsync();
            await reader.ReadAsync();
            var keys = reader.GetInt64(0);
            var bytes = Convert.ToInt64(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture);
            // Reaching a limit is allowed: with MaxKeys 100, 100 entries pass and 101 do not.
            // Returning without a commit also undoes the version increase, hence the minus one:
            // raised from 5 to 6, the version reported is 5.
            if (keys > quota.MaxKeys || bytes > quota.MaxBytes)
                return new UserDataUpdate(version - 1, Applied: false, OverQuota: true);
        }
        await tx.CommitAsync();
        return new UserDataUpdate(version, Applied: true);
    }

    /// <summary>
    /// Returns the row as stored. LockedUntil is not cleared when it passes, so it has to be
    /// compared with the current time.
    /// </summary>
    public async Task<SignInFailures?> GetSignInFailuresAsync(string provider, string login)
    {
        await using var lease = await LeaseAsync();
        var connection = lease.Connection;
        await using var command = Command(connection, null,
            "SELECT failures, first_failed_at, locked_until FROM sign_in_failures WHERE provider = @pr AND login = @l", ("pr", provider), ("l", login));
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync()
            ? new SignInFailures(reader.GetInt32(0), reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetInt64(2))
            : null;
    }

    /// <summary>
    /// Counts one failure on a row that is sure to exist, then locks the login if the limit is
    /// reached. With a limit of 5, the first four calls within the window return 1 to 4 failures;
    /// the fifth returns 0 with LockedUntil at now plus lockout. In the counting update both CASE
    /// expressions see the old first_failed_at, as SQL evaluates SET against the row before the
    /// change.
    /// </summary>
    public async Task<SignInFailures> RecordSignInFailureAsync(string provider, string login, long now, int limit, long window, long lockout)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        var tx = scope.Transaction;
        // Starts at 0 rather than 1, so the update below can count a first failure like any later
        // one.
        await ExecuteAsync(connection, tx,
            "INSERT INTO sign_in_failures (provider, login, failures, first_failed_at, locked_until) VALUES (@pr, @l, 0, @now, NULL) ON CONFLICT DO NOTHING",
            ("pr", provider), ("l", login), ("now", now));
        // The row is locked by this update until the commit, so failures on several instances add up.
        await ExecuteAsync(connection, tx,
            "UPDATE sign_in_failures SET " +
            "failures = CASE WHEN first_failed_at <= @start THEN 1 ELSE failures + 1 END, " +
            "first_failed_at = CASE WHEN first_failed_at <= @start THEN @now ELSE first_failed_at END " +
            "WHERE provider = @pr AND login = @l",
            ("start", now - window), ("now", now), ("pr", provider), ("l", login));
        // Locking sets the count back to 0, so after the lock ends it takes the full limit of new
        // failures to lock again. Failures below the limit leave locked_until alone, which is why
        // a returned lock time may lie in the past.
        await ExecuteAsync(connection, tx,
            "UPDATE sign_in_failures SET locked_until = @until, failures = 0, first_failed_at = @now " +
            "WHERE provider = @pr AND login = @l AND failures >= @limit",
            ("until", now + lockout), ("now", now), ("pr", provider), ("l", login), ("limit", limit));
        await using var command = Command(connection, tx,
            "SELECT failures, first_failed_at, locked_until FROM sign_in_failures WHERE provider = @pr AND login = @l", ("pr", provider), ("l", login));
        SignInFailures result;
        // The reader has its own block so that it is closed before the commit, which needs the
        // same connection.
        await using (var reader = await command.ExecuteReaderAsync())
        {
            await reader.ReadAsync();
            result = new SignInFailures(reader.GetInt32(0), reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetInt64(2));
        }
        await tx.CommitAsync();
        return result;
    }

    /// <summary>
    /// Deletes the whole row, which ends the count, its window and any lock at once. Without a row
    /// it does nothing.
    /// </summary>
    public async Task ClearSignInFailuresAsync(string provider, string login)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        await ExecuteAsync(connection, scope.Transaction,
            "DELETE FROM sign_in_failures WHERE provider = @pr AND login = @l", ("pr", provider), ("l", login));
        await scope.Transaction.CommitAsync();
    }

    public async Task<CleanupResult> CleanUpAsync(long now, long writersIdleSince, long failuresBefore, int batchSize)
    {
        // Three short transactions, each of at most batchSize rows, so a large backlog never holds the write lock for long.
        var sessions = await DeleteBatchAsync(
            "DELETE FROM sessions WHERE ticket_hash IN (SELECT ticket_hash FROM sessions WHERE expires_at <= @t LIMIT @n)", now, batchSize);
        // PostgreSQL's DELETE takes no LIMIT, so the subquery picks a batch by key and the outer
        // statement removes it.
        var writers = await DeleteBatchAsync(
            "DELETE FROM user_data_writers WHERE (player_id, writer) IN " +
            "(SELECT player_id, writer FROM user_data_writers WHERE updated_at <= @t LIMIT @n)", writersIdleSince, batchSize);
        // A row goes only when both its first failure and its lock, if it has one, are no later
        // than failuresBefore; a login locked beyond that time keeps its row.
        var failures = await DeleteBatchAsync(
            "DELETE FROM sign_in_failures WHERE (provider, login) IN (SELECT provider, login FROM sign_in_failures " +
            "WHERE first_failed_at <= @t AND (locked_until IS NULL OR locked_until <= @t) LIMIT @n)", failuresBefore, batchSize);
        return new CleanupResult(sessions, writers, failures);
    }

    private async Task<int> DeleteBatchAsync(string sql, long before, int batchSize)
    {
        await using var scope = await BeginWriteAsync();
        var removed = await ExecuteAsync(scope.Connection, scope.Transaction, sql, ("t", before), ("n", batchSize));
        await scope.Transaction.CommitAsync();
        return removed;
    }

    public async Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync()
    {
        await using var lease = await LeaseAsync();
        var connection = lease.Connection;
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        await using var command = Command(connection, null, "SELECT data_key, data_value FROM title_data");
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            data[reader.GetString(0)] = reader.GetString(1);
        return data;
    }

    /// <summary>
    /// Overwrites an existing value, unlike the seeding in InitializeAsync, so a value set here
    /// survives the next start.
    /// </summary>
    public async Task SetTitleDataAsync(string key, string value)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        await ExecuteAsync(connection, scope.Transaction,
            "INSERT INTO title_data (data_key, data_value) VALUES (@k, @v) ON CONFLICT (data_key) DO UPDATE SET data_value = excluded.data_value",
            ("k", key), ("v", value));
        await scope.Transaction.CommitAsync();
    }

    public async Task<long> AdvanceClockMarkAsync(long candidate)
    {
        await using var scope = await BeginWriteAsync();
        // Comparing and storing in a single statement keeps one instance from replacing a later
        // mark with an earlier one. With 500 stored, a candidate of 400 returns 500, while 600 is
        // stored and returned. The table's one row, with clock_id 1, appears at the first call.
        var mark = await ScalarAsync<long?>(scope.Connection, scope.Transaction,
            "INSERT INTO server_clock (clock_id, mark) VALUES (1, @c) ON CONFLICT (clock_id) DO UPDATE SET mark = " +
            "CASE WHEN server_clock.mark > excluded.mark THEN server_clock.mark ELSE excluded.mark END RETURNING mark",
            ("c", candidate));
        // Committed before the mark is returned: a mark handed out and then lost could be followed
        // by a smaller one.
        await scope.Transaction.CommitAsync();
        return mark ?? candidate;
    }

    public async Task SetDisplayNameAsync(string playerId, string displayName)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        // An unknown player id matches no row and passes without an error.
        await ExecuteAsync(connection, scope.Transaction,
            "UPDATE players SET display_name = @n WHERE id = @id", ("n", displayName), ("id", playerId));
        await scope.Transaction.CommitAsync();
    }

    public async Task<DesktopIdentity?> FindDesktopIdentityAsync(string provider, string login)
    {
        await using var lease = await LeaseAsync();
        var connection = lease.Connection;
        return await ReadDesktopIdentityAsync(connection, null, "login", provider, login);
    }

    public async Task<DesktopIdentity?> FindDesktopIdentityBySubjectAsync(string provider, string subject)
    {
        await using var lease = await LeaseAsync();
        var connection = lease.Connection;
        return await ReadDesktopIdentityAsync(connection, null, "subject", provider, subject);
    }

    public async Task<DesktopIdentity> AddDesktopIdentityAsync(DesktopIdentity identity)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        var tx = scope.Transaction;
        await ExecuteAsync(connection, tx,
            "INSERT INTO desktop_identities (provider, login, password_hash, subject, first_name, last_name, email, created_at) " +
            "VALUES (@pr, @l, @h, @s, @f, @n, @m, @c) ON CONFLICT DO NOTHING",
            ("pr", identity.Provider), ("l", identity.Login), ("h", identity.PasswordHash), ("s", identity.Subject),
            ("f", identity.FirstName), ("n", identity.LastName), ("m", identity.Email), ("c", identity.CreatedAt));
        // Reading back by login gives the caller its own row or the one that held the login
        // before; comparing the subject shows which.
        var stored = await ReadDesktopIdentityAsync(connection, tx, "login", identity.Provider, identity.Login)
            ?? throw new InvalidOperationException("A desktop identity vanished inside its own transaction.");
        await tx.CommitAsync();
        return stored;
    }

    /// <summary>
    /// Column names cannot be SQL parameters, so the choice is made in the text; any byColumn other
    /// than "login" selects by subject.
    /// </summary>
    private static async Task<DesktopIdentity?> ReadDesktopIdentityAsync(DbConnection connection, DbTransaction? tx, string byColumn, string provider, string value)
    {
        // byColumn is one of two fixed column names chosen above, never input.
        var sql = "SELECT provider, login, password_hash, subject, first_name, last_name, email, created_at " +
            "FROM desktop_identities WHERE provider = @pr AND " + (byColumn == "login" ? "login" : "subject") + " = @v";
        await using var command = Command(connection, tx, sql, ("pr", provider), ("v", value));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            return null;
        // The indexes follow the SELECT list above. Email, index 6, is the only column read as
        // nullable.
        return new DesktopIdentity(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
            reader.GetString(4), reader.GetString(5), reader.IsDBNull(6) ? null : reader.GetString(6), reader.GetInt64(7));
    }

    /// <summary>
    /// Inside a transaction the caller must pass it as tx, so that the read belongs to it and sees
    /// its uncommitted writes. Returns null for an unknown id.
    /// </summary>
    private static async Task<PlayerRecord?> ReadPlayerAsync(DbConnection connection, DbTransaction? tx, string playerId)
    {
        await using var command = Command(connection, tx, "SELECT " + PlayerColumns + " FROM players p WHERE p.id = @id", ("id", playerId));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            return null;
        // The indexes follow PlayerColumns. The last two come from its subqueries, which give NULL
        // when no such identity is linked.
        return new PlayerRecord(
            reader.GetString(0),
            reader.GetString(1),
            reader.IsDBNull(2) ? null : reader.GetString(2),
            reader.GetInt64(3),
            reader.IsDBNull(4) ? null : reader.GetInt64(4),
            reader.GetInt64(5),
            reader.IsDBNull(6) ? null : reader.GetString(6),
            reader.IsDBNull(7) ? null : reader.GetString(7));
    }

    /// <summary>
    /// Builds a command that the caller disposes. Parameter names are passed without the @, which
    /// is added here and must be present in the SQL.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        // Providers accept only their own transaction type, so for a write that shares a
        // transaction the command gets the real one beneath the savepoint wrapper.
        command.Transaction = tx is SavepointTransaction savepoint ? savepoint.Inner : tx;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            // ADO.NET expresses SQL NULL as DBNull; a plain null would mean that the parameter has
            // no value set.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>
    /// Returns the number of rows affected, from which callers see whether an INSERT with DO
    /// NOTHING added its row or a DELETE found one.
    /// </summary>
    protected static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Reads the first column of the first row. No row and a NULL both give default(T), so numbers
    /// are asked for as long?, where a missing value is null and cannot be mistaken for 0.
    /// </summary>
    protected static async Task<T?> ScalarAsync<T>(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        var value = await command.ExecuteScalarAsync();
        if (value is null || value is DBNull)
            return default;
        // Convert.ChangeType cannot convert to a nullable type, so long? is unwrapped to long
        // first. The conversion also evens out integer widths: an int 3 from the database becomes
        // the long 3, where a direct cast of the boxed value would throw.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }
}
