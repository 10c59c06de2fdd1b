using System.Data;
using System.Data.Common;

namespace Trevallo.Backend.Storage;

/// <summary>
/// One write inside a batch that shares a real transaction: committing it keeps its savepoint,
/// rolling it back (or disposing it uncommitted) undoes only this write.
/// </summary>
internal sealed class SavepointTransaction : DbTransaction
{
    private const string Name = "write";
    private bool done;

    public SavepointTransaction(DbTransaction inner)
    {
        Inner = inner;
        inner.Save(Name);
    }

    public DbTransaction Inner { get; }

    public bool Committed { get; private set; }

    public override IsolationLevel IsolationLevel => Inner.IsolationLevel;

    protected override DbConnection? DbConnection => Inner.Connection;

    public override void Commit()
    {
        if (done)
            throw new InvalidOperationException("This write has already been committed or rolled back.");
        Inner.Release(Name);
        done = true;
        Committed = true;
    }

    public override void Rollback()
    {
        if (done)
            return;
        Inner.Rollback(Name);
        Inner.Release(Name);
        done = true;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !done)
            Rollback();
        base.Dispose(disposing);
    }

    public override ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }
}
