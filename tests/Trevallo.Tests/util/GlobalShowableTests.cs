/*
 * Exercises GlobalShowable through a private pop-up type whose template the constructor registers.
 * A request loads the template over a host step, the built behaviour becomes the static instance,
 * and the waiting callbacks then run. Each test has its own HeadlessHost, created before the
 * template is registered and disposed after the test.
 */
namespace Trevallo.Tests.Util;

[Collection("Host")]
public sealed class GlobalShowableTests : IDisposable
{
    private const string Name = "TestPopup";
    private readonly HeadlessHost host = new();
    private int built;

    /// <summary>
    /// The behaviour sits on the child "Panel", so its parent is the template root and the canvas
    /// is one level higher, hence Parent!.Parent in the tests.
    /// </summary>
    public GlobalShowableTests() => Resources.RegisterTemplate(Name, parent =>
    {
        built++;
        var root = new SceneObject(Name, parent);
        new SceneObject("Panel", root).AddBehaviour<TestPopup>();
        return root;
    });

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_pop_up_is_created_once_over_a_load_and_a_live_one_is_reported_at_once()
    {
        var canvas = new SceneObject("canvas");
        var done = 0;
        TestPopup.CheckForInstance(() => done++, Name, canvas);
        TestPopup.CheckForInstance(() => done++, Name, canvas);
        Assert.Null(TestPopup.instance);
        Assert.Equal(0, done);

        host.Step();
        Assert.Equal(2, done);
        var popup = TestPopup.instance!;
        Assert.Same(canvas, popup.SceneObject.Parent!.Parent);
        // Taken after the load, so the third request can be shown to call back with no step
        // between and without another build.
        var builtSoFar = built;

        TestPopup.CheckForInstance(() => done++, Name, canvas);
        Assert.Equal(3, done);
        Assert.Equal(builtSoFar, built);
        host.Step();
        Assert.Same(popup, TestPopup.instance);
    }

    [Fact]
    public void Destroying_the_pop_up_clears_the_instance_and_releases_unused_assets()
    {
        TestPopup.ForceCreateInstance(null, Name);
        host.Step();
        var popup = TestPopup.instance!;
        Assert.Null(popup.SceneObject.Parent!.Parent);
        var released = 0;
        Resources.UnusedAssetsReleased.AddListener(() => released++);

        popup.Destroy();
        // Destroy only takes effect in the next step; until then the instance is still set. The
        // release of unused assets has happened, once, by the end of the step after that.
        Assert.Same(popup, TestPopup.instance);
        host.Step();
        Assert.Null(TestPopup.instance);
        Assert.True(popup.IsDestroyed);
        Assert.Equal(1, popup.DestroyedCalls);
        host.Step();
        Assert.Equal(1, released);
    }

    [Fact]
    public void A_missing_template_logs_an_error_and_shows_nothing()
    {
        var errors = new List<string>();
        Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        });
        var done = 0;
        TestPopup.CheckForInstance(() => done++, "NoSuchPopup");
        host.Step();
        Assert.Equal(0, done);
        Assert.Null(TestPopup.instance);
        Assert.Contains(errors, e => e.Contains("NoSuchPopup", StringComparison.Ordinal));

        // The failed request must not block a later one. done ends at 1, not 2, so the callback of
        // the failed request was dropped and not kept waiting.
        TestPopup.CheckForInstance(() => done++, Name);
        host.Step();
        Assert.Equal(1, done);
    }

    private sealed class TestPopup : GlobalShowable<TestPopup>
    {
        public int DestroyedCalls { get; private set; }

        protected override void OnPopupDestroyed() => DestroyedCalls++;
    }
}
