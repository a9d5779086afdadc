using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Decides which game server the client talks to: picks the base address, asks it for the current
/// configuration ("chooseServer"), composes the socket address and hands over to the maintenance panel,
/// the update panel or the socket manager. While the service is in maintenance it asks again each time
/// the network comes back. Lives in the boot scene and survives scene loads.
/// </summary>
public sealed class Ludo_Serevr_Config : SingletonComponent<Ludo_Serevr_Config>
{
    public const string ConnectionDev = "Dev";
    public const string ConnectionLocal = "Local";

    /// <summary>This build's version number.</summary>
    public float Version = 1.0f;

    public ServerType serverType = ServerType.Local;
    public ConnectionType connType = ConnectionType.ChooseServer;

    /// <summary>The three built-in base addresses: live, development, local.</summary>
    public string[] allserver = { "https://play.ludo-arena.example/", "https://dev.ludo-arena.example/", "http://127.0.0.1:7350/" };

    /// <summary>Replaces the chosen base address when set (the desktop's --server option).</summary>
    public string? baseUrlOverride;

    /// <summary>"android" or "ios", as sent in the configuration request.</summary>
    public string devicePlatform = "android";

    /// <summary>Base address of the configuration request and of the document uploads.</summary>
    public string BaseURL = "";

    /// <summary>Base address that relative picture paths are appended to.</summary>
    public string BU = "";

    public ServerConfig _serverConfig = new();

    /// <summary>The maintenance watcher may ask again.</summary>
    public bool isCanCheckHTTPCall;

    /// <summary>"Dev" when the configuration is asked for, "Local" when the socket is connected directly.</summary>
    public string connectionTYP = "";

    /// <summary>The socket address handed to the socket manager.</summary>
    public string ServerUrl = "";

    /// <summary>The boot screen's status line while the configuration cannot be fetched, and once it is known.</summary>
    public const string StatusUnreachable = "Server not available. Retrying";
    public const string StatusConnecting = "Connecting";

    /// <summary>Pause before a failed configuration request is sent again.</summary>
    public float RetryDelaySeconds = 1f;

    private Coroutine? _configPass;
    private Coroutine? _watcher;

    /// <summary>Whether a configuration pass is running.</summary>
    public bool IsCheckingConfig => _configPass is { IsRunning: true };

    protected override void Awake()
    {
        base.Awake();
        if (Game.Services.Get<ClientSettings>() is { } settings) ApplySettings(settings);
        BaseURL = ChooseBaseUrl();
        connectionTYP = connType == ConnectionType.Websocket ? ConnectionLocal : ConnectionDev;
    }

    protected override void Start()
    {
        _serverConfig = new ServerConfig();
        _configPass = StartCoroutine(CheckHTTPCall());
        _watcher = StartCoroutine(CheckMaintanenceMode());
    }

    /// <summary>Takes the build settings: version, addresses, server and connection kind, the address override.</summary>
    public void ApplySettings(ClientSettings s)
    {
        Version = s.Version;
        allserver = new[] { s.LiveBaseUrl, s.DevBaseUrl, s.LocalBaseUrl };
        serverType = Enum.IsDefined(typeof(ServerType), s.ServerType) ? (ServerType)s.ServerType : ServerType.Local;
        connType = s.ConnectionType == 1 ? ConnectionType.Websocket : ConnectionType.ChooseServer;
        baseUrlOverride = string.IsNullOrWhiteSpace(s.ServerUrlOverride) ? null : s.ServerUrlOverride;
        devicePlatform = string.Equals(s.DevicePlatform, "ios", StringComparison.OrdinalIgnoreCase) ? "ios" : "android";
    }

    private string ChooseBaseUrl()
    {
        string url = baseUrlOverride ?? (allserver.Length > (int)serverType ? allserver[(int)serverType] : "");
        url = url.Trim();
        if (url.Length > 0 && !url.EndsWith('/')) url += "/";
        return url;
    }

    /// <summary>The configuration request's address: base address, "chooseServer?det=…&amp;v=" and the version.</summary>
    public string ConfigRequestUrl() =>
        BaseURL + "chooseServer?det=" + (devicePlatform == "ios" ? "ios" : "android") + "&v=" + Version.ToString(CultureInfo.InvariantCulture);

    /// <summary>"ws://" + host + ":" + port + the Engine.IO 4 WebSocket path.</summary>
    public static string ComposeSocketUrl(string host, string port) =>
        "ws://" + host + ":" + port + "/socket.io/?EIO=4&transport=websocket";

    /// <summary>Opens the maintenance panel with <paramref name="sec"/> seconds to go.</summary>
    public void HandleMMode(int sec)
    {
        if (Maintenance.Inst is { IsAlive: true } mm) mm.Start_MM_MODE(sec);
        else Log.Error("The service is in maintenance but there is no maintenance panel to show it.");
    }

    /// <summary>Opens the update panel when a newer version exists; otherwise creates the socket connection.</summary>
    public void CheckForVersionUpdate()
    {
        if (_serverConfig.AV > Version)
        {
            if (VersionUpdate.Inst is { IsAlive: true } vu) vu.Show(false);
            else Log.Error($"Version {_serverConfig.AV} is available but there is no update panel to show it.");
            return;
        }
        if (SocketHendler.Inst is { IsAlive: true } socket) socket.Create();
        else Log.Error("The configuration is known but there is no socket manager to connect.");
    }

    /// <summary>Starts a configuration pass unless one is already running.</summary>
    public void StartConfigPass()
    {
        if (IsCheckingConfig) return;
        _configPass = StartCoroutine(CheckHTTPCall());
    }

    /// <summary>One configuration pass; a failed request is sent again after <see cref="RetryDelaySeconds"/>.</summary>
    private IEnumerator CheckHTTPCall()
    {
        while (true)
        {
            while (connectionTYP.Length == 0 && !NetworkCheck.IsInternetConnection())
                yield return new WaitForSecondsRealtime(0.1f);

            if (connectionTYP != ConnectionDev)
            {
                yield return new WaitForSecondsRealtime(0.5f);
                if (SocketHendler.Inst is { IsAlive: true } socket) socket.Create();
                else Log.Error("There is no socket manager to connect.");
                yield break;
            }

            string url = ConfigRequestUrl();
            Log.Info("URL >>>>>>>>> " + url);
            var http = Game.Services.Get<IHttpService>();
            if (http == null)
            {
                Log.Error("Error ::no HTTP service is set up");
                yield return new WaitForSecondsRealtime(RetryDelaySeconds);
                continue;
            }
            var request = http.GetTextAsync(url);
            yield return request;
            var result = request.IsCompletedSuccessfully
                ? request.Result
                : HttpResult.Failure(request.Exception?.GetBaseException().Message ?? "the request was cancelled");
            if (!result.Ok)
            {
                Log.Info("Error ::" + result.Error);
                SetSplashStatus(StatusUnreachable);
                yield return new WaitForSecondsRealtime(RetryDelaySeconds);
                continue;
            }

            Log.Info("Config..>>>>>>>>");
            if (!ApplyReply(result.Body, out string problem))
            {
                // Likely a server mid-update or the wrong address: keep asking, at the same pace as failures.
                Log.Error("Config reply unusable: " + problem);
                SetSplashStatus(StatusUnreachable);
                yield return new WaitForSecondsRealtime(RetryDelaySeconds);
                continue;
            }
            Log.Info("server url:" + ServerUrl);
            SetSplashStatus(StatusConnecting);
            if (_serverConfig.m_Mode) HandleMMode(_serverConfig.removeAfter);
            else
            {
                if (Maintenance.Inst is { IsAlive: true } mm) mm.Lift_MM_MODE();
                CheckForVersionUpdate();
            }
            yield break;
        }
    }

    /// <summary>
    /// Reads the configuration reply. Every field is read before anything changes, so an unusable reply
    /// leaves the previous configuration as it was.
    /// </summary>
    public bool ApplyReply(string body, out string problem)
    {
        problem = "";
        JsonNode? root;
        try { root = JsonNode.Parse(body); }
        catch (Exception ex) when (ex is JsonException or ArgumentException) { problem = "not JSON (" + ex.Message + ")"; return false; }
        if (root is not JsonObject reply) { problem = "not a JSON object"; return false; }
        try
        {
            var socketUrl = reply.ReadObject("SOCKET_URL");
            string host = socketUrl.ReadText("host");
            string port = socketUrl.ReadText("port");
            string bu = reply.ReadObject("config").ReadText("BASE_URL");
            string? downloadUrl = null;
            float? av = null;
            if (reply.HasField("versionInfo"))
            {
                var info = reply.ReadObject("versionInfo");
                downloadUrl = info.ReadText("ver_url");
                av = info.ReadFloat("new_version");
            }
            bool? mm = null;
            int mmTime = 0;
            if (reply.HasField("MM"))
            {
                mm = reply.ReadBool("MM");
                mmTime = reply.ReadInt("MM_TIME");
            }
            if (host.Length == 0 || port.Length == 0) { problem = "the socket host or port is empty"; return false; }

            BU = bu;
            if (downloadUrl != null && Ludo_GS.Inst is { } gs) gs.userinfo.App_Download_URL = downloadUrl;
            if (av is float v) _serverConfig.AV = v;
            if (mm is bool m)
            {
                _serverConfig.m_Mode = m;
                _serverConfig.removeAfter = mmTime;
            }
            ServerUrl = ComposeSocketUrl(host, port);
            return true;
        }
        catch (ReplyFieldException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>The boot screen's status line says why the boot waits (the line adds its own dots).</summary>
    private void SetSplashStatus(string message)
    {
        if (Game.FindComponent<SplaceProgress>() is { } progress && progress.Message != message) progress.Message = message;
    }

    /// <summary>While in maintenance, every return of the network after a loss fetches the configuration again.</summary>
    private IEnumerator CheckMaintanenceMode()
    {
        while (true)
        {
            if (_serverConfig.m_Mode)
            {
                bool online = NetworkCheck.IsInternetConnection();
                if (online && isCanCheckHTTPCall)
                {
                    isCanCheckHTTPCall = false;
                    StartConfigPass();
                }
                else if (!online)
                {
                    isCanCheckHTTPCall = true;
                }
            }
            yield return new WaitForSecondsRealtime(3f);
        }
    }
}
