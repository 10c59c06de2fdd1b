using System.Data.Common;

namespace Trevallo.Backend.Storage;

/// <summary>
/// A write transaction, the connection it runs on, and whatever the store holds for its length (the
/// SQLite writer gate, a pooled connection). Disposing it rolls back what was not committed and lets go.
/// </summary>
internal sealed class WriteScope(DbTransaction transaction, Func<ValueTask>? release) : IAsyncDisposable
{
    private Func<ValueTask>? after;

    public WriteScope(DbTransaction transaction, Action? release)
        : this(transaction, release is null ? null : () =>
        {
            release();
            return ValueTask.CompletedTask;
        })
    {
    }

    public DbTransaction Transaction { get; } = transaction;

    public DbConnection Connection => Transaction.Connection!;

    /// <summary>Something to let go of once the rest is done (the connection the transaction ran on).</summary>
    public void After(Func<ValueTask> then) => after = then;

    public async ValueTask DisposeAsync()
    {
        try
        {
            await Transaction.DisposeAsync();
        }
        finally
        {
            try
            {
                if (release is not null)
                    await release();
            }
            finally
            {
                if (after is not null)
                    await after();
            }
        }
    }
}
