using System.Diagnostics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Host;

namespace Trevallo.Backend.Tests.Client;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientHarness
{
    public const string Name = "Headless host";

    /// <summary>
    /// Steps frames until the call has ended, then a little longer, and checks it ended exactly once,
    /// on the main thread. Network answers come in real time, so this waits in real time too.
    /// </summary>
    public static Outcome<T> Await<T>(HeadlessHost host, Action<Action<T>, Action<BackendError>> call)
    {
        // The thread that steps the frames is the main thread (an async test may have moved to another one).
        MainThread.BindToCurrentThread();
        var outcome = new Outcome<T>();
        call(outcome.Ok, outcome.Fail);
        Assert.Equal(0, outcome.Calls); // never from inside the call itself
        var clock = Stopwatch.StartNew();
        while (outcome.Calls == 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the call did not end within 20 s");
            host.Step();
            Thread.Sleep(1);
        }
        for (var i = 0; i < 5; i++)
        {
            Thread.Sleep(5);
            host.Step();
        }
        Assert.Equal(1, outcome.Calls);
        Assert.True(outcome.AllOnMainThread, "a callback ran off the main thread");
        return outcome;
    }

    public static T Ok<T>(HeadlessHost host, Action<Action<T>, Action<BackendError>> call)
    {
        var outcome = Await(host, call);
        Assert.True(outcome.Error is null, "the call failed: " + outcome.Error?.GenerateErrorReport());
        return outcome.Result!;
    }

    public static BackendError Fails<T>(HeadlessHost host, Action<Action<T>, Action<BackendError>> call)
    {
        var outcome = Await(host, call);
        Assert.NotNull(outcome.Error);
        return outcome.Error;
    }

    /// <summary>A call with no result, as a call with a result of true.</summary>
    public static Action<Action<bool>, Action<BackendError>> NoResult(Action<Action, Action<BackendError>> call) =>
        (ok, fail) => call(() => ok(true), fail);
}
