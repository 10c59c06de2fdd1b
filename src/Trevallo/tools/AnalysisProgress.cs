namespace Trevallo.Tools;

/// <summary>How far the analysis is: the phase running and its work done out of its total. Thread-safe.</summary>
public sealed class AnalysisProgress
{
    private readonly object gate = new();
    private string phase = "";
    private long total;
    private long done;

    public void Begin(string name, long work)
    {
        lock (gate)
        {
            phase = name;
            total = work;
            Interlocked.Exchange(ref done, 0);
        }
    }

    /// <summary>Called by the worker threads as they finish pieces of the phase.</summary>
    public void Advance(long work) => Interlocked.Add(ref done, work);

    public (string Phase, long Done, long Total) Snapshot()
    {
        lock (gate)
            return (phase, Interlocked.Read(ref done), total);
    }
}
