using System.Collections.Concurrent;
using Ludo.Server.Games;
using Ludo.Server.Games.Grains;
using Ludo.Server.Tests.Support;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Orleans.TestingHost;

namespace Ludo.Server.Tests.Games;

/// <summary>
/// A game whose table runs on one silo while the players' sockets are held by another: the table reaches
/// them only through the sockets' silo's push interface.
/// </summary>
[Collection(SocketGamesCollection.Name)]
public sealed class TwoSiloGameTests
{
    [Fact]
    public async Task A_table_on_the_silo_without_the_sockets_plays_a_rupee_game_to_the_end()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "ludo-two-silos", Guid.NewGuid().ToString("N"));
        var settings = new Dictionary<string, string?>
        {
            ["Ludo:PaceScale"] = "0",
            ["Ludo:WelcomeBalance"] = "100",
            ["Ludo:TablePlacement"] = "remote",
        };
        // Which silo served each call to a table grain.
        var tableCalls = new ConcurrentDictionary<string, int>();

        var builder = new InProcessTestClusterBuilder(2);
        builder.ConfigureSiloHost((options, host) =>
        {
            host.Configuration.AddInMemoryCollection(settings);
            GameHosting.AddGameSilo(host.Services, host.Configuration, dataDir);
        });
        builder.ConfigureSilo((options, silo) =>
        {
            silo.AddLudoGrains();
            silo.AddIncomingGrainCallFilter(call =>
            {
                if (call.Grain is TableGrain)
                    tableCalls.AddOrUpdate(options.SiloName, 1, (_, n) => n + 1);
                return call.Invoke();
            });
        });
        await using var cluster = builder.Build();
        await cluster.DeployAsync();
        var socketSilo = cluster.Silos[0];
        var otherSilo = cluster.Silos[1];

        // The socket server uses the first silo's grains and holds every socket.
        await using var server = await LudoServerHost.StartAsync(new LudoServerStartOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = dataDir,
            ExtraConfig = settings,
            ExternalSilo = socketSilo.ServiceProvider,
        });

        var result = await LudoPlayers.PlayAsync(server.BaseAddress,
            [BotPlayer.Rupee("9600000001", "classic-10", 2), BotPlayer.Rupee("9600000002", "classic-10", 2)],
            TimeSpan.FromSeconds(90));

        Assert.True(tableCalls.GetValueOrDefault(otherSilo.Name) > 10, string.Join(", ", tableCalls));
        Assert.Equal(0, tableCalls.GetValueOrDefault(socketSilo.Name));
        var ledger = server.Services.GetRequiredService<GameLedger>();
        long total = 0;
        for (int i = 0; i < 2; i++)
        {
            var player = result.Player(i);
            Assert.True(player["errors"]!.AsArray().Count == 0, player["errors"]!.ToJsonString());
            Assert.NotNull(player["winnerView"]);
            total += ledger.Balance(player["userId"]!.GetValue<string>()).TotalPaise;
        }
        // Both paid ₹10, the winner got ₹18 back, the house ₹2.
        Assert.Equal(20_000 - 200, total);
    }
}
