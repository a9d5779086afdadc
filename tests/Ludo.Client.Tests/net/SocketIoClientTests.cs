/*
 * Checks that SocketIoClient turns a missing address, an unsupported scheme and a failed
 * connection into an "error" event that reaches the handler while the game's frames run, on the
 * thread that runs them.
 */
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Net;

/// <summary>The SocketIOClient wrapper's failure paths: they arrive as "error" events on the main thread.</summary>
public sealed class SocketIoClientTests
{
    [Theory]
    [InlineData("", "no server address")]
    [InlineData("ftp://127.0.0.1:9/", "unsupported address scheme")]
    [InlineData("ws://127.0.0.1:9/socket.io/?EIO=4&transport=websocket", "")]
    public void A_connection_that_cannot_be_made_reports_error_on_the_main_thread(string address, string why)
    {
        using var host = new ClientTestHost();
        using var client = new SocketIoClient(host.Game) { Address = address };
        var errors = new List<(string? Text, int Thread)>();
        client.On("error", t => errors.Add((t, Environment.CurrentManagedThreadId)));
        client.On("open", _ => throw new Xunit.Sdk.XunitException("nothing listens there"));
        client.Setup();
        client.Connect();
        Assert.Empty(errors); // delivered through the game's queue, never from the caller's stack
        // The wait is in wall-clock time because a real connection attempt runs outside the game's
        // clock; running frames here is what delivers the event.
        Assert.True(host.Game.RunUntilRealtime(() => errors.Count > 0, TimeSpan.FromSeconds(10)));
        Assert.Contains(why, errors[0].Text);
        Assert.Equal(Environment.CurrentManagedThreadId, errors[0].Thread);
        Assert.False(client.Connected);
        Assert.Equal("", client.SessionId);
        // Calls on a client that is down must not throw, and the frames after them deliver
        // whatever they queued.
        client.Emit("req", new System.Text.Json.Nodes.JsonObject { ["en"] = "X" }); // harmless while down
        client.SendClose();
        host.Game.RunFrames(2);
    }
}
