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
    static NetworkStatus() => EngineTestReset.Register(() =>
    {
        Override = null;
        _checkedAt = long.MinValue;
    });

    public static NetworkReachability? Override { get; set; }

    public static NetworkReachability Reachability => Override ?? (IsAnyInterfaceUp()
        ? NetworkReachability.ReachableViaLocalAreaNetwork
        : NetworkReachability.NotReachable);

    /// <summary>How long one look at the interfaces stands: reading them all costs about a millisecond.</summary>
    public const int RECHECK_MS = 1000;

    private static long _checkedAt = long.MinValue;
    private static bool _up;

    private static bool IsAnyInterfaceUp()
    {
        long now = Environment.TickCount64;
        if (now - _checkedAt < RECHECK_MS)
            return _up;
        _up = ReadInterfaces();
        _checkedAt = now;
        return _up;
    }

    private static bool ReadInterfaces()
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
