/*
 * Checks when and in what order the engine calls a behaviour as objects are created, activated,
 * moved, destroyed or notified. Tests build small hierarchies with Recorder behaviours that share
 * one log, change them directly or from an OnUpdate hook, and compare the log with the exact
 * sequence expected. AddBehaviour on an active object runs Awake and OnEnable at once, while
 * Start, Update and LateUpdate need a stepped frame, so many tests clear the log after setup.
 * xUnit makes a new instance per test, which gives each a fresh host and log.
 */
namespace Trevallo.Engine.Tests.Core;

/// <summary>
/// xUnit runs classes of one collection one after another. That matters here because the tests act
/// on static engine state such as SceneLoader and Application.
/// </summary>
[Collection("Host")]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_behaviour_added_to_an_inactive_object_awakes_on_its_first_activation_and_only_then()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent);
        child.AddBehaviour(new Recorder(log, "c"));
        // The child's own flag is on; the inactive parent alone must withhold Awake, even across a
        // whole frame.
        host.Step();
        Assert.Empty(log);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], log);
        // The second activation adds OnEnable without another Awake.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable"], log);
    }

    [Fact]
    public void Deactivating_an_ancestor_disables_the_subtree_and_an_inactive_child_stays_quiet()
    {
        var root = new SceneObject("root");
        var on = new SceneObject("on", root);
        var off = new SceneObject("off", root);
        on.AddBehaviour(new Recorder(log, "on"));
        off.AddBehaviour(new Recorder(log, "off"));
        // This child is now off by its own flag, so switching the root must not produce an entry
        // for it in either direction.
        off.SetActive(false);
        log.Clear();

        root.SetActive(false);
        Assert.Equal(["on.OnDisable"], log);
        Assert.False(on.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and survives the ancestor's change, which is why
        // reactivating the root is enough to bring the object back.
        Assert.True(on.ActiveSelf);

        log.Clear();
        root.SetActive(true);
        Assert.Equal(["on.OnEnable"], log);
        Assert.False(off.ActiveInHierarchy);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_disabled_behaviours_neither_start_nor_update()
    {
        var obj = new SceneObject("o");
        var recorder = obj.AddBehaviour(new Recorder(log, "r"));
        // Awake and OnEnable have already run inside AddBehaviour. Start is still pending, and the
        // two frames that follow must not deliver it.
        recorder.Enabled = false;
        host.StepFrames(2);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable"], log);

        log.Clear();
        recorder.Enabled = true;
        host.StepFrames(2);
        // Two frames yield one Start and two Update and LateUpdate pairs, so the Start held back
        // earlier arrives just before the first Update.
        Assert.Equal(["r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.Update", "r.LateUpdate"], log);
    }

    [Fact]
    public void An_object_created_during_update_awakes_at_once_and_starts_in_the_next_frame()
    {
        var spawner = new SceneObject("spawner").AddBehaviour(new Recorder(log, "s"));
        SceneObject? spawned = null;
        spawner.OnUpdate = () =>
        {
            // The hook runs in both frames; without this guard the second would spawn another
            // object and spoil the expected log.
            if (spawned is not null)
                return;
            spawned = new SceneObject("spawned");
            spawned.AddBehaviour(new Recorder(log, "n"));
        };
        host.Step();
        // The new object awakes inside the spawner's Update, yet gets no LateUpdate in this frame
        // because it has not started.
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate"], log);

        log.Clear();
        host.Step();
        // Start of the newcomer comes before Update of the older spawner: pending starts are
        // handled before the updates begin.
        Assert.Equal(["n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate"], log);
    }

    [Fact]
    public void Changes_made_during_update_are_safe_and_follow_the_next_frame_rule()
    {
        var a = new SceneObject("a").AddBehaviour(new Recorder(log, "a"));
        var b = new SceneObject("b");
        b.AddBehaviour(new Recorder(log, "b"));
        var c = new SceneObject("c");
        c.AddBehaviour(new Recorder(log, "c"));
        var d = new SceneObject("d");
        host.Step();
        log.Clear();

        // The hook runs first in the frame, so b and c are changed while their own updates are
        // still due.
        a.OnUpdate = () =>
        {
            a.OnUpdate = null;
            b.SetActive(false);
            // Moving c under a puts it in the subtree that the deferred Destroy below removes.
            c.SetParent(a.SceneObject);
            d.AddBehaviour(new Recorder(log, "d"));
            SceneObject.Destroy(a.SceneObject);
        };
        host.Step();

        // Deactivation acts at once, so b loses its Update. Destruction waits, so a and c still
        // finish the frame, then both are disabled before either gets OnDestroy.
        Assert.Equal(
            ["a.Update", "b.OnDisable", "d.Awake", "d.OnEnable", "c.Update", "a.LateUpdate", "c.LateUpdate",
             "a.OnDisable", "c.OnDisable", "a.OnDestroy", "c.OnDestroy"],
            log);
        Assert.True(c.IsDestroyed);
        log.Clear();
        host.Step();
        // With a and c destroyed and b inactive, d remains and gets its delayed Start.
        Assert.Equal(["d.Start", "d.Update", "d.LateUpdate"], log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_covers_the_subtree()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var r = root.AddBehaviour(new Recorder(log, "root"));
        child.AddBehaviour(new Recorder(log, "child"));
        host.Step();
        log.Clear();

        r.OnUpdate = () =>
        {
            SceneObject.Destroy(root);
            // A repeated request in the same frame must not double the teardown: the expected log
            // holds one OnDisable and one OnDestroy per object.
            SceneObject.Destroy(root);
            log.Add(root.IsDestroyed ? "gone" : "still there");
        };
        host.Step();

        // Teardown makes two passes over the subtree, parent first: OnDisable for both objects,
        // then OnDestroy for both.
        Assert.Equal(
            ["root.Update", "still there", "child.Update", "root.LateUpdate", "child.LateUpdate",
             "root.OnDisable", "child.OnDisable", "root.OnDestroy", "child.OnDestroy"],
            log);
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Empty(SceneLoader.ActiveScene.RootObjects);
        log.Clear();
        host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void Destroying_a_behaviour_removes_only_it_and_an_object_that_never_awoke_gets_no_OnDestroy()
    {
        var obj = new SceneObject("o");
        var first = obj.AddBehaviour(new Recorder(log, "a"));
        obj.AddBehaviour(new Recorder(log, "b"));
        var sleeping = new SceneObject("sleeping");
        // Deactivated before the behaviour is added, so "z" has no Awake and must therefore get
        // neither OnDisable nor OnDestroy.
        sleeping.SetActive(false);
        sleeping.AddBehaviour(new Recorder(log, "z"));
        log.Clear();

        SceneObject.Destroy(first);
        SceneObject.Destroy(sleeping);
        host.Step();

        // The filter drops start and update entries from the stepped frame; a teardown call for
        // "z" or "b" would still show up here.
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], log.Where(l => l.EndsWith("OnDisable", StringComparison.Ordinal) || l.EndsWith("OnDestroy", StringComparison.Ordinal)));
        Assert.True(first.IsDestroyed);
        Assert.Equal("b", obj.GetBehaviour<Recorder>()!.Tag);
        Assert.Single(obj.Behaviours);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_cycles_are_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c", a);
        c.AddBehaviour(new Recorder(log, "c"));
        b.SetActive(false);
        log.Clear();

        // The move alone causes OnDisable, since c's own flag is untouched.
        c.SetParent(b);
        Assert.Equal(["c.OnDisable"], log);
        Assert.Same(b, c.Parent);
        Assert.Empty(a.Children);
        // c now sits below b, so this would close a loop; the next line tries the shortest loop,
        // an object under itself.
        Assert.Throws<ArgumentException>(() => b.SetParent(c));
        Assert.Throws<ArgumentException>(() => b.SetParent(b));
    }

    [Fact]
    public void Sibling_order_and_lookups_follow_the_hierarchy()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", root);
        var deep = new SceneObject("deep", b);
        // Created last but moved to index 0, which shows that SetParent reorders even when the
        // parent stays the same.
        new SceneObject("x", root).SetParent(root, 0);

        Assert.Equal(["x", "a", "b"], root.Children.Select(c => c.Name));
        b.SetAsFirstSibling();
        Assert.Equal(0, b.SiblingIndex);
        // After b moves to the front the order is b, x, a, so a is already last and this call must
        // leave the order alone.
        a.SetAsLastSibling();
        Assert.Equal(["b", "x", "a"], root.Children.Select(c => c.Name));
        Assert.Same(deep, root.FindChild("b/deep"));
        // A path starts at the direct children; a bare name does not search deeper levels.
        Assert.Null(root.FindChild("deep"));
        Assert.Null(root.FindChild("b/nothing"));

        var marker = deep.AddBehaviour(new Recorder(log, "m"));
        Assert.Same(marker, root.GetBehaviourInChildren<Recorder>());
        // The upward search begins at the object itself, which is where the marker sits.
        Assert.Same(marker, deep.GetBehaviourInParent<Recorder>());
        b.SetActive(false);
        // The marker's object is inactive through b, and the default search skips it.
        Assert.Null(root.GetBehaviourInChildren<Recorder>());
        Assert.Same(marker, root.GetBehaviourInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Application_notifications_reach_behaviours_on_active_objects_and_raise_events()
    {
        var on = new SceneObject("on");
        // Disabled but on an active object: notifications depend on the object's state, not on the
        // behaviour's Enabled flag.
        on.AddBehaviour(new Recorder(log, "on")).Enabled = false;
        var off = new SceneObject("off");
        off.AddBehaviour(new Recorder(log, "off"));
        off.SetActive(false);
        var focusEvents = new List<bool>();
        Application.FocusChanged.AddListener(focusEvents.Add);
        log.Clear();

        Application.NotifyFocus(false);
        // Repeating the same focus state adds neither a callback nor an event, and the second quit
        // below is dropped likewise.
        Application.NotifyFocus(false);
        Application.NotifyPause(true);
        Application.NotifyQuit();
        Application.NotifyQuit();

        Assert.Equal(["on.Focus(False)", "on.Pause(True)", "on.Quit"], log);
        Assert.Equal([false], focusEvents);
        Assert.False(Application.IsFocused);
        Assert.True(Application.IsPaused);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_the_frame_goes_on_and_the_host_reports_it()
    {
        var errors = new List<string>();
        Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        });
        var faulty = new SceneObject("faulty").AddBehaviour(new Recorder(log, "f"));
        faulty.OnUpdate = () => throw new InvalidOperationException("boom");
        // Updated after the faulty object, so its entry proves that the frame went on past the
        // exception.
        new SceneObject("after").AddBehaviour(new Recorder(log, "after"));

        // The step rethrows a wrapper once the frame is through; the callback's own exception is
        // its InnerException.
        var thrown = Assert.Throws<InvalidOperationException>(host.Step);
        Assert.Equal("boom", thrown.InnerException!.Message);
        Assert.Contains("after.Update", log);
        Assert.Contains(errors, e => e.Contains("Recorder.Update on \"faulty\"", StringComparison.Ordinal));

        host.ThrowOnCallbackException = false;
        // The hook still throws, but with the switch off Step must return normally, or the test
        // fails here.
        host.Step();
    }
}
