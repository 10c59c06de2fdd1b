using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Trevallo.Backend.Storage;

/// <summary>
/// The default store: one SQLite file in WAL mode. Writers in this process queue at a gate before
/// taking SQLite's write lock (BEGIN IMMEDIATE), so they never spin on a busy database; another
/// process on the same file is still kept out by SQLite's own lock.
/// </summary>
internal sealed class SqliteBackendStore : SqlBackendStore
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writerGate = new(1, 1);

    public SqliteBackendStore(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL";
        command.ExecuteNonQuery();
    }

    public string ConnectionString => connectionString;

    protected override async ValueTask<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000";
        await command.ExecuteNonQueryAsync();
        return connection;
    }

    protected override async ValueTask<WriteScope> BeginWriteAsync(DbConnection connection)
    {
        await writerGate.WaitAsync();
        try
        {
            var transaction = ((SqliteConnection)connection).BeginTransaction(deferred: false);
            return new WriteScope(transaction, () => writerGate.Release());
        }
        catch
        {
            writerGate.Release();
            throw;
        }
    }

    protected override ValueTask<DbTransaction> BeginReadAsync(DbConnection connection) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    public override ValueTask DisposeAsync()
    {
        writerGate.Dispose();
        using var pooled = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(pooled);
        return ValueTask.CompletedTask;
    }
}
