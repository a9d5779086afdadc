namespace Ludo.Server.SocketIo;

/// <summary>Transport settings of the Socket.IO endpoint.</summary>
public sealed class SocketIoOptions
{
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(25);
    public TimeSpan PingTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Largest message a client may send; a bigger one closes the connection.</summary>
    public int MaxPayloadBytes { get; set; } = 100_000;

    /// <summary>A connection that has not joined the default namespace by then is closed.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(45);

    public int MaxConnections { get; set; } = 10_000;

    /// <summary>Simultaneous connections from one remote address (see <see cref="AddressKey"/>).</summary>
    public int MaxConnectionsPerAddress { get; set; } = 20;

    /// <summary>Messages waiting to be sent to one client before it is dropped as too slow.</summary>
    public int SendQueueLimit { get; set; } = 2_000;

    /// <summary>Received events waiting for their handler before the client is dropped as flooding.</summary>
    public int ReceiveQueueLimit { get; set; } = 200;

    /// <summary>
    /// Characters of received events waiting for their handler before the client is dropped as flooding
    /// (never less than one message of the largest size).
    /// </summary>
    public int ReceiveQueueChars { get; set; } = 1024 * 1024;

    /// <summary>
    /// Longest a closing connection may take to send what is queued and finish the close handshake;
    /// after that it is cut, so a peer that stopped reading cannot hold it open.
    /// </summary>
    public TimeSpan CloseTimeout { get; set; } = TimeSpan.FromSeconds(5);
}
