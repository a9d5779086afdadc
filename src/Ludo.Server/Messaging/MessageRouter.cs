/*
 * Turns incoming socket events into handler calls and handler results into replies. The
 * constructor lets each module fill one shared route table, then subscribes to the request and
 * heartbeat events. A request passes its checks in a fixed order: shape, name, data, text, route,
 * sign-in. The first check to fail sends an error reply and ends the request. Whatever the handler
 * returns or throws is then mapped to one reply, or to none.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.Server.SocketIo;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Messaging;

/// <summary>
/// Routes "req" by its "en" to the registered handler and answers on "res"; answers "hb" with "hb".
/// A request that cannot be understood is answered with "err" true and never reaches a handler.
/// </summary>
public sealed class MessageRouter
{
    public const string SignInFirst = "Please sign in first.";
    public const string InternalError = "Something went wrong. Please try again.";
    private const int MaxNameLength = 64;

    private readonly MessageMap _map = new();
    private readonly ILogger<MessageRouter> _log;
    private readonly LogThrottle _failures;

    public MessageRouter(ISocketIoServer sockets, IEnumerable<IMessageModule> modules, ILogger<MessageRouter> log, TimeProvider time)
    {
        _log = log;
        _failures = new LogThrottle(time, TimeSpan.FromMinutes(1));
        // Routes are filled before the events are subscribed, so no request meets a half-filled
        // table. A name registered twice throws in MessageMap.Add and stops construction.
        foreach (var module in modules)
            module.Map(_map);
        sockets.On(Envelope.RequestEvent, OnRequestAsync);
        sockets.On(Envelope.HeartbeatEvent, OnHeartbeatAsync);
    }

    public IEnumerable<string> RequestNames => _map.Names;

    private static Task OnHeartbeatAsync(ISocketConnection socket, JsonNode? argument, CancellationToken ct)
    {
        socket.Emit(Envelope.HeartbeatEvent, new JsonObject());
        return Task.CompletedTask;
    }

    private async Task OnRequestAsync(ISocketConnection socket, JsonNode? argument, CancellationToken ct)
    {
        if (argument is not JsonObject request)
        {
            Send(socket, "", Reply.Fail("The request must be an object with 'en' and 'data'."));
            return;
        }
        if (request["en"] is not JsonValue enValue || enValue.GetValueKind() != JsonValueKind.String)
        {
            Send(socket, "", Reply.Fail("The request has no name ('en')."));
            return;
        }
        // A JSON string may still hold a lone surrogate, so the text is read through the checking
        // helper instead of directly.
        if (!TextCheck.TryGetString(enValue, out string en))
        {
            Send(socket, "", Reply.Fail("The request's name ('en') is not valid text."));
            return;
        }
        // Length counts UTF-16 units: 64 passes, 65 is refused.
        if (en.Length == 0 || en.Length > MaxNameLength)
        {
            Send(socket, "", Reply.Fail("The request has no valid name ('en')."));
            return;
        }

        JsonObject data;
        // An absent "data" and a JSON null both read as null here and become an empty object.
        switch (request["data"])
        {
            case null:
                data = new JsonObject();
                break;
            case JsonObject obj:
                // Detaching gives "data" no parent; a JsonNode that still has one cannot be placed
                // in another tree, such as a reply.
                request.Remove("data");
                data = obj;
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String && v.GetValue<string>().Length == 0:
                data = new JsonObject();
                break;
            default:
                Send(socket, en, Reply.Fail("The request's 'data' must be an object."));
                return;
        }

        if (TextCheck.FindBrokenText(data) is { } broken)
        {
            Send(socket, en, Reply.Fail(broken.Length == 0
                ? "The request's 'data' contains a field name that is not valid text."
                : $"The field '{broken}' is not valid text."));
            return;
        }

        if (!_map.TryGet(en, out var handler, out bool requiresUser))
        {
            _log.LogDebug("Socket {Id}: unknown request {En}", socket.Id, en);
            Send(socket, en, Reply.Fail($"Unknown request '{en}'."));
            return;
        }
        if (requiresUser && socket.UserId is null)
        {
            Send(socket, en, Reply.Fail(SignInFirst));
            return;
        }

        Reply? reply;
        try
        {
            reply = await handler(new RequestContext(socket, en, data, ct));
        }
        catch (RequestException rex)
        {
            // The exception's message reaches the client as written, so it must be fit for a
            // player to read.
            reply = Reply.Fail(rex.Message, rex.ReplyData);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // The request's own token was cancelled, so no reply is sent. A cancellation from
            // another source is handled below as a failure.
            return;
        }
        catch (Exception ex)
        {
            // The same failure again (one client repeating a request) is written once a minute.
            if (_failures.ShouldLog(en + "|" + ex.GetType().FullName + "|" + ex.Message, out int suppressed))
            {
                if (suppressed == 0)
                    _log.LogError(ex, "Request {En} failed on socket {Id}", en, socket.Id);
                else
                    _log.LogError(ex, "Request {En} failed on socket {Id} ({Count} more times in the last minute)",
                        en, socket.Id, suppressed);
            }
            // The client gets this general text whether or not the log entry was held back;
            // exception details stay in the log.
            reply = Reply.Fail(InternalError);
        }
        // Null means the handler answers by pushes only.
        if (reply is not null)
            Send(socket, en, reply);
    }

    private static void Send(ISocketConnection socket, string en, Reply reply) =>
        socket.Emit(Envelope.ReplyEvent, Envelope.Build(en, reply.Data, reply.Err, reply.Msg));
}
