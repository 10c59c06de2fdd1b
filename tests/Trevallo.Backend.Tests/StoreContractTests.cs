/*
 * Runs the named cases of StoreContract.Cases against both store implementations, so a case added
 * there becomes a test row for each. A theory row makes a new store, initialises it with
 * StoreContract.Defaults and passes it to the delegate found under its name. One more test checks
 * what concerns SQLite alone: data that survives reopening the file, and the journal mode.
 */
using Trevallo.Backend.Storage;
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests;

/// <summary>The same store suite against SQLite and, when a server is configured, PostgreSQL.</summary>
public sealed class StoreContractTests
{
    public static TheoryData<string> Cases => [.. StoreContract.Cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Sqlite(string name)
    {
        // Declared before the store and so disposed after it: the store is closed before its
        // directory is released.
        using var directory = new TempDirectory();
        await using var store = new SqliteBackendStore(Path.Combine(directory.Path, "store.db"));
        await store.InitializeAsync(StoreContract.Defaults);
        await StoreContract.Cases[name](store);
    }

    [PostgresTheory]
    [MemberData(nameof(Cases))]
    public async Task Postgres(string name)
    {
        await using var database = await PostgresDatabase.CreateAsync();
        await using var store = new PostgresBackendStore(database.ConnectionString);
        await store.InitializeAsync(StoreContract.Defaults);
        await StoreContract.Cases[name](store);
    }

    [Fact]
    public async Task Sqlite_store_keeps_its_data_in_one_file_in_wal_mode()
    {
        using var directory = new TempDirectory();
        var path = Path.Combine(directory.Path, "store.db");
        string player;
        await using (var store = new SqliteBackendStore(path))
        {
            await store.InitializeAsync(StoreContract.Defaults);
            player = (await store.LoginAsync(IdentityProviders.Android, "d", null, true, 1))!.Player.Id;
            await store.UpdateUserDataAsync(player, new Dictionary<string, string> { ["SaveData"] = "x" }, [], 2);
        }
        await using (var reopened = new SqliteBackendStore(path))
        {
            await reopened.InitializeAsync(StoreContract.Defaults);
            Assert.Equal(1, (await reopened.GetUserDataAsync(player)).DataVersion);
        }
        // Asks through a plain connection: WAL mode is recorded in the file, so a connection the
        // store never configured reports it too.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", await command.ExecuteScalarAsync() as string);
    }
}
