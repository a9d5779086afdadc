using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Account;

/// <summary>
/// The whole client booted headless against a scripted configuration reply and an in-memory socket.
/// </summary>
public sealed class AccountRig : IDisposable
{
    public const string PictureBase = "http://127.0.0.1:9/";

    public AccountRig(Action<Preferences>? seedPrefs = null)
    {
        Host = new ClientTestHost();
        seedPrefs?.Invoke(Game.Prefs);
        Http.Text = url => url.Contains("chooseServer", StringComparison.Ordinal)
            ? new HttpResult { Ok = true, Status = 200, Body = ConfigReply.ToJsonString() }
            : HttpResult.Failure("not found", 404);
    }

    public ClientTestHost Host { get; }
    public Game Game => Host.Game;
    public FakeHttp Http => Host.Http;
    public GameServer Server => Host.Server;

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
    public void Tap(string name) => Host.Tap(name);
    public void Type(string input, string text) => Host.Type(input, text);

    /// <summary>The server sends a message; it arrives on the next frame, which runs.</summary>
    public void Push(string en, JsonObject? data = null, bool err = false, string msg = "")
    {
        Server.Push(en, data, err, msg);
        Frames(1);
    }

    /// <summary>Names of the requests sent so far.</summary>
    public IEnumerable<string> Sent => Server.RequestNames;
    public JsonObject? LastSent(string en) => Server.LastRequest(en);

    /// <summary>The text of the shared toast ("" once it has closed).</summary>
    public string Toast => UiKit.TextOf(Find("Alert_MSG")).Value;

    public void Dispose() => Host.Dispose();
}
