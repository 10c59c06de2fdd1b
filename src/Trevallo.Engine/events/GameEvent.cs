namespace Trevallo.Engine.Events;

/// <summary>
/// An event without arguments. Raising is synchronous and walks a snapshot of the listeners,
/// so a listener may remove itself or add others while the event is being raised.
/// </summary>
public class GameEvent
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = ListenerArray.Add(listeners, listener);

    public void RemoveListener(Action listener) => listeners = ListenerArray.Remove(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        // The array is never mutated in place, so holding it is the snapshot.
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
            snapshot[i]();
    }
}

/// <summary>An event with one argument; see <see cref="GameEvent"/>.</summary>
public class GameEvent<T>
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = ListenerArray.Add(listeners, listener);

    public void RemoveListener(Action<T> listener) => listeners = ListenerArray.Remove(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T arg)
    {
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
            snapshot[i](arg);
    }
}

/// <summary>An event with two arguments; see <see cref="GameEvent"/>.</summary>
public class GameEvent<T1, T2>
{
    private Action<T1, T2>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T1, T2> listener) => listeners = ListenerArray.Add(listeners, listener);

    public void RemoveListener(Action<T1, T2> listener) => listeners = ListenerArray.Remove(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T1 arg1, T2 arg2)
    {
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
            snapshot[i](arg1, arg2);
    }
}

/// <summary>An event with three arguments; see <see cref="GameEvent"/>.</summary>
public class GameEvent<T1, T2, T3>
{
    private Action<T1, T2, T3>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T1, T2, T3> listener) => listeners = ListenerArray.Add(listeners, listener);

    public void RemoveListener(Action<T1, T2, T3> listener) => listeners = ListenerArray.Remove(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
            snapshot[i](arg1, arg2, arg3);
    }
}
