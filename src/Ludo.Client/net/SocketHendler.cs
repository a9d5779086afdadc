using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Owns the one connection to the game server: creates it once the configuration is known, sends every
/// request as "req", hands every "res" to <see cref="OnSocketResponse"/>, keeps the "hb" heartbeat, and
/// reconnects after a closure (one reconnect watcher for the life of the component). Lives in the boot
/// scene and survives scene loads.
/// </summary>
public sealed class SocketHendler : SingletonComponent<SocketHendler>
{
    /// <summary>Raised once per received "res" message with its parsed object.</summary>
    public static event Action<JsonObject>? OnSocketResponse;

    /// <summary>Raised when the socket opens after an earlier closure (see <see cref="isCanSendRLR"/>).</summary>
    public static event Action? OnSocketOpenCustomCall;

    /// <summary>The Socket.IO client.</summary>
    public ISocketClient? socket;

    /// <summary>The next "open" is a reconnection: raise <see cref="OnSocketOpenCustomCall"/>.</summary>
    public bool isCanSendRLR;

    public SocketState socketState;

    /// <summary>An "hb" answer came since the last "hb" was sent.</summary>
    public bool isPongReceived;

    /// <summary>Heartbeats in a row without an answer.</summary>
    public int pingMissCounter;

    /// <summary>A closure happened that the reconnect check has not yet taken up.</summary>
    public bool isSocketClosed;

    /// <summary>The running heartbeat routine.</summary>
    public Coroutine? _Ping_setup;

    private Coroutine? _watcher;
    private bool _subscribed;

    /// <summary>Whether the reconnect watcher is running.</summary>
    public bool IsWatching => _watcher is { IsRunning: true };

    protected override void Awake()
    {
        base.Awake();
        isCanSendRLR = false;
        socketState = SocketState.None;
        socket ??= Game.Services.Get<ISocketClientFactory>()?.Create(Game) ?? new SocketIoClient(Game);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        socket?.Dispose();
    }

    /// <summary>True exactly when the state is <c>Open</c>, <c>Running</c> or <c>SignUp</c>.</summary>
    public bool IsConnected() => IsConnectedState(socketState);

    public static bool IsConnectedState(SocketState s) => s is SocketState.Open or SocketState.Running or SocketState.SignUp;

    /// <summary>Sets up the connection to the configured socket address; retried every second until there is a network.</summary>
    public void Create()
    {
        Log.Info("Create method invok function...>>>>>>>>>>");
        if (socket == null) return;
        string url = Ludo_Serevr_Config.Inst?.ServerUrl ?? "";
        if (NetworkCheck.IsInternetConnection())
        {
            if (IsConnected() && url == socket.Address)
            {
                // A second start (maintenance over and a fresh configuration at once) keeps the live connection.
                Log.Info("Socket already connected to " + url);
                return;
            }
            CancelInvoke(nameof(Create));
            CancelInvoke(nameof(Init));
            socketState = SocketState.None;
            socket.Address = url;
            socket.Setup();
            Invoke(nameof(Init), 1f);
        }
        else
        {
            CancelInvoke(nameof(Create));
            Invoke(nameof(Create), 1f);
        }
    }

    /// <summary>Subscribes the socket events, starts the heartbeat and the reconnect check, connects after 1 s.</summary>
    public void Init()
    {
        if (socket == null) return;
        if (!_subscribed)
        {
            _subscribed = true;
            socket.On("open", OnOpen);
            socket.On("error", OnError);
            socket.On("close", OnClose);
            socket.On("res", HandleResponse);
            socket.On("hb", OnHeartbeatAnswer);
        }
        if (_Ping_setup is not { IsRunning: true }) _Ping_setup = StartCoroutine(Ping_Setup());
        CancelInvoke(nameof(Connect));
        Invoke(nameof(Connect), 1f);
        if (!IsInvoking(nameof(CloseAndReConnectCheck))) InvokeRepeating(nameof(CloseAndReConnectCheck), 1f, 2f);
    }

    public void Connect()
    {
        if (IsConnected() || socket == null) return;
        Log.Info("Socket connect >>>>>>>>");
        socket.Connect();
    }

    /// <summary>Drops the connection (only when connected); the "close" event then changes the state.</summary>
    public void Close()
    {
        if (!IsConnected() || socket == null) return;
        socket.ClearSessionId();
        socket.SendClose();
        socket.ClearConnected();
    }

    /// <summary>Logs the request and emits it as "req". Not queued: a request sent while down is lost.</summary>
    public void SendData(JsonObject obj)
    {
        if (Log.Enabled)
            Log.Info("<color=blue>SEND : </color> : " + LogMask.Text(obj) + " Time => " + DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        socket?.Emit("req", obj);
    }

    /// <summary>Every 2 s: when a closure was noticed, make sure the reconnect watcher runs.</summary>
    public void CloseAndReConnectCheck()
    {
        if (!isSocketClosed) return;
        isSocketClosed = false;
        // One watcher serves every closure; it runs for the life of the component.
        if (!IsWatching) _watcher = StartCoroutine(ReconnectWatcher());
    }

    // ---- socket events ----

    private void OnOpen(string? _)
    {
        Log.Info("socket open");
        Log.Info("IsCanRLR >>>>>>>>" + (isCanSendRLR ? "True" : "False"));
        socketState = SocketState.Open;
        if (isCanSendRLR) Raise(OnSocketOpenCustomCall);
    }

    private void OnError(string? e)
    {
        Log.Info("socket error " + e);
        socketState = SocketState.Error;
        // A failed connect raises no "close"; without this the very first failure would never be retried.
        isSocketClosed = true;
    }

    private void OnClose(string? e)
    {
        Log.Info("socket close " + e);
        isCanSendRLR = true;
        isSocketClosed = true;
        socketState = SocketState.Close;
    }

    private void OnHeartbeatAnswer(string? _)
    {
        Log.Info("HB Receded >>>>");
        isPongReceived = true;
        socketState = SocketState.Running;
    }

    /// <summary>The "res" handler: the message is parsed, logged and handed on; text that is not a JSON object is logged and dropped.</summary>
    public void HandleResponse(string? text)
    {
        socketState = SocketState.Running;
        var obj = ParseResponse(text);
        if (obj == null) return;
        if (Log.Enabled) Log.Info("<color=blue>RECEIVE : </color>" + LogMask.Text(obj, text));
        var handlers = OnSocketResponse;
        if (handlers == null) return;
        foreach (Action<JsonObject> h in handlers.GetInvocationList())
        {
            try { h(obj); }
            catch (Exception ex) { Log.Error("Reply handler failed: " + ex); }
        }
    }

    /// <summary>The reply's text with double quotes trimmed from both ends, parsed; null (and logged) when it is not a JSON object.</summary>
    public static JsonObject? ParseResponse(string? text)
    {
        text ??= "";
        var trimmed = text.AsSpan().Trim('"');
        if (trimmed.IsEmpty)
        {
            Log.Warning("RECEIVE dropped: the \"res\" message is empty.");
            return null;
        }
        try
        {
            string json = trimmed.Length == text.Length ? text : trimmed.ToString();
            if (JsonNode.Parse(json) is JsonObject o) return o;
            Log.Warning("RECEIVE dropped: the \"res\" message is not a JSON object: " + Shorten(trimmed));
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException) // ArgumentException: broken UTF-16 (a lone surrogate)
        {
            Log.Warning("RECEIVE dropped: the \"res\" message is not JSON (" + ex.Message + "): " + Shorten(trimmed));
        }
        return null;
    }

    private static string Shorten(ReadOnlySpan<char> s) => s.Length > 120 ? s[..120].ToString() + "..." : s.ToString();

    private static void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception ex) { Log.Error("Socket open handler failed: " + ex); }
        }
    }

    // ---- routines ----

    /// <summary>Heartbeat: first after 5 s, then "hb" every 2 s while connected; the 4th unanswered one in a row drops the connection.</summary>
    private IEnumerator Ping_Setup()
    {
        yield return new WaitForSecondsRealtime(5f);
        while (true)
        {
            if (!IsConnected())
            {
                yield return new WaitForSecondsRealtime(1f);
                continue;
            }
            isPongReceived = false;
            socket?.Emit("hb", new JsonObject());
            yield return new WaitForSecondsRealtime(2f);
            if (isPongReceived)
            {
                // Closing also stops the loading indicator, so only an open popup is closed: a request
                // waiting for its answer keeps its indicator.
                if (Internet_Error_Pop.Inst is { IsAlive: true, IsOpen: true } pop) pop.Close_Internet_PoP();
                pingMissCounter = 0;
            }
            else
            {
                pingMissCounter++;
                Log.Info("<Color=red>Ping server call missing>></Color>" + pingMissCounter);
                if (pingMissCounter > 3)
                {
                    Log.Info("<Color=red><<< Ping Time Out >>></Color>");
                    if (Internet_Error_Pop.Inst is { IsAlive: true } pop) pop.GameObject.LocalScale = Vector3.One;
                    Close();
                }
            }
        }
    }

    /// <summary>While closed (or failed) and online, tries to reconnect 0.5 s after noticing it and then every 2.5 s; never in maintenance.</summary>
    private IEnumerator ReconnectWatcher()
    {
        while (true)
        {
            if (socketState is SocketState.Close or SocketState.Error)
            {
                if (Ludo_Serevr_Config.Inst?._serverConfig is { m_Mode: true })
                {
                    yield return new WaitForSecondsRealtime(1f);
                    continue;
                }
                yield return new WaitForSecondsRealtime(0.5f);
                if (NetworkCheck.IsInternetConnection())
                {
                    isCanSendRLR = true;
                    socketState = SocketState.Connecting;
                    Connect();
                }
                yield return new WaitForSecondsRealtime(2f);
            }
            else
            {
                yield return new WaitForSecondsRealtime(1f);
            }
        }
    }

    // ---- frame and pause ----

    protected override void Update()
    {
        var scene = Scenes.ActiveSceneName;
        // The pass-and-play table needs no connection: the offline notice never covers it.
        if (scene is SceneNames.Splace or SceneNames.LocalMulti) return;
        var pop = Internet_Error_Pop.Inst;
        if (pop == null || !pop.IsAlive) return;
        if (socketState is SocketState.Close or SocketState.Error)
        {
            if (pop.InternetERROR && !NetworkCheck.IsInternetConnection()) pop.GameObject.LocalScale = Vector3.One;
        }
        else if (socketState == SocketState.Open && pop.IsOpen && NetworkCheck.IsInternetConnection())
        {
            pop.Close_Internet_PoP();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info(paused ? "Application paused" : "Application resumed");
        if (!paused || Scenes.ActiveSceneName != SceneNames.MultiPlay || !NetworkCheck.IsInternetConnection() || socket == null) return;
        PreeLoader.Inst?.Show();
        Log.Info("Game interrupted: the application was paused at the table; the connection is closed and restored on return.");
        isCanSendRLR = true;
        socket.ClearSessionId();
        socket.SendClose();
        socket.ClearConnected();
    }
}
