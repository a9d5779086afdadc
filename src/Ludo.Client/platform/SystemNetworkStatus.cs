using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Ludo.Client;

/// <summary>
/// Network reachability of a desktop: reachable when any interface other than loopback is up, or when the
/// game server is on this machine (a loopback address), which needs no network at all. The check runs
/// every frame while the connection is down, so the interface scan (system calls and file reads) is done
/// at most once per <see cref="ProbeIntervalSeconds"/> and its answer kept in between.
/// </summary>
public sealed class SystemNetworkStatus : INetworkStatus
{
    /// <summary>How long an interface scan's answer is kept.</summary>
    public const double ProbeIntervalSeconds = 1.0;

    private readonly Func<string?> _serverAddress;
    private readonly Func<double> _clock;
    private readonly Func<bool> _probe;
    private string? _lastAddress;
    private bool _lastAddressIsLoopback;
    private bool _probed;
    private bool _interfaceUp;
    private double _probedAt;

    /// <param name="serverAddress">The configured server address (read on every check; may change at start-up).</param>
    /// <param name="clock">Seconds on a steady clock (the default is the system's monotonic clock).</param>
    /// <param name="probe">Whether an interface other than loopback is up (the default scans the system's interfaces).</param>
    public SystemNetworkStatus(Func<string?> serverAddress, Func<double>? clock = null, Func<bool>? probe = null)
    {
        _serverAddress = serverAddress;
        _clock = clock ?? (() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        _probe = probe ?? AnyInterfaceUp;
    }

    public bool IsReachable => ServerIsLocal() || InterfaceUp();

    private bool ServerIsLocal()
    {
        var address = _serverAddress();
        if (!ReferenceEquals(address, _lastAddress))
        {
            _lastAddress = address;
            _lastAddressIsLoopback = IsLoopbackAddress(address);
        }
        return _lastAddressIsLoopback;
    }

    private bool InterfaceUp()
    {
        double now = _clock();
        if (!_probed || now - _probedAt >= ProbeIntervalSeconds || now < _probedAt)
        {
            _interfaceUp = _probe();
            _probedAt = now;
            _probed = true;
        }
        return _interfaceUp;
    }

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
