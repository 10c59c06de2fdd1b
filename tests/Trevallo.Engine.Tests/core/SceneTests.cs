/*
 * Checks how scenes are registered, loaded, unloaded and made active. The constructor registers
 * two builders whose objects log their callbacks, and tests then load them at once with LoadScene
 * or over several frames with LoadSceneAsync. Asynchronous operations form a queue that moves on
 * when the host is stepped, and an operation whose activation is withheld blocks those behind it.
 * A single load replaces the loaded scenes, an additive one joins them, and the persistent scene
 * survives both.
 */
namespace Trevallo.Engine.Tests.Core;

[Collection("Host")]
public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];

    /// <summary>
    /// Runs before each test, after the host field is set. Lobby adds its root through the scene it
    /// is handed, while Game uses the plain constructor and relies on new objects landing in the
    /// scene being built.
    /// </summary>
    public SceneTests()
    {
        SceneLoader.RegisterBuilder("Lobby", 1, scene => scene.CreateRoot("lobby root").AddBehaviour(new Recorder(log, "lobby")));
        SceneLoader.RegisterBuilder("Game", 2, scene => new SceneObject("game root").AddBehaviour(new Recorder(log, "game")));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_async_load_climbs_to_0_9_over_its_frames_holds_there_until_activation_is_allowed_then_completes()
    {
        Assert.False(SceneLoader.OperationAdvancing);
        var op = SceneLoader.LoadSceneAsync("Lobby");
        op.AllowSceneActivation = false;
        var completed = 0;
        op.Completed.AddListener(() => completed++);
        // The first entry is taken before any frame, so index n holds the progress after n frames.
        var progress = new List<float> { op.Progress };
        // The window host runs a load's frames without pausing between them, but not while it is held.
        var advancing = new List<bool> { SceneLoader.OperationAdvancing };
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            progress.Add(op.Progress);
            advancing.Add(SceneLoader.OperationAdvancing);
        }
        Assert.Equal([0f, 0.3f, 0.6f, 0.9f, 0.9f, 0.9f], progress, new FloatTolerance());
        // True before the first frame and at 0.3 and 0.6; once progress reaches 0.9 the load is
        // held and counts as waiting.
        Assert.Equal([true, true, true, false, false, false], advancing);
        Assert.False(op.IsDone);
        // The scene can't be found by name while held, so nothing has been built yet.
        Assert.Null(SceneLoader.GetSceneByName("Lobby"));

        op.AllowSceneActivation = true;
        // Allowing activation counts as advancing at once, before a frame is stepped.
        Assert.True(SceneLoader.OperationAdvancing);
        host.Step();
        Assert.False(SceneLoader.OperationAdvancing);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Same(op.Scene, SceneLoader.ActiveScene);
        // No Start entry yet: the scene is activated in this step, and its behaviours start in the
        // next frame.
        Assert.Equal(["lobby.Awake", "lobby.OnEnable"], log);
    }

    [Fact]
    public void A_single_load_replaces_the_scenes_keeps_persistent_objects_and_announces_the_new_active_scene()
    {
        SceneLoader.LoadScene("Lobby");
        var kept = new SceneObject("kept");
        kept.AddBehaviour(new Recorder(log, "kept"));
        // Moves the object to the persistent scene before the load, which would otherwise destroy
        // it with Lobby.
        SceneObject.DontDestroyOnLoad(kept);
        var changes = new List<string>();
        SceneLoader.ActiveSceneChanged.AddListener((from, to) => changes.Add($"{from.Name}->{to.Name}"));
        log.Clear();

        var op = SceneLoader.LoadSceneAsync("Game");
        host.RunUntil(() => op.IsDone);

        // The filter removes the kept object and the frame callbacks ("Update" also matches
        // LateUpdate). What is left shows that the old scene is torn down before the new one
        // awakes.
        Assert.Equal(["lobby.OnDisable", "lobby.OnDestroy", "game.Awake", "game.OnEnable"], log.Where(l => !l.StartsWith("kept.", StringComparison.Ordinal) && !l.EndsWith("Update", StringComparison.Ordinal) && !l.EndsWith("Start", StringComparison.Ordinal)));
        Assert.DoesNotContain("kept.OnDestroy", log);
        Assert.False(kept.IsDestroyed);
        Assert.Same(SceneLoader.PersistentScene, kept.Scene);
        Assert.Equal(["Lobby->Game"], changes);
        Assert.Equal(["Game"], SceneLoader.LoadedScenes.Select(s => s.Name));
        Assert.Equal(2, SceneLoader.ActiveScene.BuildIndex);
        Assert.Equal("game root", Assert.Single(SceneLoader.ActiveScene.RootObjects).Name);
        host.Step();
        Assert.Contains("kept.Update", log);
    }

    [Fact]
    public void Additive_loads_keep_the_active_scene_and_unloading_the_active_scene_moves_activity_on()
    {
        var lobby = SceneLoader.LoadScene("Lobby");
        var additive = SceneLoader.LoadSceneAsync("Game", LoadSceneMode.Additive);
        host.RunUntil(() => additive.IsDone);
        // Although the additive load has finished, the earlier scene stays active until it is
        // unloaded below.
        Assert.Same(lobby, SceneLoader.ActiveScene);
        Assert.Equal(["Lobby", "Game"], SceneLoader.LoadedScenes.Select(s => s.Name));

        var changes = new List<string>();
        SceneLoader.ActiveSceneChanged.AddListener((from, to) => changes.Add($"{from.Name}->{to.Name}"));
        var unload = SceneLoader.UnloadSceneAsync("Lobby");
        host.RunUntil(() => unload.IsDone);
        Assert.False(lobby.IsLoaded);
        Assert.Equal(["Lobby->Game"], changes);
        Assert.Contains("lobby.OnDestroy", log);

        var last = SceneLoader.UnloadSceneAsync("Game");
        host.RunUntil(() => last.IsDone);
        // Even after the last scene's unload completes, ActiveScene is a loaded scene, so code
        // that reads it still has one to work with.
        Assert.True(SceneLoader.ActiveScene.IsLoaded);
        Assert.Equal("Game", SceneLoader.ActiveScene.Name);
    }

    [Fact]
    public void Operations_run_in_order_and_a_held_load_holds_back_the_next()
    {
        var first = SceneLoader.LoadSceneAsync("Lobby");
        first.AllowSceneActivation = false;
        var second = SceneLoader.LoadSceneAsync("Game");
        host.StepFrames(10);
        // Ten frames would be plenty for a free load, but the second can't begin while the first
        // is held at its activation.
        Assert.Equal(0f, second.Progress);
        first.AllowSceneActivation = true;
        host.RunUntil(() => second.IsDone);
        Assert.True(first.IsDone);
        Assert.Equal("Game", SceneLoader.ActiveScene.Name);
    }

    [Fact]
    public void Empty_scenes_build_positions_and_names()
    {
        var empty = SceneLoader.CreateScene("Empty Loading Scene");
        Assert.Empty(empty.RootObjects);
        // A scene created without a builder has build index -1, the same value that looking up an
        // unknown name returns below.
        Assert.Equal(-1, empty.BuildIndex);
        Assert.Same(empty, SceneLoader.GetSceneByName("Empty Loading Scene"));
        Assert.Throws<ArgumentException>(() => SceneLoader.CreateScene("Empty Loading Scene"));
        Assert.True(SceneLoader.SetActiveScene(empty));
        // New root objects go into the active scene, so this also proves that SetActiveScene took
        // effect.
        Assert.Same(empty, new SceneObject("in empty").Scene);

        Assert.Equal(1, SceneLoader.GetBuildIndex("Lobby"));
        Assert.Equal(-1, SceneLoader.GetBuildIndex("Nowhere"));
        Assert.Equal("Game", SceneLoader.GetSceneNameByBuildIndex(2));
        Assert.Throws<ArgumentException>(() => SceneLoader.LoadSceneAsync("Nowhere"));
        // Index 1 already belongs to Lobby; a second builder at the same position is refused even
        // under a new name.
        Assert.Throws<ArgumentException>(() => SceneLoader.RegisterBuilder("Other", 1, _ => { }));
    }

    [Fact]
    public void A_throwing_listener_of_a_load_is_reported_and_the_scene_is_built_once()
    {
        host.ThrowOnCallbackException = false;
        var failures = new List<Exception>();
        EngineErrors.CallbackFailed.AddListener(failures.Add);
        SceneLoader.ActiveSceneChanged.AddListener((_, _) => throw new InvalidOperationException("listener fault"));
        var op = SceneLoader.LoadSceneAsync("Lobby");
        op.Completed.AddListener(() => throw new InvalidOperationException("completed fault"));
        // More frames than the load needs, so a load repeated after a listener's exception would
        // build the scene again and show in the log.
        host.StepFrames(6);
        Assert.True(op.IsDone);
        // One failure comes from the ActiveSceneChanged listener and one from Completed: the first
        // exception does not keep the second event from being raised.
        Assert.Equal(2, failures.Count);
        Assert.Equal(["lobby.Awake", "lobby.OnEnable"], log.Where(l => l.EndsWith("Awake", StringComparison.Ordinal) || l.EndsWith("OnEnable", StringComparison.Ordinal)));
    }

    [Fact]
    public void DontDestroyOnLoad_needs_a_root_object()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        SceneObject.DontDestroyOnLoad(child);
        // The call on a child has no effect, and does not throw either.
        Assert.Same(SceneLoader.ActiveScene, child.Scene);
        SceneObject.DontDestroyOnLoad(root);
        // Moving the root takes its whole subtree along, so the child changes scene with it.
        Assert.Same(SceneLoader.PersistentScene, child.Scene);
    }

    /// <summary>
    /// Progress values are floats, so 0.3 steps may differ from the literals in the last digits.
    /// </summary>
    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-5f;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
