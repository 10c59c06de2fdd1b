using Trevallo.Engine.Events;
using Trevallo.Engine.Input;

namespace Trevallo.Engine.Core;

using Resources = Trevallo.Engine.Resources.Resources;

/// <summary>
/// One frame of the game, in this order:
/// 1 time; 2 input (the host's <see cref="IInputPhase"/>); 3 posted main-thread work, then Start for
/// behaviours not yet started, then Update, in hierarchy order; 4 routines; 5 LateUpdate;
/// 6 queued destruction; 7 scene and resource operations. Drawing follows in the window host.
/// </summary>
/// <remarks>
/// Phases 3 to 5 call the behaviours that were active when phase 3 began (walked once when the
/// hierarchy changed, otherwise reused, so an idle frame allocates nothing). A behaviour that
/// becomes inactive or disabled on the way is skipped; one that appears or becomes active
/// waits for the next frame.
/// </remarks>
public static class FrameLoop
{
    private static readonly List<Behaviour> frameBehaviours = [];
    private static readonly List<SceneObject> destroyObjects = [];
    private static readonly List<Behaviour> destroyBehaviours = [];
    private static int hierarchyVersion;
    private static int collectedVersion = -1;

    static FrameLoop() => StaticState.Register(Reset);

    public static FramePhase Phase { get; private set; }

    /// <summary>Raised at the very end of each frame, after scene operations (the hosts draw after it).</summary>
    public static GameEvent FrameEnded { get; } = new();

    public static void RunFrame(double realDeltaSeconds, IInputPhase input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (Phase != FramePhase.Idle)
            throw new InvalidOperationException("RunFrame was called from inside a frame.");
        try
        {
            Phase = FramePhase.Input;
            Time.BeginFrame(realDeltaSeconds);
            RunInput(input);

            Phase = FramePhase.Update;
            MainThread.Drain();
            if (collectedVersion != hierarchyVersion)
                Collect();
            var count = frameBehaviours.Count;
            for (var i = 0; i < count; i++)
            {
                var behaviour = frameBehaviours[i];
                if (!behaviour.Started && behaviour.IsActiveAndEnabled)
                    behaviour.InvokeStart();
            }
            for (var i = 0; i < count; i++)
            {
                var behaviour = frameBehaviours[i];
                if (behaviour.Started && behaviour.IsActiveAndEnabled)
                    behaviour.InvokeUpdate();
            }

            Phase = FramePhase.Routines;
            Routines.RunPhase();

            Phase = FramePhase.LateUpdate;
            for (var i = 0; i < count; i++)
            {
                var behaviour = frameBehaviours[i];
                if (behaviour.Started && behaviour.IsActiveAndEnabled)
                    behaviour.InvokeLateUpdate();
            }

            Phase = FramePhase.Destroy;
            RunDestruction();

            Phase = FramePhase.EndOfFrame;
            SceneLoader.Tick();
            Resources.Tick();
            // Destruction asked for by OnDestroy or by scene builders still belongs to this frame.
            RunDestruction();
            RaiseFrameEnded();
        }
        finally
        {
            Phase = FramePhase.Idle;
        }
    }

    internal static void HierarchyChanged() => hierarchyVersion++;

    internal static void QueueDestroy(SceneObject sceneObject) => destroyObjects.Add(sceneObject);

    internal static void QueueDestroy(Behaviour behaviour) => destroyBehaviours.Add(behaviour);

    private static void RunInput(IInputPhase input)
    {
        Keyboard.Latch();
        try
        {
            input.Dispatch();
        }
        catch (Exception ex)
        {
            EngineErrors.Report(ex, "the input phase");
        }
    }

    private static void RaiseFrameEnded()
    {
        try
        {
            FrameEnded.Invoke();
        }
        catch (Exception ex)
        {
            EngineErrors.Report(ex, "a listener of FrameLoop.FrameEnded");
        }
    }

    private static void Collect()
    {
        frameBehaviours.Clear();
        SceneLoader.CollectActive(frameBehaviours);
        collectedVersion = hierarchyVersion;
    }

    private static void RunDestruction()
    {
        // OnDestroy may queue more; the loops pick those up too.
        for (var i = 0; i < destroyBehaviours.Count; i++)
        {
            var behaviour = destroyBehaviours[i];
            behaviour.DestroyQueued = false;
            if (!behaviour.IsDestroyed)
                behaviour.SceneObject.DestroyBehaviourNow(behaviour);
        }
        destroyBehaviours.Clear();
        for (var i = 0; i < destroyObjects.Count; i++)
            destroyObjects[i].DestroyNow();
        destroyObjects.Clear();
    }

    private static void Reset()
    {
        frameBehaviours.Clear();
        destroyObjects.Clear();
        destroyBehaviours.Clear();
        collectedVersion = -1;
        hierarchyVersion = 0;
        Phase = FramePhase.Idle;
        FrameEnded.RemoveAllListeners();
    }
}
