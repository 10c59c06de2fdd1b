using Trevallo.Engine.Core;

namespace Trevallo.Util;

/// <summary>
/// The base of a service this build does not have: the first time it is used it says so in the
/// log, once per process, naming the service, and its calls do nothing, so a part left unwired is
/// visible instead of silent.
/// </summary>
public abstract class AbsentService
{
    private static readonly object gate = new();
    private static readonly HashSet<string> told = [];

    static AbsentService() => StaticState.Register(() =>
    {
        lock (gate)
            told.Clear();
    });

    protected AbsentService(string service)
    {
        ArgumentException.ThrowIfNullOrEmpty(service);
        Service = service;
    }

    /// <summary>The service's name as the log line gives it.</summary>
    public string Service { get; }

    /// <summary>The one line a missing service writes to the log.</summary>
    public static string AbsentLine(string service) => service + ": absent in this build; its calls do nothing.";

    /// <summary>Called by every member: the first use in the process is logged.</summary>
    protected void Used()
    {
        bool first;
        lock (gate)
            first = told.Add(Service);
        if (first)
            Log.Info(AbsentLine(Service));
    }

    /// <summary>A member's answer, after <see cref="Used"/>.</summary>
    protected T Told<T>(T value)
    {
        Used();
        return value;
    }
}
