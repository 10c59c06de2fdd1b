using Trevallo.Engine.Core;
using Trevallo.Engine.Events;

namespace Trevallo.Engine.Platform;

/// <summary>
/// The application's state as the host sees it. The host reports focus, pause and quit through
/// the Notify methods; each is passed to every behaviour on an active object (enabled or not, as
/// only frame calls depend on being enabled) and then raised as an event.
/// </summary>
public static class Application
{
    /// <summary>For <see cref="SleepTimeout"/>: the screen never dims while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>For <see cref="SleepTimeout"/>: the system's own setting decides.</summary>
    public const int SystemSetting = -2;

    /// <summary>The frame rate a host uses when <see cref="TargetFrameRate"/> is not set.</summary>
    public const int DefaultFrameRate = 60;

    private static int targetFrameRate = -1;
    private static bool quitNotified;

    static Application() => StaticState.Register(Reset);

    /// <summary>Frames per second the host paces itself to; -1 (unset) means <see cref="DefaultFrameRate"/>.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value <= 0 ? -1 : value;
    }

    /// <summary>The rate the host actually paces to.</summary>
    public static int EffectiveFrameRate => targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate;

    public static bool IsFocused { get; private set; } = true;

    public static bool IsPaused { get; private set; }

    // Written from a signal handler's thread as well as the main thread.
    private static volatile bool quitRequested;

    /// <summary>Set by <see cref="Quit"/>; the host closes after the current frame.</summary>
    public static bool QuitRequested => quitRequested;

    /// <summary>Seconds of inactivity before the screen dims, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>The data directory (settings, logs, screenshots); empty when the host has none.</summary>
    public static string DataPath { get; set; } = "";

    public static GameEvent<bool> FocusChanged { get; } = new();

    public static GameEvent<bool> PauseChanged { get; } = new();

    /// <summary>Raised once when the application quits, after the behaviours' OnApplicationQuit.</summary>
    public static GameEvent Quitting { get; } = new();

    /// <summary>Asks the host to close the application; safe from any thread.</summary>
    public static void Quit() => quitRequested = true;

    public static void NotifyFocus(bool hasFocus)
    {
        if (IsFocused == hasFocus)
            return;
        IsFocused = hasFocus;
        foreach (var behaviour in ActiveBehaviours())
            behaviour.InvokeApplicationFocus(hasFocus);
        FocusChanged.Invoke(hasFocus);
    }

    public static void NotifyPause(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        foreach (var behaviour in ActiveBehaviours())
            behaviour.InvokeApplicationPause(paused);
        PauseChanged.Invoke(paused);
    }

    /// <summary>The host calls this once before it closes.</summary>
    public static void NotifyQuit()
    {
        if (quitNotified)
            return;
        quitNotified = true;
        foreach (var behaviour in ActiveBehaviours())
            behaviour.InvokeApplicationQuit();
        Quitting.Invoke();
    }

    /// <summary>A fresh list: these are rare, and behaviours may change the hierarchy while being told.</summary>
    private static List<Behaviour> ActiveBehaviours()
    {
        var list = new List<Behaviour>();
        SceneLoader.CollectActive(list);
        list.RemoveAll(b => b.IsDestroyed || !b.Awoken);
        return list;
    }

    private static void Reset()
    {
        targetFrameRate = -1;
        IsFocused = true;
        IsPaused = false;
        quitRequested = false;
        quitNotified = false;
        SleepTimeout = SystemSetting;
        DataPath = "";
        FocusChanged.RemoveAllListeners();
        PauseChanged.RemoveAllListeners();
        Quitting.RemoveAllListeners();
    }
}
