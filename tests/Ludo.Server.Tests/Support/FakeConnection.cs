/*
 * Stands in for a socket connection in tests that call handlers directly: Emit records instead of
 * sending, and the user binding is held in plain properties that a test can read back.
 */
using System.Net;
using System.Text.Json.Nodes;
using Ludo.Server.SocketIo;

namespace Ludo.Server.Tests.Support;

/// <summary>A connection without a transport: what it is sent is kept, for handlers driven in-process.</summary>
public sealed class FakeConnection : ISocketConnection
{
    public string Id { get; } = Guid.NewGuid().ToString("N");
    public string? UserId { get; private set; }
    public string? BindingKey { get; private set; }
    public IPAddress? RemoteAddress { get; init; } = IPAddress.Loopback;
    public DateTimeOffset ConnectedAt { get; } = DateTimeOffset.UtcNow;
    public bool IsOpen => true;
    public IDictionary<string, object?> Items { get; } = new Dictionary<string, object?>();
    public JsonNode? LastSent { get; private set; }
    public int SentCount { get; private set; }

    /// <summary>
    /// Keeps just the latest argument and a running count; the event name is not recorded, and the
    /// reported result is always success.
    /// </summary>
    public bool Emit(string eventName, JsonNode? argument)
    {
        LastSent = argument;
        SentCount++;
        return true;
    }

    /// <summary>
    /// Binding again without a key clears the earlier key, as both values are replaced together.
    /// </summary>
    public void BindUser(string userId, string? bindingKey = null) => (UserId, BindingKey) = (userId, bindingKey);

    public void UnbindUser() => (UserId, BindingKey) = (null, null);

    public Task DisconnectAsync(string reason) => Task.CompletedTask;
}
