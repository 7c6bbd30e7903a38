using System.Net.NetworkInformation;

namespace Tolvane.Engine.Services.Platform;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Whether the device has any network; says nothing about whether a service answers.</summary>
public interface IReachability
{
    NetworkReachability Current { get; }
}

/// <summary>
/// A desktop has no carrier network: it is reachable through the local network when an interface
/// other than loopback is up. When the game service runs on this machine, no network is needed
/// and the device always counts as reachable.
/// </summary>
public sealed class DesktopReachability(bool serviceOnThisMachine) : IReachability
{
    public NetworkReachability Current =>
        serviceOnThisMachine || AnyNetworkUp() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    private static bool AnyNetworkUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
