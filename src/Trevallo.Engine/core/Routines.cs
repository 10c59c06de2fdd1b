using System.Collections;

namespace Trevallo.Engine.Core;

/// <summary>
/// Every running routine, and the process-wide routines that belong to no behaviour (they run
/// until they end or are stopped, whatever scenes come and go).
/// </summary>
public static class Routines
{
    private static readonly List<Routine> running = [];

    static Routines() => StaticState.Register(Reset);

    /// <summary>Routines currently running, owned or not.</summary>
    public static int RunningCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < running.Count; i++)
            {
                if (running[i].IsRunning)
                    count++;
            }
            return count;
        }
    }

    /// <summary>Starts a routine owned by nobody; it runs synchronously up to its first yield.</summary>
    public static Routine Run(IEnumerator routine) => Start(null, routine);

    public static void Stop(Routine? routine) => routine?.Halt();

    internal static Routine Start(Behaviour? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        owner?.RoutineStarted();
        running.Add(routine);
        routine.Step();
        return routine;
    }

    internal static void StopOwnedBy(Behaviour owner)
    {
        for (var i = 0; i < running.Count && owner.RunningRoutines > 0; i++)
        {
            var routine = running[i];
            if (ReferenceEquals(routine.Owner, owner))
                routine.Halt();
        }
    }

    /// <summary>The routine phase of the frame: every routine that was waiting before the phase began and is ready steps once.</summary>
    internal static void RunPhase()
    {
        // Routines started during this phase sit past count and first step next frame.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            if (routine.IsRunning && routine.IsReady() && routine.IsRunning)
                routine.Step();
        }
        Compact();
    }

    private static void Compact()
    {
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var routine = running[i];
            if (routine.IsRunning)
                running[kept++] = routine;
        }
        if (kept < running.Count)
            running.RemoveRange(kept, running.Count - kept);
    }

    private static void Reset() => running.Clear();
}
