/*
 * Checks when routines take their steps, how the different waits count, and what ends a routine.
 * Tests start iterators on a Runner or through the process-wide Routines, step the host, and
 * compare frame numbers or log entries. StartRoutine runs the iterator to its first yield at once;
 * later steps happen in a routine phase that follows Update in the frame. The helpers Count and
 * Wait supply most of the iterators, and FramesUntilDone measures how long one takes.
 */
using System.Collections;

namespace Trevallo.Engine.Tests.Core;

using Resources = Trevallo.Engine.Resources.Resources;

[Collection("Host")]
public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_first_step_runs_synchronously_and_each_null_yield_costs_one_frame()
    {
        var runner = Runner.Create();
        var routine = runner.StartRoutine(Count(3));
        Assert.Equal(["0"], log);
        Assert.True(routine.IsRunning);

        host.Step();
        // An entry such as "1@1" is the step number and the frame in which it ran; the "0" entry
        // came from StartRoutine itself.
        Assert.Equal(["0", "1@1"], log);
        host.StepFrames(2);
        Assert.Equal(["0", "1@1", "2@2", "end@3"], log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_routine_started_during_update_resumes_in_the_next_frame_not_in_this_routine_phase()
    {
        var runner = Runner.Create();
        var starter = new SceneObject("starter").AddBehaviour(new Recorder(log, "s"));
        starter.OnUpdate = () =>
        {
            // Starts the routine in the first frame, after its Update has begun but before its
            // routine phase.
            if (Time.FrameCount == 1)
                runner.StartRoutine(Count(1));
        };
        host.StepFrames(2);
        // Count(1) has a single yield, so resuming in the starting frame would have logged
        // "end@1".
        Assert.Equal(["0", "end@2"], log.Where(l => !l.StartsWith("s.", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Frames needed are seconds / (time scale / 60): 1 s at scale 0.5 takes 120 frames, and 0.25 s
    /// at scale 1 takes 15.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0, 60)]
    [InlineData(0.5f, 1.0, 120)]
    [InlineData(2.0f, 1.0, 30)]
    [InlineData(1.0f, 0.25, 15)]
    public void WaitForSeconds_counts_scaled_time(float timeScale, double seconds, int expectedFrames)
    {
        Time.TimeScale = timeScale;
        var frames = FramesUntilDone(Runner.Create().StartRoutine(Wait(new WaitForSeconds((float)seconds))));
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void Long_headless_frames_advance_scaled_time_in_full()
    {
        // With one-second frames a 3 s wait takes exactly three; a cap on the frame delta would
        // stretch it.
        host.FrameDelta = 1.0;
        Assert.Equal(3, FramesUntilDone(Runner.Create().StartRoutine(Wait(new WaitForSeconds(3f)))));
        Assert.Equal(3.0, Time.ElapsedTime, 9);
    }

    [Fact]
    public void One_WaitUntilTime_moved_on_before_each_yield_keeps_the_steps_on_their_deadlines()
    {
        // 0.1 s steps at 1/60 s frames do not fall on frame edges; relative waits would drift.
        var frames = new List<int>();
        Runner.Create().StartRoutine(Steps());
        host.StepFrames(40);
        // Each step is 0.1 s, or six frames of 1/60 s. Resuming one frame late would show up as 7,
        // 13 and so on.
        Assert.Equal([6, 12, 18, 24, 30], frames);

        // A deadline already behind still costs a frame.
        frames.Clear();
        Runner.Create().StartRoutine(Behind());
        host.StepFrames(3);
        // Three frames were stepped, so FrameCount - 2 is the first of them: 43 - 2 = 41.
        Assert.Equal([Time.FrameCount - 2], frames);

        IEnumerator Steps()
        {
            var wait = new WaitUntilTime { Deadline = Time.ElapsedTime };
            for (var i = 0; i < 5; i++)
            {
                // Advances from the previous deadline, not from the current time, so lateness in
                // one step is not passed on to the next.
                wait.Deadline += 0.1;
                yield return wait;
                frames.Add(Time.FrameCount);
            }
        }

        IEnumerator Behind()
        {
            yield return new WaitUntilTime { Deadline = Time.ElapsedTime - 5 };
            frames.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void WaitForSeconds_Of_shares_one_wait_per_length()
    {
        // Equal lengths give the identical object, so repeated yields of one length need no new
        // wait.
        Assert.Same(WaitForSeconds.Of(0.35f), WaitForSeconds.Of(0.35f));
        Assert.NotSame(WaitForSeconds.Of(0.35f), WaitForSeconds.Of(0.36f));
        Assert.Equal(0.36f, WaitForSeconds.Of(0.36f).Seconds);
    }

    [Fact]
    public void WaitForSeconds_does_not_move_at_time_scale_zero_while_WaitForSecondsRealtime_does()
    {
        Time.TimeScale = 0f;
        var runner = Runner.Create();
        var scaled = runner.StartRoutine(Wait(new WaitForSeconds(0.5f)));
        var real = runner.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f)));
        // Thirty frames of 1/60 s make 0.5 s of unscaled time, enough for the realtime wait but no
        // progress for the scaled one.
        host.StepFrames(30);
        Assert.False(real.IsRunning);
        Assert.True(scaled.IsRunning);
        host.StepFrames(600);
        Assert.True(scaled.IsRunning);
        Time.TimeScale = 1f;
        // Once the scale is back at 1, the scaled wait ends within the 30 frames that its full 0.5
        // s needs.
        host.StepFrames(30);
        Assert.False(scaled.IsRunning);
    }

    /// <summary>
    /// The last row is the edge case: zero frames still costs one, because a wait is first checked
    /// in the next frame.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    public void WaitFrames_resumes_that_many_frames_later_and_never_in_the_same_frame(int frames, int expected)
    {
        Assert.Equal(expected, FramesUntilDone(Runner.Create().StartRoutine(Wait(new WaitFrames(frames)))));
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_check_from_the_next_frame_on()
    {
        var flag = true;
        var runner = Runner.Create();
        var until = runner.StartRoutine(Wait(new WaitUntil(() => flag)));
        var whileTrue = runner.StartRoutine(Wait(new WaitWhile(() => flag)));
        // The condition already holds when it is yielded, yet the routine stays suspended until a
        // frame has passed.
        Assert.True(until.IsRunning);
        host.Step();
        Assert.False(until.IsRunning);
        host.StepFrames(5);
        Assert.True(whileTrue.IsRunning);
        flag = false;
        host.Step();
        Assert.False(whileTrue.IsRunning);
    }

    [Fact]
    public void A_nested_routine_runs_at_once_to_its_end_and_the_parent_continues_in_the_same_step()
    {
        var routine = Runner.Create().StartRoutine(Outer());
        // Both first entries appear without a frame: the inner iterator starts as soon as it is
        // yielded.
        Assert.Equal(["outer.0", "inner.0"], log);
        host.Step();
        // The inner end and the outer continuation share frame 1, so nesting adds no frame of its
        // own.
        Assert.Equal(["outer.0", "inner.0", "inner.1@1", "outer.1@1"], log);
        host.Step();
        Assert.False(routine.IsRunning);
        Assert.Equal("outer.end@2", log[^1]);

        IEnumerator Outer()
        {
            log.Add("outer.0");
            yield return Inner();
            log.Add($"outer.1@{Time.FrameCount}");
            yield return null;
            log.Add($"outer.end@{Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            log.Add("inner.0");
            yield return null;
            log.Add($"inner.1@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Yielding_a_routine_waits_for_its_end_and_a_stopped_one_counts_as_ended()
    {
        var runner = Runner.Create();
        var slow = runner.StartRoutine(Wait(new WaitFrames(5)));
        var waiter = runner.StartRoutine(WaitFor(slow));
        host.StepFrames(4);
        Assert.True(waiter.IsRunning);
        // The awaited routine ends in the fifth frame, and the one waiting for it ends in that
        // same frame.
        host.StepFrames(1);
        Assert.False(waiter.IsRunning);

        var endless = runner.StartRoutine(Wait(new WaitUntil(() => false)));
        var second = runner.StartRoutine(WaitFor(endless));
        // Its condition can't become true, so stopping it is what releases the waiting routine.
        runner.StopRoutine(endless);
        host.Step();
        Assert.False(second.IsRunning);

        IEnumerator WaitFor(Routine other)
        {
            yield return other;
        }
    }

    [Theory]
    [InlineData("deactivate self")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    public void A_routine_stops_with_its_owner_and_gets_no_further_step(string how)
    {
        var parent = new SceneObject("parent");
        var runner = Runner.Create("child", parent);
        var routine = runner.StartRoutine(Count(100));
        host.Step();
        Assert.Equal(["0", "1@1"], log);

        switch (how)
        {
            case "deactivate self":
                runner.SceneObject.SetActive(false);
                break;
            case "deactivate parent":
                parent.SetActive(false);
                break;
            case "destroy":
                SceneObject.Destroy(runner.SceneObject);
                break;
            default:
                runner.StopAllRoutines();
                break;
        }
        // Destroy is deferred, so the routine is still running until the frame below has finished.
        if (how == "destroy")
            Assert.True(routine.IsRunning);
        host.Step();
        Assert.False(routine.IsRunning);
        var steps = log.Count;
        // Activating the objects again must not revive the routine; the three frames after it have
        // to leave the log unchanged.
        runner.SceneObject.SetActive(true);
        parent.SetActive(true);
        host.StepFrames(3);
        // The destroyed owner's routine gets a last step, "2@2", in the frame that ends with its
        // destruction. In the other cases the log stays at its two entries.
        Assert.Equal(how == "destroy" ? 3 : 2, steps);
        Assert.Equal(steps, log.Count);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_keeps_its_routines_running()
    {
        var runner = Runner.Create();
        var routine = runner.StartRoutine(Count(3));
        // Unlike deactivating the object, switching off the behaviour leaves its routines alone.
        runner.Enabled = false;
        host.StepFrames(3);
        Assert.False(routine.IsRunning);
        Assert.Equal("end@3", log[^1]);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object_and_the_refusal_is_logged()
    {
        var errors = new List<string>();
        Log.AddSink((level, message) => errors.Add(message));
        var runner = Runner.Create();
        runner.SceneObject.SetActive(false);
        // The refusal returns a routine that is not running instead of throwing, and the
        // iterator's first step is not run, so the log stays empty.
        var routine = runner.StartRoutine(Count(1));
        Assert.False(routine.IsRunning);
        Assert.Empty(log);
        Assert.Single(errors);
    }

    [Fact]
    public void A_process_wide_routine_outlives_scene_loads()
    {
        SceneLoader.RegisterBuilder("one", 0, s => s.CreateRoot("thing"));
        SceneLoader.LoadScene("one");
        var routine = Routines.Run(Count(10));
        // Replaces the scene that was active when the routine started; the count must still reach
        // frame 10 without a gap.
        SceneLoader.LoadScene("one");
        host.StepFrames(10);
        Assert.False(routine.IsRunning);
        Assert.Equal("end@10", log[^1]);
    }

    [Fact]
    public void A_throwing_routine_is_stopped_and_reported()
    {
        // Otherwise the host would rethrow the routine's exception from StepFrames and end the
        // test early.
        host.ThrowOnCallbackException = false;
        var failures = new List<Exception>();
        EngineErrors.CallbackFailed.AddListener(failures.Add);
        var routine = Routines.Run(Throws());
        // The throw comes in frame 1; the second frame shows that the stopped routine is not
        // stepped or reported again.
        host.StepFrames(2);
        Assert.False(routine.IsRunning);
        Assert.Single(failures);

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
    }

    [Fact]
    public void Yielding_an_async_operation_waits_for_it()
    {
        Resources.Register("thing", "value");
        var request = Resources.LoadAsync<string>("thing");
        var routine = Routines.Run(Wait(request));
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone);
        Assert.Equal("value", request.Asset);
        // The request finishes too late in the frame for the routine to notice, so the routine
        // resumes one frame after it.
        Assert.True(routine.IsRunning);
        host.Step();
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Returns the number of frames stepped until the routine ended, with 1000 as the limit handed
    /// to RunUntil.
    /// </summary>
    private int FramesUntilDone(Routine routine) => host.RunUntil(() => !routine.IsRunning, 1000);

    /// <summary>
    /// Takes as many frames as steps. Count(3) started in frame 0 logs "0", "1@1", "2@2" and
    /// "end@3"; the last yield sits outside the loop, so Count(1) still costs a frame.
    /// </summary>
    private IEnumerator Count(int steps)
    {
        log.Add("0");
        for (var i = 1; i < steps; i++)
        {
            yield return null;
            log.Add($"{i}@{Time.FrameCount}");
        }
        yield return null;
        log.Add($"end@{Time.FrameCount}");
    }

    /// <summary>
    /// Yields once and ends, so the routine's running time is that of the wait it is given.
    /// </summary>
    private static IEnumerator Wait(object wait)
    {
        yield return wait;
    }
}
