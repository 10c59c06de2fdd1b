using System.Data.Common;

namespace Trevallo.Backend.Storage;

/// <summary>A write transaction and whatever the store holds for its length (the SQLite writer gate).</summary>
internal sealed class WriteScope(DbTransaction transaction, Action? release) : IAsyncDisposable
{
    public DbTransaction Transaction { get; } = transaction;

    public async ValueTask DisposeAsync()
    {
        try
        {
            await Transaction.DisposeAsync();
        }
        finally
        {
            release?.Invoke();
        }
    }
}
