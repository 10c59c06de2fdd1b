using Trevallo.Engine.Core;
using Trevallo.Util;

namespace Trevallo.Services.Sharing;

/// <summary>
/// The share sheet (<c>Zumo.sharing</c>). This build has no sharing handlers: <see cref="Init"/>
/// says so in the log.
/// </summary>
public sealed class SharingManager
{
    private static SharingManager current = new();

    static SharingManager() => StaticState.Register(() => current = new SharingManager());

    private SharingManager()
    {
    }

    public static SharingManager instance => current;

    public void Init() => Log.Info(AbsentService.AbsentLine("Sharing"));
}
