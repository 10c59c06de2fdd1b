using Npgsql;

namespace Trevallo.Backend.Tests.Support;

/// <summary>
/// A private schema in the PostgreSQL database named by TREVALLO_TEST_PG, dropped again on dispose,
/// so every test starts from an empty store.
/// </summary>
public sealed class PostgresDatabase : IAsyncDisposable
{
    public const string Variable = "TREVALLO_TEST_PG";

    public const string SkipReason = "PostgreSQL tests need a server: set TREVALLO_TEST_PG to an Npgsql connection string.";

    private readonly string adminConnectionString;
    private readonly string schema;

    private PostgresDatabase(string adminConnectionString, string schema, string connectionString)
    {
        this.adminConnectionString = adminConnectionString;
        this.schema = schema;
        ConnectionString = connectionString;
    }

    public static string? ServerConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public string ConnectionString { get; }

    /// <summary>
    /// A service on the named store ("sqlite", or "postgres" in a fresh schema that the caller
    /// disposes), with the given configuration settings on top of the test defaults.
    /// </summary>
    public static async Task<(BackendFactory Factory, PostgresDatabase? Database)> StartServiceAsync(string store, IReadOnlyDictionary<string, string?>? settings = null)
    {
        if (store == "sqlite")
            return (new BackendFactory(settings), null);
        var database = await CreateAsync();
        return (new BackendFactory(settings, database.ConnectionString), database);
    }

    public static async Task<PostgresDatabase> CreateAsync()
    {
        var server = ServerConnectionString ?? throw new InvalidOperationException(SkipReason);
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(server))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema };
        return new PostgresDatabase(server, schema, builder.ToString());
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(adminConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}
