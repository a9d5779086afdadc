using Ludo.Server.Games.Grains;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;

namespace Ludo.Server.Games;

/// <summary>
/// When a silo becomes active, wakes every table whose log has a game without an end, so that each is rebuilt
/// and goes on (or is voided) whether or not its players are online. The silo, and so the server's sockets, are
/// only ready once every such table has been taken up.
/// </summary>
internal sealed class GameRecovery(GameLogStore store, IGrainFactory grains, ILogger<GameRecovery> log)
    : ILifecycleParticipant<ISiloLifecycle>
{
    public void Participate(ISiloLifecycle lifecycle) =>
        lifecycle.Subscribe(nameof(GameRecovery), ServiceLifecycleStage.Active, RecoverAsync, _ => Task.CompletedTask);

    private async Task RecoverAsync(CancellationToken ct)
    {
        IReadOnlyList<string> tables;
        try
        {
            tables = store.TablesToRecover();
        }
        catch (Microsoft.Data.Sqlite.SqliteException ex)
        {
            // A silo started before the server has created its database: nothing has been played yet.
            log.LogInformation("No game log to take up yet ({Reason})", ex.Message);
            return;
        }
        if (tables.Count == 0)
            return;
        log.LogInformation("Taking up {Count} table(s) with a running game", tables.Count);
        foreach (var chunk in tables.Chunk(32))
            await Task.WhenAll(chunk.Select(async id =>
            {
                try
                {
                    await grains.GetGrain<ITableGrain>(id).Wake();
                }
                catch (Exception ex)
                {
                    log.LogError(ex, "Table {TableId} could not be taken up", id);
                }
            }));
    }
}
