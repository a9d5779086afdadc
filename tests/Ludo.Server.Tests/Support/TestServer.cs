/*
 * Starts the server inside the test process and bundles what a test needs around it: an HTTP
 * client, the manual clock, the captured logs and a way to open sockets. StartAsync builds the
 * configuration and registers the clock and log provider before the host starts, then wraps the
 * running host. Tests usually go on with ConnectAsync and SignInAsync, which performs the sign-up
 * exchange over that socket and reads the code over HTTP. The caller owns the instance, and
 * disposing it stops the host before the data folder is deleted.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Tests.Support;

/// <summary>A real server on a free loopback port with its own data folder, removed afterwards.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private TestServer(LudoServerHost host, string dataDir, ManualClock clock, CapturingLoggerProvider logs)
    {
        Host = host;
        DataDir = dataDir;
        Clock = clock;
        Logs = logs;
        // The host is already running here, so BaseAddress can be used for the client.
        Http = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public LudoServerHost Host { get; }
    public string DataDir { get; }
    public ManualClock Clock { get; }
    public CapturingLoggerProvider Logs { get; }
    public HttpClient Http { get; }
    public Uri BaseAddress => Host.BaseAddress;
    public IServiceProvider Services => Host.Services;

    /// <param name="settings">Settings under "Ludo", e.g. ("PingIntervalMs", "200"), or "Logging:…" keys.</param>
    public static Task<TestServer> StartAsync(params (string Key, string Value)[] settings) => StartAsync(null, settings);

    /// <param name="builder">Replaces services of the server (for example its SMS gateway).</param>
    public static async Task<TestServer> StartAsync(Action<IServiceCollection>? builder, params (string Key, string Value)[] settings)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "ludo-server-tests", Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var logs = new CapturingLoggerProvider();
        var extra = new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Debug" };
        // A key such as "PingIntervalMs" becomes "Ludo:PingIntervalMs", while "Logging:" keys stay
        // as given and can replace the Debug default above. A repeated key keeps its last value.
        foreach (var (key, value) in settings)
            extra[key.StartsWith("Logging:", StringComparison.Ordinal) ? key : "Ludo:" + key] = value;
        // Port 0 lets the system pick a free port, so servers of parallel tests do not collide;
        // the address is read from the host afterwards.
        var host = await LudoServerHost.StartAsync(new LudoServerStartOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = dataDir,
            ExtraConfig = extra,
            ConfigureServices = services =>
            {
                // Code that takes its time from the registered TimeProvider sees time pass only
                // when the test advances Clock.
                services.AddSingleton<TimeProvider>(clock);
                services.AddSingleton<ILoggerProvider>(logs);
                // Runs after the registrations above, so a service the test adds here wins when a
                // single instance is resolved.
                builder?.Invoke(services);
            },
        });
        return new TestServer(host, dataDir, clock, logs);
    }

    public Task<TestSocket> ConnectAsync(bool join = true) => TestSocket.ConnectAsync(BaseAddress, join);

    /// <summary>The code the development SMS gateway last sent to the number.</summary>
    public async Task<string> LastCodeAsync(string mobile)
    {
        var reply = await Http.GetFromJsonAsync<JsonObject>($"dev/sms/{mobile}");
        return reply!["otp"]!.GetValue<string>();
    }

    /// <summary>Sign-up, code and verification on <paramref name="socket"/>; returns the session token.</summary>
    public async Task<string> SignInAsync(TestSocket socket, string mobile, string name = "Player One")
    {
        var signUp = await socket.RequestAsync("SIGNUP", new JsonObject
        {
            ["user_name"] = name,
            ["mobile_number"] = mobile,
            ["ref_code"] = "",
        });
        Assert.True(signUp["data"]!["status"]!.GetValue<bool>(), signUp.ToJsonString());
        // Must follow the sign-up reply, because the code is fetched while this request is being
        // built.
        var verify = await socket.RequestAsync("VOTP", new JsonObject
        {
            ["mobile_number"] = mobile,
            ["otp"] = await LastCodeAsync(mobile),
        });
        Assert.False(verify["err"]!.GetValue<bool>(), verify.ToJsonString());
        Assert.True(verify["data"]!["code_verify"]!.GetValue<bool>());
        return verify["data"]!["session_token"]!.GetValue<string>();
    }

    public static JsonObject LaunchData(string mobile, string? token, string name = "Player One")
    {
        var data = new JsonObject
        {
            ["device_type"] = "",
            ["device_id"] = "test-device",
            ["android_version"] = "Linux",
            ["app_version"] = 1.0,
            ["user_name"] = name,
            ["mobile_number"] = mobile,
        };
        // Without a token the property is left out altogether, rather than sent as null.
        if (token is not null)
            data["session_token"] = token;
        return data;
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the client goes first, then the host, then the pooled SQLite
        // connections, so that the database file is no longer held when the folder is deleted.
        Http.Dispose();
        await Host.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
