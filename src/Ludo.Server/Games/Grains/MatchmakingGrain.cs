namespace Ludo.Server.Games.Grains;

/// <summary>
/// The waiting tables of one bet entry and seat count. Players go to the fullest table that still has a
/// seat; a table that fills, starts or closes leaves the list and tells the queue when it has room again.
/// A queue lives on the silo of its first player; its tables are placed by <see cref="TablePlacement"/>.
/// </summary>
[Orleans.Placement.PreferLocalPlacement]
public sealed class MatchmakingGrain : Grain, IMatchmakingGrain
{
    private const int Attempts = 4;

    // Waiting tables and how many players sit at each.
    private readonly Dictionary<string, int> _open = new(StringComparer.Ordinal);

    public async Task<(TableAnswer Answer, string TableId)> Seat(TableOrder order, SeatRequest request)
    {
        var tried = new HashSet<string>(StringComparer.Ordinal);
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            string? waiting = _open.Where(t => !tried.Contains(t.Key) && t.Value < order.Seats)
                .OrderByDescending(t => t.Value).Select(t => t.Key).FirstOrDefault();
            string tableId = waiting ?? NewTableId(order);
            tried.Add(tableId);
            var answer = await GrainFactory.GetGrain<ITableGrain>(tableId).Sit(order, request, open: waiting is null);
            if (answer.Ok)
            {
                if (answer.Full)
                    _open.Remove(tableId);
                else
                    _open[tableId] = answer.Seated;
                return (answer, tableId);
            }
            // Full or started in the meantime: it is no longer waiting.
            _open.Remove(tableId);
        }
        return (TableAnswer.Refused(TableTexts.NoTable), "");
    }

    public Task TableChanged(string tableId, int seated, bool open)
    {
        if (open && seated > 0)
            _open[tableId] = seated;
        else
            _open.Remove(tableId);
        return Task.CompletedTask;
    }

    private static string NewTableId(TableOrder order) =>
        order.BetId + "-" + order.Seats + "-" + Guid.NewGuid().ToString("N")[..12];
}
