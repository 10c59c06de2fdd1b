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
