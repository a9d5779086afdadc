using Ludo.Server.Accounts;
using Ludo.Server.Games.Grains;

namespace Ludo.Server.Games;

/// <summary>"table_id" and "rejoin" of the launch reply, from the player's grain and table.</summary>
internal sealed class GrainTableLookup(IGrainFactory grains) : IActiveTableLookup
{
    public ActiveTable Find(string userId) => FindAsync(userId).AsTask().GetAwaiter().GetResult();

    public async ValueTask<ActiveTable> FindAsync(string userId, CancellationToken ct = default)
    {
        var seat = await grains.GetGrain<IPlayerGrain>(userId).Seat();
        if (seat is null)
            return ActiveTable.None;
        // A running game, or a seat at a table awaiting its next round.
        if (seat.Playing || await grains.GetGrain<ITableGrain>(seat.TableId).CanRejoin(userId))
            return new ActiveTable(seat.TableId, true);
        return ActiveTable.None;
    }
}
