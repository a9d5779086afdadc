/*
 * Subscribes to the socket server's Disconnected event while the host runs and, on a user's last
 * close, asks the player grain for the seat and passes the loss on to that table's grain.
 */
using Ludo.Server.Games.Grains;
using Ludo.Server.SocketIo;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Games;

/// <summary>Tells a player's table when the player's last socket on this server closes, so that the reconnect grace starts.</summary>
internal sealed class ConnectionWatch(SocketIoServer sockets, IGrainFactory grains, ILogger<ConnectionWatch> log) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken)
    {
        sockets.Disconnected += OnDisconnected;
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        sockets.Disconnected -= OnDisconnected;
        return Task.CompletedTask;
    }

    private void OnDisconnected(ISocketConnection socket, string reason)
    {
        // A socket without a user has no seat to look up, and a user with another connection still
        // open here is not gone.
        if (socket.UserId is not { } userId || sockets.ConnectionsOf(userId).Count > 0)
            return;
        // Not awaited, as the event handler is synchronous; TellTableAsync catches its own
        // exceptions, so none is lost.
        _ = TellTableAsync(userId);
    }

    private async Task TellTableAsync(string userId)
    {
        try
        {
            var seat = await grains.GetGrain<IPlayerGrain>(userId).Seat();
            if (seat is not null)
                await grains.GetGrain<ITableGrain>(seat.TableId).Disconnected(userId);
        }
        catch (Exception ex)
        {
            log.LogWarning(ex, "The table of user {UserId} could not be told of the lost connection", userId);
        }
    }
}
