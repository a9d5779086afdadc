using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Net;

/// <summary>
/// A headless client with the in-memory server and HTTP in place, and the core objects of the boot scene
/// built. Net components are added one by one so each test sees only what it needs.
/// </summary>
public sealed class NetRig : IDisposable
{
    public NetRig(ClientSettings? settings = null)
    {
        Host = new ClientTestHost(settings);
        Server.AnswerHeartbeats = false;
        Kept = Host.BuildCoreObjects();
    }

    public ClientTestHost Host { get; }
    public Game Game => Host.Game;
    public GameServer Server => Host.Server;
    /// <summary>The socket manager's connection to the in-memory server.</summary>
    public GameServer.Connection Socket => Server.Socket ?? throw new InvalidOperationException("no connection made yet");
    public FakeHttp Http => Host.Http;
    public GameObject Kept { get; }
    public MemoryLogSink Logs => Host.Logs;
    public double Now => Game.Time.RealTime;

    public T Add<T>() where T : Component, new() => Host.Add<T>(Kept);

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
