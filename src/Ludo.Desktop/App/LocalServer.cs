using Ludo.Engine;
using Ludo.Server;

namespace Ludo.Desktop.App;

/// <summary>
/// The bundled game server: started in this process when the client talks to the local address and
/// nothing answers there.
/// </summary>
public static class LocalServer
{
    /// <summary>The local server's address.</summary>
    public static readonly Uri LocalBase = new("http://127.0.0.1:7350/");

    /// <summary>Whether <paramref name="baseUrl"/> is the local server's address (127.0.0.1 or localhost, port 7350).</summary>
    public static bool IsLocalAddress(string baseUrl)
    {
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri)) return false;
        bool host = uri.Host == "127.0.0.1" || uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase);
        return host && uri.Scheme == Uri.UriSchemeHttp && uri.Port == LocalBase.Port;
    }

    /// <summary>True when something answers the configuration request at <paramref name="baseUrl"/> within the time-out.</summary>
    public static async Task<bool> AnswersAsync(string baseUrl, TimeSpan timeout)
    {
        using var http = new HttpClient { Timeout = timeout };
        try
        {
            var url = new Uri(new Uri(baseUrl), "chooseServer?det=android&v=1");
            using var reply = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
            return true; // any HTTP answer means a server is there
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// Starts the bundled server when <paramref name="baseUrl"/> is the local address and nothing answers
    /// there; returns it (the caller stops it), or null when it was not needed or could not start.
    /// </summary>
    public static async Task<LudoServerHost?> StartIfNeededAsync(string baseUrl, string dataDir)
    {
        if (!IsLocalAddress(baseUrl)) return null;
        if (await AnswersAsync(baseUrl, TimeSpan.FromSeconds(1)))
        {
            Log.Info($"A game server already answers at {baseUrl}");
            return null;
        }
        var serverDir = Path.Combine(dataDir, "server");
        try
        {
            var host = await LudoServerHost.StartAsync($"http://{LocalBase.Host}:{LocalBase.Port}", serverDir);
            Log.Info($"Started the local game server at {host.BaseAddress} (data in {serverDir})");
            // While the client waits to connect, the server prepares for the sign-in it is about to receive.
            _ = Task.Run(() => host.WarmUpAsync());
            return host;
        }
        catch (Exception ex)
        {
            Log.Error($"The local game server could not start at {LocalBase}: {ex.Message}");
            return null;
        }
    }
}
