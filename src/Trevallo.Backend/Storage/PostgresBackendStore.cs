using System.Data;
using System.Data.Common;
using Npgsql;

namespace Trevallo.Backend.Storage;

/// <summary>
/// The store for several service instances sharing one PostgreSQL database. Writes run in
/// read-committed transactions whose first statement locks the rows they depend on.
/// </summary>
internal sealed class PostgresBackendStore(string connectionString) : SqlBackendStore
{
    // Any constant works; it only has to be the same in every instance of this service.
    private const long SchemaLockKey = 0x5452_4556_414C_4C4F;

    private readonly NpgsqlDataSource dataSource = NpgsqlDataSource.Create(connectionString);

    protected override async ValueTask<DbConnection> OpenAsync() => await dataSource.OpenConnectionAsync();

    protected override async ValueTask<WriteScope> BeginWriteAsync(DbConnection connection) =>
        new(await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted), (Action?)null);

    protected override async ValueTask<DbTransaction> BeginReadAsync(DbConnection connection) =>
        await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead);

    protected override Task BeforeSchemaAsync(DbConnection connection, DbTransaction transaction) =>
        ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@k)", ("k", SchemaLockKey));

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
