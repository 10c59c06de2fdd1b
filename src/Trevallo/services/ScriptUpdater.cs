using Trevallo.Engine.Core;
using Trevallo.Engine.Events;

namespace Trevallo.Services;

/// <summary>
/// Gives the package's plain objects a tick: raises <see cref="OnUpdate"/> once every frame while it
/// has listeners, and outlives scene changes from its first frame on. A second copy (the first scene
/// loaded again) removes itself, so the tick stays once a frame.
/// </summary>
public sealed class ScriptUpdater : Behaviour
{
    private static ScriptUpdater? running;

    static ScriptUpdater() => StaticState.Register(() =>
    {
        running = null;
        OnUpdate.RemoveAllListeners();
    });

    public static GameEvent OnUpdate { get; } = new();

    protected override void Awake()
    {
        if (running is { IsDestroyed: false } && !ReferenceEquals(running, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        running = this;
    }

    protected override void Start() => SceneObject.DontDestroyOnLoad(SceneObject);

    protected override void Update()
    {
        if (ReferenceEquals(running, this) && OnUpdate.ListenerCount > 0)
            OnUpdate.Invoke();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(running, this))
            running = null;
    }
}
