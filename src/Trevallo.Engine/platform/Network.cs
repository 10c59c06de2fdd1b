using System.Net.NetworkInformation;
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Platform;

/// <summary>Whether the device has a network: any interface that is up and not the loopback.</summary>
public static class Network
{
    static Network() => StaticState.Register(() => ReachabilityOverride = null);

    /// <summary>
    /// When set, <see cref="InternetReachable"/> reports this instead of asking the system
    /// (tests; the embedded back-end, which is always reachable).
    /// </summary>
    public static bool? ReachabilityOverride { get; set; }

    /// <summary>Asks the system on every read (it allocates: poll it, don't read it every frame).</summary>
    public static bool InternetReachable => ReachabilityOverride ?? AnyInterfaceUp();

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
            }
            return false;
        }
        catch (NetworkInformationException ex)
        {
            Log.Warning($"Network: the interfaces cannot be listed ({ex.Message}); counting as offline.");
            return false;
        }
    }
}
