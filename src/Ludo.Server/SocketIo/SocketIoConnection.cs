/*
 * Carries a client's Engine.IO and Socket.IO traffic over an accepted WebSocket. RunAsync queues
 * the open packet, starts the background loops and then reads frames itself; HandleFrame and
 * HandleSocketPacket turn them into replies on the outgoing channel or events on the incoming
 * channel, which the dispatch loop hands to SocketIoServer. Closing funnels through RequestClose,
 * whose first caller fixes the reason and completes the outgoing channel, so the send loop can
 * drain it and send the close frame. The _abort token is the hard stop shared by the loops.
 * RunAsync returns after they have ended, which lets the server do its cleanup without racing
 * them.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.SocketIo;

/// <summary>
/// One Engine.IO session over a WebSocket and its single Socket.IO socket on the default namespace.
/// Three loops run per connection: receive (frames in), send (one writer, frames out) and dispatch
/// (event handlers, one at a time, so a slow handler never delays the reading of pongs).
/// </summary>
internal sealed class SocketIoConnection : ISocketConnection
{
    private readonly WebSocket _ws;
    private readonly SocketIoServer _server;
    private readonly SocketIoOptions _options;
    private readonly ILogger _log;
    private readonly Channel<string> _outgoing;
    private readonly Channel<(string Name, JsonNode? Argument, int Size)> _incoming;
    private readonly CancellationTokenSource _abort = new();
    /// <summary>
    /// Starts empty with room for one signal. HandleFrame releases it only after flipping
    /// _awaitingPong from 1 to 0, so unsolicited pongs can neither overfill it nor answer a later
    /// ping in advance.
    /// </summary>
    private readonly SemaphoreSlim _pongSignal = new(0, 1);
    private readonly object _bindLock = new();
    private readonly string _socketId = NewId();
    private int _awaitingPong;
    /// <summary>
    /// Payload characters of events accepted but not yet finished, including the one whose handler
    /// is running. What is added in HandleSocketPacket must be subtracted once on every way out, or
    /// the budget shrinks for good.
    /// </summary>
    private long _queuedChars;
    /// <summary>
    /// Goes from 0 to 1 once and never back. It turns IsOpen false and makes the receive and
    /// dispatch loops discard what still arrives.
    /// </summary>
    private int _closing;
    private volatile bool _joined;
    private string _closeReason = "transport close";
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;

    public SocketIoConnection(WebSocket ws, IPAddress? remote, SocketIoServer server, SocketIoOptions options, ILogger log)
    {
        _ws = ws;
        _server = server;
        _options = options;
        _log = log;
        RemoteAddress = remote;
        // With Wait mode, TryWrite returns false on a full channel instead of dropping a frame,
        // and Enqueue relies on that to detect a slow peer. Several threads may write, but the
        // send loop is the one reader.
        _outgoing = Channel.CreateBounded<string>(new BoundedChannelOptions(options.SendQueueLimit)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _incoming = Channel.CreateBounded<(string, JsonNode?, int)>(new BoundedChannelOptions(options.ReceiveQueueLimit)
        {
            SingleReader = true,
            SingleWriter = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    /// <summary>
    /// Sent in the Engine.IO open packet and used as the server's key for this connection. The
    /// Socket.IO connect reply carries the separate _socketId.
    /// </summary>
    public string Id { get; } = NewId();
    public string? UserId { get; private set; }
    public string? BindingKey { get; private set; }
    public IPAddress? RemoteAddress { get; }
    public DateTimeOffset ConnectedAt { get; } = DateTimeOffset.UtcNow;
    public bool IsOpen => _joined && Volatile.Read(ref _closing) == 0;
    public bool Joined => _joined;
    public IDictionary<string, object?> Items { get; } = new ConcurrentDictionary<string, object?>();
    public string CloseReason => _closeReason;

    /// <summary>
    /// True means the frame was queued, not that the peer received it. Returns false before the
    /// join and once closing has begun.
    /// </summary>
    public bool Emit(string eventName, JsonNode? argument)
    {
        if (!IsOpen)
            return false;
        return Enqueue(SocketPacketCodec.EncodeEvent(eventName, argument));
    }

    public void BindUser(string userId, string? bindingKey = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        string? previous;
        // The user and the binding key change together under the lock, and the previous user is
        // captured there so that Reindex knows which index entry to remove. Reindex adds the new
        // entry only while the connection is open.
        lock (_bindLock)
        {
            previous = UserId;
            UserId = userId;
            BindingKey = bindingKey;
        }
        _server.Reindex(this, previous, userId);
    }

    public void UnbindUser()
    {
        string? previous;
        lock (_bindLock)
        {
            previous = UserId;
            UserId = null;
            BindingKey = null;
        }
        _server.Reindex(this, previous, null);
    }

    public Task DisconnectAsync(string reason)
    {
        // The disconnect packet has to be queued first, because RequestClose completes the channel
        // and later writes fail. The returned task is already complete: it does not wait for the
        // socket to close.
        if (_joined)
            Enqueue(SocketPacketCodec.EncodeDisconnect());
        RequestClose(reason, WebSocketCloseStatus.NormalClosure);
        return Task.CompletedTask;
    }

    /// <summary>Runs the connection until it closes. Never throws.</summary>
    public async Task RunAsync(CancellationToken serverStopping)
    {
        // If the server is already stopping, Register runs the callback at once; the channel is
        // then complete and the open packet below is not queued.
        using var stopReg = serverStopping.Register(() => RequestClose("server shutting down", WebSocketCloseStatus.EndpointUnavailable));
        Enqueue(SocketPacketCodec.EncodeOpen(Id, _options));

        var sender = SendLoopAsync();
        var pinger = PingLoopAsync();
        var dispatcher = DispatchLoopAsync();
        var connectWatch = ConnectTimeoutAsync();
        try
        {
            await ReceiveLoopAsync();
        }
        finally
        {
            // Has an effect only if nobody asked to close before, for example when the peer sent a
            // close frame or the transport failed. It completes the outgoing channel, without
            // which the wait for the sender would not end.
            RequestClose(_closeReason, _closeStatus);
            _incoming.Writer.TryComplete();
            // The sender must finish before the abort, or queued frames and the close frame would
            // be cut off. The abort then wakes the ping and connect timers and cancels a running
            // handler, and the socket is disposed once no loop uses it.
            await sender;
            _abort.Cancel();
            await Task.WhenAll(pinger, dispatcher, connectWatch);
            _ws.Dispose();
        }
    }

    private bool Enqueue(string frame)
    {
        // A failed write means either a full queue or a channel completed by closing. Only the
        // first is a reason to drop the client, and it aborts at once because a peer that lets the
        // queue fill up would not drain it either.
        if (_outgoing.Writer.TryWrite(frame))
            return true;
        if (Volatile.Read(ref _closing) == 0)
        {
            _log.LogWarning("Connection {Id} dropped: its send queue is full", Id);
            RequestClose("send queue full", WebSocketCloseStatus.PolicyViolation, abortNow: true);
        }
        return false;
    }

    /// <summary>Starts closing: queued frames are still sent, then the close handshake runs.</summary>
    private void RequestClose(string reason, WebSocketCloseStatus status, bool abortNow = false)
    {
        // The exchange lets one caller through, so a later request cannot replace the first reason
        // or status. A later call with abortNow still cancels, which cuts a graceful close short.
        if (Interlocked.Exchange(ref _closing, 1) == 0)
        {
            _closeReason = reason;
            _closeStatus = status;
            _outgoing.Writer.TryComplete();
            // Sending what is queued and the close handshake need the peer to read; one that does not
            // must not keep the connection (and its slot) forever.
            _abort.CancelAfter(_options.CloseTimeout);
        }
        if (abortNow)
            _abort.Cancel();
    }

    private async Task ReceiveLoopAsync()
    {
        var ct = _abort.Token;
        int limit = _options.MaxPayloadBytes;
        // The extra byte lets a message one byte over the limit be seen as too large rather than
        // as a full buffer. With the default 100,000 the first request is 16,385 bytes, and the
        // pool may return a longer array.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Math.Min(limit, 16 * 1024) + 1);
        int count = 0;
        try
        {
            while (true)
            {
                // The message is still incomplete and needs room. Here count is at most limit, so
                // a full buffer is no longer than limit and the new size, capped at limit + 1, is
                // larger.
                if (count == buffer.Length)
                {
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, limit + 1));
                    buffer.AsSpan(0, count).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                var result = await _ws.ReceiveAsync(buffer.AsMemory(count), ct);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    if (Volatile.Read(ref _closing) == 0)
                        _closeReason = "transport close";
                    return;
                }
                if (Volatile.Read(ref _closing) == 1)
                {
                    // Closing: what the peer still sends is read and dropped until its close frame
                    // arrives (bounded by the close time-out). Tearing the connection down with
                    // unread data would reset it, and the peer would lose our close frame.
                    count = 0;
                    continue;
                }
                count += result.Count;
                if (count > limit)
                {
                    _log.LogWarning("Connection {Id} dropped: message larger than {Limit} bytes", Id, limit);
                    RequestClose("payload too large", WebSocketCloseStatus.MessageTooBig);
                    count = 0;
                    continue;
                }
                // Fragments pile up in the buffer until the last one arrives, so UTF-8 is decoded
                // over the whole message and a character split between fragments stays intact.
                if (!result.EndOfMessage)
                    continue;
                if (result.MessageType == WebSocketMessageType.Text)
                    HandleFrame(Encoding.UTF8.GetString(buffer, 0, count));
                else
                    _log.LogDebug("Connection {Id}: binary frame ignored", Id);
                count = 0;
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (WebSocketException)
        {
            if (Volatile.Read(ref _closing) == 0)
                _closeReason = "transport error";
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Connection {Id}: receive failed", Id);
            if (Volatile.Read(ref _closing) == 0)
                _closeReason = "transport error";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void HandleFrame(string frame)
    {
        if (frame.Length == 0)
            return;
        switch (frame[0])
        {
            case EnginePacket.Pong:
                // Wakes the ping loop only if a ping is outstanding; the exchange also makes a
                // second pong to the same ping a no-op.
                if (Interlocked.Exchange(ref _awaitingPong, 0) == 1)
                    _pongSignal.Release();
                break;
            case EnginePacket.Ping:
                // Whatever followed the packet type is echoed, so a ping with the text "probe"
                // gets a pong with "probe".
                Enqueue(EnginePacket.Pong + frame[1..]);
                break;
            case EnginePacket.Message:
                HandleSocketPacket(frame[1..]);
                break;
            case EnginePacket.Close:
                RequestClose("transport close", WebSocketCloseStatus.NormalClosure);
                break;
            case EnginePacket.Noop:
            case EnginePacket.Upgrade:
                break;
            default:
                _log.LogDebug("Connection {Id}: unknown Engine.IO packet ignored", Id);
                break;
        }
    }

    private void HandleSocketPacket(string text)
    {
        if (!SocketPacketCodec.TryDecode(text, out var packet))
        {
            _log.LogDebug("Connection {Id}: undecodable Socket.IO packet ignored", Id);
            return;
        }
        if (packet.Namespace != SocketPacketCodec.DefaultNamespace)
        {
            if (packet.Type == SocketPacketType.Connect)
                Enqueue(SocketPacketCodec.EncodeConnectError(packet.Namespace, "Invalid namespace"));
            return;
        }
        switch (packet.Type)
        {
            case SocketPacketType.Connect:
                if (!_joined && Volatile.Read(ref _closing) == 0)
                {
                    // The order matters: _joined makes IsOpen true so Connected handlers can emit,
                    // and the connect reply is queued before OnJoined so that it precedes anything
                    // they send.
                    _joined = true;
                    Enqueue(SocketPacketCodec.EncodeConnect(_socketId));
                    _server.OnJoined(this);
                }
                else
                {
                    // A repeated connect gets the same socket id again and does not raise
                    // Connected a second time.
                    Enqueue(SocketPacketCodec.EncodeConnect(_socketId));
                }
                break;
            case SocketPacketType.Disconnect:
                RequestClose("client namespace disconnect", WebSocketCloseStatus.NormalClosure);
                break;
            case SocketPacketType.Event:
                if (!_joined || Volatile.Read(ref _closing) == 1)
                    return;
                int size = packet.Payload?.Length ?? 0;
                // The size is reserved before the event is parsed, so text over the budget costs
                // no parsing. With the defaults the cap is 1,048,576: if 1,000,000 characters
                // wait, an event of 60,000 makes 1,060,000, is taken back and closes the
                // connection. Using the larger of both options lets one message of the largest
                // size through an empty queue.
                if (Interlocked.Add(ref _queuedChars, size) > Math.Max(_options.ReceiveQueueChars, _options.MaxPayloadBytes))
                {
                    Interlocked.Add(ref _queuedChars, -size);
                    _log.LogWarning("Connection {Id} dropped: too much waiting to be handled", Id);
                    RequestClose("too many events", WebSocketCloseStatus.PolicyViolation);
                    return;
                }
                if (!SocketPacketCodec.TryReadEvent(packet.Payload, out var name, out var argument))
                {
                    Interlocked.Add(ref _queuedChars, -size);
                    _log.LogDebug("Connection {Id}: malformed event ignored", Id);
                    return;
                }
                // On success the reservation stays and passes to the dispatch loop, which gives it
                // back. A false result means the queue is full or completed, so the reservation is
                // undone here.
                if (_incoming.Writer.TryWrite((name, argument, size)))
                    break;
                Interlocked.Add(ref _queuedChars, -size);
                if (Volatile.Read(ref _closing) == 0)
                {
                    _log.LogWarning("Connection {Id} dropped: too many events waiting", Id);
                    RequestClose("too many events", WebSocketCloseStatus.PolicyViolation, abortNow: true);
                }
                break;
            default:
                // Acknowledgements and binary packets are not used by this server.
                break;
        }
    }

    private async Task SendLoopAsync()
    {
        var ct = _abort.Token;
        try
        {
            await foreach (var frame in _outgoing.Reader.ReadAllAsync(ct))
            {
                // GetMaxByteCount gives an upper bound, so the encoding cannot overflow the array;
                // n is the real length, and only that part is sent.
                byte[] bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(frame.Length));
                try
                {
                    int n = Encoding.UTF8.GetBytes(frame, bytes);
                    await _ws.SendAsync(bytes.AsMemory(0, n), WebSocketMessageType.Text, true, ct);
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(bytes);
                }
            }
            // Reached once the channel is completed and drained. CloseOutputAsync sends the close
            // frame without waiting for the peer's, which the receive loop is there to read; it
            // runs in this loop so that it cannot overlap a send.
            if (_ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var closeTimeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
                closeTimeout.CancelAfter(TimeSpan.FromSeconds(2));
                await _ws.CloseOutputAsync(_closeStatus, Truncate(_closeReason), closeTimeout.Token);
            }
            // Give the peer a moment to answer the close, then stop reading.
            _abort.CancelAfter(TimeSpan.FromSeconds(2));
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            // With sending over, cancelling ends the receive loop as well, which brings RunAsync
            // to its cleanup.
            _abort.Cancel();
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Connection {Id}: send failed", Id);
            _abort.Cancel();
        }
    }

    private async Task PingLoopAsync()
    {
        var ct = _abort.Token;
        try
        {
            while (!ct.IsCancellationRequested)
            {
                await Task.Delay(_options.PingInterval, ct);
                // Set before the ping is queued, so even a very quick pong finds it and releases
                // the signal. With the default options a silent peer is dropped 20 seconds after
                // its ping was queued, 45 seconds after the loop began waiting.
                Volatile.Write(ref _awaitingPong, 1);
                if (!Enqueue(EnginePacket.Ping.ToString()))
                    return;
                if (!await _pongSignal.WaitAsync(_options.PingTimeout, ct))
                {
                    _log.LogInformation("Connection {Id} dropped: no pong within {Timeout}", Id, _options.PingTimeout);
                    RequestClose("ping timeout", WebSocketCloseStatus.NormalClosure);
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task DispatchLoopAsync()
    {
        var ct = _abort.Token;
        try
        {
            await foreach (var (name, argument, size) in _incoming.Reader.ReadAllAsync(ct))
            {
                try
                {
                    // Events still queued when closing starts are taken out without calling their
                    // handlers.
                    if (Volatile.Read(ref _closing) == 0)
                        await _server.DispatchAsync(this, name, argument, ct);
                }
                finally
                {
                    // Given back after the handler ends, even if it was cancelled, so a slow
                    // handler's event keeps counting against the budget while it runs.
                    Interlocked.Add(ref _queuedChars, -size);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task ConnectTimeoutAsync()
    {
        try
        {
            // A join does not cancel this delay; it runs out and then finds _joined set.
            await Task.Delay(_options.ConnectTimeout, _abort.Token);
            if (!_joined)
                RequestClose("connect timeout", WebSocketCloseStatus.PolicyViolation);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// A WebSocket close frame has room for 123 bytes of reason after its status code. CloseReason
    /// itself keeps the full text for the server.
    /// </summary>
    private static string Truncate(string reason) => reason.Length <= 100 ? reason : reason[..100];

    /// <summary>
    /// 15 random bytes become exactly 20 Base64 characters without padding, and the replacements
    /// make them usable in a URL.
    /// </summary>
    private static string NewId() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(15)).Replace('+', '-').Replace('/', '_');
}
