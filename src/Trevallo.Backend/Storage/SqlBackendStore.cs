using System.Data.Common;

namespace Trevallo.Backend.Storage;

/// <summary>
/// The store in plain parameterized SQL over ADO.NET; the subclasses give the connection, the
/// write transaction and the few places where the two databases differ.
/// </summary>
internal abstract class SqlBackendStore : IBackendStore
{
    private const string PlayerColumns =
        "p.id, p.entity_id, p.display_name, p.created_at, p.last_login_at, p.data_version, " +
        "(SELECT f.subject FROM identities f WHERE f.player_id = p.id AND f.provider = 'facebook'), " +
        "(SELECT a.subject FROM identities a WHERE a.player_id = p.id AND a.provider = 'apple')";

    protected abstract ValueTask<DbConnection> OpenAsync();

    /// <summary>
    /// Starts a transaction in which the first write takes the locks that later writes of the same
    /// transaction rely on. Released by disposing the returned scope.
    /// </summary>
    protected abstract ValueTask<WriteScope> BeginWriteAsync(DbConnection connection);

    /// <summary>Runs before the schema statements inside their transaction (PostgreSQL: a lock against instances starting together).</summary>
    /// <summary>Starts a read-only transaction that sees one consistent snapshot.</summary>
    protected abstract ValueTask<DbTransaction> BeginReadAsync(DbConnection connection);

    protected virtual Task BeforeSchemaAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    public async Task InitializeAsync(IReadOnlyDictionary<string, string> titleDataDefaults, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync();
        await using var scope = await BeginWriteAsync(connection);
        await BeforeSchemaAsync(connection, scope.Transaction);
        foreach (var statement in StoreSchema.Statements)
            await ExecuteAsync(connection, scope.Transaction, statement);
        foreach (var (key, value) in titleDataDefaults)
        {
            await ExecuteAsync(connection, scope.Transaction,
                "INSERT INTO title_data (data_key, data_value) VALUES (@k, @v) ON CONFLICT DO NOTHING",
                ("k", key), ("v", value));
        }
        await scope.Transaction.CommitAsync(cancellationToken);
    }

    public async Task<LoginOutcome?> LoginAsync(string provider, string subject, string? detail, bool createAccount, long now)
    {
        while (true)
        {
            var (outcome, lostRace) = await TryLoginAsync(provider, subject, detail, createAccount, now);
            if (!lostRace)
                return outcome;
            // Another request created the account for this identity first: the next round finds it.
        }
    }

    private async Task<(LoginOutcome? Outcome, bool LostRace)> TryLoginAsync(string provider, string subject, string? detail, bool createAccount, long now)
    {
        await using var connection = await OpenAsync();
        await using var scope = await BeginWriteAsync(connection);
        var tx = scope.Transaction;

        var playerId = await ScalarAsync<string>(connection, tx,
            "SELECT player_id FROM identities WHERE provider = @pr AND subject = @s", ("pr", provider), ("s", subject));
        var created = false;
        long? previousLogin = null;
        if (playerId is null)
        {
            if (!createAccount)
                return (null, false);
            playerId = StoreIds.NewId();
            await ExecuteAsync(connection, tx,
                "INSERT INTO players (id, entity_id, created_at, last_login_at, data_version) VALUES (@id, @e, @now, @now, 0)",
                ("id", playerId), ("e", StoreIds.NewId()), ("now", now));
            var inserted = await ExecuteAsync(connection, tx,
                "INSERT INTO identities (provider, subject, player_id, detail, linked_at) VALUES (@pr, @s, @id, @d, @now) ON CONFLICT DO NOTHING",
                ("pr", provider), ("s", subject), ("id", playerId), ("d", detail), ("now", now));
            if (inserted == 0)
                return (null, true);
            created = true;
        }
        else
        {
            previousLogin = await ScalarAsync<long?>(connection, tx,
                "SELECT last_login_at FROM players WHERE id = @id", ("id", playerId));
            await ExecuteAsync(connection, tx,
                "UPDATE players SET last_login_at = @now WHERE id = @id", ("now", now), ("id", playerId));
            if (detail is not null)
            {
                await ExecuteAsync(connection, tx,
                    "UPDATE identities SET detail = @d WHERE provider = @pr AND subject = @s",
                    ("d", detail), ("pr", provider), ("s", subject));
            }
        }
        await ExecuteAsync(connection, tx,
            "DELETE FROM sessions WHERE player_id = @id AND expires_at <= @now", ("id", playerId), ("now", now));
        var player = await ReadPlayerAsync(connection, tx, playerId)
            ?? throw new InvalidOperationException("The account vanished inside its own login transaction.");
        await tx.CommitAsync();
        return (new LoginOutcome(player, created, previousLogin), false);
    }

    public async Task<PlayerRecord?> GetPlayerAsync(string playerId)
    {
        await using var connection = await OpenAsync();
        return await ReadPlayerAsync(connection, null, playerId);
    }

    public async Task CreateSessionAsync(string ticketHash, string playerId, long expiresAt)
    {
        await using var connection = await OpenAsync();
        await using var scope = await BeginWriteAsync(connection);
        await ExecuteAsync(connection, scope.Transaction,
            "INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES (@h, @p, @x)",
            ("h", ticketHash), ("p", playerId), ("x", expiresAt));
        await scope.Transaction.CommitAsync();
    }

    public async Task<SessionRecord?> FindSessionAsync(string ticketHash)
    {
        await using var connection = await OpenAsync();
        await using var command = Command(connection, null,
            "SELECT player_id, expires_at FROM sessions WHERE ticket_hash = @h", ("h", ticketHash));
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new SessionRecord(reader.GetString(0), reader.GetInt64(1)) : null;
    }

    public async Task<LinkResult> LinkAsync(string playerId, string provider, string subject, string? detail, long now)
    {
        await using var connection = await OpenAsync();
        await using var scope = await BeginWriteAsync(connection);
        var tx = scope.Transaction;
        // Lock the account row first, so two links to one account are taken one after the other.
        await ExecuteAsync(connection, tx, "UPDATE players SET data_version = data_version WHERE id = @id", ("id", playerId));
        var owner = await ScalarAsync<string>(connection, tx,
            "SELECT player_id FROM identities WHERE provider = @pr AND subject = @s", ("pr", provider), ("s", subject));
        if (owner is not null)
            return owner == playerId ? LinkResult.AlreadyLinkedHere : LinkResult.ClaimedByOther;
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
        if (inserted == 0)
            return LinkResult.ClaimedByOther;
        await tx.CommitAsync();
        return LinkResult.Linked;
    }

    public async Task<bool> UnlinkAsync(string playerId, string provider, string subject)
    {
        await using var connection = await OpenAsync();
        await using var scope = await BeginWriteAsync(connection);
        var removed = await ExecuteAsync(connection, scope.Transaction,
            "DELETE FROM identities WHERE provider = @pr AND subject = @s AND player_id = @id",
            ("pr", provider), ("s", subject), ("id", playerId));
        await scope.Transaction.CommitAsync();
        return removed > 0;
    }

    public async Task<UserDataSnapshot> GetUserDataAsync(string playerId)
    {
        await using var connection = await OpenAsync();
        // One read transaction, so the entries and the version belong together.
        await using var tx = await BeginReadAsync(connection);
        var version = await ScalarAsync<long?>(connection, tx, "SELECT data_version FROM players WHERE id = @id", ("id", playerId)) ?? 0;
        var entries = new Dictionary<string, StoredEntry>(StringComparer.Ordinal);
        await using (var command = Command(connection, tx,
            "SELECT data_key, data_value, updated_at FROM user_data WHERE player_id = @id", ("id", playerId)))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
                entries[reader.GetString(0)] = new StoredEntry(reader.GetString(1), reader.GetInt64(2));
        }
        await tx.CommitAsync();
        return new UserDataSnapshot(entries, version);
    }

    public async Task<UserDataUpdate> UpdateUserDataAsync(string playerId, IReadOnlyDictionary<string, string> set, IReadOnlyCollection<string> remove, long now,
        WriterSequence? writer = null)
    {
        await using var connection = await OpenAsync();
        await using var scope = await BeginWriteAsync(connection);
        var tx = scope.Transaction;
        if (writer is not null)
        {
            var current = await ScalarAsync<long?>(connection, tx,
                "UPDATE players SET data_version = data_version WHERE id = @id RETURNING data_version", ("id", playerId))
                ?? throw new InvalidOperationException("Updating the data of an account that does not exist.");
            var last = await ScalarAsync<long?>(connection, tx,
                "SELECT sequence FROM user_data_writers WHERE player_id = @id AND writer = @w", ("id", playerId), ("w", writer.Writer));
            if (last >= writer.Sequence)
                return new UserDataUpdate(current, Applied: false);
            await ExecuteAsync(connection, tx,
                "INSERT INTO user_data_writers (player_id, writer, sequence) VALUES (@id, @w, @s) " +
                "ON CONFLICT (player_id, writer) DO UPDATE SET sequence = excluded.sequence",
                ("id", playerId), ("w", writer.Writer), ("s", writer.Sequence));
        }
        // The version update comes first: it locks the account row until the commit, so concurrent
        // updates of one player queue here and each sees the version the previous one left.
        var version = await ScalarAsync<long?>(connection, tx,
            "UPDATE players SET data_version = data_version + 1 WHERE id = @id RETURNING data_version", ("id", playerId))
            ?? throw new InvalidOperationException("Updating the data of an account that does not exist.");
        foreach (var key in remove)
        {
            await ExecuteAsync(connection, tx, "DELETE FROM user_data WHERE player_id = @id AND data_key = @k", ("id", playerId), ("k", key));
        }
        foreach (var (key, value) in set)
        {
            await ExecuteAsync(connection, tx,
                "INSERT INTO user_data (player_id, data_key, data_value, updated_at) VALUES (@id, @k, @v, @now) " +
                "ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, updated_at = excluded.updated_at",
                ("id", playerId), ("k", key), ("v", value), ("now", now));
        }
        await tx.CommitAsync();
        return new UserDataUpdate(version, Applied: true);
    }

    public async Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync()
    {
        await using var connection = await OpenAsync();
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        await using var command = Command(connection, null, "SELECT data_key, data_value FROM title_data");
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            data[reader.GetString(0)] = reader.GetString(1);
        return data;
    }

    public async Task SetTitleDataAsync(string key, string value)
    {
        await using var connection = await OpenAsync();
        await using var scope = await BeginWriteAsync(connection);
        await ExecuteAsync(connection, scope.Transaction,
            "INSERT INTO title_data (data_key, data_value) VALUES (@k, @v) ON CONFLICT (data_key) DO UPDATE SET data_value = excluded.data_value",
            ("k", key), ("v", value));
        await scope.Transaction.CommitAsync();
    }

    public async Task SetDisplayNameAsync(string playerId, string displayName)
    {
        await using var connection = await OpenAsync();
        await using var scope = await BeginWriteAsync(connection);
        await ExecuteAsync(connection, scope.Transaction,
            "UPDATE players SET display_name = @n WHERE id = @id", ("n", displayName), ("id", playerId));
        await scope.Transaction.CommitAsync();
    }

    public async Task<DesktopIdentity?> FindDesktopIdentityAsync(string provider, string login)
    {
        await using var connection = await OpenAsync();
        return await ReadDesktopIdentityAsync(connection, null, "login", provider, login);
    }

    public async Task<DesktopIdentity?> FindDesktopIdentityBySubjectAsync(string provider, string subject)
    {
        await using var connection = await OpenAsync();
        return await ReadDesktopIdentityAsync(connection, null, "subject", provider, subject);
    }

    public async Task<DesktopIdentity> AddDesktopIdentityAsync(DesktopIdentity identity)
    {
        await using var connection = await OpenAsync();
        await using var scope = await BeginWriteAsync(connection);
        var tx = scope.Transaction;
        await ExecuteAsync(connection, tx,
            "INSERT INTO desktop_identities (provider, login, password_hash, subject, first_name, last_name, email, created_at) " +
            "VALUES (@pr, @l, @h, @s, @f, @n, @m, @c) ON CONFLICT DO NOTHING",
            ("pr", identity.Provider), ("l", identity.Login), ("h", identity.PasswordHash), ("s", identity.Subject),
            ("f", identity.FirstName), ("n", identity.LastName), ("m", identity.Email), ("c", identity.CreatedAt));
        var stored = await ReadDesktopIdentityAsync(connection, tx, "login", identity.Provider, identity.Login)
            ?? throw new InvalidOperationException("A desktop identity vanished inside its own transaction.");
        await tx.CommitAsync();
        return stored;
    }

    private static async Task<DesktopIdentity?> ReadDesktopIdentityAsync(DbConnection connection, DbTransaction? tx, string byColumn, string provider, string value)
    {
        // byColumn is one of two fixed column names chosen above, never input.
        var sql = "SELECT provider, login, password_hash, subject, first_name, last_name, email, created_at " +
            "FROM desktop_identities WHERE provider = @pr AND " + (byColumn == "login" ? "login" : "subject") + " = @v";
        await using var command = Command(connection, tx, sql, ("pr", provider), ("v", value));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            return null;
        return new DesktopIdentity(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
            reader.GetString(4), reader.GetString(5), reader.IsDBNull(6) ? null : reader.GetString(6), reader.GetInt64(7));
    }

    private static async Task<PlayerRecord?> ReadPlayerAsync(DbConnection connection, DbTransaction? tx, string playerId)
    {
        await using var command = Command(connection, tx, "SELECT " + PlayerColumns + " FROM players p WHERE p.id = @id", ("id", playerId));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            return null;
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

    protected static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    protected static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    private static async Task<T?> ScalarAsync<T>(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        var value = await command.ExecuteScalarAsync();
        if (value is null || value is DBNull)
            return default;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }
}
