/*
 * Serves three loopback HTTP routes over one SQLite file, giving a load run a figure to compare
 * against. StartAsync creates the tables through SqliteBackendStore, maps the routes, starts
 * Kestrel and only then learns its address. A login hands out a ticket and stores its hash; read
 * and update turn the ticket header back into a player id through SessionAsync before they touch
 * that player's data. Each request opens its own pooled connection, while login and update share
 * one gate, so their write transactions run one after another and reads pass by.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Trevallo.Backend.Storage;

namespace Trevallo.LoadTest;

/// <summary>
/// The yardstick: a plain minimal-API service on SQLite with the service's tables, running the same
/// statements as the service for a login (find or create the account, record the login, store a
/// session: one transaction), a read (session, then version and entries) and an update (session, then
/// version, entries and the quota's count in one transaction). It makes the checks every such service
/// must make (title id, ticket, no control characters, device ids kept as a keyed hash, a body limit),
/// but has no rate limits, logging, error bodies or quota settings.
/// </summary>
internal sealed class BaselineServer : IAsyncDisposable
{
    /// <summary>
    /// The load client must send exactly this value: a login with another gets 400, a read or
    /// update gets 401.
    /// </summary>
    public const string TitleId = "LOAD1";

    private readonly WebApplication app;
    private readonly string connectionString;
    /// <summary>
    /// One permit, held for a whole write transaction. Writers queue here asynchronously rather
    /// than in SQLite's busy wait, which would block a thread for each of them.
    /// </summary>
    private readonly SemaphoreSlim writerGate = new(1, 1);
    /// <summary>
    /// Drawn anew for each instance, so a device id maps to the same account only while this
    /// instance lives.
    /// </summary>
    private readonly byte[] deviceKey = RandomNumberGenerator.GetBytes(32);

    private BaselineServer(WebApplication app, string connectionString)
    {
        this.app = app;
        this.connectionString = connectionString;
    }

    /// <summary>
    /// Null until StartAsync has the server listening.
    /// </summary>
    public Uri BaseAddress { get; private set; } = null!;

    public static async Task<BaselineServer> StartAsync(string directory)
    {
        var path = Path.Combine(directory, "baseline.db");
        // Pooling keeps the connection opened for each request cheap; the command timeout is 30
        // seconds.
        var connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 }.ToString();
        // The service's own tables and indexes, so both do the same database work.
        await using (var store = new SqliteBackendStore(path))
            await store.InitializeAsync(new Dictionary<string, string>());
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k =>
        {
            // Port 0 lets the system pick a free one, so the real address is known only after the
            // start.
            k.Listen(IPAddress.Loopback, 0);
            // 262,144 bytes for the whole JSON body, so a save must stay a little smaller to leave
            // room for the keys and the other entry.
            k.Limits.MaxRequestBodySize = 256 * 1024;
        });
        var app = builder.Build();
        var server = new BaselineServer(app, connectionString);
        app.MapPost("/login", server.LoginAsync);
        // Without the cast this handler, whose only parameter is HttpContext, would bind as a
        // RequestDelegate and its IResult would be dropped, leaving an empty answer.
        app.MapGet("/read", (Delegate)server.ReadAsync);
        app.MapPost("/update", server.UpdateAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // The closing slash makes relative paths such as "read" resolve below this address.
        server.BaseAddress = new Uri(address.TrimEnd('/') + "/");
        return server;
    }

    private sealed record LoginBody(string TitleId, string DeviceId);

    /// <summary>
    /// Entries to merge: keys left out of Data keep their stored values.
    /// </summary>
    private sealed record UpdateBody(Dictionary<string, string> Data);

    private async Task<SqliteConnection> OpenAsync()
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000";
        await command.ExecuteNonQueryAsync();
        return connection;
    }

    private async Task<IResult> LoginAsync(LoginBody body)
    {
        if (body.TitleId != TitleId || !IsPlain(body.DeviceId))
            return Results.BadRequest();
        // The identity's subject is this keyed hash as 64 lowercase hex digits; the raw device id
        // is not stored.
        var deviceId = Convert.ToHexStringLower(HMACSHA256.HashData(deviceKey, Encoding.UTF8.GetBytes(body.DeviceId)));
        var now = TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds();
        // The client gets these 32 random bytes as 44 base64 characters; the database gets only
        // their hash.
        var ticket = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        await using var connection = await OpenAsync();
        // The connection is opened before the wait, so every queued writer already holds one.
        await writerGate.WaitAsync();
        try
        {
            // Not deferred, so the write lock is taken at once and the lookup and inserts below
            // cannot interleave with another writer. Leaving the try block without a commit rolls
            // back, and the transaction is disposed before the gate opens.
            await using var tx = connection.BeginTransaction(deferred: false);
            // No row gives null, which means a device not seen before.
            var player = (string?)await Scalar(connection, tx, "SELECT player_id FROM identities WHERE provider = 'android' AND subject = @a", deviceId);
            if (player is null)
            {
                player = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
                // The version starts at 0, so the player's first update returns 1.
                await Scalar(connection, tx, "INSERT INTO players (id, entity_id, created_at, last_login_at, data_version) VALUES (@a, @b, @c, @c, 0)",
                    player, Convert.ToHexString(RandomNumberGenerator.GetBytes(8)), now);
                await Scalar(connection, tx, "INSERT INTO identities (provider, subject, player_id, detail, linked_at) VALUES ('android', @a, @b, 'load test', @c)",
                    deviceId, player, now);
            }
            // The row is thrown away; the statement runs only for the work it costs.
            await Scalar(connection, tx,
                "SELECT p.id, p.entity_id, p.display_name, p.created_at, p.last_login_at, p.data_version, " +
                "(SELECT f.subject FROM identities f WHERE f.player_id = p.id AND f.provider = 'facebook'), " +
                "(SELECT a.subject FROM identities a WHERE a.player_id = p.id AND a.provider = 'apple') FROM players p WHERE p.id = @a", player);
            await Scalar(connection, tx, "UPDATE players SET last_login_at = @b WHERE id = @a", player, now);
            // Changes no row when the detail is already 'load test', as it is right after the
            // insert above.
            await Scalar(connection, tx,
                "UPDATE identities SET detail = @b WHERE provider = 'android' AND subject = @a AND (detail IS NULL OR detail <> @b)", deviceId, "load test");
            // 86,400,000 ms is 24 hours. Each login adds a row, and earlier tickets stay valid
            // until their own expiry.
            await Scalar(connection, tx, "INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES (@a, @b, @c)", Hash(ticket), player, now + 86_400_000);
            await tx.CommitAsync();
            return Results.Json(new { playFabId = player, sessionTicket = ticket });
        }
        finally
        {
            writerGate.Release();
        }
    }

    private async Task<IResult> ReadAsync(HttpContext context)
    {
        await using var connection = await OpenAsync();
        var player = await SessionAsync(connection, context);
        if (player is null)
            return Results.Unauthorized();
        // Both selects share one snapshot, so the version matches the entries even if an update
        // commits between them.
        await using var tx = connection.BeginTransaction(deferred: true);
        var version = (long)(await Scalar(connection, tx, "SELECT data_version FROM players WHERE id = @a", player))!;
        var data = new Dictionary<string, object>();
        // The block closes the reader and its command before the commit.
        await using (var command = connection.CreateCommand())
        {
            command.Transaction = tx;
            command.CommandText = "SELECT data_key, data_value, updated_at FROM user_data WHERE player_id = @a";
            command.Parameters.AddWithValue("@a", player);
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                data[reader.GetString(0)] = new { value = reader.GetString(1), lastUpdated = DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)) };
        }
        await tx.CommitAsync();
        return Results.Json(new { data, dataVersion = version });
    }

    private async Task<IResult> UpdateAsync(HttpContext context, UpdateBody body)
    {
        await using var connection = await OpenAsync();
        var player = await SessionAsync(connection, context);
        if (player is null)
            return Results.Unauthorized();
        // Takes 1 to 16 entries. Values may be empty or long, but a tab or line break in one
        // rejects the whole update with 400 before anything is written.
        if (body.Data.Count is 0 or > 16 || !body.Data.All(e => IsPlain(e.Key) && !e.Value.AsSpan().ContainsAnyInRange('\0', '\u001f')))
            return Results.BadRequest();
        var now = TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds();
        await writerGate.WaitAsync();
        try
        {
            await using var tx = connection.BeginTransaction(deferred: false);
            // Raises and reads the version in one statement, once per request however many entries
            // follow: 4 becomes 5 for one entry or for sixteen.
            var version = (long)(await Scalar(connection, tx, "UPDATE players SET data_version = data_version + 1 WHERE id = @a RETURNING data_version", player))!;
            foreach (var (key, value) in body.Data)
            {
                await Scalar(connection, tx,
                    "INSERT INTO user_data (player_id, data_key, data_value, updated_at) VALUES (@a, @b, @c, @d) " +
                    "ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, updated_at = excluded.updated_at",
                    player, key, value, now);
            }
            // Sums the entries after the upserts, inside the same transaction; the figures are not
            // used.
            await Scalar(connection, tx,
                "SELECT COUNT(*), COALESCE(SUM(octet_length(data_key) + octet_length(data_value)), 0) FROM user_data WHERE player_id = @a", player);
            await tx.CommitAsync();
            return Results.Json(new { dataVersion = version, applied = true });
        }
        finally
        {
            writerGate.Release();
        }
    }

    /// <summary>
    /// Returns the player id, or null for a wrong title id, an unknown ticket or an expired one;
    /// callers answer each with the same 401.
    /// </summary>
    private static async Task<string?> SessionAsync(SqliteConnection connection, HttpContext context)
    {
        if (context.Request.Headers["X-Title-Id"] != TitleId)
            return null;
        // A missing header becomes an empty string and is looked up like any other ticket.
        var ticket = context.Request.Headers["X-Session-Ticket"].ToString();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT player_id, expires_at FROM sessions WHERE ticket_hash = @a";
        command.Parameters.AddWithValue("@a", Hash(ticket));
        await using var reader = await command.ExecuteReaderAsync();
        // ReadAsync must come first, since the columns can be read only on a row. A ticket is
        // already expired in the very millisecond of expires_at.
        return await reader.ReadAsync() && reader.GetInt64(1) > TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds() ? reader.GetString(0) : null;
    }

    /// <summary>
    /// 1 to 128 UTF-16 units, none from U+0000 to U+001F; "load-1" passes, an empty text or "a\tb"
    /// does not.
    /// </summary>
    private static bool IsPlain(string text) => text.Length is > 0 and <= 128 && !text.AsSpan().ContainsAnyInRange('\0', '\u001f');

    /// <summary>
    /// Unkeyed and deterministic, so the hash stored at login can be found again by equality.
    /// </summary>
    private static string Hash(string ticket) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));

    private static async Task<object?> Scalar(SqliteConnection connection, SqliteTransaction tx, string sql, params object[] values)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        var names = "abcd";
        for (var i = 0; i < values.Length; i++)
            command.Parameters.AddWithValue("@" + names[i], values[i]);
        return await command.ExecuteScalarAsync();
    }

    /// <summary>
    /// Stopping first lets running requests finish before their gate goes. Clearing the pools,
    /// which acts on the whole process, closes the file handles so the caller can delete the
    /// directory.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        writerGate.Dispose();
        SqliteConnection.ClearAllPools();
    }
}
