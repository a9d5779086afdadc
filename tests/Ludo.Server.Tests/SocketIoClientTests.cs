using Ludo.Server.Tests.Support;

namespace Ludo.Server.Tests;

/// <summary>Our Socket.IO layer against the genuine npm socket.io-client.</summary>
[Collection(Games.SocketGamesCollection.Name)]
public sealed class SocketIoClientTests
{
    [Fact]
    public async Task Genuine_client_connects_talks_stays_alive_is_dropped_without_pongs_and_reconnects()
    {
        // Wide enough that a ping late by a second on a loaded machine still counts as answered.
        const int interval = 1000, timeout = 2000, maxPayload = 20_000;
        await using var server = await TestServer.StartAsync(
            ("PingIntervalMs", $"{interval}"), ("PingTimeoutMs", $"{timeout}"), ("MaxPayloadBytes", $"{maxPayload}"));

        var result = await NodeScript.RunAsync("socketio-client-check.mjs", TimeSpan.FromSeconds(60),
            server.BaseAddress.ToString(), $"{interval}", $"{timeout}", $"{maxPayload}");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        foreach (var step in new[] { "ok connect", "ok req-res", "ok hb", "ok alive", "ok dropped transport close", "ok reconnect", "ok payload-limit" })
            Assert.Contains(step, result.Output);

        // The drop came from the missing pong, not from anything slower.
        var dropped = result.Output.Split('\n').Single(l => l.StartsWith("ok dropped", StringComparison.Ordinal));
        int waited = int.Parse(dropped.Split(' ')[^1]);
        Assert.InRange(waited, 0, interval + timeout + 1500);
    }
}
