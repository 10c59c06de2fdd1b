using Trevallo.Engine.Core;

namespace Trevallo.Backend.Tests.Client;

/// <summary>Records the callbacks of one client call: how many, which, and whether on the main thread.</summary>
public sealed class Outcome<T>
{
    private int calls;

    public T? Result { get; private set; }

    public BackendError? Error { get; private set; }

    public int Calls => Volatile.Read(ref calls);

    public bool AllOnMainThread { get; private set; } = true;

    public void Ok(T result)
    {
        Result = result;
        Record();
    }

    public void Fail(BackendError error)
    {
        Error = error;
        Record();
    }

    private void Record()
    {
        AllOnMainThread &= MainThread.IsCurrent;
        Interlocked.Increment(ref calls);
    }
}
