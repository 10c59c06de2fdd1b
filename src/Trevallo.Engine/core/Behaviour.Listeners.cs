using Trevallo.Engine.Events;

namespace Trevallo.Engine.Core;

// Listeners whose lifetime is the behaviour's: added by one call, removed by the engine.
public abstract partial class Behaviour
{
    private List<Action>? releases;
    private List<(Action Add, Action Remove)>? enabledListeners;

    /// <summary>
    /// Adds <paramref name="listener"/> to <paramref name="e"/> now and removes it when this
    /// behaviour is destroyed, after its <see cref="OnDestroy"/>. It keeps listening while the
    /// behaviour is disabled or its object inactive, as a listener added in Awake and removed in
    /// OnDestroy does; see <see cref="ListenWhileEnabled(GameEvent, Action)"/> for one that pauses.
    /// Once the behaviour is destroyed the listener is not called, even by a raise already under way.
    /// </summary>
    protected void Listen(GameEvent e, Action listener)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(listener);
        Action guarded = () =>
        {
            if (!IsDestroyed)
                listener();
        };
        Keep(() => e.AddListener(guarded), () => e.RemoveListener(guarded));
    }

    /// <inheritdoc cref="Listen(GameEvent, Action)"/>
    protected void Listen<T>(GameEvent<T> e, Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(listener);
        Action<T> guarded = arg =>
        {
            if (!IsDestroyed)
                listener(arg);
        };
        Keep(() => e.AddListener(guarded), () => e.RemoveListener(guarded));
    }

    /// <inheritdoc cref="Listen(GameEvent, Action)"/>
    protected void Listen<T1, T2>(GameEvent<T1, T2> e, Action<T1, T2> listener)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(listener);
        Action<T1, T2> guarded = (a, b) =>
        {
            if (!IsDestroyed)
                listener(a, b);
        };
        Keep(() => e.AddListener(guarded), () => e.RemoveListener(guarded));
    }

    /// <inheritdoc cref="Listen(GameEvent, Action)"/>
    protected void Listen<T1, T2, T3>(GameEvent<T1, T2, T3> e, Action<T1, T2, T3> listener)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(listener);
        Action<T1, T2, T3> guarded = (a, b, c) =>
        {
            if (!IsDestroyed)
                listener(a, b, c);
        };
        Keep(() => e.AddListener(guarded), () => e.RemoveListener(guarded));
    }

    /// <summary>
    /// Listens only while this behaviour is active and enabled: the listener is added now if it
    /// is, and at every OnEnable (before the behaviour's own), and removed at every OnDisable
    /// (after the behaviour's own) and at its destruction.
    /// </summary>
    protected void ListenWhileEnabled(GameEvent e, Action listener)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(listener);
        KeepWhileEnabled(() => e.AddListener(listener), () => e.RemoveListener(listener));
    }

    /// <inheritdoc cref="ListenWhileEnabled(GameEvent, Action)"/>
    protected void ListenWhileEnabled<T>(GameEvent<T> e, Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(listener);
        KeepWhileEnabled(() => e.AddListener(listener), () => e.RemoveListener(listener));
    }

    private void Keep(Action add, Action remove)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"{GetType().Name} is destroyed; a destroyed behaviour cannot listen.");
        add();
        (releases ??= []).Add(remove);
    }

    private void KeepWhileEnabled(Action add, Action remove)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"{GetType().Name} is destroyed; a destroyed behaviour cannot listen.");
        (enabledListeners ??= []).Add((add, remove));
        if (EnableNotified)
            add();
    }

    private void AttachEnabledListeners()
    {
        if (enabledListeners is null)
            return;
        foreach (var (add, _) in enabledListeners)
            add();
    }

    private void DetachEnabledListeners()
    {
        if (enabledListeners is null)
            return;
        foreach (var (_, remove) in enabledListeners)
            remove();
    }

    private void ReleaseListeners()
    {
        if (releases is { } kept)
        {
            releases = null;
            foreach (var remove in kept)
                remove();
        }
        // OnDisable normally came first and took the enabled ones off.
        if (EnableNotified)
            DetachEnabledListeners();
        enabledListeners = null;
    }
}
