using Trevallo.Engine.Events;

namespace Trevallo.Engine.Core;

/// <summary>
/// Where exceptions thrown by behaviour callbacks, routines and posted actions end up: the frame
/// goes on (one faulty behaviour must not stop the game), the error is logged, and listeners
/// such as the headless host can fail the test that caused it.
/// </summary>
public static class EngineErrors
{
    static EngineErrors() => StaticState.Register(() => CallbackFailed.RemoveAllListeners());

    /// <summary>Raised with every exception caught from game code run by the engine.</summary>
    public static GameEvent<Exception> CallbackFailed { get; } = new();

    internal static void Report(Exception ex, string where)
    {
        Log.Error($"Exception in {where}: {ex}");
        CallbackFailed.Invoke(ex);
    }
}
