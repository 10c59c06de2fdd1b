using Trevallo.Engine.Core;

namespace Trevallo.Engine.Input;

/// <summary>
/// Key presses of the current frame. The host queues what the keyboard reported since the last
/// frame; the frame loop's input phase makes those presses visible for exactly that one frame, so
/// every behaviour's Update sees a press once, whatever its order.
/// </summary>
public static class Keyboard
{
    private const int Capacity = 32;
    private static readonly (Key Key, KeyModifiers Modifiers)[] queued = new (Key, KeyModifiers)[Capacity];
    private static readonly (Key Key, KeyModifiers Modifiers)[] current = new (Key, KeyModifiers)[Capacity];
    private static int queuedCount;
    private static int currentCount;

    static Keyboard() => StaticState.Register(() => queuedCount = currentCount = 0);

    /// <summary>True when <paramref name="key"/> went down this frame (with any modifiers).</summary>
    public static bool WasPressed(Key key)
    {
        for (var i = 0; i < currentCount; i++)
        {
            if (current[i].Key == key)
                return true;
        }
        return false;
    }

    /// <summary>True when <paramref name="key"/> went down this frame with exactly these modifiers held.</summary>
    public static bool WasPressed(Key key, KeyModifiers modifiers)
    {
        for (var i = 0; i < currentCount; i++)
        {
            if (current[i].Key == key && current[i].Modifiers == modifiers)
                return true;
        }
        return false;
    }

    /// <summary>Called by the hosts between frames; presses beyond a frame's worth are dropped.</summary>
    public static void Queue(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        if (key != Key.None && queuedCount < Capacity)
            queued[queuedCount++] = (key, modifiers);
    }

    /// <summary>The input phase: this frame's presses are the ones queued since the last frame.</summary>
    internal static void Latch()
    {
        Array.Copy(queued, current, queuedCount);
        currentCount = queuedCount;
        queuedCount = 0;
    }
}
