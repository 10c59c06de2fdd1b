using System.Collections;
using Trevallo.Engine.Core;

namespace Trevallo.Util;

/// <summary>
/// Runs routines that must go on after the object that started them is deactivated or its scene
/// unloaded. The runner lives on a persistent object, made on first use.
/// </summary>
public sealed class RoutineRunner : Behaviour
{
    public const string HolderName = "RoutineRunnerHolder";

    static RoutineRunner() => StaticState.Register(() => instance = null);

#pragma warning disable IDE1006 // the game's own name for it
    /// <summary>The runner in use; a runner placed in a scene takes the place when none holds it.</summary>
    public static RoutineRunner? instance { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Starts the routine on the runner (making the runner if there is none); it runs synchronously to its first yield.</summary>
    public static Routine StartGlobalRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EnsureInstance().StartRoutine(routine);
    }

    public static void StopGlobalRoutine(Routine? routine)
    {
        if (routine is not null)
            instance?.StopRoutine(routine);
    }

    private static RoutineRunner EnsureInstance()
    {
        if (instance is { IsDestroyed: false } live)
            return live;
        var holder = new SceneObject(HolderName);
        SceneObject.DontDestroyOnLoad(holder);
        return holder.AddBehaviour<RoutineRunner>();
    }

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false })
            return;
        instance = this;
        if (SceneObject.Parent is null)
            SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
