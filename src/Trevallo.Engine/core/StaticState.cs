namespace Trevallo.Engine.Core;

/// <summary>
/// Every class that keeps state in static members registers one reset here (from its static
/// constructor). A new host resets all of it, so one test never sees another's state.
/// </summary>
public static class StaticState
{
    private static readonly object gate = new();
    private static readonly List<Action> resets = [];

    public static void Register(Action reset)
    {
        lock (gate)
            resets.Add(reset);
    }

    /// <summary>Runs every registered reset, in registration order.</summary>
    public static void ResetAll()
    {
        Action[] snapshot;
        lock (gate)
            snapshot = [.. resets];
        foreach (var reset in snapshot)
            reset();
    }
}
