namespace Trevallo.Engine.Tests.Core;

[Collection("Host")]
public sealed class AllocationTests
{
    [Fact]
    public void An_idle_frame_with_hundreds_of_behaviours_allocates_nothing()
    {
        using var host = new HeadlessHost();
        FrameLoopBenchmark.Populate(300);
        new SceneObject("hidden").SetActive(false);
        var walker = new SceneObject("walker");
        for (var i = 0; i < 5; i++)
            new SceneObject("child " + i, walker);
        walker.AddBehaviour<ChildWalker>();
        SceneObject.DontDestroyOnLoad(new SceneObject("persistent"));
        // The first frames walk the hierarchy once and start every behaviour.
        host.StepFrames(5);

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

        Assert.True(runner.Steps > 40, $"only {runner.Steps} steps ran");
        Assert.Equal(0, allocated);
    }

    private sealed class Ticker : Behaviour
    {
        public int Steps { get; private set; }

        public System.Collections.IEnumerator Ticks()
        {
            var deadline = new WaitUntilTime { Deadline = Time.ElapsedTime };
            while (true)
            {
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
