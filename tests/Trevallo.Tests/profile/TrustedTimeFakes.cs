namespace Trevallo.Tests.Profile;

/// <summary>A back-end whose time calls wait until the test answers them.</summary>
internal sealed class HeldServerTime : IServerTimeSource
{
    public bool IsLoggedIn { get; set; } = true;

    public GameEvent OnLoggedIn { get; } = new();

    public List<(Action<DateTime> Answer, Action<string> Fail)> Calls { get; } = [];

    public void GetTime(Action<DateTime> onResult, Action<string> onError) => Calls.Add((onResult, onError));
}

/// <summary>A location service whose lookups wait until the test answers them.</summary>
internal sealed class HeldGeolocationTime : IGeolocationTime
{
    public List<Action<ServerTimeResponse>> Calls { get; } = [];

    public void GetServerTimeAsync(Action<ServerTimeResponse> done) => Calls.Add(done);
}

internal sealed class SwitchedNetwork : IReachability
{
    public bool InternetReachable { get; private set; } = true;

    public GameEvent<bool> OnInternetStateChanged { get; } = new();

    public void Set(bool reachable)
    {
        // Setting the same state again raises no event.
        if (reachable == InternetReachable)
            return;
        // Changed before the event, so a listener that checks InternetReachable sees the new
        // state.
        InternetReachable = reachable;
        OnInternetStateChanged.Invoke(reachable);
    }
}

internal sealed class RecordingCrashReporter : ICrashReporter
{
    public List<Exception> Reports { get; } = [];

    public void Report(Exception exception) => Reports.Add(exception);
}
