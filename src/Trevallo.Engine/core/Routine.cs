using System.Collections;

namespace Trevallo.Engine.Core;

/// <summary>
/// A running routine. Routines step in the routine phase of a frame (after Update, before
/// LateUpdate) and run on the main thread.
/// </summary>
/// <remarks>
/// A yielded nested <see cref="IEnumerator"/> starts at once in the same step, and when it ends
/// its parent continues in that same step. A yielded <see cref="Routine"/> or <see cref="AsyncOperation"/>
/// that is already finished does not cost a frame. Any other yielded value waits for the next frame.
/// A routine never steps twice in one frame except through those continuations.
/// </remarks>
public sealed class Routine
{
    private const double Epsilon = 1e-6;

    private readonly List<IEnumerator> stack = new(2);
    private WaitKind wait;
    private double waitUntil;
    private int waitFrame;
    private int steppedFrame;
    private Func<bool>? condition;
    private Routine? awaited;
    private AsyncOperation? operation;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Add(body);
        IsRunning = true;
    }

    private enum WaitKind
    {
        Frame,
        ScaledTime,
        RealTime,
        Until,
        While,
        Routine,
        Operation,
    }

    /// <summary>The behaviour the routine belongs to; null for process-wide routines.</summary>
    public Behaviour? Owner { get; }

    public bool IsRunning { get; private set; }

    /// <summary>Ends the routine where it stands; it gets no further step.</summary>
    internal void Halt()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        stack.Clear();
        condition = null;
        awaited = null;
        operation = null;
        Owner?.RoutineEnded();
    }

    internal bool IsReady()
    {
        var frame = Time.FrameCount;
        switch (wait)
        {
            case WaitKind.Frame:
                return frame >= waitFrame;
            case WaitKind.ScaledTime:
                return frame > steppedFrame && Time.ElapsedTime + Epsilon >= waitUntil;
            case WaitKind.RealTime:
                return frame > steppedFrame && Time.RealtimeSinceStartup + Epsilon >= waitUntil;
            case WaitKind.Until:
            case WaitKind.While:
                if (frame <= steppedFrame)
                    return false;
                try
                {
                    return condition!() == (wait == WaitKind.Until);
                }
                catch (Exception ex)
                {
                    EngineErrors.Report(ex, "the condition of a routine's wait");
                    Halt();
                    return false;
                }
            case WaitKind.Routine:
                return !awaited!.IsRunning;
            case WaitKind.Operation:
                return operation!.IsDone;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine to its next wait (or its end).</summary>
    internal void Step()
    {
        steppedFrame = Time.FrameCount;
        condition = null;
        awaited = null;
        operation = null;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                EngineErrors.Report(ex, Owner is null ? "a routine" : $"a routine of {Owner.GetType().Name} on \"{Owner.SceneObject.Name}\"");
                Halt();
                return;
            }
            if (!IsRunning)
                return;
            if (!moved)
            {
                stack.RemoveAt(stack.Count - 1);
                continue;
            }
            if (Await(top.Current))
                return;
        }
        if (IsRunning)
            Halt();
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine goes on in this step.</summary>
    private bool Await(object? yielded)
    {
        switch (yielded)
        {
            case null:
                WaitForFrames(1);
                return true;
            case IEnumerator nested:
                stack.Add(nested);
                return false;
            case Routine other:
                if (ReferenceEquals(other, this))
                {
                    EngineErrors.Report(new InvalidOperationException("A routine cannot wait for itself."), "a routine");
                    Halt();
                    return true;
                }
                if (!other.IsRunning)
                    return false;
                wait = WaitKind.Routine;
                awaited = other;
                return true;
            case AsyncOperation op:
                if (op.IsDone)
                    return false;
                wait = WaitKind.Operation;
                operation = op;
                return true;
            case WaitForSeconds seconds:
                wait = WaitKind.ScaledTime;
                waitUntil = Time.ElapsedTime + seconds.Seconds;
                return true;
            case WaitUntilTime time:
                wait = WaitKind.ScaledTime;
                waitUntil = time.Deadline;
                return true;
            case WaitForSecondsRealtime seconds:
                wait = WaitKind.RealTime;
                waitUntil = Time.RealtimeSinceStartup + seconds.Seconds;
                return true;
            case WaitFrames frames:
                WaitForFrames(Math.Max(1, frames.Frames));
                return true;
            case WaitUntil until:
                wait = WaitKind.Until;
                condition = until.Condition;
                return true;
            case WaitWhile whileWait:
                wait = WaitKind.While;
                condition = whileWait.Condition;
                return true;
            default:
                WaitForFrames(1);
                return true;
        }
    }

    private void WaitForFrames(int frames)
    {
        wait = WaitKind.Frame;
        waitFrame = Time.FrameCount + frames;
    }
}
