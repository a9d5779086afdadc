using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Ludo.Client;

/// <summary>
/// Network reachability of a desktop: reachable when any interface other than loopback is up, or when the
/// game server is on this machine (a loopback address), which needs no network at all.
/// </summary>
public sealed class SystemNetworkStatus : INetworkStatus
{
    private readonly Func<string?> _serverAddress;

    /// <param name="serverAddress">The configured server address (read on every check; may change at start-up).</param>
    public SystemNetworkStatus(Func<string?> serverAddress) => _serverAddress = serverAddress;

    public bool IsReachable => IsLoopbackAddress(_serverAddress()) || AnyInterfaceUp();

    /// <summary>True for "http://127.0.0.1:7350/", "localhost", "[::1]" and the like.</summary>
    public static bool IsLoopbackAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        string host;
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && !string.IsNullOrEmpty(uri.Host)) host = uri.Host;
        else host = address.Split(':', '/')[0];
        host = host.Trim('[', ']');
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip);
    }

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6 && !IPAddress.IsLoopback(a.Address))
                        return true;
            }
        }
        catch (NetworkInformationException) { }
        return false;
    }
}
