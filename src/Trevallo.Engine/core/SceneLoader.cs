using Trevallo.Engine.Events;

namespace Trevallo.Engine.Core;

/// <summary>
/// Scenes by name. A scene is made by the builder registered under its name; loads and unloads
/// advance at the end of each frame, one operation at a time.
/// </summary>
public static class SceneLoader
{
    /// <summary>Frames a load spends before it can activate.</summary>
    public const int LoadFrames = 3;

    /// <summary>The name of the scene that holds the objects kept across loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private static readonly Dictionary<string, (int BuildIndex, Action<Scene> Build)> builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> loaded = [];
    private static readonly List<SceneLoadOperation> queue = [];
    private static Scene? active;
    private static Scene? persistent;
    private static Scene? building;

    static SceneLoader() => StaticState.Register(Reset);

    /// <summary>Raised with the previous and the new active scene.</summary>
    public static GameEvent<Scene, Scene> ActiveSceneChanged { get; } = new();

    /// <summary>Raised after a scene's builder has run.</summary>
    public static GameEvent<Scene, LoadSceneMode> SceneLoaded { get; } = new();

    /// <summary>Raised after a scene's objects are destroyed.</summary>
    public static GameEvent<Scene> SceneUnloaded { get; } = new();

    /// <summary>The scene new root objects go to. There is always one: an empty "Untitled" scene before any load.</summary>
    public static Scene ActiveScene
    {
        get
        {
            if (active is null)
            {
                active = new Scene("Untitled", -1);
                loaded.Add(active);
            }
            return active;
        }
    }

    /// <summary>Loaded scenes in load order (the persistent scene is not among them).</summary>
    public static ReadOnlyListView<Scene> LoadedScenes => new(loaded);

    /// <summary>The scene of objects passed to <see cref="SceneObject.DontDestroyOnLoad"/>.</summary>
    public static Scene PersistentScene => persistent ??= new Scene(PersistentSceneName, -1);

    internal static Scene SceneForNewRoots => building ?? ActiveScene;

    internal static Scene? PersistentOrNull => persistent;

    public static void RegisterBuilder(string name, int buildIndex, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        foreach (var (other, entry) in builders)
        {
            if (entry.BuildIndex == buildIndex && buildIndex >= 0 && other != name)
                throw new ArgumentException($"Build position {buildIndex} is already taken by \"{other}\".", nameof(buildIndex));
        }
        builders[name] = (buildIndex, build);
    }

    /// <summary>The registered build position of a scene, or -1.</summary>
    public static int GetBuildIndex(string name) => builders.TryGetValue(name, out var entry) ? entry.BuildIndex : -1;

    /// <summary>The name registered at a build position, or null.</summary>
    public static string? GetSceneNameByBuildIndex(int buildIndex)
    {
        foreach (var (name, entry) in builders)
        {
            if (entry.BuildIndex == buildIndex)
                return name;
        }
        return null;
    }

    public static Scene? GetSceneByName(string name)
    {
        for (var i = 0; i < loaded.Count; i++)
        {
            if (loaded[i].Name == name)
                return loaded[i];
        }
        return null;
    }

    /// <summary>Creates an empty loaded scene beside the others (it does not become active).</summary>
    public static Scene CreateScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (GetSceneByName(name) is not null)
            throw new ArgumentException($"A scene named \"{name}\" is already loaded.", nameof(name));
        _ = ActiveScene;
        var scene = new Scene(name, -1);
        loaded.Add(scene);
        return scene;
    }

    /// <summary>Makes a loaded scene the active one; false for an unloaded scene.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || !loaded.Contains(scene))
            return false;
        var previous = ActiveScene;
        if (ReferenceEquals(previous, scene))
            return true;
        active = scene;
        ActiveSceneChanged.Invoke(previous, scene);
        return true;
    }

    /// <summary>Starts loading a registered scene; it activates at the end of a frame (see <see cref="SceneLoadOperation"/>).</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var (buildIndex, build) = Builder(name);
        var op = new SceneLoadOperation(name, isLoad: true, LoadFrames, _ => BuildNow(name, buildIndex, build, mode));
        queue.Add(op);
        return op;
    }

    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        LoadSceneAsync(GetSceneNameByBuildIndex(buildIndex)
            ?? throw new ArgumentException($"No scene is registered at build position {buildIndex}.", nameof(buildIndex)), mode);

    /// <summary>
    /// Builds a registered scene at once. For start-up and tools: during a frame prefer
    /// <see cref="LoadSceneAsync(string, LoadSceneMode)"/>, which changes scenes at a frame boundary.
    /// </summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var (buildIndex, build) = Builder(name);
        return BuildNow(name, buildIndex, build, mode);
    }

    /// <summary>Unloads a loaded scene at the end of a frame. The last loaded scene cannot be unloaded.</summary>
    public static SceneLoadOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || !loaded.Contains(scene))
        {
            Log.Warning($"The scene \"{scene.Name}\" is not loaded; there is nothing to unload.");
            return SceneLoadOperation.Done(scene.Name);
        }
        var op = new SceneLoadOperation(scene.Name, isLoad: false, 1, _ =>
        {
            if (scene.IsLoaded && loaded.Count > 1)
                Unload(scene);
            else if (scene.IsLoaded)
                Log.Error($"The scene \"{scene.Name}\" was not unloaded: it is the last loaded scene.");
            return null;
        });
        queue.Add(op);
        return op;
    }

    public static SceneLoadOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            Log.Warning($"The scene \"{name}\" is not loaded; there is nothing to unload.");
            return SceneLoadOperation.Done(name);
        }
        return UnloadSceneAsync(scene);
    }

    /// <summary>Every scene whose objects take part in frames, in hierarchy order: loaded scenes, then the persistent one.</summary>
    internal static void CollectActive(List<Behaviour> into)
    {
        for (var i = 0; i < loaded.Count; i++)
        {
            var roots = loaded[i].Roots;
            for (var r = 0; r < roots.Count; r++)
                roots[r].CollectActive(into);
        }
        if (persistent is not null)
        {
            var roots = persistent.Roots;
            for (var r = 0; r < roots.Count; r++)
                roots[r].CollectActive(into);
        }
    }

    /// <summary>True while a queued scene operation moves on at the next frame's end.</summary>
    internal static bool OperationAdvancing => queue.Count > 0 && queue[0].Advancing;

    /// <summary>End of frame: the first queued operation advances; finished ones let the next start next frame.</summary>
    internal static void Tick()
    {
        if (queue.Count == 0)
            return;
        var op = queue[0];
        try
        {
            if (op.Tick())
                queue.Remove(op);
        }
        catch (Exception ex)
        {
            queue.Remove(op);
            EngineErrors.Report(ex, $"the scene operation for \"{op.SceneName}\"");
        }
    }

    private static (int BuildIndex, Action<Scene> Build) Builder(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return builders.TryGetValue(name, out var entry)
            ? entry
            : throw new ArgumentException($"No scene named \"{name}\" is registered; register it with SceneLoader.RegisterBuilder.", nameof(name));
    }

    private static Scene BuildNow(string name, int buildIndex, Action<Scene> build, LoadSceneMode mode)
    {
        var previousActive = ActiveScene;
        var scene = new Scene(name, buildIndex);
        var outer = building;
        building = scene;
        try
        {
            if (mode == LoadSceneMode.Single)
            {
                for (var i = loaded.Count - 1; i >= 0; i--)
                {
                    if (i < loaded.Count)
                        Unload(loaded[i], raiseActiveChange: false);
                }
            }
            loaded.Add(scene);
            try
            {
                build(scene);
            }
            catch (Exception ex)
            {
                EngineErrors.Report(ex, $"the builder of scene \"{name}\"");
            }
        }
        finally
        {
            building = outer;
        }
        if (mode == LoadSceneMode.Single || active is null)
        {
            active = scene;
            ActiveSceneChanged.Invoke(previousActive, scene);
        }
        SceneLoaded.Invoke(scene, mode);
        return scene;
    }

    private static void Unload(Scene scene, bool raiseActiveChange = true)
    {
        // Objects made by OnDestroy calls during the unload go to a scene that stays.
        var outer = building;
        building ??= FirstLoadedOtherThan(scene);
        try
        {
            scene.DestroyAll();
        }
        finally
        {
            building = outer;
        }
        loaded.Remove(scene);
        if (ReferenceEquals(active, scene))
        {
            active = loaded.Count > 0 ? loaded[0] : null;
            if (raiseActiveChange && active is not null)
                ActiveSceneChanged.Invoke(scene, active);
        }
        SceneUnloaded.Invoke(scene);
    }

    private static Scene? FirstLoadedOtherThan(Scene scene)
    {
        for (var i = 0; i < loaded.Count; i++)
        {
            if (!ReferenceEquals(loaded[i], scene))
                return loaded[i];
        }
        return null;
    }

    private static void Reset()
    {
        builders.Clear();
        loaded.Clear();
        queue.Clear();
        active = null;
        persistent = null;
        building = null;
        ActiveSceneChanged.RemoveAllListeners();
        SceneLoaded.RemoveAllListeners();
        SceneUnloaded.RemoveAllListeners();
    }
}
