using System.Text.Json.Nodes;

namespace Ludo.Client;

/// <summary>
/// The game socket as the client uses it: a Socket.IO connection (Engine.IO 4 over a WebSocket).
/// Every handler runs on the main thread (through the engine's queue), in the order the events happened.
/// Besides the server's own events, the client raises "open" when the connection is made, "close" when it
/// ends (argument: the reason) and "error" when connecting or the connection fails (argument: the error).
/// The client never reconnects by itself.
/// </summary>
public interface ISocketClient : IDisposable
{
    /// <summary>Server address, for example "ws://127.0.0.1:7350/socket.io/?EIO=4&amp;transport=websocket".</summary>
    string Address { get; set; }

    /// <summary>Prepares a fresh connection to <see cref="Address"/> (any previous one is dropped without events).</summary>
    void Setup();

    /// <summary>Starts connecting; the outcome arrives as "open" or "error".</summary>
    void Connect();

    /// <summary>
    /// Subscribes <paramref name="handler"/> to a named event. Its argument is the text of the event's first
    /// value: a string value as its characters, any other value as its JSON text; null without a value.
    /// Subscriptions survive <see cref="Setup"/>.
    /// </summary>
    void On(string eventName, Action<string?> handler);

    /// <summary>Emits a named event with one JSON object (serialised at once, on the calling thread).</summary>
    void Emit(string eventName, JsonObject data);

    /// <summary>Sends the close notice; "close" follows.</summary>
    void SendClose();

    /// <summary>The Socket.IO session id of the current connection; empty when not connected or cleared.</summary>
    string SessionId { get; }

    /// <summary>Whether the connection is up, as last reported; cleared by <see cref="ClearConnected"/>.</summary>
    bool Connected { get; }

    void ClearSessionId();
    void ClearConnected();
}

/// <summary>Makes the socket the client uses; a host or test puts its own in the game's services.</summary>
public interface ISocketClientFactory
{
    ISocketClient Create(Ludo.Engine.Game game);
}
