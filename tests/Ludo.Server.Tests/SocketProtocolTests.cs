/*
 * Checks the connection's life at the level of frames: handshake, joining a namespace, pings, size
 * limits and closing. Most tests run a TestServer and a TestSocket, often with short timings or
 * small limits passed as settings. Two closing tests instead build a SocketIoConnection by hand
 * around a fake WebSocket, ChattyPeer or StalledPeer, because a real client cannot be made to
 * misbehave so exactly. Where a test must show that nothing happened, it sends a heartbeat
 * afterwards and waits for the answer.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Ludo.Server.SocketIo;
using Ludo.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ludo.Server.Tests;

/// <summary>Engine.IO / Socket.IO details seen on the wire.</summary>
public sealed class SocketProtocolTests
{
    [Fact]
    public async Task Open_packet_announces_session_ping_timing_and_payload_limit_and_join_answers_with_a_socket_id()
    {
        // The three values are unusual on purpose, so that the open packet can only match if it
        // reports the settings.
        await using var server = await TestServer.StartAsync(("PingIntervalMs", "1500"), ("PingTimeoutMs", "900"), ("MaxPayloadBytes", "4096"));
        await using var socket = await server.ConnectAsync(join: false);

        Assert.False(string.IsNullOrEmpty(socket.EngineId));
        Assert.Empty(socket.Open["upgrades"]!.AsArray());
        Assert.Equal(1500, socket.Open["pingInterval"]!.GetValue<int>());
        Assert.Equal(900, socket.Open["pingTimeout"]!.GetValue<int>());
        Assert.Equal(4096, socket.Open["maxPayload"]!.GetValue<int>());

        // "4" is the Engine.IO message type and "0" the Socket.IO connect. The answer starts with
        // the same two digits, followed by a JSON object, hence joined[2..] below.
        await socket.SendRawAsync("40");
        var joined = await socket.WaitFrameAsync(f => f.StartsWith("40", StringComparison.Ordinal));
        var sid = JsonNode.Parse(joined[2..])!["sid"]!.GetValue<string>();
        // The transport and the namespace each have an id of their own; the server's Find goes by
        // the engine id.
        Assert.NotEqual(socket.EngineId, sid);
        Assert.Equal(1, server.Services.GetRequiredService<ISocketIoServer>().ConnectionCount);
    }

    [Theory]
    [InlineData("EIO=3&transport=websocket", 5)]
    [InlineData("EIO=4&transport=polling", 0)]
    [InlineData("EIO=4&transport=websocket&sid=abc", 1)]
    public async Task Unsupported_handshakes_are_refused_with_an_engine_io_error(string query, int code)
    {
        await using var server = await TestServer.StartAsync();
        var uri = TestSocket.SocketUri(server.BaseAddress, query);
        // A plain GET without an upgrade, so the refusal can be read as an HTTP status and a JSON
        // body. The scheme is changed because HttpClient sends http requests here, not a WebSocket
        // handshake.
        var response = await server.Http.GetAsync(new UriBuilder(uri) { Scheme = "http" }.Uri);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal(code, body["code"]!.GetValue<int>());
    }

    [Fact]
    public async Task Another_namespace_is_refused_and_events_before_joining_are_ignored()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync(join: false);

        await socket.SendRawAsync("40/admin,");
        // "44" is a Socket.IO connect error, and it names the refused namespace.
        var error = await socket.WaitFrameAsync(f => f.StartsWith("44/admin,", StringComparison.Ordinal));
        Assert.Contains("Invalid namespace", error);

        // Sent before the join, so it must go unanswered. The refusal above left the connection
        // open, and "40" can still join the default namespace.
        await socket.EmitAsync("hb", new JsonObject());
        await socket.SendRawAsync("40");
        await socket.WaitFrameAsync(f => f.StartsWith("40", StringComparison.Ordinal));
        await socket.EmitAsync("hb", new JsonObject());
        await socket.RequestAsync("NO_SUCH_REQUEST", new JsonObject()); // replies keep their order
        await socket.WaitEventAsync((e, _) => e == "hb");
        // The reply to the unknown request has come in after any heartbeat answers, so they have
        // all arrived by now. The wait above took one of them; a second would belong to the early
        // heartbeat.
        Assert.True(socket.HasNoEvent((e, _) => e == "hb"), "only the heartbeat sent after joining is answered");
    }

    [Fact]
    public async Task A_client_that_stops_answering_pings_is_dropped_and_one_that_answers_is_kept()
    {
        await using var server = await TestServer.StartAsync(("PingIntervalMs", "100"), ("PingTimeoutMs", "150"));
        await using var silent = await server.ConnectAsync();
        await using var healthy = await server.ConnectAsync();
        // The socket stays open and merely stops sending pongs, so only the ping timeout can end
        // it: about 250 ms with these settings.
        silent.AnswerPings = false;

        await silent.WaitClosedAsync(TimeSpan.FromSeconds(5));
        Assert.False(healthy.Closed.IsCompleted);
        // At least one ping proves that the healthy socket survived by answering, not because it
        // was never asked.
        Assert.True(healthy.PingsSeen >= 1);
        await healthy.EmitAsync("hb", new JsonObject());
        await healthy.WaitEventAsync((e, _) => e == "hb");
    }

    [Fact]
    public async Task A_message_over_the_payload_limit_closes_the_connection_as_too_big()
    {
        await using var server = await TestServer.StartAsync(("MaxPayloadBytes", "2048"));
        await using var socket = await server.ConnectAsync();

        // The 4000 characters of the name alone exceed the limit of 2048 bytes.
        await socket.EmitAsync("req", new JsonObject { ["en"] = "SIGNUP", ["data"] = new JsonObject { ["user_name"] = new string('x', 4000) } });

        await socket.WaitClosedAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, socket.CloseStatus);
    }

    [Fact]
    public async Task Large_events_piling_up_behind_a_busy_handler_close_the_connection()
    {
        // With this option, setting the result does not run the waiting handler's continuation
        // inside TrySetResult, on the test's own thread.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var server = await TestServer.StartAsync();
        // The handler holds its connection's queue until the test releases it or the connection's
        // token is cancelled.
        server.Services.GetRequiredService<ISocketIoServer>().On("test-busy", (_, _, ct) => release.Task.WaitAsync(ct));
        await using var socket = await server.ConnectAsync();

        await socket.EmitAsync("test-busy", null);
        string filler = new('x', 90_000); // under the payload limit, but 20 of them are not
        try
        {
            // All 20 events together come to about 1.8 million characters. The server may close at
            // any point, so the loop stops once it sees that, and a send that loses the race
            // throws one of the exceptions caught below.
            for (int i = 0; i < 20 && !socket.Closed.IsCompleted; i++)
                await socket.EmitAsync("req", new JsonObject { ["en"] = "NO_SUCH_REQUEST", ["data"] = new JsonObject { ["pad"] = filler } });
        }
        catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException)
        {
        }

        await socket.WaitClosedAsync(TimeSpan.FromSeconds(5));
        // The code tells this case from a single oversized message, which closes with
        // MessageTooBig.
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, socket.CloseStatus);
        release.TrySetResult();
    }

    [Fact]
    public async Task A_peer_that_stops_reading_is_let_go_once_closing_takes_too_long()
    {
        // Short times keep the test quick: a ping after 50 ms, 50 ms for its pong, then at most
        // 300 ms for closing.
        var options = new SocketIoOptions
        {
            PingInterval = TimeSpan.FromMilliseconds(50),
            PingTimeout = TimeSpan.FromMilliseconds(50),
            CloseTimeout = TimeSpan.FromMilliseconds(300),
        };
        var sockets = new SocketIoServer(options, NullLogger<SocketIoServer>.Instance, new StubLifetime());
        // The peer's one frame joins the default namespace; after it, reads wait until they are
        // cancelled.
        var peer = new StalledPeer("40");
        var connection = new SocketIoConnection(peer, IPAddress.Loopback, sockets, options, NullLogger.Instance);

        // Nothing the server writes ever gets through and no pong comes back: the ping times out and the
        // connection must end although its sends never complete.
        await connection.RunAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));

        // The reason stays the ping timeout, although the close that follows runs into its own
        // time limit.
        Assert.Equal("ping timeout", connection.CloseReason);
        Assert.True(peer.Disposed);
    }

    [Fact]
    public async Task A_closing_connection_reads_on_until_the_peer_answers_the_close_before_letting_go()
    {
        var options = new SocketIoOptions();
        var sockets = new SocketIoServer(options, NullLogger<SocketIoServer>.Instance, new StubLifetime());
        var peer = new ChattyPeer();
        var connection = new SocketIoConnection(peer, IPAddress.Loopback, sockets, options, NullLogger.Instance);
        var run = connection.RunAsync(CancellationToken.None);
        // Joining happens in the background run, and the test is about closing a connection that
        // has joined.
        await WaitUntil(() => connection.Joined);

        await connection.DisconnectAsync("test");
        await run.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(peer.Disposed);
        // PeerCloseRead turns true only when the server has read past the three late frames, so
        // disposing of the socket right after sending the close fails here.
        Assert.True(peer.PeerCloseRead, "the connection was torn down while the peer was still sending");
    }

    /// <summary>
    /// A peer that joins and then, after the server's close frame, still has some frames on the way
    /// before its own close frame.
    /// </summary>
    private sealed class ChattyPeer : WebSocket
    {
        /// <summary>
        /// Opened by the server's close; until then ReceiveAsync has nothing more to give after the
        /// join.
        /// </summary>
        private readonly TaskCompletionSource _closeSent = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _received;
        private int _afterClose;

        public bool Disposed { get; private set; }
        public bool PeerCloseRead { get; private set; }
        public override WebSocketCloseStatus? CloseStatus => PeerCloseRead ? WebSocketCloseStatus.NormalClosure : null;
        public override string? CloseStatusDescription => null;
        /// <summary>
        /// The order matters: once the peer's close has been read, _closeSent is complete too, so
        /// Closed must be tested before CloseSent.
        /// </summary>
        public override WebSocketState State =>
            PeerCloseRead ? WebSocketState.Closed : _closeSent.Task.IsCompleted ? WebSocketState.CloseSent : WebSocketState.Open;
        public override string? SubProtocol => null;

        /// <summary>
        /// Plays a fixed script. The first call returns "40"; the second waits for the server's
        /// close and then returns "6", as do the third and fourth; the fifth returns the close
        /// frame. Cancelling the token during the wait ends the call with an exception.
        /// </summary>
        public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken ct)
        {
            if (_received++ == 0)
                return Frame(buffer, "40");
            await _closeSent.Task.WaitAsync(ct);
            if (_afterClose++ < 3)
                return Frame(buffer, "6");
            PeerCloseRead = true;
            return new WebSocketReceiveResult(0, WebSocketMessageType.Close, true, WebSocketCloseStatus.NormalClosure, "");
        }

        /// <summary>
        /// Writes the text straight into the reader's buffer and reports it as one complete
        /// message. The buffer must hold the whole text, or GetBytes throws.
        /// </summary>
        private static WebSocketReceiveResult Frame(ArraySegment<byte> buffer, string text) =>
            new(System.Text.Encoding.UTF8.GetBytes(text, buffer.AsSpan()), WebSocketMessageType.Text, true);

        public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType type, bool end, CancellationToken ct) =>
            Task.CompletedTask;

        public override Task CloseOutputAsync(WebSocketCloseStatus status, string? description, CancellationToken ct)
        {
            // TrySetResult makes a second close harmless, where SetResult would throw.
            _closeSent.TrySetResult();
            return Task.CompletedTask;
        }

        public override Task CloseAsync(WebSocketCloseStatus status, string? description, CancellationToken ct) =>
            CloseOutputAsync(status, description, ct);

        public override void Abort()
        {
        }

        public override void Dispose() => Disposed = true;
    }

    /// <summary>A WebSocket whose peer sent some frames and then neither reads nor writes again.</summary>
    private sealed class StalledPeer(params string[] frames) : WebSocket
    {
        /// <summary>
        /// Frames are handed out in order, one per receive; an empty queue means the peer has gone
        /// quiet.
        /// </summary>
        private readonly Queue<string> _frames = new(frames);

        public bool Disposed { get; private set; }
        public override WebSocketCloseStatus? CloseStatus => null;
        public override string? CloseStatusDescription => null;
        /// <summary>
        /// Stays Open through every call, so the state gives the connection no hint that the peer
        /// is stuck.
        /// </summary>
        public override WebSocketState State => WebSocketState.Open;
        public override string? SubProtocol => null;

        public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken ct)
        {
            if (_frames.TryDequeue(out var frame))
            {
                int n = System.Text.Encoding.UTF8.GetBytes(frame, buffer.AsSpan());
                return new WebSocketReceiveResult(n, WebSocketMessageType.Text, true);
            }
            // Waits until the token is cancelled, and then the await itself throws. The throw
            // after it is there because the method must not end without a result.
            await Task.Delay(Timeout.Infinite, ct);
            throw new OperationCanceledException(ct);
        }

        /// <summary>
        /// A send never completes by itself, as if the peer's receive window were full; cancelling
        /// the token is the one way out. The two close methods below behave the same.
        /// </summary>
        public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType type, bool end, CancellationToken ct) =>
            Task.Delay(Timeout.Infinite, ct);

        public override Task CloseOutputAsync(WebSocketCloseStatus status, string? description, CancellationToken ct) =>
            Task.Delay(Timeout.Infinite, ct);

        public override Task CloseAsync(WebSocketCloseStatus status, string? description, CancellationToken ct) =>
            Task.Delay(Timeout.Infinite, ct);

        public override void Abort()
        {
        }

        public override void Dispose() => Disposed = true;
    }

    /// <summary>
    /// A host lifetime that never starts or stops: its tokens cannot be cancelled, so no shutdown
    /// interferes with the hand-built connections.
    /// </summary>
    private sealed class StubLifetime : Microsoft.Extensions.Hosting.IHostApplicationLifetime
    {
        public CancellationToken ApplicationStarted => CancellationToken.None;
        public CancellationToken ApplicationStopping => CancellationToken.None;
        public CancellationToken ApplicationStopped => CancellationToken.None;

        public void StopApplication()
        {
        }
    }

    [Fact]
    public async Task Broken_packets_are_ignored_and_the_connection_keeps_working()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();

        // Each frame breaks at another point: cut-off JSON, a payload that is no array, an array
        // without a name, a name that is a number, an unknown packet type, an empty message, a
        // binary event without its count, and a lone surrogate as event or field name.
        foreach (var frame in new[] { "42[\"req\",{broken", "42{}", "42[]", "42[1,2]", "9junk", "4", "45-[\"x\"]", "43[]",
                     "42[\"\\ud800\",{}]", "42[\"req\",{\"\\udc00\":1,\"en\":\"VOTP\"}]" })
            await socket.SendRawAsync(frame);
        await socket.EmitAsync("no-such-event", new JsonObject());

        await socket.EmitAsync("hb", new JsonObject());
        // The heartbeat was sent last on the same connection, so its answer shows that the frames
        // before it did not stop the reading.
        await socket.WaitEventAsync((e, _) => e == "hb");
        Assert.False(socket.Closed.IsCompleted);
    }

    [Fact]
    public async Task Server_side_disconnect_sends_the_namespace_disconnect_and_closes()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();
        var sockets = server.Services.GetRequiredService<ISocketIoServer>();
        // The client's engine id leads to the server's own object for the same connection.
        var connection = sockets.Find(socket.EngineId)!;

        await connection.DisconnectAsync("test");

        // "41" is the Socket.IO disconnect, which must arrive before the WebSocket closes.
        await socket.WaitFrameAsync(f => f == "41");
        await socket.WaitClosedAsync(TimeSpan.FromSeconds(5));
        // The server may drop the connection from its count a little after the client sees the
        // close, so this polls.
        await WaitUntil(() => sockets.ConnectionCount == 0);
    }

    [Fact]
    public async Task A_server_side_close_of_a_client_that_is_still_sending_ends_with_close_code_1000()
    {
        await using var server = await TestServer.StartAsync();
        var sockets = server.Services.GetRequiredService<ISocketIoServer>();
        // Whether client data is in flight at the close is a matter of timing, so several rounds
        // give the race more chances to show.
        for (int round = 0; round < 5; round++)
        {
            await using var socket = await server.ConnectAsync();
            var chatter = Task.Run(async () =>
            {
                try
                {
                    // Engine.IO no-op packets: the server reads them but has nothing to do for them.
                    while (!socket.Closed.IsCompleted)
                        await socket.SendRawAsync("6" + new string('x', 2000));
                }
                catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException or InvalidOperationException)
                {
                }
            });
            // The answered heartbeat shows that the connection is up and working before the server
            // closes it.
            await socket.EmitAsync("hb", new JsonObject());
            await socket.WaitEventAsync((e, _) => e == "hb");

            await sockets.Find(socket.EngineId)!.DisconnectAsync("test");

            await socket.WaitClosedAsync(TimeSpan.FromSeconds(10));
            // If the server let go with client data still unread, TCP could reset the connection
            // and the client would lose the close frame with its code.
            Assert.Equal(WebSocketCloseStatus.NormalClosure, socket.CloseStatus);
            // Awaiting the sender ends it before the next round and brings up any exception it did
            // not expect.
            await chatter;
        }
    }

    /// <summary>
    /// Polls up to 200 times with 25 ms between, about five seconds, and returns as soon as the
    /// condition holds. The condition is evaluated once more for the assertion, so it must be cheap
    /// and free of side effects.
    /// </summary>
    internal static async Task WaitUntil(Func<bool> condition)
    {
        for (int i = 0; i < 200 && !condition(); i++)
            await Task.Delay(25);
        Assert.True(condition());
    }
}
