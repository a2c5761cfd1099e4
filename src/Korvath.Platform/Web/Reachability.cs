using System.Net.NetworkInformation;
using Korvath.Engine.Core;

namespace Korvath.Platform.Web;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public interface IReachability
{
    NetworkReachability Current { get; }
}

/// <summary>
/// Internet reachability from the operating system's network interfaces: reachable when any
/// interface other than loopback and tunnels is up (a captive network counts as reachable; only
/// the interface state is tested). <see cref="PlatformSettings.Reachability"/> overrides it
/// ("offline", "lan", "carrier"); <see cref="Override"/> does the same for one run.
/// </summary>
public sealed class OsReachability(PlatformSettings settings) : IReachability
{
    public NetworkReachability? Override { get; set; }

    public NetworkReachability Current
    {
        get
        {
            if (Override is { } o) return o;
            switch (settings.Reachability)
            {
                case "offline": return NetworkReachability.NotReachable;
                case "lan": return NetworkReachability.ReachableViaLocalAreaNetwork;
                case "carrier": return NetworkReachability.ReachableViaCarrierDataNetwork;
                case "auto": break;
                default:
                    Log.Warning($"Unknown reachability setting \"{settings.Reachability}\"; reading the network interfaces.");
                    break;
            }
            return FromInterfaces();
        }
    }

    private static NetworkReachability FromInterfaces()
    {
        try
        {
            bool carrier = false;
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2) { carrier = true; continue; }
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException ex)
        {
            Log.Warning($"Network interfaces unreadable ({ex.Message}); reporting no reachability.");
            return NetworkReachability.NotReachable;
        }
    }
}
