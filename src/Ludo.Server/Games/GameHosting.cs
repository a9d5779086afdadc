using System.Net;
using System.Net.Sockets;
using Ludo.Server.Accounts;
using Ludo.Server.Games.Grains;
using Ludo.Server.Messaging;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Orleans.Configuration;
using Orleans.Runtime;

namespace Ludo.Server.Games;

/// <summary>
/// Wires games into a server: the settings, the ledger, the socket module, and the Orleans silo that hosts the
/// table, matchmaking and player grains. By default the silo runs in the server's own process with localhost
/// clustering on a free port, so one machine needs nothing installed.
/// </summary>
public static class GameHosting
{
    /// <summary>Services of the socket side (the message module and this silo's push endpoint).</summary>
    internal static void AddGameFront(IServiceCollection services, IConfiguration config)
    {
        AddGameServices(services, config);
        services.AddSingleton<SocketPushEndpoint>();
        services.TryAddSingleton<IActiveTableLookup, GrainTableLookup>();
        services.AddSingleton<IMessageModule, TableRequests>();
        services.AddSingleton<IMessageModule, RejoinMessages>();
        services.AddHostedService<ConnectionWatch>();
    }

    /// <summary>What grains need on every silo: settings, bet lists, the ledger and the clocks.</summary>
    public static void AddGameServices(IServiceCollection services, IConfiguration config)
    {
        services.AddOptions<GameOptions>()
            .Bind(config.GetSection(Hosting.LudoOptions.Section))
            .Validate(o => o.TurnSeconds is >= 1 and <= 600, "Ludo:TurnSeconds must be 1 to 600.")
            .Validate(o => o.MissLimit is >= 1 and <= 100, "Ludo:MissLimit must be 1 to 100.")
            .Validate(o => o.PaceScale is >= 0 and <= 10, "Ludo:PaceScale must be 0 to 10.")
            .Validate(o => o.MatchWaitSeconds is >= 1 and <= 3600, "Ludo:MatchWaitSeconds must be 1 to 3600.")
            .Validate(o => o.RematchSeconds is >= 1 and <= 600, "Ludo:RematchSeconds must be 1 to 600.")
            .Validate(o => o.ReconnectGraceSeconds is >= 0 and <= 3600, "Ludo:ReconnectGraceSeconds must be 0 to 3600.")
            .Validate(o => o.BetRate is >= 0 and <= 100, "Ludo:BetRate must be 0 to 100.")
            .Validate(o => BetCatalog.Validate(o.QuickBets) is null, "Ludo:QuickBets must be whole rupees separated by commas.")
            .Validate(o => BetCatalog.Validate(o.ClassicBets) is null, "Ludo:ClassicBets must be whole rupees separated by commas.")
            .Validate(o => o.TablePlacement.ToLowerInvariant() is "any" or "remote", "Ludo:TablePlacement must be \"any\" or \"remote\".")
            .ValidateOnStart();
        services.TryAddSingleton<BetCatalog>();
        services.TryAddSingleton<Storage.WalletRepository>();
        services.TryAddSingleton<GameLedger>();
        services.TryAddSingleton<Storage.GameLogRepository>();
        services.TryAddSingleton<GameLogStore>();
        services.AddSingleton<ILifecycleParticipant<ISiloLifecycle>, GameRecovery>();

        // Orleans' own timers run on the real clock; the grains' clock (turn timers, pauses) is its own
        // service so that tests can step it.
        services.TryAddKeyedSingleton<TimeProvider>(KeyedService.AnyKey, TimeProvider.System);
        services.TryAddKeyedSingleton<TimeProvider>(TimeProviderNames.Grains, TimeProvider.System);
    }

    /// <summary>
    /// Everything the grains of a silo started on its own need (a silo of a larger cluster, a test cluster):
    /// the game services and the database in <paramref name="dataDir"/>, which the socket server creates.
    /// </summary>
    public static void AddGameSilo(IServiceCollection services, IConfiguration config, string dataDir)
    {
        AddGameServices(services, config);
        services.TryAddSingleton(TimeProvider.System);
        services.TryAddSingleton(sp => new Storage.LudoDatabase(dataDir,
            sp.GetRequiredService<Microsoft.Extensions.Logging.ILogger<Storage.LudoDatabase>>()));
    }

    /// <summary>Grain placement and the other silo settings every Ludo silo shares.</summary>
    public static ISiloBuilder AddLudoGrains(this ISiloBuilder silo)
    {
        silo.AddPlacementDirector<TablePlacement, TablePlacementDirector>();
        return silo;
    }

    /// <summary>The server's own silo: localhost clustering on a free port, a cluster of its own, no gateway.</summary>
    internal static void UseInProcessSilo(IHostApplicationBuilder builder)
    {
        int siloPort = FreeLoopbackPort();
        string clusterId = "ludo-" + Guid.NewGuid().ToString("N");
        builder.UseOrleans(silo =>
        {
            silo.UseLocalhostClustering(siloPort: siloPort, gatewayPort: 0, serviceId: "ludo", clusterId: clusterId);
            silo.AddLudoGrains();
        });
    }

    /// <summary>Grains of a silo started elsewhere (a test cluster): the server only holds sockets.</summary>
    internal static void UseExternalSilo(IServiceCollection services, IServiceProvider silo)
    {
        services.AddSingleton(silo.GetRequiredService<IGrainFactory>());
    }

    /// <summary>
    /// A free loopback port below the range the system hands out for port 0, so that listeners and clients
    /// started at the same moment rarely pick it too. A port taken anyway makes the start try again.
    /// </summary>
    private static int FreeLoopbackPort()
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            int port = Random.Shared.Next(20_000, 32_000);
            try
            {
                using var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                listener.Stop();
                return port;
            }
            catch (SocketException)
            {
            }
        }
        using var any = new TcpListener(IPAddress.Loopback, 0);
        any.Start();
        return ((IPEndPoint)any.LocalEndpoint).Port;
    }
}
