using System.Data;
using System.Data.Common;

namespace Trevallo.Backend.Storage;

/// <summary>
/// One write inside a batch that shares a real transaction: committing it keeps its savepoint,
/// rolling it back (or disposing it uncommitted) undoes only this write. The first write of a batch
/// needs no savepoint: undoing it is undoing the whole transaction, which holds nothing else yet.
/// </summary>
internal sealed class SavepointTransaction : DbTransaction
{
    private const string Name = "write";
    private bool done;

    private readonly bool first;

    public SavepointTransaction(DbTransaction inner, bool first)
    {
        Inner = inner;
        this.first = first;
        if (!first)
            inner.Save(Name);
    }

    public DbTransaction Inner { get; }

    public bool Committed { get; private set; }

    /// <summary>The first write was undone with the whole transaction, which is now finished.</summary>
    public bool UndidTransaction { get; private set; }

    public override IsolationLevel IsolationLevel => Inner.IsolationLevel;

    protected override DbConnection? DbConnection => Inner.Connection;

    public override void Commit()
    {
        if (done)
            throw new InvalidOperationException("This write has already been committed or rolled back.");
        if (!first)
            Inner.Release(Name);
        done = true;
        Committed = true;
    }

    public override void Rollback()
    {
        if (done)
            return;
        done = true;
        if (first)
        {
            UndidTransaction = true;
            Inner.Rollback();
            return;
        }
        Inner.Rollback(Name);
        Inner.Release(Name);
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
