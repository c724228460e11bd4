using System.Net.NetworkInformation;

namespace Vorn.Engine;

/// <summary>How the device reaches the internet, as a phone reports it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The device's reachability: a desktop is on a local network whenever an interface is up.
/// Tests set <see cref="Override"/>.</summary>
public static class NetworkStatus
{
    static NetworkStatus() => EngineTestReset.Register(() => Override = null);

    public static NetworkReachability? Override { get; set; }

    public static NetworkReachability Reachability => Override ?? (IsAnyInterfaceUp()
        ? NetworkReachability.ReachableViaLocalAreaNetwork
        : NetworkReachability.NotReachable);

    private static bool IsAnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
