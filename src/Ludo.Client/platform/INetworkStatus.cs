namespace Ludo.Client;

/// <summary>Whether the device has a network at all (mobile data or a local network); says nothing about the server.</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}
