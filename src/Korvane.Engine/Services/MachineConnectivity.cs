using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Korvane.Engine.Services;

/// <summary>
/// Reachability from the machine's network interfaces. One for the process: the first read happens when it is made
/// (at start-up, not in a frame), later ones on a timer thread every few seconds and when the system reports an
/// address change; a frame only reads the cached answer.
/// </summary>
public sealed class MachineConnectivity : IConnectivity, IDisposable
{
    public static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(5);

    static readonly Lazy<MachineConnectivity> _shared = new(() => new MachineConnectivity(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The process's one instance.</summary>
    public static MachineConnectivity Shared => _shared.Value;

    volatile int _reachability;
    readonly Timer _timer;
    int _refreshing;

    MachineConnectivity()
    {
        Refresh();
        _timer = new Timer(_ => Refresh(), null, RefreshInterval, RefreshInterval);
        try
        {
            NetworkChange.NetworkAddressChanged += OnAddressChanged;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException)
        {
            // the timer alone keeps it fresh
        }
    }

    public NetworkReachability Reachability => (NetworkReachability)_reachability;

    void OnAddressChanged(object? sender, EventArgs e) => ThreadPool.QueueUserWorkItem(_ => Refresh());

    /// <summary>Reads the interfaces now (on the calling thread). Never throws.</summary>
    public void Refresh()
    {
        if (Interlocked.Exchange(ref _refreshing, 1) == 1) return;
        try
        {
            _reachability = (int)Read();
        }
        finally
        {
            Volatile.Write(ref _refreshing, 0);
        }
    }

    /// <summary>
    /// An interface that is up, is not loopback or a tunnel, and has a gateway and an address beyond link-local counts;
    /// a mobile broadband or dial-up one means carrier data, anything else the local network.
    /// </summary>
    static NetworkReachability Read()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            var best = NetworkReachability.NotReachable;
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                var type = ni.NetworkInterfaceType;
                if (type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (!HasRoute(ni)) continue;
                if (type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
                {
                    if (best == NetworkReachability.NotReachable) best = NetworkReachability.ReachableViaCarrierDataNetwork;
                }
                else
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            return best;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    static bool HasRoute(NetworkInterface ni)
    {
        var props = ni.GetIPProperties();
        bool gateway = false;
        foreach (var g in props.GatewayAddresses)
        {
            if (!g.Address.Equals(System.Net.IPAddress.Any) && !g.Address.Equals(System.Net.IPAddress.IPv6Any)) { gateway = true; break; }
        }
        if (!gateway) return false;
        foreach (var u in props.UnicastAddresses)
        {
            var a = u.Address;
            if (System.Net.IPAddress.IsLoopback(a)) continue;
            if (a.AddressFamily == AddressFamily.InterNetworkV6 && a.IsIPv6LinkLocal) continue;
            if (a.AddressFamily == AddressFamily.InterNetwork)
            {
                var b = a.GetAddressBytes();
                if (b[0] == 169 && b[1] == 254) continue; // link-local: no DHCP answer
            }
            return true;
        }
        return false;
    }

    public void Dispose()
    {
        _timer.Dispose();
        try
        {
            NetworkChange.NetworkAddressChanged -= OnAddressChanged;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException)
        {
        }
    }
}
