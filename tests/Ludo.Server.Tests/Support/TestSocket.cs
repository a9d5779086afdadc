/*
 * Connects a WebSocket, performs the Engine.IO and Socket.IO opening by hand, and then leaves
 * receiving to one background loop. That loop answers pings, puts "42" events into _inbox and
 * other text frames into _frames, and signals after each addition. WaitEventAsync and
 * WaitFrameAsync search those lists, remove the first match, and otherwise sleep until the next
 * signal, the close or their timeout. The lock on _inbox guards both lists and the signal. What
 * does not match stays queued for a later call.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ludo.Server.Tests.Support;

/// <summary>
/// A minimal Engine.IO 4 / Socket.IO client over a raw WebSocket, for tests that need to see or
/// bend the protocol (skip pongs, send broken packets). Events arrive in an inbox that tests wait on.
/// </summary>
public sealed class TestSocket : IAsyncDisposable
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(10);

    private readonly ClientWebSocket _ws = new();
    private readonly List<(string Event, JsonNode? Argument)> _inbox = [];
    private readonly List<string> _frames = [];
    /// <summary>
    /// ClientWebSocket allows one send at a time, and the read loop's pong can coincide with a
    /// test's own send.
    /// </summary>
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Completed and replaced at each arrival, so it stands for the next change only.
    /// </summary>
    private TaskCompletionSource _arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task _reader = Task.CompletedTask;
    /// <summary>
    /// Set only when a local address is requested; it then has to live as long as the socket.
    /// </summary>
    private HttpMessageInvoker? _invoker;

    public JsonObject Open { get; private set; } = new();
    public string EngineId => Open["sid"]!.GetValue<string>();
    public bool AnswerPings { get; set; } = true;
    /// <summary>
    /// A field rather than a property, since Interlocked.Increment needs a reference to it.
    /// </summary>
    public int PingsSeen;
    public WebSocketCloseStatus? CloseStatus => _ws.CloseStatus;
    public Task Closed => _closed.Task;

    public static Uri SocketUri(Uri baseAddress, string query = "EIO=4&transport=websocket")
    {
        var b = new UriBuilder(baseAddress) { Scheme = baseAddress.Scheme == "https" ? "wss" : "ws", Path = "/socket.io/", Query = query };
        return b.Uri;
    }

    /// <param name="localAddress">Connects from this loopback address (for example 127.0.0.2) instead of the default.</param>
    /// <param name="headers">Extra upgrade request headers, for example an Origin.</param>
    public static async Task<TestSocket> ConnectAsync(Uri baseAddress, bool join = true, IPAddress? localAddress = null,
        IReadOnlyDictionary<string, string>? headers = null)
    {
        var socket = new TestSocket();
        foreach (var (name, value) in headers ?? new Dictionary<string, string>())
            socket._ws.Options.SetRequestHeader(name, value);
        if (localAddress is null)
        {
            await socket._ws.ConnectAsync(SocketUri(baseAddress), CancellationToken.None);
        }
        else
        {
            var invoker = socket._invoker = new HttpMessageInvoker(new SocketsHttpHandler
            {
                ConnectCallback = async (context, ct) =>
                {
                    var s = new Socket(SocketType.Stream, ProtocolType.Tcp);
                    // Binding before connecting fixes the source address the server sees; port 0
                    // takes any free one.
                    s.Bind(new IPEndPoint(localAddress, 0));
                    await s.ConnectAsync(context.DnsEndPoint, ct);
                    return new NetworkStream(s, ownsSocket: true);
                },
            });
            await socket._ws.ConnectAsync(SocketUri(baseAddress), invoker, CancellationToken.None);
        }
        // Read directly, before the loop starts, because a WebSocket allows one receive at a time.
        string open = await socket.ReceiveFrameAsync() ?? throw new InvalidOperationException("closed before open");
        Assert.StartsWith("0", open);
        // The leading "0" marks the Engine.IO open packet; the rest is JSON holding the sid.
        socket.Open = JsonNode.Parse(open[1..])!.AsObject();
        socket._reader = socket.ReadLoopAsync();
        if (join)
        {
            // "40" asks to join the default namespace. The server's "40" reply is taken out of
            // _frames here, so tests do not meet it later.
            await socket.SendRawAsync("40");
            await socket.WaitFrameAsync(f => f.StartsWith("40", StringComparison.Ordinal));
        }
        return socket;
    }

    public async Task SendRawAsync(string frame)
    {
        await _sendGate.WaitAsync();
        try
        {
            await _ws.SendAsync(Encoding.UTF8.GetBytes(frame), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        finally
        {
            _sendGate.Release();
        }
    }

    /// <summary>
    /// The name and argument form one array, for example 42["req",{"en":"SIGNUP"}]. The argument
    /// must not already belong to another JSON tree, as a JsonNode can have only one parent.
    /// </summary>
    public Task EmitAsync(string eventName, JsonNode? argument) =>
        SendRawAsync("42" + new JsonArray(eventName, argument).ToJsonString());

    /// <summary>Sends "req" {"en", "data"} and waits for the "res" carrying the same "en".</summary>
    public async Task<JsonObject> RequestAsync(string en, JsonNode? data, TimeSpan? wait = null)
    {
        await EmitAsync("req", new JsonObject { ["en"] = en, ["data"] = data });
        return await NextResAsync(en, wait);
    }

    public async Task<JsonObject> NextResAsync(string en, TimeSpan? wait = null)
    {
        // Replies are paired by "en" alone, so an unread earlier reply with the same "en" is
        // returned first.
        var (_, arg) = await WaitEventAsync((e, a) => e == "res" && a?["en"]?.GetValue<string>() == en, wait);
        return arg!.AsObject();
    }

    public async Task<(string Event, JsonNode? Argument)> WaitEventAsync(Func<string, JsonNode?, bool> match, TimeSpan? wait = null)
    {
        using var cts = new CancellationTokenSource(wait ?? DefaultWait);
        while (true)
        {
            Task signal;
            lock (_inbox)
            {
                // Takes the oldest match. The predicate runs under the lock, so it should be quick
                // and must not block.
                int i = _inbox.FindIndex(x => match(x.Event, x.Argument));
                if (i >= 0)
                {
                    var item = _inbox[i];
                    _inbox.RemoveAt(i);
                    return item;
                }
                // Checked after the search, so events received before the close can still be
                // collected.
                if (_closed.Task.IsCompleted)
                    throw new InvalidOperationException("The socket closed while waiting. Inbox: " + Describe());
                // Taken inside the same lock as the search: an event arriving after the lock is
                // released completes this very task, so no wake-up is lost.
                signal = _arrived.Task;
            }
            try
            {
                await signal.WaitAsync(cts.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException("No matching event arrived. Inbox: " + Describe());
            }
        }
    }

    /// <summary>True when no event matching <paramref name="match"/> is waiting in the inbox.</summary>
    public bool HasNoEvent(Func<string, JsonNode?, bool> match)
    {
        lock (_inbox)
            return !_inbox.Any(x => match(x.Event, x.Argument));
    }

    /// <summary>
    /// Works like WaitEventAsync on the non-event frames, but a timeout surfaces as an
    /// OperationCanceledException.
    /// </summary>
    public async Task<string> WaitFrameAsync(Func<string, bool> match, TimeSpan? wait = null)
    {
        using var cts = new CancellationTokenSource(wait ?? DefaultWait);
        while (true)
        {
            Task signal;
            lock (_inbox)
            {
                var found = _frames.FirstOrDefault(match);
                if (found is not null)
                {
                    _frames.Remove(found);
                    return found;
                }
                if (_closed.Task.IsCompleted)
                    throw new InvalidOperationException("The socket closed while waiting for a frame.");
                signal = _arrived.Task;
            }
            await signal.WaitAsync(cts.Token);
        }
    }

    public async Task WaitClosedAsync(TimeSpan wait) => await _closed.Task.WaitAsync(wait);

    private async Task ReadLoopAsync()
    {
        try
        {
            while (true)
            {
                string? frame = await ReceiveFrameAsync();
                if (frame is null)
                    break;
                // "2" is an Engine.IO ping and "3" its pong. Pings are counted but not queued;
                // with AnswerPings off, a test can watch the server's timeout.
                if (frame == "2")
                {
                    Interlocked.Increment(ref PingsSeen);
                    if (AnswerPings)
                        await SendRawAsync("3");
                    continue;
                }
                lock (_inbox)
                {
                    if (frame.StartsWith("42", StringComparison.Ordinal))
                    {
                        var array = JsonNode.Parse(frame[2..])!.AsArray();
                        var arg = array.Count > 1 ? array[1] : null;
                        // Detaches the argument from the array, so that a test can place it in
                        // another JSON tree.
                        if (arg is not null)
                            array.RemoveAt(1);
                        _inbox.Add((array[0]!.GetValue<string>(), arg));
                    }
                    else
                    {
                        _frames.Add(frame);
                    }
                    Pulse();
                }
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            // Runs however the loop ends. Setting _closed before the pulse lets woken waiters see
            // the close instead of sleeping until their timeout.
            lock (_inbox)
            {
                _closed.TrySetResult();
                Pulse();
            }
        }
    }

    private void Pulse()
    {
        // Call with the _inbox lock held. The new signal is in place before the old one completes,
        // and the asynchronous continuations keep waiters from running inside the lock.
        var old = _arrived;
        _arrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        old.TrySetResult();
    }

    private async Task<string?> ReceiveFrameAsync()
    {
        var buffer = new byte[8192];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await _ws.ReceiveAsync(buffer, CancellationToken.None);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // The close is answered only if the server began it and this side has not yet sent
                // its own.
                if (_ws.State == WebSocketState.CloseReceived)
                {
                    try
                    {
                        await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                    }
                    catch (WebSocketException)
                    {
                    }
                }
                return null;
            }
            // Pieces are collected and decoded once complete, so a 20,000-byte message spans
            // several reads and a character split between two of them stays intact.
            message.Write(buffer, 0, result.Count);
            if (result.EndOfMessage)
                return Encoding.UTF8.GetString(message.ToArray());
        }
    }

    private string Describe() =>
        string.Join(" | ", _inbox.Select(x => x.Event + " " + (x.Argument?.ToJsonString() ?? "")));

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (_ws.State == WebSocketState.Open)
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", cts.Token);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException)
        {
        }
        // Gives the loop up to two seconds to see the server's close. WhenAny does not rethrow a
        // failure of the loop, so disposal continues.
        await Task.WhenAny(_reader, Task.Delay(2000));
        _ws.Dispose();
        _invoker?.Dispose();
    }
}
