using System.Collections;
using Trevallo.Engine.Ui;

namespace Trevallo.Engine.Core;

/// <summary>
/// Game code attached to a <see cref="SceneObject"/>. The engine calls it at these moments:
/// <list type="bullet">
/// <item><see cref="Awake"/>: once, when added to an object that is active in the hierarchy, or else when that object first becomes active.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: whenever the behaviour starts or stops being active and enabled.</item>
/// <item><see cref="Start"/>: once, in the update phase of the first frame that begins with the behaviour active and enabled, before its first <see cref="Update"/>.</item>
/// <item><see cref="Update"/> (update phase) and <see cref="LateUpdate"/> (after routines), every frame, in hierarchy order.</item>
/// <item><see cref="OnDestroy"/>: when the object or behaviour is destroyed, if it had awoken.</item>
/// </list>
/// A behaviour that becomes active during a frame (created, activated or enabled in that frame's
/// Update) gets its Start and first Update in the next frame.
/// </summary>
public abstract partial class Behaviour
{
    private SceneObject? owner;
    private bool enabled = true;

    /// <summary>The object this behaviour is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object yet.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>Turning this off stops Update and LateUpdate calls; it does not stop the behaviour's routines.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (owner is null || IsDestroyed)
                return;
            owner.BehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, not destroyed, and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && owner is not null && owner.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool IsAttached => owner is not null;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>True between the OnEnable and OnDisable calls the engine made.</summary>
    internal bool EnableNotified { get; set; }

    internal bool DestroyQueued { get; set; }

    internal int RunningRoutines { get; private set; }

    /// <summary>
    /// Starts a routine owned by this behaviour. It runs synchronously to its first yield. It stops,
    /// without another step, when the object becomes inactive in the hierarchy or is destroyed.
    /// Started on an inactive object, it is refused with an error in the log.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || owner is null || !owner.ActiveInHierarchy)
        {
            Log.Error($"The routine of {GetType().Name} on \"{owner?.Name}\" was not started: its object is inactive or destroyed.");
            var refused = new Routine(this, routine);
            RoutineStarted();
            refused.Halt();
            return refused;
        }
        return Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
            routine.Halt();
    }

    public void StopAllRoutines()
    {
        if (RunningRoutines > 0)
            Routines.StopOwnedBy(this);
    }

    internal void RoutineStarted() => RunningRoutines++;

    internal void RoutineEnded() => RunningRoutines--;

    internal void Attach(SceneObject sceneObject) => owner = sceneObject;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Makes this behaviour's counterpart for a copy of its object (see <see cref="SceneObject.Instantiate"/>).
    /// Return a new, unattached behaviour with the same settings; references to objects inside
    /// the copied tree can be resolved by path from <paramref name="copy"/> in the copy's Awake.
    /// Return null to leave the behaviour out of the copy.
    /// </summary>
    protected virtual Behaviour? CloneFor(SceneObject copy) =>
        throw new NotSupportedException(
            $"{GetType().Name} cannot be copied: override CloneFor, or register a template factory and use Resources.Instantiate.");

    internal Behaviour? InvokeCloneFor(SceneObject copy) => CloneFor(copy);

    internal void InvokeAwake()
    {
        Awoken = true;
        try
        {
            Awake();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(Awake));
        }
    }

    internal void InvokeOnEnable()
    {
        EnableNotified = true;
        AttachEnabledListeners();
        try
        {
            OnEnable();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(OnEnable));
        }
    }

    internal void InvokeOnDisable()
    {
        EnableNotified = false;
        try
        {
            OnDisable();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(OnDisable));
        }
        DetachEnabledListeners();
    }

    internal void InvokeStart()
    {
        Started = true;
        try
        {
            Start();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(Start));
        }
    }

    internal void InvokeUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(Update));
        }
    }

    internal void InvokeLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(LateUpdate));
        }
    }

    internal void InvokeOnDestroy()
    {
        try
        {
            OnDestroy();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(OnDestroy));
        }
        ReleaseListeners();
    }

    internal void InvokeApplicationFocus(bool hasFocus)
    {
        try
        {
            OnApplicationFocus(hasFocus);
        }
        catch (Exception ex)
        {
            Report(ex, nameof(OnApplicationFocus));
        }
    }

    internal void InvokeApplicationPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception ex)
        {
            Report(ex, nameof(OnApplicationPause));
        }
    }

    internal void InvokeApplicationQuit()
    {
        try
        {
            OnApplicationQuit();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(OnApplicationQuit));
        }
    }

    private void Report(Exception ex, string callback) =>
        EngineErrors.Report(ex, $"{GetType().Name}.{callback} on \"{owner?.Name}\"");
}
