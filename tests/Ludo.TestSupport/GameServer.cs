using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Testing;

/// <summary>One request the client sent on "req": its name, the whole message and the game's real time.</summary>
public sealed record ServerRequest(string En, JsonObject Message, double Time)
{
    public JsonNode? Data => Message["data"];
}

/// <summary>
/// The game server of a client test, in memory. It is the client's socket factory: the socket manager's
/// connection is a <see cref="Connection"/> to this server. Everything the server sends (the connection
/// opening, replies, pushes, a dropped connection) reaches the client the way the real socket delivers it:
/// through the engine's main-thread queue, so on the next frame. Every request is recorded; requests can be
/// answered automatically (<see cref="Answer"/>); <see cref="Table"/> speaks the table protocol.
/// </summary>
public sealed class GameServer : ISocketClientFactory
{
    private readonly Game _game;
    private readonly Dictionary<string, Func<ServerRequest, JsonObject?>> _answers = new(StringComparer.Ordinal);

    public GameServer(Game game) { _game = game; }

    /// <summary>A connect attempt opens (true), fails with "error" (false) or gets no answer at all (null: the test answers).</summary>
    public bool? ConnectSucceeds { get; set; } = true;

    /// <summary>Every "hb" is answered with "hb".</summary>
    public bool AnswerHeartbeats { get; set; } = true;

    /// <summary>The client's connection (the latest one made).</summary>
    public Connection? Socket { get; private set; }

    public int Setups { get; private set; }
    public int Closes { get; private set; }
    public List<double> ConnectTimes { get; } = new();
    public int Connects => ConnectTimes.Count;

    /// <summary>Every request, oldest first.</summary>
    public List<ServerRequest> Requests { get; } = new();

    /// <summary>Everything the client emitted, heartbeats included.</summary>
    public List<(string Event, string Json, double Time)> Emitted { get; } = new();

    public IEnumerable<string> RequestNames => Requests.Select(r => r.En);
    public IEnumerable<double> HeartbeatTimes => Emitted.Where(e => e.Event == "hb").Select(e => e.Time);

    /// <summary>How many requests of that name the client sent.</summary>
    public int Count(string en) => Requests.Count(r => r.En == en);

    /// <summary>The last request of that name (the whole message), or null.</summary>
    public JsonObject? LastRequest(string en) => Requests.LastOrDefault(r => r.En == en)?.Message;

    /// <summary>Answers every later request <paramref name="en"/> with the message <paramref name="reply"/> builds (null: no answer).</summary>
    public void Answer(string en, Func<ServerRequest, JsonObject?> reply) => _answers[en] = reply;

    /// <summary>Answers every later request <paramref name="en"/> with a message of the same name.</summary>
    public void Answer(string en, JsonObject? data = null, bool err = false, string msg = "") =>
        Answer(en, _ => Message(en, data?.DeepClone().AsObject(), err, msg));

    public void StopAnswering(string en) => _answers.Remove(en);

    /// <summary>The table protocol for a table seating the local player at <paramref name="localSeat"/>.</summary>
    public ServerTable Table(TablePlayer local, int maxSeat = 4, int bet = 10, string subType = "ffd", string tableId = "table-1") =>
        new(this, local, maxSeat, bet, subType, tableId);

    // ---- the server's side (each arrives on the next frame) ----

    /// <summary>A reply or push {"en", "data", "err", "msg"}.</summary>
    public void Push(string en, JsonObject? data = null, bool err = false, string msg = "") => Send(Message(en, data, err, msg));

    public void Send(JsonObject message) => Send(message.ToJsonString());

    /// <summary>Raw text on "res" (also text that is not JSON at all).</summary>
    public void Send(string text) => Deliver("res", text);

    public void Opens() => Deliver("open", null, c => { c.Connected = true; c.SessionId = "sid-" + Connects; });
    public void Drops() => Deliver("close", "transport close", c => c.Connected = false);
    public void Fails(string why = "refused") => Deliver("error", why);

    public static JsonObject Message(string en, JsonObject? data = null, bool err = false, string msg = "") =>
        new() { ["en"] = en, ["data"] = data ?? new JsonObject(), ["err"] = err, ["msg"] = msg };

    ISocketClient ISocketClientFactory.Create(Game game) => Socket = new Connection(this);

    private void Deliver(string eventName, string? text, Action<Connection>? before = null)
    {
        var connection = Socket ?? throw new StepFailedException($"the server cannot send \"{eventName}\": the client has made no connection");
        connection.Deliver(eventName, text, before);
    }

    private void Received(Connection from, string eventName, JsonObject data)
    {
        double now = _game.Time.RealTime;
        Emitted.Add((eventName, data.ToJsonString(), now));
        if (eventName == "hb")
        {
            if (AnswerHeartbeats) from.Deliver("hb", "{}");
            return;
        }
        if (eventName != "req") return;
        var copy = data.DeepClone().AsObject();
        string en = copy["en"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
        var request = new ServerRequest(en, copy, now);
        Requests.Add(request);
        if (_answers.TryGetValue(en, out var answer) && answer(request) is { } reply) from.Deliver("res", reply.ToJsonString());
    }

    /// <summary>The client's end of the connection (what the socket manager holds).</summary>
    public sealed class Connection : ISocketClient
    {
        private readonly GameServer _server;
        private readonly Dictionary<string, List<Action<string?>>> _handlers = new(StringComparer.Ordinal);

        internal Connection(GameServer server) { _server = server; }

        public string Address { get; set; } = "";
        public string SessionId { get; internal set; } = "";
        public bool Connected { get; internal set; }

        public int SubscriptionCount(string eventName) => _handlers.TryGetValue(eventName, out var l) ? l.Count : 0;

        public void Setup() => _server.Setups++;

        public void Connect()
        {
            _server.ConnectTimes.Add(_server._game.Time.RealTime);
            if (_server.ConnectSucceeds == true) _server.Opens();
            else if (_server.ConnectSucceeds == false) _server.Fails();
        }

        public void On(string eventName, Action<string?> handler)
        {
            if (!_handlers.TryGetValue(eventName, out var list)) _handlers[eventName] = list = new();
            list.Add(handler);
        }

        public void Emit(string eventName, JsonObject data) => _server.Received(this, eventName, data);

        public void SendClose()
        {
            _server.Closes++;
            Deliver("close", "io client disconnect", c => c.Connected = false);
        }

        public void ClearSessionId() => SessionId = "";
        public void ClearConnected() => Connected = false;
        public void Dispose() { }

        internal void Deliver(string eventName, string? text, Action<Connection>? before = null) => _server._game.Post(() =>
        {
            before?.Invoke(this);
            if (_handlers.TryGetValue(eventName, out var list))
                foreach (var h in list.ToArray()) h(text);
        });
    }
}
