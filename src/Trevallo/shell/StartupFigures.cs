using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Util;

namespace Trevallo.Shell;

/// <summary>Logs how long after the process started the first playing screen (lobby or table) came up.</summary>
public static class StartupFigures
{
    private static Action<Scene, Scene>? listener;

    public static void Watch()
    {
        if (listener is not null)
            return;
        listener = (_, next) =>
        {
            if (next.Name is not (SceneNames.Lobby or SceneNames.Game))
                return;
            Log.Info($"{next.Name} ready {DeviceClock.SinceProcessStart.TotalMilliseconds:F0} ms after the process started");
            SceneLoader.ActiveSceneChanged.RemoveListener(listener!);
        };
        SceneLoader.ActiveSceneChanged.AddListener(listener);
    }
}
