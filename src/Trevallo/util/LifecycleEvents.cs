using Trevallo.Engine.Core;
using Trevallo.Engine.Events;

namespace Trevallo.Util;

/// <summary>
/// Relays the application's focus, pause and quit notifications to listeners that are not
/// behaviours. The relay lives on a persistent object named "LifecycleEvents", made on first use.
/// </summary>
public sealed class LifecycleEvents : Behaviour
{
    public const string ObjectName = "LifecycleEvents";

    static LifecycleEvents() => StaticState.Register(() =>
    {
        instance = null;
        ApplicationFocusEvent.RemoveAllListeners();
        ApplicationPauseEvent.RemoveAllListeners();
        ApplicationQuitEvent.RemoveAllListeners();
    });

#pragma warning disable IDE1006 // the game's own name for it
    public static LifecycleEvents? instance { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Raised with true when the app gains focus and false when it loses it.</summary>
    public static GameEvent<bool> ApplicationFocusEvent { get; } = new();

    /// <summary>Raised with true when the app is paused and false when it resumes.</summary>
    public static GameEvent<bool> ApplicationPauseEvent { get; } = new();

    public static GameEvent ApplicationQuitEvent { get; } = new();

    public static void AddOnApplicationFocusListener(Action<bool> listener)
    {
        EnsureInstance();
        ApplicationFocusEvent.AddListener(listener);
    }

    public static void AddOnApplicationPauseListener(Action<bool> listener)
    {
        EnsureInstance();
        ApplicationPauseEvent.AddListener(listener);
    }

    public static void AddOnApplicationQuitListener(Action listener)
    {
        EnsureInstance();
        ApplicationQuitEvent.AddListener(listener);
    }

    private static void EnsureInstance()
    {
        if (instance is { IsDestroyed: false })
            return;
        var holder = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(holder);
        holder.AddBehaviour<LifecycleEvents>();
    }

    protected override void Awake()
    {
        if (instance is not { IsDestroyed: false })
            instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (ReferenceEquals(instance, this))
            ApplicationFocusEvent.Invoke(hasFocus);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (ReferenceEquals(instance, this))
            ApplicationPauseEvent.Invoke(paused);
    }

    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(instance, this))
            ApplicationQuitEvent.Invoke();
    }
}
