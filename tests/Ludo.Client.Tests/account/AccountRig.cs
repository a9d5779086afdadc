using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Account;

/// <summary>
/// An in-memory game socket: records every request, answers heartbeats, and lets a test inject replies
/// and pushes. Connecting opens on the next frame; the close notice closes on the next frame.
/// </summary>
public sealed class ScriptedSocket : ISocketClient
{
    private readonly Game _game;
    private readonly Dictionary<string, List<Action<string?>>> _handlers = new();

    public ScriptedSocket(Game game) { _game = game; }

    public string Address { get; set; } = "";
    public string SessionId { get; private set; } = "";
    public bool Connected { get; private set; }
    public int Setups { get; private set; }
    public int Connects { get; private set; }
    public int Closes { get; private set; }
    /// <summary>Requests sent on "req", oldest first.</summary>
    public List<JsonObject> Sent { get; } = new();
    /// <summary>Answers a request with a reply (or nothing, returning null).</summary>
    public Func<JsonObject, JsonObject?>? Responder { get; set; }

    public IEnumerable<string> SentNames => Sent.Select(s => s["en"]!.GetValue<string>());
    public JsonObject? LastSent(string en) => Sent.LastOrDefault(s => s["en"]!.GetValue<string>() == en);

    public void Setup() => Setups++;

    public void Connect()
    {
        Connects++;
        _game.Post(() =>
        {
            Connected = true;
            SessionId = "sid-" + Connects;
            Raise("open", null);
        });
    }

    public void On(string eventName, Action<string?> handler)
    {
        if (!_handlers.TryGetValue(eventName, out var list)) _handlers[eventName] = list = new();
        list.Add(handler);
    }

    public void Emit(string eventName, JsonObject data)
    {
        if (eventName == "hb") { _game.Post(() => Raise("hb", "{}")); return; }
        if (eventName != "req") return;
        var copy = (JsonObject)data.DeepClone();
        Sent.Add(copy);
        if (Responder?.Invoke(copy) is { } reply) _game.Post(() => Raise("res", reply.ToJsonString()));
    }

    public void SendClose()
    {
        Closes++;
        _game.Post(() =>
        {
            Connected = false;
            Raise("close", "io client disconnect");
        });
    }

    public void ClearSessionId() => SessionId = "";
    public void ClearConnected() => Connected = false;

    /// <summary>Delivers a server message on "res" now.</summary>
    public void Push(string en, JsonObject? data = null, bool err = false, string msg = "") =>
        Raise("res", Message(en, data, err, msg).ToJsonString());

    public static JsonObject Message(string en, JsonObject? data = null, bool err = false, string msg = "") =>
        new() { ["en"] = en, ["data"] = data ?? new JsonObject(), ["err"] = err, ["msg"] = msg };

    public void Raise(string eventName, string? arg)
    {
        if (!_handlers.TryGetValue(eventName, out var list)) return;
        foreach (var h in list.ToArray()) h(arg);
    }

    public void Dispose() { }
}

/// <summary>HTTP answers by address; counts every request.</summary>
public sealed class FakeHttp : IHttpService
{
    public Func<string, HttpResult>? Text { get; set; }
    public Func<string, HttpResult>? Bytes { get; set; }
    public List<string> Requests { get; } = new();

    public Task<HttpResult> GetTextAsync(string url)
    {
        Requests.Add(url);
        return Task.FromResult(Text?.Invoke(url) ?? HttpResult.Failure("no answer", 404));
    }

    public Task<HttpResult> GetBytesAsync(string url)
    {
        Requests.Add(url);
        return Task.FromResult(Bytes?.Invoke(url) ?? HttpResult.Failure("no answer", 404));
    }

    public Task<HttpResult> PostMultipartAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        string fileField, string fileName, byte[] bytes, string contentType = "image/png") =>
        Task.FromResult(HttpResult.Failure("not used"));
}

/// <summary>
/// The whole client booted headless against a scripted configuration reply and an in-memory socket.
/// </summary>
public sealed class AccountRig : IDisposable
{
    public const string PictureBase = "http://127.0.0.1:9/";

    public AccountRig(Action<Preferences>? seedPrefs = null)
    {
        Host = new ClientTestHost();
        Game.Services.Set<IHttpService>(Http);
        Game.Services.Set<ISocketClientFactory>(new Factory(this));
        seedPrefs?.Invoke(Game.Prefs);
        Http.Text = url => url.Contains("chooseServer", StringComparison.Ordinal)
            ? new HttpResult { Ok = true, Status = 200, Body = ConfigReply.ToJsonString() }
            : HttpResult.Failure("not found", 404);
    }

    public ClientTestHost Host { get; }
    public Game Game => Host.Game;
    public FakeHttp Http { get; } = new();
    public ScriptedSocket Socket { get; private set; } = null!;

    public JsonObject ConfigReply { get; set; } = new()
    {
        ["SOCKET_URL"] = new JsonObject { ["host"] = "127.0.0.1", ["port"] = "9" },
        ["config"] = new JsonObject { ["BASE_URL"] = PictureBase },
    };

    public string Scene => Game.Scenes.ActiveSceneName;
    public Ludo_GS.UserData User => Ludo_GS.Inst!.userinfo;

    /// <summary>Loads the boot scene and steps until the socket is connected (or a maintenance/update panel stops the boot).</summary>
    public void Boot(double seconds = 6)
    {
        Host.Load(0);
        Game.RunUntil(() => SocketHendler.Inst?.IsConnected() == true, seconds);
    }

    public void Step(double seconds) => Game.RunFor(seconds);
    public void Frames(int n = 2) => Game.RunFrames(n);

    public T Get<T>(string name) where T : class => Host.Get<T>(name);
    public GameObject Find(string name) => Host.Find(name);
    public void Click(string name) => Host.Click(name);
    public void Type(string input, string text) => Get<InputField>(input).Text = text;

    /// <summary>The text of the shared toast ("" once it has closed).</summary>
    public string Toast => UiKit.TextOf(Find("Alert_MSG")).Value;

    public void Dispose() => Host.Dispose();

    private sealed class Factory(AccountRig rig) : ISocketClientFactory
    {
        public ISocketClient Create(Game game) => rig.Socket = new ScriptedSocket(game);
    }
}
