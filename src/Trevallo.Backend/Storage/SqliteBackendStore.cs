using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Trevallo.Backend.Storage;

/// <summary>
/// The default store: one SQLite file in WAL mode. Writers in this process queue at a gate before
/// taking SQLite's write lock (BEGIN IMMEDIATE), so they never spin on a busy database; another
/// process on the same file is still kept out by SQLite's own lock. Writers that queue up while one
/// writes share its transaction, each in a savepoint of its own, and one commit (one sync of the
/// file) makes the whole batch durable before any of them is answered.
/// </summary>
internal sealed class SqliteBackendStore : SqlBackendStore
{
    private readonly string connectionString;
    private const int MaxBatch = 64;

    private readonly SemaphoreSlim writerGate = new(1, 1);

    // The batch in progress; touched only by the writer holding the gate.
    private int queuedWriters;
    private SqliteConnection? writerConnection;
    private SqliteTransaction? batch;
    private List<TaskCompletionSource>? batchWaiting;

    public SqliteBackendStore(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        KeepPrivate(path);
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

    // The file holds every player's data: made readable by this user only (SQLite gives its -wal and
    // -shm files the same mode), and an older file that others could read is closed to them.
    private static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(path))
        {
            try
            {
                using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = ownerOnly });
            }
            catch (IOException)
            {
                // Created by another instance meanwhile: its mode is checked below.
            }
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
        {
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~ownerOnly) != 0)
                File.SetUnixFileMode(file, ownerOnly);
        }
    }

    protected override async ValueTask<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000";
        await command.ExecuteNonQueryAsync();
        return connection;
    }

    protected override async ValueTask<WriteScope> BeginWriteAsync()
    {
        Interlocked.Increment(ref queuedWriters);
        await writerGate.WaitAsync();
        Interlocked.Decrement(ref queuedWriters);
        SavepointTransaction write;
        try
        {
            writerConnection ??= (SqliteConnection)await OpenAsync();
            var first = batch is null;
            batch ??= writerConnection.BeginTransaction(deferred: false);
            write = new SavepointTransaction(batch, first);
        }
        catch
        {
            CommitBatch();
            writerGate.Release();
            throw;
        }
        return new WriteScope(write, () => EndWriteAsync(write));
    }

    // Runs once the write's savepoint is kept or undone: hand the batch on to a writer already waiting,
    // or commit it; then wait until the batch holding this write is durable.
    private async ValueTask EndWriteAsync(SavepointTransaction write)
    {
        TaskCompletionSource? durable = null;
        if (write.UndidTransaction)
        {
            batch?.Dispose();
            batch = null;
        }
        else if (write.Committed)
        {
            durable = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            (batchWaiting ??= []).Add(durable);
        }
        if (Volatile.Read(ref queuedWriters) == 0 || batchWaiting is { Count: >= MaxBatch })
            CommitBatch();
        writerGate.Release();
        if (durable is not null)
            await durable.Task;
    }

    private void CommitBatch()
    {
        var waiting = batchWaiting;
        var transaction = batch;
        batchWaiting = null;
        batch = null;
        try
        {
            transaction?.Commit();
            transaction?.Dispose();
            foreach (var write in waiting ?? [])
                write.TrySetResult();
        }
#pragma warning disable CA1031 // whatever failed, none of the batch's writes is durable and each caller learns it
        catch (Exception e)
#pragma warning restore CA1031
        {
            foreach (var write in waiting ?? [])
                write.TrySetException(e);
            transaction?.Dispose();
            writerConnection?.Dispose();
            writerConnection = null;
        }
    }

    protected override async ValueTask<WriteScope> BeginWriteAsync(DbConnection connection)
    {
        Interlocked.Increment(ref queuedWriters);
        await writerGate.WaitAsync();
        Interlocked.Decrement(ref queuedWriters);
        try
        {
            // A batch left open would hold SQLite's write lock against this other connection.
            CommitBatch();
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
        CommitBatch();
        writerConnection?.Dispose();
        writerGate.Dispose();
        using var pooled = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(pooled);
        return ValueTask.CompletedTask;
    }
}
