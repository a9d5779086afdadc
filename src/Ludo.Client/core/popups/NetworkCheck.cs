using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Whether the device has a network at all (it says nothing about the game server).</summary>
public static class NetworkCheck
{
    private static SystemNetworkStatus? _fallback;

    /// <summary>
    /// True when the platform reports a network. Asks the host's <see cref="INetworkStatus"/> of the running
    /// game; without one, the desktop rule applies (an interface other than loopback is up, or the server is local).
    /// </summary>
    public static bool IsInternetConnection()
    {
        var game = Game.Current;
        var status = game?.Services.Get<INetworkStatus>();
        if (status != null) return status.IsReachable;
        _fallback ??= new SystemNetworkStatus(ConfiguredServer);
        return _fallback.IsReachable;
    }

    private static string? ConfiguredServer()
    {
        var settings = Game.Current?.Services.Get<ClientSettings>();
        return settings == null ? null : ClientApp.ServerAddress(settings);
    }
}
