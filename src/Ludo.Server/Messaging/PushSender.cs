/*
 * Wraps server-initiated messages in the same envelope and event as replies, with "err" set to
 * false.
 */
using System.Text.Json.Nodes;
using Ludo.Server.SocketIo;

namespace Ludo.Server.Messaging;

/// <summary>Sends unsolicited messages ("NCC", "UD", game events, …) on "res".</summary>
public sealed class PushSender(ISocketIoServer sockets)
{
    public bool ToSocket(ISocketConnection socket, string en, JsonObject? data = null, string msg = "") =>
        socket.Emit(Envelope.ReplyEvent, Envelope.Build(en, data, false, msg));

    /// <summary>
    /// Returns how many of the user's connections were reached; 0 means none was.
    /// </summary>
    public int ToUser(string userId, string en, JsonObject? data = null, string msg = "") =>
        sockets.EmitToUser(userId, Envelope.ReplyEvent, Envelope.Build(en, data, false, msg));
}
