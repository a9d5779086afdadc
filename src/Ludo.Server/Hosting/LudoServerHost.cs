using Ludo.Server.Accounts;
using Ludo.Server.Config;
using Ludo.Server.Hosting;
using Ludo.Server.Media;
using Ludo.Server.Messaging;
using Ludo.Server.SocketIo;
using Ludo.Server.Sms;
using Ludo.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ludo.Server;

/// <summary>
/// The local game server: start-up configuration, pictures, uploads and the Socket.IO endpoint on
/// one address. Used by the server's own executable and by programs that run it in-process.
/// </summary>
public sealed class LudoServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private LudoServerHost(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The address the server listens on, ending in "/" (for example http://127.0.0.1:7350/).</summary>
    public Uri BaseAddress { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>Completes when the server has stopped (by <see cref="StopAsync"/> or a shutdown signal).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    /// <summary>
    /// Starts the server on <paramref name="urls"/> (for example "http://127.0.0.1:7350"; port 0 picks a
    /// free port) with its data in <paramref name="dataDir"/> (created if missing).
    /// <paramref name="extraConfig"/> overrides settings, for example "Ludo:Maintenance" = "true".
    /// </summary>
    public static Task<LudoServerHost> StartAsync(string urls, string dataDir,
        IDictionary<string, string?>? extraConfig = null, CancellationToken ct = default) =>
        StartAsync(new LudoServerStartOptions { Urls = urls, DataDir = dataDir, ExtraConfig = extraConfig }, ct);

    /// <summary>The executable's start: settings may also come from <paramref name="args"/> ("--Ludo:Key value").</summary>
    public static Task<LudoServerHost> StartFromCommandLineAsync(string urls, string dataDir, string[] args, CancellationToken ct = default) =>
        StartAsync(new LudoServerStartOptions { Urls = urls, DataDir = dataDir, Args = args }, ct);

    internal static async Task<LudoServerHost> StartAsync(LudoServerStartOptions start, CancellationToken ct = default)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await StartOnceAsync(start, ct);
            }
            catch (Microsoft.AspNetCore.Connections.AddressInUseException) when (attempt < 5 && start.ExternalSilo is null)
            {
                // The in-process silo's port was taken between choosing and binding it: start again on another.
            }
        }
    }

    private static async Task<LudoServerHost> StartOnceAsync(LudoServerStartOptions start, CancellationToken ct)
    {
        ArgumentException.ThrowIfNullOrEmpty(start.Urls);
        ArgumentException.ThrowIfNullOrEmpty(start.DataDir);
        string dataDir = Path.GetFullPath(start.DataDir);
        Directory.CreateDirectory(dataDir);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = start.Args,
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(LudoServerHost).Assembly.GetName().Name,
        });

        // Order, lowest first: built-in defaults, DATA/appsettings.json (reloaded on change),
        // environment, command line, then the caller's overrides.
        var config = builder.Configuration;
        config.Sources.Insert(0, new Microsoft.Extensions.Configuration.Memory.MemoryConfigurationSource
        {
            InitialData = new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Default"] = "Information",
                ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
                ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Information",
            },
        });
        config.Sources.Insert(1, new Microsoft.Extensions.Configuration.Json.JsonConfigurationSource
        {
            Path = "appsettings.json",
            Optional = true,
            ReloadOnChange = true,
            FileProvider = new Microsoft.Extensions.FileProviders.PhysicalFileProvider(dataDir),
        });
        if (start.ExtraConfig is not null)
            config.AddInMemoryCollection(start.ExtraConfig);
        config[LudoOptions.Section + ":" + nameof(LudoOptions.DataDir)] = dataDir;

        builder.WebHost.UseUrls(start.Urls);
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(5));

        AddLudoServices(builder.Services, config, dataDir);
        if (start.ExternalSilo is null)
            Games.GameHosting.UseInProcessSilo(builder);
        else
            Games.GameHosting.UseExternalSilo(builder.Services, start.ExternalSilo);
        start.ConfigureServices?.Invoke(builder.Services);

        var app = builder.Build();
        app.UseCallerGuard();
        app.UseWebSockets();
        MapEndpoints(app);

        try
        {
            // Settings and storage first: a server that cannot use them must not start listening.
            _ = app.Services.GetRequiredService<IOptions<LudoOptions>>().Value;
            app.Services.GetRequiredService<LudoDatabase>().Initialize();
            app.Services.GetRequiredService<UploadStore>().RemoveLeftovers(app.Logger);
            _ = app.Services.GetRequiredService<MessageRouter>();
            _ = app.Services.GetRequiredService<MaintenanceClock>(); // a maintenance set at start counts from now
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        string first = addresses?.FirstOrDefault() ?? start.Urls.Split(';')[0];
        var baseAddress = new Uri(first.EndsWith('/') ? first : first + "/");
        app.Logger.LogInformation("Ludo server listening on {Address}, data in {DataDir}", baseAddress, dataDir);
        return new LudoServerHost(app, baseAddress);
    }

    internal static void AddLudoServices(IServiceCollection services, IConfiguration config, string dataDir)
    {
        services.AddOptions<LudoOptions>()
            .Bind(config.GetSection(LudoOptions.Section))
            .Validate(o => o.MaintenanceSeconds >= 1, "Ludo:MaintenanceSeconds must be at least 1.")
            .Validate(o => o.WelcomeBalance >= 0, "Ludo:WelcomeBalance must not be negative.")
            .Validate(o => o.OtpLength is >= 4 and <= 9, "Ludo:OtpLength must be 4 to 9.")
            .Validate(o => o.OtpLifetimeSeconds >= 1 && o.OtpMaxWrongTries >= 1 && o.OtpResendSeconds >= 0,
                "Ludo:Otp* settings must be positive.")
            .Validate(o => o.SessionDays >= 1, "Ludo:SessionDays must be at least 1.")
            .Validate(o => o.UploadMaxBytes >= 1024, "Ludo:UploadMaxBytes must be at least 1024.")
            .Validate(o => o.PingIntervalMs >= 50 && o.PingTimeoutMs >= 50, "Ludo:PingIntervalMs and Ludo:PingTimeoutMs must be at least 50.")
            .Validate(o => o.MaxPayloadBytes >= 1024, "Ludo:MaxPayloadBytes must be at least 1024.")
            .Validate(o => o.MaxConnections >= 1 && o.ConnectTimeoutMs >= 100, "Ludo:MaxConnections and Ludo:ConnectTimeoutMs must be positive.")
            .Validate(o => o.SmsGateway.Equals("dev", StringComparison.OrdinalIgnoreCase), "Ludo:SmsGateway: the only gateway is \"dev\".")
            .ValidateOnStart();

        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(sp =>
        {
            var o = sp.GetRequiredService<IOptions<LudoOptions>>().Value;
            return new SocketIoOptions
            {
                PingInterval = TimeSpan.FromMilliseconds(o.PingIntervalMs),
                PingTimeout = TimeSpan.FromMilliseconds(o.PingTimeoutMs),
                MaxPayloadBytes = o.MaxPayloadBytes,
                ConnectTimeout = TimeSpan.FromMilliseconds(o.ConnectTimeoutMs),
                MaxConnections = o.MaxConnections,
                MaxConnectionsPerAddress = o.MaxSocketsPerAddress,
            };
        });
        services.AddSingleton<SocketIoServer>();
        services.AddSingleton<ISocketIoServer>(sp => sp.GetRequiredService<SocketIoServer>());
        services.AddSingleton<PushSender>();
        services.AddSingleton<MessageRouter>();

        services.AddSingleton(sp => new LudoDatabase(dataDir, sp.GetRequiredService<ILogger<LudoDatabase>>()));
        services.AddSingleton<UserRepository>();
        services.AddSingleton<OtpRepository>();
        services.AddSingleton<SessionRepository>();
        services.AddSingleton<WalletRepository>();
        services.AddSingleton<UploadRepository>();

        services.AddSingleton<AvatarCatalog>();
        services.AddSingleton(sp => new UploadStore(dataDir, sp.GetRequiredService<LudoDatabase>(),
            sp.GetRequiredService<UploadRepository>(), sp.GetRequiredService<TimeProvider>()));
        services.AddSingleton<MaintenanceClock>();

        services.TryAddSingleton<ISmsGateway, DevSmsGateway>();
        Games.GameHosting.AddGameFront(services, config);
        services.TryAddSingleton<IActiveTableLookup, NoActiveTables>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<IMessageModule, AccountMessages>();
        services.AddSingleton<IMessageModule, Social.ProfileMessages>();
        services.AddAbuseLimits();
    }

    internal static void MapEndpoints(WebApplication app)
    {
        app.Map("/socket.io", (Microsoft.AspNetCore.Http.HttpContext http, SocketIoServer sockets) => sockets.HandleHttpAsync(http));
        app.MapConfig();
        app.MapMedia();
        app.MapDevSms();
        Games.GameLogEndpoints.MapGameLogs(app);
    }

    /// <summary>
    /// Runs the look-ups of a player's launch request once with a user that does not exist (the session,
    /// the balance, the player's table in the silo), so that the first real launch does not wait for their
    /// code to be compiled and the silo's first call to be set up. Changes nothing; a failure is only logged.
    /// Meant to run in the background right after the start, while the first client is still connecting.
    /// </summary>
    public async Task WarmUpAsync(CancellationToken ct = default)
    {
        const string nobody = "~warm-up";
        try
        {
            var accounts = Services.GetRequiredService<AccountService>();
            _ = await accounts.AuthenticateAsync(nobody, null, ct);
            _ = accounts.Balance(nobody);
            _ = await Services.GetRequiredService<IActiveTableLookup>().FindAsync(nobody, ct);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            _app.Logger.LogWarning("Warming up the launch request failed: {Message}", ex.Message);
        }
    }

    /// <summary>Stops listening, closes every socket and waits for requests in flight.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 0)
            await _app.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
    }
}

/// <summary>Everything a start needs; the public entry point fills the first three.</summary>
internal sealed class LudoServerStartOptions
{
    public required string Urls { get; init; }
    public required string DataDir { get; init; }
    public IDictionary<string, string?>? ExtraConfig { get; init; }
    public string[]? Args { get; init; }

    /// <summary>Replaces services before the server starts (tests use it for the clock).</summary>
    public Action<IServiceCollection>? ConfigureServices { get; init; }

    /// <summary>Services of a silo started elsewhere whose grains this server uses instead of running its own silo.</summary>
    public IServiceProvider? ExternalSilo { get; init; }
}
