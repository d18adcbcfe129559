/*
 * Reduces the machine's network interfaces to one Reachability value. Each read of Current lists
 * the interfaces, notes for each its type, its status and whether IsRoutable accepts one of its
 * unicast addresses, and hands the list to Classify. Classify depends on its argument alone, so it
 * can be called with made-up interfaces.
 */
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Tempo.Engine.Desktop;

/// <summary>Reachability from the machine's network interfaces: a wired or wireless interface that is
/// up with a routable address means a local area network; otherwise a point-to-point or mobile
/// broadband one means carrier data; otherwise none. Asked afresh every time.</summary>
public sealed class DesktopReachability : INetworkReachability
{
    public readonly record struct Interface(NetworkInterfaceType type, OperationalStatus status, bool hasRoutableAddress);

    /// <summary>
    /// Set on the first failed read and not cleared, so repeated queries on such a machine log one
    /// warning per instance.
    /// </summary>
    bool warned;

    public Reachability Current
    {
        get
        {
            try
            {
                var list = new List<Interface>();
                foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
                {
                    bool routable = false;
                    foreach (var a in n.GetIPProperties().UnicastAddresses)
                        if (IsRoutable(a.Address)) { routable = true; break; }
                    list.Add(new Interface(n.NetworkInterfaceType, n.OperationalStatus, routable));
                }
                return Classify(list);
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or SocketException)
            {
                if (!warned) { warned = true; Log.Warning("Network interfaces could not be read: " + e.Message); }
                return Reachability.NotReachable;
            }
        }
    }

    public static Reachability Classify(IEnumerable<Interface> interfaces)
    {
        bool carrier = false;
        foreach (var i in interfaces)
        {
            if (i.status != OperationalStatus.Up || !i.hasRoutableAddress) continue;
            switch (i.type)
            {
                case NetworkInterfaceType.Loopback:
                case NetworkInterfaceType.Tunnel:
                    break;
                case NetworkInterfaceType.Ppp:
                case NetworkInterfaceType.Wwanpp:
                case NetworkInterfaceType.Wwanpp2:
                    // Only remembered, because a later interface may still win: Ppp then Ethernet
                    // gives ViaLocalAreaNetwork, Ppp alone gives ViaCarrierData.
                    carrier = true; break;
                default:
                    return Reachability.ViaLocalAreaNetwork;
            }
        }
        return carrier ? Reachability.ViaCarrierData : Reachability.NotReachable;
    }

    static bool IsRoutable(System.Net.IPAddress a) =>
        !System.Net.IPAddress.IsLoopback(a) && !a.IsIPv6LinkLocal && !a.Equals(System.Net.IPAddress.Any) &&
        !(a.AddressFamily == AddressFamily.InterNetwork && a.GetAddressBytes() is [169, 254, ..]);
}
