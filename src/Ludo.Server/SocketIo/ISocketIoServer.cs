using System.Text.Json.Nodes;

namespace Ludo.Server.SocketIo;

/// <summary>Handles one received event. Events of one connection are handled one at a time, in order.</summary>
public delegate Task SocketEventHandler(ISocketConnection socket, JsonNode? argument, CancellationToken cancellationToken);

/// <summary>The Socket.IO server as the game code sees it.</summary>
public interface ISocketIoServer
{
    /// <summary>Sets the handler of a named event (one handler per name).</summary>
    void On(string eventName, SocketEventHandler handler);

    /// <summary>Raised when a connection has joined the default namespace.</summary>
    event Action<ISocketConnection>? Connected;

    /// <summary>Raised once when a joined connection is gone, with the reason.</summary>
    event Action<ISocketConnection, string>? Disconnected;

    int ConnectionCount { get; }

    ISocketConnection? Find(string connectionId);

    /// <summary>Open connections bound to the user.</summary>
    IReadOnlyList<ISocketConnection> ConnectionsOf(string userId);

    /// <summary>Emits to every connection bound to the user; returns how many were reached.</summary>
    int EmitToUser(string userId, string eventName, JsonNode? argument);
}
