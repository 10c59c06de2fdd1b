/*
 * Guards the frame loop against garbage: after some warm-up frames, stepping a headless host must
 * not allocate managed memory. One test fills the scene with behaviours, idle routines and a
 * hierarchy walker; the other keeps a routine stepping through timed waits. Both read the thread's
 * allocation counter before and after the measured frames and expect no difference.
 */
namespace Trevallo.Engine.Tests.Core;

[Collection("Host")]
public sealed class AllocationTests
{
    [Fact]
    public void An_idle_frame_with_hundreds_of_behaviours_allocates_nothing()
    {
        using var host = new HeadlessHost();
        Populate(300);
        new SceneObject("hidden").SetActive(false);
        var walker = new SceneObject("walker");
        for (var i = 0; i < 5; i++)
            new SceneObject("child " + i, walker);
        walker.AddBehaviour<ChildWalker>();
        SceneObject.DontDestroyOnLoad(new SceneObject("persistent"));
        // The first frames walk the hierarchy once and start every behaviour.
        host.StepFrames(5);

        // The counter covers the current thread alone, so other threads' allocations do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Timed_steps_on_shared_and_moved_waits_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var runner = new SceneObject("runner").AddBehaviour<Ticker>();
        runner.StartRoutine(runner.Ticks());
        // Past the first use of the shared wait, which makes it.
        host.StepFrames(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty success: a routine that had stopped would allocate nothing
        // either.
        Assert.True(runner.Steps > 40, $"only {runner.Steps} steps ran");
        Assert.Equal(0, allocated);
    }

    /// <summary>Groups of ten, a parent with nine children, each with a behaviour; some wait in a routine.</summary>
    private static void Populate(int objects)
    {
        SceneObject? group = null;
        for (var i = 0; i < objects; i++)
        {
            // Objects 0, 10, 20 and so on become roots, and the nine after each are its children.
            // With 300 objects that makes 30 groups, and six routines, at 0, 50 up to 250.
            var parent = i % 10 == 0 ? null : group;
            var obj = new SceneObject("object " + i, parent);
            var busy = obj.AddBehaviour<Busy>();
            if (parent is null)
                group = obj;
            if (i % 50 == 0)
                busy.StartRoutine(LongWait());
        }
    }

    private static System.Collections.IEnumerator LongWait()
    {
        // Far longer than the test runs, so the routine is still waiting in each measured frame.
        yield return WaitForSeconds.Of(1e9f);
    }

    private sealed class Busy : Behaviour
    {
        private int updates;
        private float seconds;

        protected override void Update()
        {
            updates++;
            seconds += Time.DeltaTime;
        }

        protected override void LateUpdate()
        {
            if (updates < 0)
                seconds = 0;
        }
    }

    private sealed class Ticker : Behaviour
    {
        public int Steps { get; private set; }

        public System.Collections.IEnumerator Ticks()
        {
            // One wait object is reused with a later deadline each round, because a new one per
            // round would count as an allocation.
            var deadline = new WaitUntilTime { Deadline = Time.ElapsedTime };
            while (true)
            {
                // Moves on from the previous deadline, not from the current time, so lateness does
                // not add up. Starting at 0, steps come at about 0.1, 0.15, 0.2 and 0.25 seconds,
                // two for each tenth.
                deadline.Deadline += 0.1;
                yield return deadline;
                Steps++;
                yield return WaitForSeconds.Of(0.05f);
                Steps++;
            }
        }
    }

    /// <summary>Walks the hierarchy the way game code does, with foreach.</summary>
    private sealed class ChildWalker : Behaviour
    {
        public int Seen { get; private set; }

        protected override void Update()
        {
            // An enumerator on the heap in any of these loops would show up in the measured bytes.
            foreach (var child in SceneObject.Children)
            {
                foreach (var behaviour in child.Behaviours)
                    Seen += behaviour.Enabled ? 1 : 0;
                Seen++;
            }
            foreach (var root in SceneLoader.ActiveScene.RootObjects)
                Seen += root.ChildCount;
        }
    }
}
