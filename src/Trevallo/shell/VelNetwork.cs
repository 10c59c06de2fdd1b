using System.Collections;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Platform;

namespace Trevallo.Shell;

/// <summary>
/// The app-wide network flag. One persistent object polls the platform once a second while the
/// app has focus and announces every change through <see cref="OnInternetStateChanged"/>.
/// </summary>
public sealed class VelNetwork : Behaviour
{
    /// <summary>Seconds between checks. Real time, so a paused game still notices the network.</summary>
    public const float CheckInterval = 1f;

    private static readonly WaitForSecondsRealtime interval = new(CheckInterval);

    private Action<bool>? logChange;
    private Routine? checking;

    static VelNetwork() => StaticState.Register(() =>
    {
        InternetReachable = false;
        OnInternetStateChanged.RemoveAllListeners();
    });

    /// <summary>Whether the device has a network; false until the first check has run.</summary>
    public static bool InternetReachable { get; private set; }

    /// <summary>Raised with the new value of <see cref="InternetReachable"/> whenever it changes.</summary>
    public static GameEvent<bool> OnInternetStateChanged { get; } = new();

    /// <summary>One check: any network counts (carrier data or a local network); no request is sent.</summary>
    public static void CheckReachabilityClassicInvoke()
    {
        var reachable = Network.InternetReachable;
        if (reachable == InternetReachable)
            return;
        InternetReachable = reachable;
        OnInternetStateChanged.Invoke(reachable);
    }

    protected override void Start()
    {
        if (SceneObject.Parent is null)
            SceneObject.DontDestroyOnLoad(SceneObject);
        logChange = LogChange;
        OnInternetStateChanged.AddListener(logChange);
        StartChecking();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            StopRoutine(checking);
            checking = null;
        }
        else if (logChange is not null)
        {
            StartChecking();
        }
    }

    protected override void OnDestroy()
    {
        if (logChange is not null)
            OnInternetStateChanged.RemoveListener(logChange);
    }

    private static void LogChange(bool reachable) =>
        Log.Info("INTERNET REACHABILITY CHANGED = " + (reachable ? "True" : "False"));

    private void StartChecking()
    {
        StopRoutine(checking);
        checking = SceneObject.ActiveInHierarchy ? StartRoutine(CheckEverySecond()) : null;
    }

    private static IEnumerator CheckEverySecond()
    {
        while (true)
        {
            CheckReachabilityClassicInvoke();
            yield return interval;
        }
    }
}
