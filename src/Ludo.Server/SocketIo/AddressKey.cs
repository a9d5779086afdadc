using System.Net;
using System.Net.Sockets;

namespace Ludo.Server.SocketIo;

/// <summary>
/// The key under which limits count a remote address. An IPv4 address (also one mapped into IPv6)
/// counts alone; an IPv6 address counts with its whole /64 network, which a single subscriber
/// usually holds.
/// </summary>
public static class AddressKey
{
    public static string Of(IPAddress? address)
    {
        if (address is null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6 || IPAddress.IsLoopback(address))
            return address.ToString();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
