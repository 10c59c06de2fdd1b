using System.Collections.Concurrent;

namespace Trevallo.Engine.Core;

/// <summary>
/// Hands work from other threads to the main thread. Posted actions run at the start of the
/// update phase of the next frame, in the order they were posted.
/// </summary>
public static class MainThread
{
    private static ConcurrentQueue<Action> queue = new();
    // Set by every post, so a host sleeping between frames can start the next one at once.
    private static readonly ManualResetEventSlim posted = new(false);
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    static MainThread() => StaticState.Register(Reset);

    /// <summary>True on the thread that runs the frame loop.</summary>
    public static bool IsCurrent => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Thread-safe.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
        posted.Set();
    }

    /// <summary>The host calls this from the thread that will run frames.</summary>
    public static void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Sleeps until something is posted or <paramref name="timeout"/> has passed; true when woken by
    /// a post. What was posted before the call returns at once.
    /// </summary>
    internal static bool WaitForPost(TimeSpan timeout)
    {
        var woken = !queue.IsEmpty || posted.Wait(timeout);
        // A post after this reset sets the event again; one before it is in the queue, drained next frame.
        posted.Reset();
        return woken;
    }

    internal static void Drain()
    {
        // Only what was queued before the drain started runs now; work posted by these actions waits a frame.
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                EngineErrors.Report(ex, "a posted main-thread action");
            }
        }
    }

    private static void Reset()
    {
        queue = new ConcurrentQueue<Action>();
        posted.Reset();
        mainThreadId = Environment.CurrentManagedThreadId;
    }
}
