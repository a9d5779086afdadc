/*
 * Measures the client's receive path without a network. Setup builds a game around a silent
 * socket, composes one message and sends it through once as a check. Both benchmarks then read
 * that same text, so the gap between them is what logging, routing and the handler add to parsing.
 * Cleanup disposes the game and removes its temporary folder.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Benchmarks;

/// <summary>
/// One typical "res" message (a banner list of about 0.9 kB) through the whole receive path: the socket
/// manager's parse and log line, the dispatcher's rejoin gate and routing, and the handler that keeps the
/// banners. The baseline is a bare System.Text.Json parse of the same text.
/// </summary>
[MemoryDiagnoser]
public class DispatchBenchmark
{
    private Game _game = null!;
    private string _dir = null!;
    private SocketHendler _socket = null!;
    private string _message = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The random suffix gives each setup its own data folder, so saved state from another run
        // cannot affect this one.
        _dir = Path.Combine(Path.GetTempPath(), "ludo-bench-" + Guid.NewGuid().ToString("N"));
        _game = new Game(new GameOptions { DataDir = _dir });
        // Registered before the batch below creates the socket component, so the factory is
        // already in place when that component is built.
        _game.Services.Set<ISocketClientFactory>(new SilentSocketFactory());
        var kept = _game.CreateObject("GameManager");
        _game.BuildBatch(() =>
        {
            kept.CreateChild("Ludo_GS").AddComponent<Ludo_GS>();
            _socket = kept.CreateChild("SocketHendler").AddComponent<SocketHendler>();
            kept.CreateChild("Ludo_EventRecever").AddComponent<Ludo_EventRecever>();
        });
        _game.Frame(1f / 60f);

        var banners = new JsonArray();
        // The index completes each 24-character id, keeping all six distinct, and the parity test
        // gives three banners of each redirect kind.
        for (int i = 0; i < 6; i++)
            banners.Add(new JsonObject
            {
                ["_id"] = "65f1c0a2b3d4e5f6a7b8c9d" + i,
                ["title"] = "Weekend tournament " + i,
                ["banner_url"] = "uploads/banners/weekend-" + i + ".png",
                ["redirect"] = i % 2 == 0 ? "TOURNAMENT" : "DEPOSIT",
                ["priority"] = i,
                ["active"] = true,
            });
        // Serialised once here, so building the text stays out of both measurements.
        _message = new JsonObject
        {
            ["en"] = "GET_BANNERS",
            ["data"] = new JsonObject { ["banners"] = banners, ["count"] = banners.Count },
            ["err"] = false,
            ["msg"] = "",
        }.ToJsonString();

        // A trial run: if the banners were not stored, count would be missing or different and
        // setup would throw, rather than let the benchmark time an ignored message.
        _socket.HandleResponse(_message);
        if (Ludo_GS.Inst!.Banner_Json["count"]?.GetValue<int>() != 6) throw new InvalidOperationException("the message was not dispatched");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        // The game is disposed first because it was given this folder; an IOException only leaves
        // the folder behind and does not fail the run.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "JsonNode.Parse (bare)")]
    public JsonNode? BareParse() => JsonNode.Parse(_message);

    [Benchmark(Description = "\"res\" parse + log + dispatch")]
    public void ParseAndDispatch() => _socket.HandleResponse(_message);

    private sealed class SilentSocketFactory : ISocketClientFactory
    {
        public ISocketClient Create(Game game) => new SilentSocket();
    }

    /// <summary>A socket that never connects: the benchmark feeds the "res" handler directly.</summary>
    private sealed class SilentSocket : ISocketClient
    {
        public string Address { get; set; } = "";
        public string SessionId => "";
        public bool Connected => false;
        public void Setup() { }
        public void Connect() { }
        public void On(string eventName, Action<string?> handler) { }
        public void Emit(string eventName, JsonObject data) { }
        public void SendClose() { }
        public void ClearSessionId() { }
        public void ClearConnected() { }
        public void Dispose() { }
    }
}
