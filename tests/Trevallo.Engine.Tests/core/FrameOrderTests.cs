/*
 * Pins down the order of work within a frame and how work from other threads enters it.
 * Behaviours, routines, the input phase and posted actions write to one shared list, which the
 * tests compare with the expected sequence after stepping the host. Setup writes to the list too,
 * so tests clear it before the frame they examine.
 */
using System.Collections;

namespace Trevallo.Engine.Tests.Core;

[Collection("Host")]
public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_frame_runs_start_update_routines_late_update_then_destruction_in_hierarchy_order()
    {
        var a = new SceneObject("a");
        var child = new SceneObject("child", a);
        var b = new SceneObject("b");
        var ra = a.AddBehaviour(new Recorder(log, "a"));
        child.AddBehaviour(new Recorder(log, "child"));
        b.AddBehaviour(new Recorder(log, "b"));
        ra.StartRoutine(Steps());
        // Awake and OnEnable run while the behaviour is being added, and StartRoutine runs the
        // routine up to its first yield at once, so this is logged before any frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "child.Awake", "child.OnEnable", "b.Awake", "b.OnEnable", "routine.0"], log);
        log.Clear();

        host.Input = new LoggedInput(log);
        // Destroys b from the first Update of the frame. It still gets its own Update and
        // LateUpdate, and is taken down only at the end of the frame.
        ra.OnUpdate = () => SceneObject.Destroy(b);
        host.Step();

        Assert.Equal(
            [
                "input",
                "a.Start", "child.Start", "b.Start",
                "a.Update", "child.Update", "b.Update",
                "routine.1",
                "a.LateUpdate", "child.LateUpdate", "b.LateUpdate",
                "b.OnDisable", "b.OnDestroy",
            ],
            log);
        Assert.True(b.IsDestroyed);

        IEnumerator Steps()
        {
            log.Add("routine.0");
            yield return null;
            log.Add("routine.1");
        }
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_frame_thread_before_update()
    {
        new SceneObject("o").AddBehaviour(new Recorder(log, "o"));
        host.Step();
        log.Clear();
        // Posted from a worker, run by the thread that calls Step: the id is kept here to compare
        // with the one seen inside the action.
        var frameThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var worker = new Thread(() => MainThread.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            log.Add("posted");
            MainThread.Post(() => log.Add("posted by posted"));
        }));
        worker.Start();
        worker.Join();
        // The worker has finished by now, so an empty log shows that Post only queues.
        Assert.Empty(log);

        host.Step();
        Assert.Equal(frameThread, ranOn);
        Assert.Equal(["posted", "o.Update", "o.LateUpdate"], log);
        host.Step();
        // The first step left three entries, so index 3 is the first of the second frame. An
        // action posted by a posted action waits for the next frame, which keeps a chain of posts
        // from holding up one frame forever.
        Assert.Equal("posted by posted", log[3]);
    }

    [Fact]
    public void A_wait_between_frames_ends_at_a_post_from_another_thread_and_sleeps_again_once_the_work_has_run()
    {
        // Nothing is queued yet, so the wait runs out and returns false.
        Assert.False(MainThread.WaitForPost(TimeSpan.FromMilliseconds(1)));
        var worker = new Thread(() =>
        {
            // Gives the main thread time to be asleep in the wait before the post arrives.
            Thread.Sleep(50);
            MainThread.Post(() => log.Add("answer"));
        });
        worker.Start();
        // A lost wake would hold the answer for the whole timeout.
        Assert.True(MainThread.WaitForPost(TimeSpan.FromMinutes(1)));
        worker.Join();
        // Still queued: the next wait does not sleep on it either.
        Assert.True(MainThread.WaitForPost(TimeSpan.FromMinutes(1)));

        host.Step();
        Assert.Equal(["answer"], log);
        // Once it has run, waiting sleeps again instead of waking every frame.
        Assert.False(MainThread.WaitForPost(TimeSpan.FromMilliseconds(1)));
    }

    private sealed class LoggedInput(List<string> log) : IInputPhase
    {
        /// <summary>
        /// Records when the host calls the input phase, which has to come before Start and Update.
        /// </summary>
        public void Dispatch() => log.Add("input");
    }
}
