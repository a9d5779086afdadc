using System.Collections.Immutable;
using System.Text.Json.Nodes;
using Ludo.Server.Messaging;
using Ludo.Server.SocketIo;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Games.Grains;

/// <summary>
/// This silo's end of <see cref="ISocketPush"/>: messages that grains address to a user are emitted on "res"
/// to that user's sockets here. The reference grains receive is created once, on first use.
/// </summary>
public sealed class SocketPushEndpoint(IGrainFactory grains, ISocketIoServer sockets, ILogger<SocketPushEndpoint> log) : ISocketPush
{
    private readonly object _gate = new();
    private ISocketPush? _reference;

    /// <summary>The reference to hand to grains (kept alive as long as this service lives).</summary>
    public ISocketPush Reference
    {
        get
        {
            lock (_gate)
                return _reference ??= grains.CreateObjectReference<ISocketPush>(this);
        }
    }

    public Task Deliver(string userId, ImmutableArray<PushMessage> messages)
    {
        foreach (var message in messages)
        {
            JsonObject? data;
            try
            {
                data = JsonNode.Parse(message.DataJson) as JsonObject;
            }
            catch (System.Text.Json.JsonException ex)
            {
                log.LogError(ex, "Message {En} for user {UserId} is not JSON; dropped", message.En, userId);
                continue;
            }
            sockets.EmitToUser(userId, Envelope.ReplyEvent, Envelope.Build(message.En, data, message.Err, message.Msg));
        }
        return Task.CompletedTask;
    }
}
