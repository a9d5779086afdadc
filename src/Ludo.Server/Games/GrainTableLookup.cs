using Ludo.Server.Accounts;
using Ludo.Server.Games.Grains;

namespace Ludo.Server.Games;

/// <summary>"table_id" and "rejoin" of the launch reply, from the player's grain.</summary>
internal sealed class GrainTableLookup(IGrainFactory grains) : IActiveTableLookup
{
    public ActiveTable Find(string userId) => FindAsync(userId).AsTask().GetAwaiter().GetResult();

    public async ValueTask<ActiveTable> FindAsync(string userId, CancellationToken ct = default)
    {
        var seat = await grains.GetGrain<IPlayerGrain>(userId).Seat();
        return seat is { Playing: true } ? new ActiveTable(seat.TableId, true) : ActiveTable.None;
    }
}
