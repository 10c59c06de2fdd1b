using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Key presses for the table's shortcuts, fed by the host that reads the keyboard and taken by
/// <see cref="TableKeyboard"/> in its next update. Keys are upper-case letters or a space.
/// </summary>
public static class TableKeys
{
    private const int Capacity = 16;
    private static readonly char[] pending = new char[Capacity];
    private static int count;

    static TableKeys() => StaticState.Register(() => count = 0);

    public static int PendingCount => count;

    /// <summary>Queues a press; presses beyond a frame's worth are dropped.</summary>
    public static void Press(char key)
    {
        if (count < Capacity)
            pending[count++] = char.ToUpperInvariant(key);
    }

    /// <summary>Hands every queued press to <paramref name="handle"/> in order and empties the queue.</summary>
    public static void Drain(Action<char> handle)
    {
        for (var i = 0; i < count; i++)
            handle(pending[i]);
        count = 0;
    }
}
