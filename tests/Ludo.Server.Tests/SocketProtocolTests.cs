using System.Net;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Ludo.Server.SocketIo;
using Ludo.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Tests;

/// <summary>Engine.IO / Socket.IO details seen on the wire.</summary>
public sealed class SocketProtocolTests
{
    [Fact]
    public async Task Open_packet_announces_session_ping_timing_and_payload_limit_and_join_answers_with_a_socket_id()
    {
        await using var server = await TestServer.StartAsync(("PingIntervalMs", "1500"), ("PingTimeoutMs", "900"), ("MaxPayloadBytes", "4096"));
        await using var socket = await server.ConnectAsync(join: false);

        Assert.False(string.IsNullOrEmpty(socket.EngineId));
        Assert.Empty(socket.Open["upgrades"]!.AsArray());
        Assert.Equal(1500, socket.Open["pingInterval"]!.GetValue<int>());
        Assert.Equal(900, socket.Open["pingTimeout"]!.GetValue<int>());
        Assert.Equal(4096, socket.Open["maxPayload"]!.GetValue<int>());

        await socket.SendRawAsync("40");
        var joined = await socket.WaitFrameAsync(f => f.StartsWith("40", StringComparison.Ordinal));
        var sid = JsonNode.Parse(joined[2..])!["sid"]!.GetValue<string>();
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
        var error = await socket.WaitFrameAsync(f => f.StartsWith("44/admin,", StringComparison.Ordinal));
        Assert.Contains("Invalid namespace", error);

        await socket.EmitAsync("hb", new JsonObject());
        await socket.SendRawAsync("40");
        await socket.WaitFrameAsync(f => f.StartsWith("40", StringComparison.Ordinal));
        await socket.EmitAsync("hb", new JsonObject());
        await socket.RequestAsync("NO_SUCH_REQUEST", new JsonObject()); // replies keep their order
        await socket.WaitEventAsync((e, _) => e == "hb");
        Assert.True(socket.HasNoEvent((e, _) => e == "hb"), "only the heartbeat sent after joining is answered");
    }

    [Fact]
    public async Task A_client_that_stops_answering_pings_is_dropped_and_one_that_answers_is_kept()
    {
        await using var server = await TestServer.StartAsync(("PingIntervalMs", "100"), ("PingTimeoutMs", "150"));
        await using var silent = await server.ConnectAsync();
        await using var healthy = await server.ConnectAsync();
        silent.AnswerPings = false;

        await silent.WaitClosedAsync(TimeSpan.FromSeconds(5));
        Assert.False(healthy.Closed.IsCompleted);
        Assert.True(healthy.PingsSeen >= 1);
        await healthy.EmitAsync("hb", new JsonObject());
        await healthy.WaitEventAsync((e, _) => e == "hb");
    }

    [Fact]
    public async Task A_message_over_the_payload_limit_closes_the_connection_as_too_big()
    {
        await using var server = await TestServer.StartAsync(("MaxPayloadBytes", "2048"));
        await using var socket = await server.ConnectAsync();

        await socket.EmitAsync("req", new JsonObject { ["en"] = "SIGNUP", ["data"] = new JsonObject { ["user_name"] = new string('x', 4000) } });

        await socket.WaitClosedAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, socket.CloseStatus);
    }

    [Fact]
    public async Task Broken_packets_are_ignored_and_the_connection_keeps_working()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();

        foreach (var frame in new[] { "42[\"req\",{broken", "42{}", "42[]", "42[1,2]", "9junk", "4", "45-[\"x\"]", "43[]" })
            await socket.SendRawAsync(frame);
        await socket.EmitAsync("no-such-event", new JsonObject());

        await socket.EmitAsync("hb", new JsonObject());
        await socket.WaitEventAsync((e, _) => e == "hb");
        Assert.False(socket.Closed.IsCompleted);
    }

    [Fact]
    public async Task Server_side_disconnect_sends_the_namespace_disconnect_and_closes()
    {
        await using var server = await TestServer.StartAsync();
        await using var socket = await server.ConnectAsync();
        var sockets = server.Services.GetRequiredService<ISocketIoServer>();
        var connection = sockets.Find(socket.EngineId)!;

        await connection.DisconnectAsync("test");

        await socket.WaitFrameAsync(f => f == "41");
        await socket.WaitClosedAsync(TimeSpan.FromSeconds(5));
        await WaitUntil(() => sockets.ConnectionCount == 0);
    }

    internal static async Task WaitUntil(Func<bool> condition)
    {
        for (int i = 0; i < 200 && !condition(); i++)
            await Task.Delay(25);
        Assert.True(condition());
    }
}
