using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Ludo.Server;

namespace Ludo.EndToEnd.Tests.Support;

/// <summary>A real game server on a free loopback port with its own data folder, removed afterwards.</summary>
public sealed class LocalServer : IAsyncDisposable
{
    private LocalServer(LudoServerHost host, string dataDir)
    {
        Host = host;
        DataDir = dataDir;
        Http = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
    }

    public LudoServerHost Host { get; }
    public string DataDir { get; }
    public HttpClient Http { get; }
    public string BaseAddress => Host.BaseAddress.ToString();

    /// <param name="settings">Server settings under "Ludo", for example ("Maintenance", "true").</param>
    public static async Task<LocalServer> StartAsync(params (string Key, string Value)[] settings)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "ludo-e2e-server", Guid.NewGuid().ToString("N"));
        var extra = new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Warning",
        };
        foreach (var (key, value) in settings) extra["Ludo:" + key] = value;
        var host = await LudoServerHost.StartAsync("http://127.0.0.1:0", dataDir, extra);
        return new LocalServer(host, dataDir);
    }

    /// <summary>The last one-time code the development SMS gateway sent to <paramref name="mobile"/>.</summary>
    public async Task<string> LastCodeAsync(string mobile)
    {
        var reply = await Http.GetFromJsonAsync<JsonObject>("dev/sms/" + mobile);
        return reply!["otp"]!.GetValue<string>();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
