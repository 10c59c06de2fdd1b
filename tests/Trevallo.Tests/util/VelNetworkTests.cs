/*
 * Tests how VelNetwork turns repeated reachability checks into one static flag, a change event and
 * a log line. Network.ReachabilityOverride plays the connection, and stepping or advancing the
 * host lets the checks run. The constructor gathers events in changes and log lines in infoLines,
 * so comparing the whole lists also catches duplicates.
 */
namespace Trevallo.Tests.Util;

[Collection("Host")]
public sealed class VelNetworkTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> infoLines = [];
    private readonly List<bool> changes = [];

    public VelNetworkTests()
    {
        Log.AddSink((level, message) =>
        {
            // Other info messages are left out, since the tests compare the whole list exactly.
            if (level == LogLevel.Info && message.StartsWith("INTERNET", StringComparison.Ordinal))
                infoLines.Add(message);
        });
        VelNetwork.OnInternetStateChanged.AddListener(changes.Add);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_flag_is_false_until_the_first_check_which_raises_the_change_once_and_logs_it()
    {
        Network.ReachabilityOverride = true;
        var watcher = new SceneObject("VelNetwork");
        watcher.AddBehaviour<VelNetwork>();
        // The connection is already up, but no check has run yet. The first one therefore counts
        // as a change from false to true and is announced.
        Assert.False(VelNetwork.InternetReachable);

        host.Step();
        Assert.True(VelNetwork.InternetReachable);
        Assert.Same(SceneLoader.PersistentScene, watcher.Scene);
        host.Advance(3);
        Assert.Equal([true], changes);
        Assert.Equal(["INTERNET REACHABILITY CHANGED = True"], infoLines);
    }

    [Fact]
    public void Every_change_is_announced_once_within_a_second()
    {
        Network.ReachabilityOverride = true;
        new SceneObject("VelNetwork").AddBehaviour<VelNetwork>();
        host.Step();

        Network.ReachabilityOverride = false;
        host.Advance(1.0);
        Assert.False(VelNetwork.InternetReachable);
        Network.ReachabilityOverride = true;
        host.Advance(1.0);
        // Two further seconds without a change would bring any repeated announcement to light.
        host.Advance(2.0);
        Assert.Equal([true, false, true], changes);
        Assert.Equal(
            ["INTERNET REACHABILITY CHANGED = True", "INTERNET REACHABILITY CHANGED = False", "INTERNET REACHABILITY CHANGED = True"],
            infoLines);
    }

    [Fact]
    public void Checks_stop_without_focus_and_the_check_on_regaining_it_catches_up_at_once()
    {
        Network.ReachabilityOverride = true;
        new SceneObject("VelNetwork").AddBehaviour<VelNetwork>();
        host.Step();

        Application.NotifyFocus(false);
        Network.ReachabilityOverride = false;
        // Five seconds is well beyond the one second within which a change is otherwise noticed,
        // so a flag that still reads true means the checks have stopped.
        host.Advance(5);
        Assert.True(VelNetwork.InternetReachable);

        Application.NotifyFocus(true);
        // No step separates this from the focus call, so the check has to run inside the
        // notification.
        Assert.False(VelNetwork.InternetReachable);
        Assert.Equal([true, false], changes);
        host.Advance(3);
        Assert.Equal([true, false], changes);
    }
}
