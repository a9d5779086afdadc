/*
 * Carries a Socket.IO connection between the package's background threads and the game's main
 * thread. Connect builds a package client and hooks its events; each event is posted to the game's
 * queue and reaches the subscribers through Dispatch. Every attempt has a generation number, and a
 * posted action whose number is no longer current does nothing. Handlers are kept by event name
 * outside the package client, so they carry over to the next connection. Only the send chain is
 * guarded by a lock; the other fields rely on being used from the main thread.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.Engine;
using SocketIOClient;
using SocketIOClient.Transport;
using SocketIOClient.UriConverters;

namespace Ludo.Client;

/// <summary>
/// <see cref="ISocketClient"/> over the SocketIOClient package. Each connect attempt uses a fresh
/// package client (its own reconnection is off); events of an older attempt are ignored. Every event is
/// handed to the main thread through <see cref="Game.Post"/>; emits go out one after another, in order.
/// </summary>
public sealed class SocketIoClient : ISocketClient
{
    private readonly Game _game;
    private readonly Dictionary<string, List<Action<string?>>> _handlers = new(StringComparer.Ordinal);
    private readonly object _sendLock = new();
    /// <summary>
    /// Tail of the outgoing work. Each emit or close is appended to it and starts after the one
    /// before has finished.
    /// </summary>
    private Task _sendChain = Task.CompletedTask;
    private SocketIO? _io;
    /// <summary>
    /// Raised by DropCurrent. Callbacks capture the value of their own attempt and compare it when
    /// they run on the main thread, not when they are posted.
    /// </summary>
    private int _generation;
    /// <summary>
    /// True while there is no close left to report: before the first Connect, after a drop and
    /// after "close" was raised. Only Connect sets it to false.
    /// </summary>
    private bool _closeReported = true;
    private bool _disposed;

    public SocketIoClient(Game game) { _game = game; }

    public string Address { get; set; } = "";
    public string SessionId { get; private set; } = "";
    public bool Connected { get; private set; }

    /// <summary>How long one connect attempt may take before it fails with "error".</summary>
    public TimeSpan ConnectionTimeout { get; init; } = TimeSpan.FromSeconds(5);

    public void Setup()
    {
        DropCurrent();
        SessionId = "";
        Connected = false;
    }

    public void Connect()
    {
        if (_disposed) return;
        DropCurrent();
        // Must be read after DropCurrent, which raises the number; a value taken earlier would
        // make every event of this attempt look outdated.
        int gen = _generation;
        SocketIO io;
        try
        {
            io = Build(Address);
        }
        catch (Exception ex)
        {
            // Posted instead of raised directly, so a bad address reaches handlers the same way as
            // a failed connection, after Connect has returned.
            _game.Post(() => { if (gen == _generation) Dispatch("error", $"cannot connect to '{Address}': {ex.Message}"); });
            return;
        }
        _io = io;
        _closeReported = false;
        // Hooked before connecting starts, so that no early event is missed.
        Hook(io, gen);
        Task.Run(async () =>
        {
            try { await io.ConnectAsync().ConfigureAwait(false); }
            catch (Exception ex)
            {
                var why = ex.GetBaseException().Message;
                _game.Post(() => { if (gen == _generation) Dispatch("error", why); });
            }
        });
    }

    public void On(string eventName, Action<string?> handler)
    {
        if (!_handlers.TryGetValue(eventName, out var list))
        {
            _handlers[eventName] = list = new List<Action<string?>>();
            // The package gets one listener per event name, added with the first handler; later
            // handlers only join the list. Without a current client nothing is hooked here, as
            // Hook goes through all names on the next Connect.
            if (_io != null && !IsLocalEvent(eventName)) Listen(_io, _generation, eventName);
        }
        list.Add(handler);
    }

    public void Emit(string eventName, JsonObject data)
    {
        var io = _io;
        // Without a package client the event is dropped silently, not queued for a later
        // connection. The local copy ties the emit to the client that was current at the call.
        if (io == null || _disposed) return;
        // Serialised now, on the caller's thread, so later changes to the object do not reach the wire.
        var element = JsonSerializer.Deserialize<JsonElement>(data.ToJsonString());
        lock (_sendLock)
        {
            // Unwrap makes the chain wait until the send has completed; without it the next emit
            // could start as soon as this one reached its first await.
            _sendChain = _sendChain.ContinueWith(async _ =>
            {
                try { await io.EmitAsync(eventName, element).ConfigureAwait(false); }
                catch (Exception ex) { Log.Warning($"Socket emit of '{eventName}' failed: {ex.GetBaseException().Message}"); }
            }, TaskScheduler.Default).Unwrap();
        }
    }

    public void SendClose()
    {
        var io = _io;
        if (io == null) return;
        int gen = _generation;
        Task chain;
        lock (_sendLock)
        {
            // Appended to the same chain, so emits made before the close go out first.
            _sendChain = chain = _sendChain.ContinueWith(async _ =>
            {
                try { await io.DisconnectAsync().ConfigureAwait(false); }
                catch (Exception ex) { Log.Warning($"Socket close failed: {ex.GetBaseException().Message}"); }
            }, TaskScheduler.Default).Unwrap();
        }
        // The close notice always ends in one "close", whether or not the package reports it.
        chain.ContinueWith(_ => _game.Post(() => ReportClose(gen, "io client disconnect")), TaskScheduler.Default);
    }

    public void ClearSessionId() => SessionId = "";
    public void ClearConnected() => Connected = false;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        DropCurrent();
    }

    // ---- plumbing ----

    private static bool IsLocalEvent(string name) => name is "open" or "close" or "error";

    private SocketIO Build(string address)
    {
        if (string.IsNullOrWhiteSpace(address)) throw new InvalidOperationException("no server address is set");
        // Throws for a relative or malformed address; Connect turns that into an "error" event.
        var uri = new Uri(address, UriKind.Absolute);
        bool secure = uri.Scheme is "wss" or "https";
        if (uri.Scheme is not ("ws" or "wss" or "http" or "https")) throw new InvalidOperationException($"unsupported address scheme '{uri.Scheme}'");
        var query = System.Web.HttpUtility.ParseQueryString(uri.Query);
        int eio = int.TryParse(query["EIO"], out var e) ? e : 4;
        string path = uri.AbsolutePath.TrimEnd('/');
        // An address without a path gets the usual Socket.IO one; "/socket.io/" becomes
        // "/socket.io" through the trim above.
        if (path.Length == 0) path = "/socket.io";
        // The package is given an http or https origin; the full address is kept for ExactAddress.
        var origin = new Uri($"{(secure ? "https" : "http")}://{uri.Authority}/");
        var io = new SocketIO(origin, new SocketIOOptions
        {
            EIO = eio,
            Path = path,
            Transport = TransportProtocol.WebSocket,
            AutoUpgrade = false,
            Reconnection = false,
            ConnectionTimeout = ConnectionTimeout,
        });
        io.UriConverter = new ExactAddress(uri);
        return io;
    }

    private void Hook(SocketIO io, int gen)
    {
        io.OnConnected += (_, _) =>
        {
            string id = io.Id ?? "";
            _game.Post(() =>
            {
                // The state is set before "open" is dispatched, so handlers already see the new
                // SessionId and Connected.
                if (gen != _generation) return;
                SessionId = id;
                Connected = true;
                Dispatch("open", null);
            });
        };
        io.OnDisconnected += (_, reason) => _game.Post(() => ReportClose(gen, reason));
        io.OnError += (_, error) => _game.Post(() => { if (gen == _generation) Dispatch("error", error); });
        foreach (var name in _handlers.Keys)
            if (!IsLocalEvent(name)) Listen(io, gen, name);
    }

    private void Listen(SocketIO io, int gen, string eventName)
    {
        io.On(eventName, response =>
        {
            // The text is taken out before posting, so the queued action holds only a string and
            // not the package's response object.
            string? text = FirstValueText(response);
            _game.Post(() => { if (gen == _generation) Dispatch(eventName, text); });
        });
    }

    private static string? FirstValueText(SocketIOResponse response)
    {
        try
        {
            if (response.Count == 0) return null;
            var value = response.GetValue(0);
            // A string "hi" gives hi without quotes, the number 5 gives "5", and a JSON null gives
            // the text "null", unlike an event without a value, which gives null.
            return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
        }
        catch (Exception) { return null; }
    }

    private void ReportClose(int gen, string? reason)
    {
        // After SendClose both the package's disconnect event and the end of the chain arrive
        // here; the first one raises "close" and the second stops at the flag.
        if (gen != _generation || _closeReported) return;
        _closeReported = true;
        Connected = false;
        SessionId = "";
        Dispatch("close", reason);
    }

    private void Dispatch(string eventName, string? text)
    {
        if (!_handlers.TryGetValue(eventName, out var list)) return;
        // Iterates over a copy because a handler may subscribe to the same event while it runs;
        // the new handler is called from the next event on. A handler that throws is logged and
        // the rest still run.
        foreach (var h in list.ToArray())
        {
            try { h(text); }
            catch (Exception ex) { Log.Error($"Socket event '{eventName}' handler failed: {ex}"); }
        }
    }

    /// <summary>Drops the current package client without raising any event.</summary>
    private void DropCurrent()
    {
        // Raised even when there is no client, so an "error" still queued from a failed Build is
        // discarded too.
        _generation++;
        var io = _io;
        _io = null;
        _closeReported = true;
        if (io == null) return;
        // Closing runs in the background so the caller does not wait on the network. Errors are
        // ignored, as the dropped connection has nobody left to report to.
        Task.Run(async () =>
        {
            try { if (io.Connected) await io.DisconnectAsync().ConfigureAwait(false); } catch (Exception) { }
            try { io.Dispose(); } catch (Exception) { }
        });
    }

    /// <summary>Connects to exactly the address given (the package would otherwise compose its own).</summary>
    private sealed class ExactAddress(Uri address) : IUriConverter
    {
        public Uri GetServerUri(bool ws, Uri serverUri, int eio, string path, IEnumerable<KeyValuePair<string, string>> queryParams)
        {
            // Only an address already in WebSocket form is used as it stands; an http or https
            // address goes through the package's own conversion.
            if (ws && address.Scheme is "ws" or "wss") return address;
            return new UriConverter().GetServerUri(ws, serverUri, eio, path, queryParams);
        }
    }
}

/// <summary>Makes the SocketIOClient-based socket.</summary>
public sealed class SocketIoClientFactory : ISocketClientFactory
{
    public ISocketClient Create(Game game) => new SocketIoClient(game);
}
