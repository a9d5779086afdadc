/*
 * Runs the client's real network stack against a Socket.IO server in a node process and checks the
 * whole path: configuration over HTTP, connection, requests and replies, heartbeat and
 * reconnection. NodeSocketIoFact sets Skip when the packages or node are missing. NodeServer
 * starts the script on a free port, collects its output and waits for the "ready" line before the
 * test goes on. The test follows both sides, the client through its components and the server
 * through the lines it printed, so the wording of those lines is a contract between script and
 * test.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Net;

/// <summary>Runs only when node and the npm packages of tests/js (socket.io) are installed.</summary>
public sealed class NodeSocketIoFactAttribute : FactAttribute
{
    public NodeSocketIoFactAttribute()
    {
        if (!Directory.Exists(Path.Combine(NodeServer.PackagesFolder, "socket.io")))
            Skip = $"The npm packages are missing: run `npm ci --prefix {NodeServer.JsFolder}` to run the Socket.IO conformance test.";
        else if (!NodeServer.NodeAvailable())
            Skip = "node is not installed: the Socket.IO conformance test needs it.";
    }
}

/// <summary>The stand-in game server on the genuine npm Socket.IO server, on a loopback port.</summary>
public sealed class NodeServer : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled by the process's output callbacks on other threads while the test thread reads it, so
    /// it has to be a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    public static string RepositoryRoot { get; } = FindRoot();
    public static string JsFolder => Path.Combine(RepositoryRoot, "tests", "js");
    public static string PackagesFolder => Path.Combine(JsFolder, "node_modules");
    public static string Script => Path.Combine(RepositoryRoot, "tests", "Ludo.Client.Tests", "net", "js", "socketio-server.cjs");

    /// <summary>
    /// The compiler fills in the path of this source file, and three levels up from its net folder
    /// is the repository root. The sources must therefore still be where they were compiled.
    /// </summary>
    private static string FindRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    public static bool NodeAvailable()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("node", "--version") { RedirectStandardOutput = true, UseShellExecute = false });
            // ExitCode may be read only after the process has ended, so the wait comes first; a
            // node that takes over 10 seconds counts as missing.
            return p != null && p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public NodeServer()
    {
        Port = FreePort();
        var psi = new ProcessStartInfo("node")
        {
            WorkingDirectory = JsFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Script);
        psi.ArgumentList.Add(Port.ToString());
        // The script lies outside tests/js, so node would not find socket.io by walking up from
        // the script's folder; NODE_PATH points it there.
        psi.Environment["NODE_PATH"] = PackagesFolder;
        _process = Process.Start(psi) ?? throw new InvalidOperationException("node could not be started");
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        // The prefix keeps error output from matching the exact lines the test looks for, yet
        // leaves it in the failure text.
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue("stderr: " + e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var sw = Stopwatch.StartNew();
        while (!Lines.Any(l => l.StartsWith("ready ")))
        {
            // An early exit ends the wait at once instead of using up the 15 seconds, and the
            // collected output goes into the message.
            if (_process.HasExited || sw.Elapsed > TimeSpan.FromSeconds(15))
                throw new InvalidOperationException("the node server did not start:\n" + string.Join("\n", Lines));
            Thread.Sleep(20);
        }
    }

    public int Port { get; }
    /// <summary>
    /// A snapshot, so callers can search it while more output arrives; a wait must read the
    /// property again to see new lines.
    /// </summary>
    public IReadOnlyList<string> Lines => _lines.ToArray();
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port, which is released again so that node can
        // listen on it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // Standard input is closed first and the process gets 3 seconds to end by itself before
        // its whole tree is killed. The catch around Kill covers a process that ended in between.
        try { _process.StandardInput.Close(); } catch (IOException) { }
        if (!_process.WaitForExit(3000))
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        _process.Dispose();
    }
}

/// <summary>The real client stack (HTTP, SocketIOClient wrapper, socket manager, dispatcher) against the genuine Socket.IO server.</summary>
public sealed class SocketIoConformanceTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [NodeSocketIoFact]
    public void Connects_to_the_composed_address_exchanges_req_res_and_hb_and_reconnects_after_a_server_drop()
    {
        using var server = new NodeServer();
        // install: false holds back the installation so that the real HTTP and socket services can
        // be registered first; host.Install() then runs with them in place.
        using var host = new ClientTestHost(new ClientSettings { ServerUrlOverride = server.BaseUrl, Version = 1.0f }, install: false);
        var game = host.Game;
        game.Services.Set<IHttpService>(new HttpClientService());
        game.Services.Set<ISocketClientFactory>(new SocketIoClientFactory());
        host.Install();
        var kept = host.BuildCoreObjects();
        Ludo_Serevr_Config? config = null;
        SocketHendler? socket = null;
        Ludo_EventManager? events = null;
        game.BuildBatch(() =>
        {
            config = kept.CreateChild("Ludo_Serevr_Config").AddComponent<Ludo_Serevr_Config>();
            socket = kept.CreateChild("SocketHendler").AddComponent<SocketHendler>();
            events = kept.CreateChild("Ludo_EventManager").AddComponent<Ludo_EventManager>();
            kept.CreateChild("Ludo_EventRecever").AddComponent<Ludo_EventRecever>();
        });
        Assert.IsType<SocketIoClient>(socket!.socket);

        int mainThread = Environment.CurrentManagedThreadId;
        // A reply on a wrong thread is just what is being looked for, so the collection must stand
        // being filled from several threads.
        var replyThreads = new ConcurrentBag<int>();
        int reopened = 0;
        void OnReply(System.Text.Json.Nodes.JsonObject _) => replyThreads.Add(Environment.CurrentManagedThreadId);
        void OnReopen() => reopened++;
        SocketHendler.OnSocketResponse += OnReply;
        SocketHendler.OnSocketOpenCustomCall += OnReopen;
        try
        {
            // Configuration over HTTP, then the socket on the address it composes.
            Assert.True(game.RunUntilRealtime(() => socket.IsConnected(), Patience), Dump("no connection", server, host));
            Assert.Equal($"ws://127.0.0.1:{server.Port}/socket.io/?EIO=4&transport=websocket", config!.ServerUrl);
            Assert.Contains(server.Lines, l => l == "config ?det=android&v=1");
            Assert.Contains(server.Lines, l => l == "handshake /socket.io/?EIO=4&transport=websocket");
            Assert.NotEqual("", socket.socket!.SessionId);

            // "req" out, "res" back through the dispatcher, on the main thread.
            socket.SendData(events!.PROFILE_INFO());
            Assert.True(game.RunUntilRealtime(() => AlertText() == "got PROFILE_INFO", Patience), Dump("no reply", server, host));
            Assert.Contains(server.Lines, l => l == "req {\"en\":\"PROFILE_INFO\",\"data\":\"\"}");
            socket.SendData(new System.Text.Json.Nodes.JsonObject { ["en"] = "AS_TEXT", ["data"] = "" });
            Assert.True(game.RunUntilRealtime(() => AlertText() == "got AS_TEXT", Patience), Dump("no text reply", server, host));
            Assert.All(replyThreads, t => Assert.Equal(mainThread, t));

            // The heartbeat is answered.
            Assert.True(game.RunUntilRealtime(() => server.Lines.Any(l => l == "hb {}") && socket.isPongReceived, Patience), Dump("no heartbeat answer", server, host));
            Assert.Equal(0, socket.pingMissCounter);
            Assert.Equal(SocketState.Running, socket.socketState);

            // The server drops us: the watcher reconnects within its timing and the reopening is announced.
            socket.SendData(new System.Text.Json.Nodes.JsonObject { ["en"] = "DROP_ME", ["data"] = "" });
            Assert.True(game.RunUntilRealtime(() => socket.socketState == SocketState.Close, Patience), Dump("no close", server, host));
            double closedAt = game.Time.RealTime;
            Assert.True(game.RunUntilRealtime(() => socket.IsConnected(), Patience), Dump("no reconnection", server, host));
            double took = game.Time.RealTime - closedAt;
            // Up to 2 seconds until the watcher looks, half a second before it tries and 1 second
            // for the real handshake: 3.5 in all, in game time.
            Assert.True(took <= 2.0 + 0.5 + 1.0, $"reconnected after {took:0.00} s of game time");
            Assert.Equal(1, reopened);
            Assert.Equal(2, server.Lines.Count(l => l.StartsWith("connected ")));

            socket.SendData(events.PROFILE_INFO());
            // Replies are handled while the game runs, so none can arrive between sending and this
            // call, and closing the old alert cannot remove the new one.
            Alert_MSG.Inst!.Close_Alert();
            Assert.True(game.RunUntilRealtime(() => AlertText() == "got PROFILE_INFO", Patience), Dump("no reply after reconnecting", server, host));
        }
        finally
        {
            SocketHendler.OnSocketResponse -= OnReply;
            SocketHendler.OnSocketOpenCustomCall -= OnReopen;
        }
    }

    /// <summary>
    /// Gives empty text while there is no alert or no text component, so a wait goes on instead of
    /// failing.
    /// </summary>
    private static string AlertText() => Alert_MSG.Inst?.GameObject.Children[0].GetComponent<Text>()?.Value ?? "";

    /// <summary>
    /// Passed as the second argument, it is built after the wait has ended and so shows the logs as
    /// they stood then.
    /// </summary>
    private static string Dump(string what, NodeServer server, ClientTestHost host) =>
        what + "\nserver:\n" + string.Join("\n", server.Lines) + "\nclient:\n" + string.Join("\n", host.Logs.Lines.TakeLast(40).Select(l => l.Line));
}
