/*
 * Admits WebSocket requests, runs a SocketIoConnection for each and keeps the indexes used to
 * reach clients. HandleHttpAsync checks the query, takes a slot for the address and one in the
 * total, and holds both until the connection's RunAsync returns. During that time the connection
 * calls back: OnJoined when the client joins, Reindex when its user changes and DispatchAsync for
 * its events. OnClosed then undoes the registrations. The indexes are concurrent dictionaries
 * because connections run in parallel.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.SocketIo;

/// <summary>Accepts WebSocket connections at the Socket.IO path and routes their events to handlers.</summary>
internal sealed class SocketIoServer : ISocketIoServer
{
    private readonly SocketIoOptions _options;
    private readonly ILogger<SocketIoServer> _log;
    private readonly IHostApplicationLifetime _lifetime;
    /// <summary>
    /// Event names are matched by exact case, and registering a name again replaces its handler.
    /// </summary>
    private readonly ConcurrentDictionary<string, SocketEventHandler> _handlers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, SocketIoConnection> _joined = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, SocketIoConnection>> _byUser = new(StringComparer.Ordinal);
    private readonly KeyedSlots _perAddress = new();
    /// <summary>
    /// Counts admitted requests from before the WebSocket is accepted until its session ends,
    /// joined or not, whereas ConnectionCount covers joined connections.
    /// </summary>
    private int _accepted;

    public SocketIoServer(SocketIoOptions options, ILogger<SocketIoServer> log, IHostApplicationLifetime lifetime)
    {
        _options = options;
        _log = log;
        _lifetime = lifetime;
    }

    public event Action<ISocketConnection>? Connected;
    public event Action<ISocketConnection, string>? Disconnected;

    public int ConnectionCount => _joined.Count;

    public void On(string eventName, SocketEventHandler handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[eventName] = handler;
    }

    public ISocketConnection? Find(string connectionId) =>
        _joined.TryGetValue(connectionId, out var c) ? c : null;

    public IReadOnlyList<ISocketConnection> ConnectionsOf(string userId)
    {
        if (!_byUser.TryGetValue(userId, out var set))
            return [];
        // Returns a snapshot, so callers can loop over it while connections come and go.
        // Connections that have begun closing but are still indexed are left out.
        return set.Values.Where(c => c.IsOpen).ToArray();
    }

    /// <summary>
    /// Counts the connections whose send queue took the event, which does not prove delivery. A
    /// user with three open connections, one of which starts closing before its turn, gives 2.
    /// </summary>
    public int EmitToUser(string userId, string eventName, JsonNode? argument)
    {
        int reached = 0;
        foreach (var c in ConnectionsOf(userId))
            if (c.Emit(eventName, argument))
                reached++;
        return reached;
    }

    /// <summary>The HTTP endpoint: checks the Engine.IO query and runs the WebSocket session.</summary>
    public async Task HandleHttpAsync(HttpContext context)
    {
        var query = context.Request.Query;
        if (query["EIO"] != "4")
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, 5, "Unsupported protocol version");
            return;
        }
        if (query["transport"] != "websocket")
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, 0, "Transport unknown");
            return;
        }
        // A session lives and dies with its WebSocket, so there is none to resume and a request
        // naming one is refused.
        if (!string.IsNullOrEmpty(query["sid"]))
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, 1, "Session ID unknown");
            return;
        }
        if (!context.WebSockets.IsWebSocketRequest)
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, 3, "Bad request");
            return;
        }
        string address = AddressKey.Of(context.Connection.RemoteIpAddress);
        // Taken before the total is checked, so every later way out must release it: the refusal
        // below does so itself, and the finally block covers the rest.
        if (!_perAddress.TryTake(address, _options.MaxConnectionsPerAddress))
        {
            _log.LogDebug("Socket connection refused: {Max} connections already open from {Address}", _options.MaxConnectionsPerAddress, address);
            await RefuseAsync(context, StatusCodes.Status429TooManyRequests, 3, "Too many connections from this address");
            return;
        }
        // Incrementing first and comparing the result keeps parallel requests from sharing the
        // last slot. With a limit of 10,000, the request that gets 10,001 is refused and takes its
        // increment back.
        if (Interlocked.Increment(ref _accepted) > _options.MaxConnections)
        {
            Interlocked.Decrement(ref _accepted);
            _perAddress.Release(address);
            _log.LogWarning("Socket connection refused: {Max} connections already open", _options.MaxConnections);
            await RefuseAsync(context, StatusCodes.Status503ServiceUnavailable, 3, "Server is full");
            return;
        }
        try
        {
            // A zero interval turns off the WebSocket's own keep-alive, since the connection's
            // ping loop already detects dead peers.
            using var ws = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
            {
                KeepAliveInterval = TimeSpan.Zero,
                DangerousEnableCompression = false,
            });
            var connection = new SocketIoConnection(ws, context.Connection.RemoteIpAddress, this, _options, _log);
            _log.LogDebug("Socket {Id} opened from {Remote}", connection.Id, connection.RemoteAddress);
            await connection.RunAsync(_lifetime.ApplicationStopping);
            // Runs after the connection's loops have ended, so no join or event handler of this
            // connection can still be under way.
            OnClosed(connection);
        }
        finally
        {
            Interlocked.Decrement(ref _accepted);
            _perAddress.Release(address);
        }
    }

    internal void OnJoined(SocketIoConnection connection)
    {
        // Registered before the event is raised, so Find already returns the connection inside a
        // Connected handler. Those handlers run on the connection's receive loop and hold up its
        // reading until they return; an exception is logged here so that it does not end that
        // loop.
        _joined[connection.Id] = connection;
        try
        {
            Connected?.Invoke(connection);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Connected handler failed for socket {Id}", connection.Id);
        }
    }

    internal void Reindex(SocketIoConnection connection, string? previousUser, string? newUser)
    {
        // Binding the same user again, perhaps with another binding key, leaves the index as it
        // is.
        if (previousUser == newUser)
            return;
        if (previousUser is not null && _byUser.TryGetValue(previousUser, out var oldSet))
        {
            oldSet.TryRemove(connection.Id, out _);
            // Drops a user's set once its last connection is gone, so the index does not grow with
            // past users. The pair overload removes the entry only if it still holds this very
            // set.
            if (oldSet.IsEmpty)
                _byUser.TryRemove(new KeyValuePair<string, ConcurrentDictionary<string, SocketIoConnection>>(previousUser, oldSet));
        }
        // The IsOpen check keeps a connection that is closing, or has not joined, out of the
        // index.
        if (newUser is not null && connection.IsOpen)
            _byUser.GetOrAdd(newUser, _ => new(StringComparer.Ordinal))[connection.Id] = connection;
    }

    internal async Task DispatchAsync(ISocketConnection connection, string eventName, JsonNode? argument, CancellationToken ct)
    {
        if (!_handlers.TryGetValue(eventName, out var handler))
        {
            _log.LogDebug("Socket {Id}: no handler for event {Event}", connection.Id, eventName);
            return;
        }
        try
        {
            await handler(connection, argument, ct);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Handler of event {Event} failed on socket {Id}", eventName, connection.Id);
        }
    }

    private void OnClosed(SocketIoConnection connection)
    {
        if (connection.UserId is { } user)
            Reindex(connection, user, null);
        // A connection that never joined was not announced, so it leaves without a Disconnected
        // event. UserId is not cleared above, so Disconnected handlers can still read whose
        // connection it was.
        if (!_joined.TryRemove(connection.Id, out _))
            return;
        _log.LogDebug("Socket {Id} closed: {Reason}", connection.Id, connection.CloseReason);
        try
        {
            Disconnected?.Invoke(connection, connection.CloseReason);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Disconnected handler failed for socket {Id}", connection.Id);
        }
    }

    private static Task RefuseAsync(HttpContext context, int status, int code, string message)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new { code, message });
    }
}
