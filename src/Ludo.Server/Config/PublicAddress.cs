using System.Net;
using Ludo.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Config;

/// <summary>
/// Where clients reach this server: the configured public base address, or else the first address
/// it listens on. Addresses handed to clients are built from this, never from a request's Host header.
/// </summary>
public sealed class PublicAddress
{
    private readonly IServer _server;
    private readonly IOptionsMonitor<LudoOptions> _options;
    private readonly ILogger<PublicAddress> _log;
    private readonly Lazy<(Uri Listening, bool LoopbackOnly)> _listening;

    public PublicAddress(IServer server, IOptionsMonitor<LudoOptions> options, ILogger<PublicAddress> log)
    {
        _server = server;
        _options = options;
        _log = log;
        _listening = new Lazy<(Uri, bool)>(ReadListening);
    }

    /// <summary>The base address given to clients, ending in "/".</summary>
    public Uri BaseUrl
    {
        get
        {
            string configured = _options.CurrentValue.PublicBaseUrl.Trim();
            if (configured.Length > 0 && Uri.TryCreate(configured.EndsWith('/') ? configured : configured + "/", UriKind.Absolute, out var uri))
                return uri;
            return _listening.Value.Listening;
        }
    }

    /// <summary>True when every address the server listens on is a loopback address.</summary>
    public bool ListensOnLoopbackOnly => _listening.Value.LoopbackOnly;

    private (Uri, bool) ReadListening()
    {
        var addresses = _server.Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];
        if (addresses.Length == 0)
            return (new Uri("http://127.0.0.1/"), true);
        bool loopbackOnly = addresses.All(a => LoopbackNames.IsLoopbackHost(HostOf(a)));
        string first = addresses[0];
        string host = HostOf(first);
        if (host is "0.0.0.0" or "[::]" or "*" or "+")
        {
            // Listening on every interface: clients elsewhere need the public address set.
            if (_options.CurrentValue.PublicBaseUrl.Trim().Length == 0)
                _log.LogWarning("Listening on all interfaces without Ludo:PublicBaseUrl; clients are told to use this machine's loopback address");
            first = first.Replace("://" + host, "://" + (host == "[::]" ? "[::1]" : "127.0.0.1"), StringComparison.Ordinal);
        }
        return (new Uri(first.EndsWith('/') ? first : first + "/"), loopbackOnly);
    }

    private static string HostOf(string address)
    {
        int start = address.IndexOf("://", StringComparison.Ordinal);
        start = start < 0 ? 0 : start + 3;
        int end = address.AsSpan(start).StartsWith("[")
            ? address.IndexOf(']', start) + 1
            : address.IndexOfAny([':', '/'], start);
        return end <= start ? address[start..] : address[start..end];
    }
}

/// <summary>Names and addresses that mean this machine.</summary>
public static class LoopbackNames
{
    /// <summary>
    /// True for "localhost" and loopback addresses (with or without brackets). A web page whose own
    /// domain name resolves to 127.0.0.1 connects from loopback too, but names its own domain here.
    /// </summary>
    public static bool IsLoopbackHost(string? host)
    {
        if (string.IsNullOrEmpty(host))
            return false;
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        if (host.StartsWith('[') && host.EndsWith(']'))
            host = host[1..^1];
        return IPAddress.TryParse(host, out var address) && IsLoopback(address);
    }

    public static bool IsLoopback(IPAddress? address)
    {
        if (address is null)
            return false;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        return IPAddress.IsLoopback(address);
    }
}
