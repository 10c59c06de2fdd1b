/*
 * Adds one-shot subscription for events with zero to three arguments, one overload per argument
 * count. Each overload wraps the caller's listener in a closure, registers that closure with the
 * event and hands it back. When the event calls the closure, it runs the listener and then
 * unregisters itself, so the only state is what each closure captures.
 */
using Trevallo.Engine.Events;

namespace Trevallo.Util;

/// <summary>One-shot listeners: called on the next raise only, then they remove themselves.</summary>
public static class EventExtension
{
    /// <summary>Adds a wrapper that calls <paramref name="listener"/> once and then removes itself; returns the wrapper (remove it to cancel).</summary>
    public static Action AddSingleCallListener(this GameEvent gameEvent, Action listener)
    {
        ArgumentNullException.ThrowIfNull(gameEvent);
        ArgumentNullException.ThrowIfNull(listener);
        // Declared before the lambda is assigned, so that the lambda can capture the variable and
        // name itself; it holds the wrapper before the event can call it.
        Action? wrapper = null;
        wrapper = () =>
        {
            // Removed even when the listener throws: a one-shot must never fire twice.
            try
            {
                listener();
            }
            finally
            {
                gameEvent.RemoveListener(wrapper!);
            }
        };
        gameEvent.AddListener(wrapper);
        return wrapper;
    }

    public static Action<T> AddSingleCallListener<T>(this GameEvent<T> gameEvent, Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(gameEvent);
        ArgumentNullException.ThrowIfNull(listener);
        Action<T>? wrapper = null;
        wrapper = arg =>
        {
            try
            {
                listener(arg);
            }
            finally
            {
                // With no catch here, an exception from the listener still leaves the wrapper once
                // this removal has run.
                gameEvent.RemoveListener(wrapper!);
            }
        };
        gameEvent.AddListener(wrapper);
        return wrapper;
    }

    public static Action<T1, T2> AddSingleCallListener<T1, T2>(this GameEvent<T1, T2> gameEvent, Action<T1, T2> listener)
    {
        ArgumentNullException.ThrowIfNull(gameEvent);
        ArgumentNullException.ThrowIfNull(listener);
        Action<T1, T2>? wrapper = null;
        wrapper = (arg1, arg2) =>
        {
            try
            {
                listener(arg1, arg2);
            }
            finally
            {
                gameEvent.RemoveListener(wrapper!);
            }
        };
        gameEvent.AddListener(wrapper);
        // The event holds this delegate, not the listener, so a caller who may cancel must keep
        // it.
        return wrapper;
    }

    public static Action<T1, T2, T3> AddSingleCallListener<T1, T2, T3>(this GameEvent<T1, T2, T3> gameEvent, Action<T1, T2, T3> listener)
    {
        ArgumentNullException.ThrowIfNull(gameEvent);
        ArgumentNullException.ThrowIfNull(listener);
        Action<T1, T2, T3>? wrapper = null;
        wrapper = (arg1, arg2, arg3) =>
        {
            try
            {
                listener(arg1, arg2, arg3);
            }
            finally
            {
                gameEvent.RemoveListener(wrapper!);
            }
        };
        // Each call registers a new closure: adding the same listener twice gives two wrappers,
        // each removing only itself.
        gameEvent.AddListener(wrapper);
        return wrapper;
    }
}
