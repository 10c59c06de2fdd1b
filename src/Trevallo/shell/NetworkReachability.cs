using Trevallo.Engine.Events;
using Trevallo.Profile;

namespace Trevallo.Shell;

/// <summary>The connectivity watcher's flag and change event, for the layers below the shell.</summary>
public sealed class NetworkReachability : IReachability
{
    public bool InternetReachable => VelNetwork.InternetReachable;

    public GameEvent<bool> OnInternetStateChanged => VelNetwork.OnInternetStateChanged;
}
