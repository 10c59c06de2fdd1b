using Trevallo.Cloud;
using Trevallo.Engine.Core;

namespace Trevallo.Shell;

/// <summary>
/// Where the start scene reaches subsystems built around it. Each is set by the subsystem that
/// owns it, before the start scene loads; unset means that subsystem is not present.
/// </summary>
public static class StartupHooks
{
    static StartupHooks() => StaticState.Register(Reset);

    /// <summary>Asks the advert mediation kit to check its integration (it only logs the result).</summary>
    public static Action? CheckAdvertIntegration { get; set; }

    /// <summary>
    /// Gives the process's start-scene login object, creating it in the given scene when there is
    /// none yet (it makes itself persistent).
    /// </summary>
    public static Func<Scene, IStartsceneLogin>? ProvideLogin { get; set; }

    private static void Reset()
    {
        CheckAdvertIntegration = null;
        ProvideLogin = null;
    }
}
