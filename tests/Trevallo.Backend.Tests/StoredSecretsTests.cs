/*
 * Starts the service over files and databases that the tests prepare or inspect themselves, then
 * checks what is on disk and what a client still gets. One test builds old tables by plain SQL and
 * starts the service twice over them; another searches the database bytes for device ids. The last
 * two restart the service over one directory, to check that keys and accounts persist and that
 * file modes are narrowed. The embedded server is started directly; the other tests run through
 * BackendFactory and ApiCaller.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Trevallo.Backend.Hosting;
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests;

/// <summary>What a copy of the service's files gives away: device ids only as keyed hashes, keys and database for this user only.</summary>
public sealed class StoredSecretsTests
{
    public static TheoryData<string> Stores => UserDataApiTests.Stores;

    // The tables as the release before device-id hashing left them, with one player signed in by a device.
    private static readonly string[] previousRelease =
    [
        "CREATE TABLE players (id TEXT PRIMARY KEY, entity_id TEXT NOT NULL UNIQUE, display_name TEXT NULL, created_at BIGINT NOT NULL, last_login_at BIGINT NULL, data_version BIGINT NOT NULL DEFAULT 0)",
        "CREATE TABLE identities (provider TEXT NOT NULL, subject TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players (id), detail TEXT NULL, linked_at BIGINT NOT NULL, PRIMARY KEY (provider, subject))",
        "CREATE TABLE sessions (ticket_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players (id), expires_at BIGINT NOT NULL)",
        "CREATE TABLE user_data (player_id TEXT NOT NULL REFERENCES players (id), data_key TEXT NOT NULL, data_value TEXT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (player_id, data_key))",
        "CREATE TABLE user_data_writers (player_id TEXT NOT NULL REFERENCES players (id), writer TEXT NOT NULL, sequence BIGINT NOT NULL, PRIMARY KEY (player_id, writer))",
        "CREATE TABLE title_data (data_key TEXT PRIMARY KEY, data_value TEXT NOT NULL)",
        "CREATE TABLE desktop_identities (provider TEXT NOT NULL, login TEXT NOT NULL, password_hash TEXT NOT NULL, subject TEXT NOT NULL, first_name TEXT NOT NULL, last_name TEXT NOT NULL, email TEXT NULL, created_at BIGINT NOT NULL, PRIMARY KEY (provider, login))",
        "INSERT INTO players (id, entity_id, created_at, last_login_at, data_version) VALUES ('00000000000000AA', '00000000000000BB', 1, 1, 4)",
        "INSERT INTO identities (provider, subject, player_id, linked_at) VALUES ('android', 'old-device-1', '00000000000000AA', 1)",
        "INSERT INTO identities (provider, subject, player_id, linked_at) VALUES ('ios', 'old-device-2', '00000000000000AA', 1)",
        "INSERT INTO user_data (player_id, data_key, data_value, updated_at) VALUES ('00000000000000AA', 'SaveData', 'kept', 1)",
        "INSERT INTO user_data_writers (player_id, writer, sequence) VALUES ('00000000000000AA', 'run-1', 9)",
    ];

    /// <summary>
    /// Opens the connection itself and runs the statements one by one in the given order, which the
    /// foreign keys need: the player row has to exist before the identities that refer to it.
    /// </summary>
    private static async Task ExecuteAsync(DbConnection connection, IEnumerable<string> statements)
    {
        await connection.OpenAsync();
        foreach (var statement in statements)
        {
            await using var command = connection.CreateCommand();
            command.CommandText = statement;
            await command.ExecuteNonQueryAsync();
        }
    }

    private static async Task<List<string>> SubjectsAsync(DbConnection connection)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT subject FROM identities ORDER BY provider";
        await using var reader = await command.ExecuteReaderAsync();
        var subjects = new List<string>();
        while (await reader.ReadAsync())
            subjects.Add(reader.GetString(0));
        return subjects;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_database_of_the_previous_release_is_brought_up_to_date_on_start_and_its_players_keep_their_devices(string store)
    {
        // Null for SQLite, and that null makes the later choices: Connect opens the file and
        // BackendFactory picks the sqlite provider.
        await using var database = store == "postgres" ? await PostgresDatabase.CreateAsync() : null;
        using var directory = new TempDirectory();
        var sqlitePath = Path.Combine(directory.Path, "old.db");
        // Pooling is off so that disposing the connection really closes the file, instead of
        // leaving it open in a pool while the service works on it.
        DbConnection Connect() => database is null
            ? new SqliteConnection("Data Source=" + sqlitePath + ";Pooling=false")
            : new NpgsqlConnection(database.ConnectionString);
        await using (var old = Connect())
            await ExecuteAsync(old, previousRelease);

        var settings = new Dictionary<string, string?> { ["Backend:Storage:SqlitePath"] = sqlitePath };
        // Each round is a full start, because the factory is disposed at the end of the loop body.
        // The database lives outside it and carries over, and the device id key is the same
        // constant, so hashes written in round one must match in round two.
        for (var start = 0; start < 2; start++)
        {
            // Twice: the second start must not hash the hashes again.
            using var factory = new BackendFactory(settings, database?.ConnectionString);
            var api = factory.Caller();
            // createAccount is false, so a device whose row was lost or hashed differently gives
            // an error rather than a new player. Each device is sent with the platform under which
            // its old row was stored.
            foreach (var (device, platform) in new[] { ("old-device-1", "android"), ("old-device-2", "ios") })
            {
                var login = (await api.PostAsync("/v1/login/device", new { titleId = BackendFactory.TitleId, deviceId = device, platform, createAccount = false }))
                    .As<LoginResponse>();
                Assert.Equal("00000000000000AA", login.PlayFabId);
                api.Ticket = login.SessionTicket;
            }
            // The upload below is refused in both rounds, as its sequence 8 is lower than the
            // stored 9. That is why version 4 and the old value also hold in round two.
            var data = (await api.GetAsync("/v1/user-data")).As<UserDataResponse>();
            Assert.Equal(4, data.DataVersion);
            Assert.Equal("kept", data.Data["SaveData"].Value);
            // The old writer row still orders that writer's uploads.
            Assert.False((await api.PostAsync("/v1/user-data", new { data = new { SaveData = "stale" }, writer = "run-1", writerSequence = 8 })).As<UpdateUserDataResponse>().Applied);
        }
        await using var check = Connect();
        await check.OpenAsync();
        // The prefix d1. and 64 lower-case hex digits, that is 32 bytes; neither old-device-1 nor
        // old-device-2 fits this pattern.
        Assert.All(await SubjectsAsync(check), s => Assert.Matches("^d1\\.[0-9a-f]{64}$", s));
    }

    [Fact]
    public async Task Device_ids_never_reach_the_database_file_in_the_clear()
    {
        using var factory = new BackendFactory();
        var api = factory.Caller();
        // Two ways for an id to get in: a login that creates the account, and a link to the
        // account whose ticket the caller now holds.
        await api.LoginDeviceAsync("my-secret-device-id");
        await api.PostAsync("/v1/link/device", new { deviceId = "my-second-secret-device" });
        // Closes idle pooled connections so they do not hold the file while it is read.
        SqliteConnection.ClearAllPools();
        // In WAL mode recent rows may still be only in the -wal file, so it is searched too when
        // present. Decoding binary pages as UTF-8 garbles other bytes but leaves ASCII text such
        // as these ids readable.
        var text = string.Concat(new[] { factory.DatabasePath, factory.DatabasePath + "-wal" }
            .Where(File.Exists).Select(p => System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(p))));
        Assert.DoesNotContain("my-secret-device-id", text, StringComparison.Ordinal);
        Assert.DoesNotContain("my-second-secret-device", text, StringComparison.Ordinal);
        // And the hash is keyed: another key does not find the account.
        using var otherKey = new BackendFactory(new Dictionary<string, string?>
        {
            ["Backend:Storage:SqlitePath"] = factory.DatabasePath,
            ["Backend:Identity:DeviceIdKey"] = Convert.ToBase64String(new byte[32]),
        });
        (await otherKey.Caller().PostAsync("/v1/login/device", new { titleId = BackendFactory.TitleId, deviceId = "my-secret-device-id", createAccount = false }))
            .AssertError(BackendErrorCode.AccountNotFound, 404);
    }

    [Fact]
    public async Task Without_configured_keys_the_service_makes_them_once_keeps_them_for_this_user_only_and_tokens_outlive_a_restart()
    {
        using var data = new TempDirectory();
        var settings = new Dictionary<string, string?>
        {
            ["Backend:Identity:SigningKey"] = "",
            ["Backend:Identity:DeviceIdKey"] = "",
            ["Backend:Identity:KeyDirectory"] = data.Path,
            ["Backend:Storage:SqlitePath"] = Path.Combine(data.Path, "backend.db"),
        };
        string token;
        string playFabId;
        // The block ends the first service before the second starts. Keys and database lie in
        // data, not in the factory's own directory, so they are still there.
        using (var first = new BackendFactory(settings))
        {
            var api = first.Caller();
            token = await api.IdentityTokenAsync("apple", "ann");
            playFabId = (await api.LoginDeviceAsync("device-1")).PlayFabId;
        }
        foreach (var file in new[] { BackendServer.SigningKeyFileName, BackendServer.DeviceIdKeyFileName })
        {
            var path = Path.Combine(data.Path, file);
            Assert.True(File.Exists(path), file);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        using var second = new BackendFactory(settings);
        var again = second.Caller();
        // The first service issued the token but no login used it there, so acceptance here shows
        // that the signing key was kept, and the account is new.
        var login = (await again.PostAsync("/v1/login/apple", new { titleId = BackendFactory.TitleId, identityToken = token, createAccount = true })).As<LoginResponse>();
        Assert.True(login.NewlyCreated);
        // LoginDeviceAsync creates an account for an unknown device, so a changed device id key
        // would show up as a different PlayFabId, not as an error.
        Assert.Equal(playFabId, (await again.LoginDeviceAsync("device-1")).PlayFabId);
    }

    [Fact]
    public async Task The_embedded_database_file_is_readable_by_this_user_only_also_one_made_before()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var directory = new TempDirectory();
        var path = Path.Combine(directory.Path, BackendServer.DatabaseFileName);
        await using (var server = await BackendServer.StartAsync(new BackendOptions { DataDirectory = directory.Path, TitleId = "GAME1" }))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            Assert.Equal("""{"status":"ok"}""", await http.GetStringAsync("health"));
            foreach (var file in new[] { path, path + "-wal", path + "-shm" }.Where(File.Exists))
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        // Widens the mode to octal 644, so the next start has to narrow an existing file back to
        // 600 and not just create one correctly.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        await using (await BackendServer.StartAsync(new BackendOptions { DataDirectory = directory.Path, TitleId = "GAME1" }))
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
