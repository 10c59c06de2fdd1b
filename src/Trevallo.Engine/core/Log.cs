using Trevallo.Engine.Events;

namespace Trevallo.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log. Lines go to every sink; the hosts add a file sink in the data directory
/// and tests add a recording sink. Callable from any thread.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static Action<LogLevel, string>[] sinks = [];

    static Log() => StaticState.Register(ResetSinks);

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (gate)
            sinks = ListenerArray.Add(sinks, sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (gate)
            sinks = ListenerArray.Remove(sinks, sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var snapshot = sinks;
        for (var i = 0; i < snapshot.Length; i++)
            snapshot[i](level, message);
    }

    private static void ResetSinks()
    {
        lock (gate)
            sinks = [];
    }
}
