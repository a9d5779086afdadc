using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Net;

/// <summary>
/// An in-memory socket: records what the client emits and lets the test play the server. Like the real
/// one, every event reaches the client through the game's main-thread queue (so on the next frame).
/// </summary>
public sealed class FakeSocket : ISocketClient
{
    private readonly Game _game;
    private readonly Dictionary<string, List<Action<string?>>> _handlers = new();

    public FakeSocket(Game game) { _game = game; }

    /// <summary>Connect answers with "open" (true), "error" (false) or nothing at all (null: the test answers).</summary>
    public bool? ConnectSucceeds { get; set; } = true;
    /// <summary>The server answers every "hb" with "hb".</summary>
    public bool AnswerHeartbeats { get; set; }

    public string Address { get; set; } = "";
    public string SessionId { get; private set; } = "";
    public bool Connected { get; private set; }
    public int SetupCount { get; private set; }
    public int CloseNotices { get; private set; }
    public List<double> ConnectTimes { get; } = new();
    public List<(string Event, string Json, double Time)> Emitted { get; } = new();
    public int SubscriptionCount(string eventName) => _handlers.TryGetValue(eventName, out var l) ? l.Count : 0;

    public IEnumerable<string> Requests => Emitted.Where(e => e.Event == "req").Select(e => e.Json);
    public IEnumerable<double> HeartbeatTimes => Emitted.Where(e => e.Event == "hb").Select(e => e.Time);

    public void Setup() => SetupCount++;

    public void Connect()
    {
        ConnectTimes.Add(_game.Time.RealTime);
        if (ConnectSucceeds == true) ServerOpens();
        else if (ConnectSucceeds == false) ServerFails();
    }

    public void On(string eventName, Action<string?> handler)
    {
        if (!_handlers.TryGetValue(eventName, out var list)) _handlers[eventName] = list = new();
        list.Add(handler);
    }

    public void Emit(string eventName, JsonObject data)
    {
        Emitted.Add((eventName, data.ToJsonString(), _game.Time.RealTime));
        if (eventName == "hb" && AnswerHeartbeats) Raise("hb", "{}");
    }

    public void SendClose()
    {
        CloseNotices++;
        Raise("close", "io client disconnect", () => Connected = false);
    }

    public void ClearSessionId() => SessionId = "";
    public void ClearConnected() => Connected = false;
    public void Dispose() { }

    // ---- the server's side ----

    public void ServerOpens() => Raise("open", null, () => { Connected = true; SessionId = "sid-" + ConnectTimes.Count; });
    public void ServerDrops() => Raise("close", "transport close", () => Connected = false);
    public void ServerFails(string why = "refused") => Raise("error", why);
    public void ServerSends(string json) => Raise("res", json);
    public void ServerSends(JsonObject message) => Raise("res", message.ToJsonString());

    private void Raise(string eventName, string? text, Action? before = null) => _game.Post(() =>
    {
        before?.Invoke();
        if (_handlers.TryGetValue(eventName, out var list))
            foreach (var h in list.ToArray()) h(text);
    });
}

public sealed class FakeSocketFactory(FakeSocket socket) : ISocketClientFactory
{
    public ISocketClient Create(Game game) => socket;
}

/// <summary>HTTP answered by the test: every request is recorded and answered by <see cref="Respond"/>.</summary>
public sealed class FakeHttp : IHttpService
{
    public Func<string, HttpResult> Respond { get; set; } = _ => HttpResult.Failure("connection refused");
    public List<(string Url, double Time)> Requests { get; } = new();
    public Func<double>? Clock { get; set; }

    public Task<HttpResult> GetTextAsync(string url)
    {
        Requests.Add((url, Clock?.Invoke() ?? 0));
        return Task.FromResult(Respond(url));
    }

    public Task<HttpResult> GetBytesAsync(string url) => GetTextAsync(url);

    public Task<HttpResult> PostMultipartAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        string fileField, string fileName, byte[] bytes, string contentType = "image/png") => GetTextAsync(url);

    public static HttpResult Ok(string body) => new() { Ok = true, Status = 200, Body = body };
}

/// <summary>
/// A headless client with the in-memory socket and HTTP in place, and the core objects of the boot scene
/// built. Net components are added one by one so each test sees only what it needs.
/// </summary>
public sealed class NetRig : IDisposable
{
    public NetRig(ClientSettings? settings = null)
    {
        Host = new ClientTestHost(settings, install: false);
        Socket = new FakeSocket(Host.Game);
        Http = new FakeHttp { Clock = () => Host.Game.Time.RealTime };
        Host.Game.Services.Set<ISocketClientFactory>(new FakeSocketFactory(Socket));
        Host.Game.Services.Set<IHttpService>(Http);
        ClientApp.Install(Host.Game, Host.Settings);
        Kept = Host.BuildCoreObjects();
    }

    public ClientTestHost Host { get; }
    public Game Game => Host.Game;
    public FakeSocket Socket { get; }
    public FakeHttp Http { get; }
    public GameObject Kept { get; }
    public MemoryLogSink Logs => Host.Logs;
    public double Now => Game.Time.RealTime;

    public T Add<T>() where T : Component, new()
    {
        T? c = null;
        Game.BuildBatch(() => c = Kept.CreateChild(typeof(T).Name).AddComponent<T>());
        return c!;
    }

    /// <summary>Adds the socket manager, the request builder and the dispatcher.</summary>
    public (SocketHendler Socket, Ludo_EventManager Events, Ludo_EventRecever Receiver) AddProtocol()
    {
        var s = Add<SocketHendler>();
        var m = Add<Ludo_EventManager>();
        var r = Add<Ludo_EventRecever>();
        Game.RunFrames(1);
        return (s, m, r);
    }

    /// <summary>Creates the connection and steps until it is open (Create, Init after 1 s, Connect 1 s later).</summary>
    public void Connect(SocketHendler socket)
    {
        socket.Create();
        Step(2.1);
        Assert.True(socket.IsConnected(), "the socket should be open by now");
    }

    public GameObject Find(string name) => Host.Find(name);
    public void Step(double seconds) => Game.RunFor(seconds);
    public void Frames(int n = 1) => Game.RunFrames(n);

    public string AlertText => Alert_MSG.Inst!.GameObject.Children[0].GetComponent<Text>()!.Value;
    public string InfoText => Info_Alert.Inst!.GameObject.Children[0].GetComponent<Text>()!.Value;

    public void Dispose() => Host.Dispose();
}
