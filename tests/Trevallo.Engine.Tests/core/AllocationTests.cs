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
        SceneObject.DontDestroyOnLoad(new SceneObject("persistent"));
        // The first frames walk the hierarchy once and start every behaviour.
        host.StepFrames(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
